/*
 * Checks what a farm earns while its player is away, from the bare formula up to the popup that
 * offers the money. The formula and offer tests call static methods directly; the others save a
 * record through Returning, load the game scene from it and step the world by hand. Time away is
 * the gap between the record's quit time and a fixed clock, so the expected sums are exact. Popup,
 * game manager and UI are reached through static instances, so a test reads them only after
 * building the world it means.
 */
using Croptown.Engine;
using Croptown.Game.Content.Scenes;
using Croptown.Game.Core;
using Croptown.Game.UI;

namespace Croptown.Game.Tests.Core;

public class AwayEarningsTests
{
    /// <summary>
    /// The time away is in seconds and the rate is per minute: 300 s at 10 is 10 × 5 = 50, and
    /// three hours count as 120 minutes, giving 1200. The pair 299 and 300 pins both sides of the
    /// lower limit.
    /// </summary>
    [Theory]
    [InlineData(10f, 299.0, 0f)]          // a short break earns nothing
    [InlineData(10f, 300.0, 50f)]
    [InlineData(10f, 3600.0, 600f)]
    [InlineData(10f, 3 * 3600.0, 1200f)]  // capped at two hours
    [InlineData(0f, 3600.0, 0f)]          // no staff
    [InlineData(10f, -3600.0, 0f)]        // the clock was set backwards
    [InlineData(10f, double.NaN, 0f)]     // the quit time could not be read
    public void Earnings_need_five_minutes_away_and_stop_at_two_hours(float perMinute, double away, float expected) =>
        Assert.Equal(expected, AwayEarnings.Earned(perMinute, away), 3);

    /// <summary>
    /// Quit times and the world's clock both derive from this instant, which keeps the results
    /// independent of the machine's time.
    /// </summary>
    private static readonly DateTime Now = new(2026, 5, 1, 12, 0, 0);

    /// <summary>
    /// The quit time is counted back from Now, so minutesAway is the absence that loading will
    /// find. The rate and the uncollected sum are stored as given, not worked out from the entries
    /// bought.
    /// </summary>
    private static GameData Record(int bought, float perMinute, double minutesAway, float pending = 0f) => new()
    {
        currentUnlocked = bought, level = 12, money = 500f, timeQuit = GameManager.FormatQuitTime(Now.AddMinutes(-minutesAway)),
        status = new List<int> { -1 }, awayPerMinute = perMinute, awayPending = pending,
    };

    /// <summary>
    /// An hour at 50 a minute gives 3000, and the 40 left from before is added. With an unreadable
    /// quit time the 40 must survive, because it was owed before this absence.
    /// </summary>
    [Fact]
    public void What_was_not_collected_comes_back_and_an_unreadable_quit_time_adds_nothing()
    {
        Assert.Equal(3000f + 40f, AwayEarningsPopup.Offered(Record(20, 50f, 60, pending: 40f), Now), 2);
        var unreadable = Record(20, 50f, 60, pending: 40f);
        unreadable.timeQuit = "not a time";
        Assert.Equal(40f, AwayEarningsPopup.Offered(unreadable, Now), 2);
    }

    /// <summary>
    /// The record and the clock have to be in place before LoadNow, because the scene restores
    /// itself from the store and measures the absence against the clock.
    /// </summary>
    private static TestWorld Returning(GameData record)
    {
        var store = KeyValueStore.InMemory();
        store.SetString(DataManager.Key, JsonFields.ToJson(record));
        var host = new TestWorld(seed: 4, store);
        host.World.WallClock.Source = () => Now;
        GameScenes.Register(host.World.Scenes, new GameSceneOptions());
        host.World.Scenes.LoadNow(GameScenes.Game);
        return host;
    }

    /// <summary>
    /// Both records hold a rate of 0 and no time away, so a rate above zero can only come from the
    /// running world: 20 entries bought give one, 2 do not.
    /// </summary>
    [Fact]
    public void A_farm_without_hired_staff_earns_nothing_while_away_and_a_staffed_one_does()
    {
        var young = Returning(Record(2, 0f, 0));
        young.StepSeconds(4f);
        Assert.Equal(0f, AwayEarnings.PerMinute(young.World));

        var staffed = Returning(Record(20, 0f, 0));
        staffed.StepSeconds(4f);
        Assert.True(AwayEarnings.PerMinute(staffed.World) > 0f, "farmers, shippers and a hired cashier sell goods");
    }

    [Fact]
    public void The_popup_pays_twice_only_after_a_watched_advertisement()
    {
        var host = Returning(Record(20, 100f, 30));
        host.StepSeconds(3f); // in and standing still
        var popup = AwayEarningsPopup.instance;
        var gm = GameManager.instance;
        Assert.True(popup.root!.ActiveSelf);
        Assert.Equal(3000f, popup.pending, 1);
        float before = gm.money;

        // The advertisement is replaced by a delegate that picks its outcome. A failed one must
        // leave the whole 3000 on offer, so that the player can still collect it.
        UIManager.instance.rewardedAds = (_, failed) => failed();
        popup.CollectDouble();
        host.StepSeconds(1f);
        Assert.Equal(before, gm.money);
        Assert.Equal(3000f, popup.pending, 1);

        UIManager.instance.rewardedAds = (watched, _) => watched();
        popup.CollectDouble();
        host.StepSeconds(1f);
        Assert.Equal(before + 6000f, gm.money, 1);
        Assert.Equal(0f, popup.pending);
        // Nothing is pending after the doubled payment of 2 × 3000, so another collect must add
        // nothing.
        popup.Collect();
        Assert.Equal(before + 6000f, gm.money, 1);
    }

    [Fact]
    public void A_short_break_opens_no_popup_and_a_plain_collect_pays_once()
    {
        // Four minutes is under the five-minute limit. The popup is checked before the second
        // world is built, because the same static instance is read again for that one.
        var brief = Returning(Record(20, 100f, 4));
        brief.StepSeconds(2f);
        Assert.False(AwayEarningsPopup.instance.root!.ActiveSelf);

        var host = Returning(Record(20, 100f, 10));
        host.StepSeconds(3f);
        float before = GameManager.instance.money;
        AwayEarningsPopup.instance.Collect();
        AwayEarningsPopup.instance.Collect();
        Assert.Equal(before + 1000f, GameManager.instance.money, 1);
    }

    /// <summary>The offer's three ways out: its button by the pointer, Enter on the focused button, or Esc.</summary>
    public static TheoryData<string> WaysOut => new() { "tap", "enter", "escape" };

    /// <summary>
    /// Each way out is tried twice, first while the popup is moving and then when it stands still.
    /// Paying on the first try would give money for a popup that cannot close yet.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysOut))]
    public void Collect_pays_only_once_the_popup_can_close_and_then_it_closes(string way)
    {
        var host = Returning(Record(20, 100f, 10));
        host.StepSeconds(1.6f); // opened at 1 s, still sliding in
        var popup = AwayEarningsPopup.instance;
        var gm = GameManager.instance;
        var display = Display.Of(host.World);
        var collect = popup.root!.GetBehavioursInChildren<Button>().Single(b => b.GameObject.Name == "Collect");
        // The Enter case relies on this focus, since the key names no button itself.
        Assert.Equal(collect, display.FocusedButton);
        float before = gm.money;

        void Leave()
        {
            switch (way)
            {
                case "tap":
                    // Press and release each get a step of their own, so the world sees the button
                    // go down before it comes up.
                    host.PointerPress(collect.Box.ScreenRect.Centre);
                    host.Step();
                    host.PointerRelease();
                    host.Step();
                    break;
                case "enter": host.PressKey(Key.Enter); break;
                case "escape": host.PressKey(Key.Escape); break;
            }
        }

        Leave();
        Assert.Equal(before, gm.money);
        Assert.Equal(1000f, popup.pending, 1);

        // About 3.1 s have now passed, so the popup stands still and the same input pays 10 × 100
        // = 1000.
        host.StepSeconds(1.5f);
        Leave();
        Assert.Equal(before + 1000f, gm.money, 1);
        host.StepSeconds(2f);
        Assert.False(popup.root.ActiveSelf);
        Assert.Equal(1f, host.Time.Scale);
        Assert.True(gm.draggable, "play goes on");
    }

    /// <summary>
    /// The reward arrives while the popup cannot close, so it has to be kept and paid later without
    /// another press: nothing after one step, then 2 × 1000 once the movement is over.
    /// </summary>
    [Fact]
    public void A_doubled_collect_granted_while_the_popup_is_still_moving_pays_once_it_stands_and_closes()
    {
        var host = Returning(Record(20, 100f, 10));
        host.StepSeconds(3f);
        var popup = AwayEarningsPopup.instance;
        var gm = GameManager.instance;
        float before = gm.money;
        // Holding the callback back lets the test choose the moment at which the advertisement
        // ends.
        Action? grant = null;
        UIManager.instance.rewardedAds = (watched, _) => grant = watched;
        popup.CollectDouble();
        // The popup is made to move again before the advertisement ends.
        UIManager.instance.OpenPopUp(popup.panel!);
        grant!();
        host.Step();
        Assert.Equal(before, gm.money);
        host.StepSeconds(1.6f);
        Assert.Equal(before + 2000f, gm.money, 1);
        host.StepSeconds(2f);
        Assert.False(popup.root!.ActiveSelf);
    }
}

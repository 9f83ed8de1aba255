/*
 * Checks the money a farm earns while the game is closed, from the plain formula up to the popup
 * that pays it out. Record describes a player who quit a given number of minutes before the fixed
 * time Now, and Returning starts the game scene from that record with the clock set to Now. The
 * popup tests then compare money before and after collecting.
 */
using Croptown.Engine;
using Croptown.Game.Content.Scenes;
using Croptown.Game.Core;
using Croptown.Game.UI;

namespace Croptown.Game.Tests.Core;

public class AwayEarningsTests
{
    /// <summary>
    /// Earnings are the rate times the minutes away: 3600 s is 60 minutes, so 10 a minute gives
    /// 600. Exactly 300 s already counts, and three hours pay as 120 minutes, which is 1200.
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
    /// Used both for the quit time and as the game clock, so the time away does not depend on the
    /// real date.
    /// </summary>
    private static readonly DateTime Now = new(2026, 5, 1, 12, 0, 0);

    private static GameData Record(int bought, float perMinute, double minutesAway, float pending = 0f) => new()
    {
        currentUnlocked = bought, level = 12, money = 500f, timeQuit = GameManager.FormatQuitTime(Now.AddMinutes(-minutesAway)),
        status = new List<int> { -1 }, awayPerMinute = perMinute, awayPending = pending,
    };

    [Fact]
    public void What_was_not_collected_comes_back_and_an_unreadable_quit_time_adds_nothing()
    {
        // 60 minutes at 50 make 3000, and the 40 left over from before is added.
        Assert.Equal(3000f + 40f, AwayEarningsPopup.Offered(Record(20, 50f, 60, pending: 40f), Now), 2);
        var unreadable = Record(20, 50f, 60, pending: 40f);
        unreadable.timeQuit = "not a time";
        Assert.Equal(40f, AwayEarningsPopup.Offered(unreadable, Now), 2);
    }

    /// <summary>
    /// The store is filled and the clock replaced before the scene loads, since loading reads the
    /// record and measures the time away.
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

    [Fact]
    public void A_farm_without_hired_staff_earns_nothing_while_away_and_a_staffed_one_does()
    {
        var young = Returning(Record(2, 0f, 0));
        young.StepSeconds(4f);
        Assert.Equal(0f, AwayEarnings.PerMinute(young.World));

        // The record carries a rate of 0, so a positive result must come from the staff in the
        // world.
        var staffed = Returning(Record(20, 0f, 0));
        staffed.StepSeconds(4f);
        Assert.True(AwayEarnings.PerMinute(staffed.World) > 0f, "farmers, shippers and a hired cashier sell goods");
    }

    [Fact]
    public void The_popup_pays_twice_only_after_a_watched_advertisement()
    {
        var host = Returning(Record(20, 100f, 30));
        host.StepSeconds(2f);
        var popup = AwayEarningsPopup.instance;
        var gm = GameManager.instance;
        Assert.True(popup.root!.ActiveSelf);
        // 30 minutes at 100 a minute.
        Assert.Equal(3000f, popup.pending, 1);
        float before = gm.money;

        // A failed advertisement must neither pay nor use up the pending amount, so the player can
        // try again.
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
        // Nothing is pending after the double payment, so this extra collect must leave the money
        // unchanged.
        popup.Collect();
        Assert.Equal(before + 6000f, gm.money, 1);
    }

    [Fact]
    public void A_short_break_opens_no_popup_and_a_plain_collect_pays_once()
    {
        // Four minutes is under the five-minute minimum, even with a rate of 100.
        var brief = Returning(Record(20, 100f, 4));
        brief.StepSeconds(2f);
        Assert.False(AwayEarningsPopup.instance.root!.ActiveSelf);

        var host = Returning(Record(20, 100f, 10));
        host.StepSeconds(2f);
        float before = GameManager.instance.money;
        AwayEarningsPopup.instance.Collect();
        // The second call checks that the amount is paid once: 10 minutes at 100 add 1000, not
        // 2000.
        AwayEarningsPopup.instance.Collect();
        Assert.Equal(before + 1000f, GameManager.instance.money, 1);
    }
}

/*
 * Follows the level-up popup from the moment experience reaches its threshold until a claim is
 * paid and the panel has closed. Reached brings a fresh HUD to that state, and the tests then
 * claim through a simulated press or by calling the UI methods, with rewardedAds set to a delegate
 * that completes or fails at once. A payout is spread over several frames of flying icons, so
 * final balances are read only after enough time has been stepped for the popup to close.
 */
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Agents;
using Croptown.Game.Services;

namespace Croptown.Game.Tests.UI;

public class LevelUpTests
{
    /// <summary>
    /// Needs two frames: maxExp is read after the first, and the second lets the full experience
    /// open the popup. It returns with the reward still unclaimed and the level still 1.
    /// </summary>
    private static HudFixture Reached()
    {
        var f = new HudFixture();
        f.Step();
        f.GM.currentExp = f.GM.maxExp;
        f.Step();
        return f;
    }

    [Fact]
    public void Reaching_the_threshold_opens_the_filled_popup_which_blocks_dragging()
    {
        var f = Reached();
        Assert.True(f.LevelUpRoot.ActiveInHierarchy);
        Assert.Same(f.Sound.Entry(SoundId.Fanfare), f.Sound.sound.Clip); // the level-up fanfare
        Assert.True(f.Sound.sound.IsPlaying);
        Assert.False(f.GM.draggable);
        Assert.False(f.GM.gainExp);
        Assert.Equal(("10", "11"), (f.UI.oldCart!.Text, f.UI.newCart!.Text));
        // The reward is 0.3 of 100 in float arithmetic, a hair above 30; it is paid rounded up, as shown,
        // and the tripled claim shows all it pays.
        Assert.Equal(MathF.Ceiling(f.GM.reward), f.UI.oldReward);
        // Tripling comes after rounding: 3 × 31 = 93, whereas rounding up three times the raw
        // reward would give 91.
        Assert.Equal(("+31", "+13", "+93"), (f.UI.reward!.Text, f.UI.expBonus!.Text, f.UI.bonusMoneyText!.Text));

        f.GM.currentExp = 1000f;
        f.Step();
        Assert.Equal(f.GM.maxExp, f.GM.currentExp); // pinned while the reward waits
        Assert.Equal(1, f.GM.level);
    }

    [Fact]
    public void No_level_up_starts_while_another_popup_is_open()
    {
        var f = new HudFixture();
        f.Step();
        f.Tap(f.ButtonNamed(f.Hud.Canvas.Transform, "Settings button"));
        Assert.False(f.GM.draggable);
        f.GM.currentExp = f.GM.maxExp;
        f.Step(3);
        Assert.False(f.LevelUpRoot.ActiveSelf);
        // gainExp still being true shows that the level-up has not begun at all, rather than begun
        // with its popup hidden.
        Assert.True(f.GM.gainExp);
    }

    [Fact]
    public void The_plain_claim_pays_money_and_experience_over_five_frames_and_closing_lets_play_go_on()
    {
        var f = Reached();
        float money = f.GM.money;
        var claim = f.ButtonNamed(f.Hud.LevelUpPanel.Transform, "Claim");

        f.Host.PointerPress(claim.Box.ScreenRect.Centre);
        f.Step();
        f.Host.PointerRelease();
        f.Step(); // the click: the payout's first frame
        // The level, the emptied experience and the new threshold change in the click's own frame,
        // while the money and stars follow.
        Assert.Equal((2, 0f, true), (f.GM.level, f.GM.currentExp, f.GM.gainExp));
        Assert.Equal(130f, f.GM.maxExp, 3);
        var launched = new List<(int money, int stars)> { (f.Icons("Money icon"), f.Icons("Star icon")) };
        for (int i = 0; i < 5; i++)
        {
            f.Step();
            launched.Add((f.Icons("Money icon"), f.Icons("Star icon")));
        }
        // The first pair is from the click's frame. The sixth repeats five, which shows that
        // launching stops there and that no icon has landed yet.
        Assert.Equal(new[] { (1, 1), (2, 2), (3, 3), (4, 4), (5, 5), (5, 5) }, launched);

        f.StepSeconds(2f);
        Assert.False(f.LevelUpRoot.ActiveSelf);
        Assert.True(f.GM.draggable);
        Assert.True(f.GM.gainExp);
        Assert.Equal(money + 31f, f.GM.money, 3);
        Assert.Equal(13f, f.GM.currentExp, 3);
        Assert.Equal(2, f.GM.level);
        Assert.Equal(0, f.Icons("Money icon")); // flown icons go away

        // The panel is back in place and opaque inside its closed root, ready for the next level.
        Assert.Equal(System.Numerics.Vector2.Zero, f.Hud.LevelUpPanel.AnchoredPosition);
        Assert.Equal(1f, f.Hud.LevelUpPanel.GetBehaviour<Image>()!.Colour.A);
    }

    [Fact]
    public void A_second_press_while_the_popup_closes_pays_nothing_more()
    {
        var f = Reached();
        float money = f.GM.money;
        f.UI.GetLevelUpRewardFree(f.Hud.LevelUpPanel);
        f.Step(3);
        // These calls go past the buttons, so the claims themselves have to refuse a repeat: one
        // level and one payment of 31 are all that may result.
        f.UI.GetLevelUpRewardFree(f.Hud.LevelUpPanel);
        f.UI.GetLevelUpRewardAds(f.Hud.LevelUpPanel);
        f.StepSeconds(2.5f);
        Assert.Equal(2, f.GM.level);
        Assert.Equal(money + 31f, f.GM.money, 3);
    }

    [Fact]
    public void The_advertised_claim_pays_three_times_the_money_over_fifteen_frames()
    {
        var f = Reached();
        float money = f.GM.money;
        // Both timers start away from zero so that their reset by the grant can be seen.
        f.GM.interTimer = 80f;
        f.GM.playTimer = 12f;
        // Completes inside the call, so the wait before the level rises belongs to the grant and
        // not to the advertisement.
        f.UI.rewardedAds = (complete, fail) => complete();
        f.UI.GetLevelUpRewardAds(f.Hud.LevelUpPanel);
        f.Step();
        Assert.Equal(1, f.GM.level); // the grant follows 0.2 s after the advertisement
        f.StepSeconds(0.2f);
        Assert.Equal(2, f.GM.level);
        Assert.InRange(f.GM.interTimer, 0f, 0.05f); // reset by the grant, counting again since
        Assert.Equal(0f, f.GM.playTimer);
        int most = 0;
        for (int i = 0; i < 20; i++)
        {
            f.Step();
            // Keeps the peak, because icons disappear once they have flown and a later count could
            // be lower.
            most = Math.Max(most, f.Icons("Money icon"));
        }
        Assert.Equal(15, most);
        f.StepSeconds(2f);
        Assert.Equal(money + 93f, f.GM.money, 2);
        Assert.Equal(13f, f.GM.currentExp, 3);
        Assert.False(f.LevelUpRoot.ActiveSelf);
    }

    [Fact]
    public void An_advertisement_that_cannot_be_shown_leaves_the_popup_open_and_says_so()
    {
        var f = Reached();
        f.GM.interTimer = 80f;
        f.UI.GetLevelUpRewardAds(f.Hud.LevelUpPanel); // no ad provider yet
        f.Step();
        Assert.Equal(1, f.Hud.MessageLayer.ChildCount);
        Assert.Equal("No internet connection", f.Hud.MessageLayer.GetChild(0).GameObject.GetBehaviourInChildren<TextLabel>()!.Text);

        f.UI.rewardedAds = (complete, fail) => fail();
        f.UI.GetLevelUpRewardAds(f.Hud.LevelUpPanel);
        // Long enough for a delayed grant to have arrived and for the message to have gone.
        f.StepSeconds(2.5f);
        Assert.True(f.LevelUpRoot.ActiveSelf);
        Assert.Equal(1, f.GM.level);
        // A failed advertisement leaves this timer running on from 80 instead of resetting it.
        Assert.True(f.GM.interTimer > 80f);
        Assert.Equal(0, f.Hud.MessageLayer.ChildCount); // the message removes itself

        f.UI.GetLevelUpRewardFree(f.Hud.LevelUpPanel); // the plain reward is still there
        f.StepSeconds(2f);
        Assert.Equal(2, f.GM.level);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Reaching_level_three_turns_the_camera_to_the_truck_a_second_later(int from, bool focused)
    {
        // Assigned by the callback while the fixture is being built, so it is set before the first
        // step.
        GameObject cam = null!;
        var f = new HudFixture(extra: (w, _) =>
        {
            var truck = w.CreateObject("PlayerWithCar");
            // Placed away from the origin, so the position of the followed transform identifies
            // the truck.
            truck.Transform.Position = new Vector3(7, 0, 3);
            cam = w.CreateObject("Focus camera");
            var vc = cam.AddBehaviour<VirtualCamera>();
            cam.SetActive(false);
            w.CreateObject("Focus").AddBehaviour(new FocusCamera { virtualCamera = vc });
        });
        f.Step();
        f.GM.level = from;
        f.GM.UpdateStats();
        f.GM.currentExp = f.GM.maxExp;
        f.Step();
        f.UI.GetLevelUpRewardFree(f.Hud.LevelUpPanel);
        Assert.Equal(from + 1, f.GM.level);
        // The checks at 0.9 s and 1.1 s bracket the one-second delay.
        f.StepSeconds(0.9f);
        Assert.False(cam.ActiveSelf);
        f.StepSeconds(0.2f);
        Assert.Equal(focused, cam.ActiveSelf);
        if (focused) Assert.Equal(new Vector3(7, 0, 3), cam.GetBehaviour<VirtualCamera>()!.Follow!.Position);
    }

    /// <summary>
    /// 12.2 is first rounded to 13 and then tripled to 39; tripling first would give 36.6 and show
    /// 37. 1500 needs no rounding and shows the shortened form.
    /// </summary>
    [Theory]
    [InlineData(1500f, "+1.5k", "+4.5k")]
    [InlineData(12.2f, "+13", "+39")]
    public void The_popup_rounds_its_rewards_up_and_the_tripled_claim_adds_up(float reward, string shown, string bonus)
    {
        var f = new HudFixture();
        f.Step();
        f.UI.UpdateLevelUpUI(10, 11, reward, 13f);
        Assert.Equal((shown, bonus), (f.UI.reward!.Text, f.UI.bonusMoneyText!.Text));
    }
}

/*
 * Checks what a rewarded advertisement gives the player: income and speed boosts, the rest of a
 * pad's price, a ride in the truck, and the wait before the next offer. Most tests put a delegate
 * in rewardedAds that completes or fails at once, so only the game's own handling is exercised;
 * the others route it through the ad bridge and desktop network with short times. A granted reward
 * arrives 0.2 s after completion, which is why the tests step just short of that delay or just
 * past it. Game state is read from the game manager, the display from the UI manager.
 */
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Ads;
using Croptown.Game.Agents;
using Croptown.Game.Core;
using Croptown.Game.Places;
using Croptown.Game.Tests.Core;
using Croptown.Game.UI;
using Croptown.Game.Tests.UI;

namespace Croptown.Game.Tests.Ads;

public class RewardOfferTests
{
    /// <summary>The display with two boost buttons (three icons, then the label) and the unlock offer.</summary>
    private static HudFixture WithOffers(Action<World, HudFixture>? extra = null)
    {
        // The offers are wired while the world is being built, before the first step; a test's own
        // extra runs last, so it can replace or add to what is set here.
        var f = new HudFixture(extra: (w, hud) =>
        {
            var ui = hud.Hud.Manager;
            ui.incomeRemain = BoostButton(w, hud.Hud.Canvas.Transform, "Income boost", new Vector2(100, 400));
            ui.speedRemain = BoostButton(w, hud.Hud.Canvas.Transform, "Speed boost", new Vector2(100, 300));
            ui.unlockRewardUI = w.CreateObject("Unlock offer", hud.Hud.Canvas.Transform);
            ui.unlockRewardUI.SetActive(false);
            extra?.Invoke(w, hud);
        });
        f.Step();
        return f;
    }

    /// <summary>
    /// Returns the label, not the button, because the UI manager holds the label. The order of
    /// creation matters: the icons must be children 0 to 2 and the label child 3, since Look finds
    /// the icons by index.
    /// </summary>
    private static TextLabel BoostButton(World w, Transform canvas, string name, Vector2 at)
    {
        var box = w.CreateObject(name, canvas).AddBehaviour<RectBox>();
        box.SizeDelta = new Vector2(160, 80);
        box.AnchoredPosition = at;
        box.GameObject.AddBehaviour<Image>();
        box.GameObject.AddBehaviour<Button>();
        for (int i = 0; i < 3; i++) w.CreateObject($"Icon {i}", box.Transform).AddBehaviour<Image>();
        return w.CreateObject("Time", box.Transform).AddBehaviour<TextLabel>();
    }

    /// <summary>
    /// Goes from the label up to its button and reports whether it can be pressed and which of the
    /// three icons are switched on.
    /// </summary>
    private static (Button Button, bool[] Icons) Look(TextLabel label)
    {
        var parent = label.Transform.Parent!;
        return (parent.GameObject.GetBehaviour<Button>()!, Enumerable.Range(0, 3).Select(i => parent.GetChild(i).GameObject.ActiveSelf).ToArray());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_boost_starts_two_tenths_of_a_second_after_the_advertisement_and_its_button_counts_it_down(int type)
    {
        var f = WithOffers();
        var label = type == 0 ? f.UI.incomeRemain! : f.UI.speedRemain!;
        // The boost not asked for, kept to prove that the two run apart.
        var other = type == 0 ? f.UI.speedRemain! : f.UI.incomeRemain!;
        Assert.Equal(UIManager.BoostLength, label.Text);
        Assert.True(Look(label).Button.Interactable);
        // Both timers start well above zero so that their reset by the reward shows.
        f.GM.interTimer = 70f;
        f.GM.playTimer = 9f;
        f.UI.rewardedAds = (complete, fail) => complete();

        f.UI.BoostReward(type);
        // 0.15 s is inside the 0.2 s delay, so nothing is granted yet; the next 0.07 s brings the
        // total to 0.22 s and past it.
        f.StepSeconds(0.15f);
        Assert.Equal(0f, type == 0 ? f.GM.incomeBoostTime : f.GM.speedBoostTime);
        f.StepSeconds(0.07f);
        Assert.InRange(type == 0 ? f.GM.incomeBoostTime : f.GM.speedBoostTime, GameManager.BoostSeconds - 0.1f, GameManager.BoostSeconds);
        Assert.Equal(0f, type == 0 ? f.GM.speedBoostTime : f.GM.incomeBoostTime);
        // The interstitial timer counts up, so after a reset from 70 it may already hold a frame
        // or two of time, hence the small range.
        Assert.InRange(f.GM.interTimer, 0f, 0.05f);
        Assert.Equal(0f, f.GM.playTimer);

        f.Step();
        // Either text is right, depending on whether the countdown has already lost part of its
        // first second.
        Assert.Contains(label.Text, new[] { "01:00", "00:59" });
        var (button, icons) = Look(label);
        Assert.False(button.Interactable);
        Assert.Equal(new[] { false, false, false }, icons);
        Assert.True(label.GameObject.ActiveSelf);
        Assert.Equal(UIManager.BoostLength, other.Text);

        // Leaves the boost a hundredth of a second, which runs out within the two frames stepped
        // next, instead of playing through the full minute.
        if (type == 0) f.GM.incomeBoostTime = 0.01f;
        else f.GM.speedBoostTime = 0.01f;
        f.Step(2);
        Assert.Equal(UIManager.BoostLength, label.Text);
        (button, icons) = Look(label);
        Assert.True(button.Interactable);
        Assert.Equal(new[] { true, true, true }, icons);
    }

    [Fact]
    public void A_failed_advertisement_grants_nothing_and_an_unknown_boost_asks_for_none()
    {
        var f = WithOffers();
        int requests = 0;
        // Counts the requests before failing, so a request never made can be told from one that
        // failed.
        f.UI.rewardedAds = (complete, fail) => { requests++; fail(); };
        f.GM.interTimer = 70f;
        // Only 0 and 1 name a boost; numbers on either side of them must return before an
        // advertisement is requested.
        f.UI.BoostReward(2);
        f.UI.BoostReward(-1);
        Assert.Equal(0, requests);

        f.UI.BoostReward(0);
        f.UI.RewardUnlock();
        f.UI.RewardCar();
        // Half a second is well past the reward delay, so a reward wrongly scheduled would have
        // landed by now.
        f.StepSeconds(0.5f);
        Assert.Equal(3, requests);
        Assert.Equal(0f, f.GM.incomeBoostTime);
        // Still counting from 70: a failed advertisement must not push back the next interstitial.
        Assert.True(f.GM.interTimer > 70f);
        Assert.Equal(3, f.Hud.MessageLayer.ChildCount); // the no-internet message each time
    }

    /// <summary>The first entry bought, so the second pad is on sale (price 200), and the player's money all paid in.</summary>
    private static (HudFixture F, Unlock Pad) OnSecondPad()
    {
        var f = WithOffers();
        f.GM.money = 0f;
        // Setting the remainder to zero buys the first pad without paying; the half second that
        // follows lets the purchase finish and the next pad appear.
        f.Game.Entries[0].Transform.GetChild(1).GameObject.GetBehaviour<Unlock>()!.remain = 0f;
        f.StepSeconds(0.5f);
        Assert.Equal(1, f.GM.currentUnlocked);
        var pad = f.World.FindBehaviour<Unlock>()!;
        Assert.Equal(200f, pad.price);
        return (f, pad);
    }

    [Fact]
    public void The_unlock_offer_comes_when_the_money_is_all_paid_into_a_pad_that_was_open_a_while_or_partly_paid()
    {
        var (f, pad) = OnSecondPad();
        // Guards the case below: the offer is refused because this pad has only just opened and
        // nothing is paid into it.
        Assert.True(pad.unlockTime < 1f);
        f.UI.shouldShowUnlockReward = true; // the player steps on the fresh, unpaid pad
        f.Step(2);
        Assert.False(f.UI.unlockRewardUI!.ActiveSelf);
        Assert.False(f.UI.shouldShowUnlockReward); // weighed once for this entry

        f.GM.money = 0.5f; // a fraction is still money: the offer waits, armed
        f.UI.shouldShowUnlockReward = true;
        f.Step(3);
        Assert.False(f.UI.unlockRewardUI.ActiveSelf);
        Assert.True(f.UI.shouldShowUnlockReward);

        // The flag is still armed from the step before, so dropping the money to zero is what
        // makes the offer be weighed. With 150 of 200 left it is refused; further down, 50 of 200
        // left is enough.
        pad.remain = 150f; // three quarters of the pad left: an advertisement would buy it, not finish it
        f.GM.money = 0f;
        f.Step(2);
        Assert.False(f.UI.unlockRewardUI.ActiveSelf);

        pad.remain = 50f;
        // Armed again because weighing an offer uses the flag up, as the first case showed.
        f.UI.shouldShowUnlockReward = true;
        f.Step(2);
        Assert.True(f.UI.unlockRewardUI.ActiveSelf);

        // Paying the rest for an advertisement completes the pad on its own frame.
        f.GM.interTimer = 80f;
        f.UI.rewardedAds = (complete, fail) => complete();
        f.UI.RewardUnlock();
        // Just past the 0.2 s delay: the offer is already hidden and the interstitial timer
        // restarted, while the pad gets another half second to complete.
        f.StepSeconds(0.22f);
        Assert.False(f.UI.unlockRewardUI.ActiveSelf);
        Assert.True(f.GM.interTimer < 0.1f);
        f.StepSeconds(0.5f);
        Assert.Equal(2, f.GM.currentUnlocked);
    }

    [Fact]
    public void The_unlock_offer_never_comes_for_the_first_pad()
    {
        var f = WithOffers();
        f.GM.money = 0f;
        f.StepSeconds(1.5f);
        var pad = f.World.FindBehaviour<Unlock>()!;
        // Half paid, no money left and the flag armed, yet no offer: nothing has been unlocked so
        // far, and that alone must hold it back.
        pad.remain = pad.price / 2f;
        f.UI.shouldShowUnlockReward = true;
        f.Step(3);
        Assert.Equal(0, f.GM.currentUnlocked);
        Assert.False(f.UI.unlockRewardUI!.ActiveSelf);
    }

    [Fact]
    public void The_truck_reward_puts_the_player_into_the_truck()
    {
        GameObject truck = null!;
        var f = WithOffers((w, hud) =>
        {
            // The reward swaps two objects that both carry a PlayerControl: the walking player,
            // and a truck whose control starts disabled and is marked as a car.
            hud.Player.AddBehaviour<PlayerControl>();
            truck = w.CreateObject("PlayerWithCar");
            truck.AddBehaviour(new BoxCollider { IsTrigger = true });
            truck.AddBehaviour(new PlayerControl { car = true, Enabled = false });
        });
        f.GM.playTimer = 5f;
        f.UI.rewardedAds = (complete, fail) => complete();
        f.UI.RewardCar();
        f.StepSeconds(0.25f);
        Assert.False(f.Player.ActiveSelf);
        // The tag moves along with control, so whatever looks for the player by tag finds the
        // truck.
        Assert.Equal("Player", truck.Tag);
        Assert.True(f.GM.truckTime > 170f);
        Assert.Equal(0f, f.GM.playTimer);
    }

    [Fact]
    public void Through_the_ad_network_a_boost_comes_after_the_advertisement_has_closed_and_the_game_stood_still_meanwhile()
    {
        Zk_AdPlay facade = null!;
        ZkAdBridge bridge = null!;
        var f = WithOffers((w, hud) =>
        {
            AdNetwork.Of(w).Settings = AdWorld.Settings();
            facade = w.CreateObject("Ad facade").AddBehaviour<Zk_AdPlay>();
            bridge = w.CreateObject("Ad bridge").AddBehaviour<ZkAdBridge>();
            // Replaces the direct delegate with the real request path: bridge, facade, then
            // network.
            hud.Hud.Manager.rewardedAds = ZkAdBridge.RequestRewarded;
        });
        try
        {
            Zk_GlobalRef.Init();
            // Starting takes 0.1 s and loading 0.5 s, so at 0.7 s a rewarded advertisement is
            // ready.
            f.StepSeconds(0.7f);
            f.UI.BoostReward(1);
            f.StepSeconds(0.1f);
            Assert.Equal(0f, f.Host.Time.Scale);
            float played = f.GM.totalPlayTime;
            // Steps until time runs again. The advertisement needs 3 s plus 0.5 s, about 210
            // frames at sixty a second, so 300 leaves room without looping for ever on a failure.
            for (int i = 0; i < 300 && f.Host.Time.Scale == 0f; i++) f.Step();
            Assert.Null(AdNetwork.Of(f.World).Showing); // closed after its 3 s countdown and half a second
            Assert.Equal(played, f.GM.totalPlayTime);   // the game stood still meanwhile
            // The 0.2 s delay begins only once the advertisement has closed, so the boost is still
            // zero here and arrives within the next quarter second.
            Assert.Equal(0f, f.GM.speedBoostTime);
            f.StepSeconds(0.25f);
            Assert.True(f.GM.speedBoostTime > GameManager.BoostSeconds - 0.1f);
            Assert.Equal(1, PlayStats.adsShown);
        }
        finally
        {
            // The facade and bridge register class-wide listeners, so they are destroyed even when
            // an assertion fails; otherwise they would answer in later tests.
            f.World.DestroyNow(facade.GameObject);
            f.World.DestroyNow(bridge.GameObject);
        }
    }
}

/// <summary>
/// Covers the wait between rewarded advertisements: how it blocks requests and buttons, how it
/// ends, and how it survives a restart.
/// </summary>
public class RewardedGapTests
{
    [Fact]
    public void A_watched_advertisement_closes_every_rewarded_offer_for_five_minutes_and_is_listed_with_its_placement()
    {
        Zk_AdPlay facade = null!;
        ZkAdBridge bridge = null!;
        var f = new HudFixture(extra: (w, hud) =>
        {
            var ui = hud.Hud.Manager;
            AdNetwork.Of(w).Settings = AdWorld.Settings();
            facade = w.CreateObject("Ad facade").AddBehaviour<Zk_AdPlay>();
            bridge = w.CreateObject("Ad bridge").AddBehaviour<ZkAdBridge>();
            ui.rewardedAds = ZkAdBridge.RequestRewarded;
        });
        try
        {
            f.Step();
            Zk_GlobalRef.Init();
            f.StepSeconds(0.7f);
            Assert.True(f.GM.RewardedReady);
            f.UI.BoostReward(0);
            // Goes on while the game is stopped or the boost not yet granted, because time
            // restarts a moment before the reward arrives.
            for (int i = 0; i < 600 && (f.Host.Time.Scale == 0f || f.GM.incomeBoostTime <= 0f); i++) f.Step();
            Assert.True(f.GM.incomeBoostTime > GameManager.BoostSeconds - 1f);
            var seen = Assert.Single(PlayStats.ads);
            Assert.Equal(("rewarded", "income boost"), (seen.kind, seen.placement));

            // Asked again in the wait: nothing is shown, nothing granted, and the offer buttons say so.
            Assert.False(f.GM.RewardedReady);
            // Lets the income boost run out first, so what follows depends on the wait alone.
            f.StepSeconds(GameManager.BoostSeconds + 1f);
            f.UI.BoostReward(1);
            f.StepSeconds(5f);
            Assert.Single(PlayStats.ads);
            Assert.True(f.GM.speedBoostTime <= 0f);
            f.UI.UILevelUp!.SetActive(true);
            f.Step();
            var claimTriple = f.UI.UILevelUp.GetBehavioursInChildren<Button>().Single(b => b.GameObject.Name == "Claim x3");
            Assert.False(claimTriple.Interactable);

            // Together with the boost length plus 6 s already stepped, this passes the whole wait
            // with about 6 s to spare.
            f.StepSeconds(GameManager.RewardedGapSeconds - GameManager.BoostSeconds);
            Assert.True(f.GM.RewardedReady);
            Assert.True(claimTriple.Interactable);
            f.UI.BoostReward(1);
            for (int i = 0; i < 600 && f.GM.speedBoostTime <= 0f; i++) f.Step();
            Assert.Equal(2, PlayStats.ads.Count);
        }
        finally
        {
            f.World.DestroyNow(facade.GameObject);
            f.World.DestroyNow(bridge.GameObject);
        }
    }

    [Theory]
    [InlineData(200f, 100.0, 100f)]  // the wait goes on where it stood, less the time away
    [InlineData(200f, 600.0, 0f)]    // over while away
    [InlineData(200f, -3600.0, 200f)] // a clock set back does not lengthen it
    public void A_game_started_again_keeps_the_wait_and_does_not_open_the_offers(float saved, double secondsAway, float expected)
    {
        var now = new DateTime(2026, 1, 1, 12, 0, 0);
        // The quit time is now minus the time away, so -3600 puts it an hour in the future, as a
        // clock set back would.
        var record = new GameData
        {
            currentUnlocked = 1, level = 3, rewardedWait = saved, timeQuit = GameManager.FormatQuitTime(now.AddSeconds(-secondsAway)),
            levels = new List<int>(), status = new List<int> { -1 },
        };
        var f = new GameFixture(store: GameFixture.StoreWith(record));
        // Set before the first step, so the time away is measured from this fixed noon and not
        // from the machine's clock.
        f.Host.World.WallClock.Source = () => now;
        f.Step();
        Assert.Equal(expected, f.Game.rewardedWait, 1);
        Assert.Equal(expected <= 0f, f.Game.RewardedReady);
    }
}

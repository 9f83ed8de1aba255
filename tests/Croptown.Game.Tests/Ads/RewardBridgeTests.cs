/*
 * Follows a rewarded or interstitial request from the bridge through the facade and manager to the
 * desktop ad network, and checks which of the caller's two actions runs and when. Each test owns
 * an AdWorld, whose Started call plays the backend's answer; without it advertising never starts
 * and requests fail at once. Steps are timed against AdWorld's short settings, usually landing
 * 0.05 s to either side of an event. Static state (the reward flag, the statistics, the instances)
 * is shared between worlds, so each world is disposed through a using declaration.
 */
using Croptown.Engine;
using Croptown.Game.Ads;
using Croptown.Game.Core;

namespace Croptown.Game.Tests.Ads;

public class RewardBridgeTests
{
    [Fact]
    public void Before_the_backend_answers_no_advertisement_shows_and_every_rewarded_request_fails_at_once()
    {
        using var ads = new AdWorld();
        ads.Seconds(2f);
        int completes = 0, fails = 0;
        ads.Bridge.LoadAdRewarded(() => completes++, () => fails++);
        Assert.Equal((0, 1), (completes, fails));
        Assert.False(ads.Bridge.loadingrewardad);
        Assert.Equal(1f, ads.TimeScale);

        // Without a failure action the bridge shows its own message instead.
        ads.Bridge.LoadAdRewarded(() => completes++, null);
        Assert.True(ads.Message.ActiveSelf);

        // None of these calls may start advertising by itself. The 3 s that follow would cover the
        // 0.1 s network start and the 0.5 s load, so the null and empty checks below are not
        // merely early.
        ads.Bridge.LoadAdNormal(0f);
        ads.Facade.LoadAdmobRewarded();
        ads.Facade.LoadAdmobAppOpen();
        ads.Seconds(3f);
        Assert.Null(ads.Facade.AdmobManager);
        Assert.False(ads.Network.IsStarted);
        Assert.Null(ads.Network.Overlay);
        Assert.False(ads.Facade.CanShowAdmobRewarded());
        Assert.False(ads.Facade.CanShowAdmobInterstitial());
        Assert.Empty(ads.AdmobLines());
    }

    [Fact]
    public void The_older_front_answers_its_callers_through_the_bridge()
    {
        using var ads = new AdWorld();
        ads.Seconds(1f);
        var front = ads.World.CreateObject("Ads manager").AddBehaviour<AdsManager>();
        int completes = 0, fails = 0;
        // Nothing loaded before the backend answers: the request fails at once, as the bridge's own do.
        front.ShowReward(() => completes++, () => fails++, "shop");
        Assert.Equal((0, 1), (completes, fails));
        // An interstitial that cannot show runs the completion, not the failure, so the caller
        // carries on: the counts go from (0, 1) to (1, 1).
        front.ShowInter("shop", () => completes++, () => fails++);
        Assert.Equal((1, 1), (completes, fails));
        // The front does not register itself in the static field here; the calls above went
        // through the reference held by the test.
        Assert.Null(AdsManager.instance);
    }

    [Fact]
    public void The_first_answer_creates_one_manager_with_the_configured_units_and_every_format_loads()
    {
        using var ads = new AdWorld();
        Zk_GlobalRef.Init();
        Zk_GlobalRef.Init(); // a second answer from the backend
        // Start and load take 0.1 + 0.5 = 0.6 s, so the third answer below arrives when everything
        // is already loaded, while the second came before the network had started.
        ads.Seconds(0.7f);
        Zk_GlobalRef.Init();
        Assert.Single(ads.Facade.GameObject.Behaviours.OfType<ZkAdmobManager>());
        Assert.Equal(1, ads.Lines("mapping admob event triggers to ima event triggers"));
        var m = ads.Manager;
        Assert.Equal(AdWorld.Units, new AdUnits(m.ID_BannerAd, m.ID_InterstitialAd, m.ID_RewardedAd, m.ID_AppOpenAd));
        // Compared as a whole and in order, so a second set of requests caused by a repeated
        // answer would fail here too. The banner records its impression on loading, since it shows
        // without being asked; the other formats only wait.
        Assert.Equal(new[]
        {
            "[ADMOB]: admob initialized",
            "[ADMOB]: Requesting Banner ad.",
            "[ADMOB]: Requesting Interstitial ad.",
            "[ADMOB]: Requesting Rewarded ad.",
            "[ADMOB]: Requesting AppOpen ad.",
            "[ADMOB]: Banner ad loaded.",
            "[ADMOB]: Banner ad recorded an impression.",
            "[ADMOB]: Banner ad received a paid event. (currency: USD, value: 0",
            "[ADMOB]: Interstitial ad loaded.",
            "[ADMOB]: Rewarded ad loaded.",
            "[ADMOB]: AppOpen ad loaded. Please background the app and return.",
        }, ads.AdmobLines());
        Assert.True(ads.Facade.CanShowAdmobRewarded());
        Assert.True(ads.Facade.CanShowAdmobInterstitial());
        Assert.Equal("/test/rewarded", m.rewardedAd!.UnitId);
    }

    [Fact]
    public void A_rewarded_advertisement_pays_after_it_closes_with_its_countdown_run_out_and_the_game_stands_still_meanwhile()
    {
        using var ads = new AdWorld().Started();
        int completes = 0, fails = 0, ignored = 0;
        ads.Bridge.LoadAdRewarded(() => completes++, () => fails++);
        ads.Bridge.LoadAdRewarded(() => ignored++, () => ignored++); // pending: dropped
        // Long enough for the advertisement to come to the front, and it leaves 2.95 s of the 3 s
        // countdown.
        ads.Seconds(0.05f);
        Assert.Equal(0f, ads.TimeScale);
        Assert.True(ads.Facade.isAdPlaying);
        Assert.Equal(1, PlayStats.adsShown);
        Assert.Equal(AdFormat.Rewarded, ads.Network.Showing!.Format);
        Assert.False(Zk_GlobalRef.ADMOB_REWARDED);

        // 0.05 + 2.9 = 2.95 s, just short of the 3 s countdown; the next 0.1 s crosses it.
        ads.Seconds(2.9f);
        Assert.False(Zk_GlobalRef.ADMOB_REWARDED);
        ads.Seconds(0.1f);
        Assert.True(Zk_GlobalRef.ADMOB_REWARDED); // earned, but nothing is paid before the close
        Assert.Equal(1, ads.Lines("[ADMOB]: Rewarded ad granted a reward: 1"));
        Assert.Equal(0, completes);
        Assert.Equal(0f, ads.TimeScale);

        // Now at 3.55 s, past the automatic close at 3 + 0.5 s, which is what triggers the
        // payment.
        ads.Seconds(0.5f);
        Assert.Equal((1, 0, 0), (completes, fails, ignored));
        Assert.Equal(1f, ads.TimeScale);
        Assert.False(ads.Facade.isAdPlaying);
        Assert.False(ads.Bridge.loadingrewardad);
        Assert.Equal(1, ads.Lines("admob ad rewarded: True"));
        // One request at the start and one for the replacement after the close.
        Assert.Equal(2, ads.Lines("[ADMOB]: Requesting Rewarded ad."));

        // The replacement needs its load time before a second request can succeed; the 4 s below
        // then cover its 3.5 s in front.
        ads.Seconds(AdWorld.Load + 0.1f);
        ads.Bridge.LoadAdRewarded(() => completes++, () => fails++);
        ads.Seconds(4f);
        Assert.Equal((2, 0), (completes, fails));
        Assert.Equal(2, PlayStats.adsShown);
    }

    [Fact]
    public void Closing_a_rewarded_advertisement_early_runs_neither_action_and_the_game_goes_on()
    {
        using var ads = new AdWorld().Started();
        int completes = 0, fails = 0;
        ads.Bridge.LoadAdRewarded(() => completes++, () => fails++);
        // Half of the 3 s countdown, so no reward has been earned when the player closes it.
        ads.Seconds(1.5f);
        ads.CloseAd();
        ads.Seconds(5f);
        // The 5 s before this outlast the full run of 3.5 s, so a late payment or failure would
        // have been counted.
        Assert.Equal((0, 0), (completes, fails));
        Assert.Equal(1, ads.Lines("admob ad rewarded: False"));
        Assert.Equal(1f, ads.TimeScale);
        Assert.False(ads.Bridge.loadingrewardad);
        Assert.False(Zk_GlobalRef.ADMOB_REWARDED);

        ads.Bridge.LoadAdRewarded(() => completes++, () => fails++); // the next request is taken
        Assert.True(ads.Bridge.loadingrewardad);
    }

    [Fact]
    public void With_nothing_loaded_the_failure_runs_before_the_request_returns()
    {
        // A fill rate of 0 leaves the loads without an advertisement, although the network itself
        // has started.
        using var ads = new AdWorld(AdWorld.Settings(fill: 0f)).Started();
        int managerFailures = 0;
        // Added after the start, so the empty loads are not counted and the single failure below
        // belongs to the show call.
        ads.Manager.OnAdFailedToLoadEvent.AddListener(() => managerFailures++);
        Assert.False(ads.Manager.ShowRewardedAd());
        Assert.Equal(1, managerFailures);
        Assert.False(Zk_GlobalRef.ADMOB_REWARDED);
        Assert.Equal(1, ads.Lines("[ADMOB]: Rewarded ad is not ready yet."));

        int completes = 0, fails = 0;
        ads.Bridge.LoadAdRewarded(() => completes++, () => fails++);
        // No frame is stepped between the request and this check, so the failure must have run
        // inside the call.
        Assert.Equal((0, 1), (completes, fails));
        Assert.False(ads.Bridge.loadingrewardad);
        Assert.Equal(1f, ads.TimeScale);
    }

    [Fact]
    public void A_rewarded_advertisement_that_fails_to_show_runs_the_failure_and_counts_as_a_failed_load()
    {
        using var ads = new AdWorld().Started();
        ads.Manager.ShowInterstitialAd(); // in front, so the rewarded one cannot come
        ads.Seconds(0.05f);
        int completes = 0, fails = 0;
        ads.Bridge.LoadAdRewarded(() => completes++, () => fails++);
        ads.Seconds(0.05f);
        Assert.Equal((0, 1), (completes, fails));
        Assert.Equal(1, ads.Lines("[ADMOB]: Rewarded ad failed to show with error: Another advertisement is in front."));
        // The failed show raises the same counter as a failed load and sends a new request at
        // once, the second after the one at the start.
        Assert.Equal(1, ads.Manager.failedRewardedRequestAttempts);
        Assert.Equal(2, ads.Lines("[ADMOB]: Requesting Rewarded ad."));
        // The failure set the time back to 1 although the interstitial is still in front.
        Assert.Equal(1f, ads.TimeScale);
    }

    /// <summary>
    /// A delay of zero or below shows the interstitial without waiting; a positive one is waited
    /// out in full.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(2.5f, 2.5f)]
    public void An_interstitial_freezes_the_game_while_it_is_in_front(float delay, float shownAfter)
    {
        using var ads = new AdWorld().Started();
        ads.Bridge.LoadAdNormal(delay);
        if (shownAfter > 0f)
        {
            // Stops 0.05 s before the delay ends; the 0.1 s below then ends 0.05 s after it, so
            // for 2.5 s the checks fall at 2.45 and 2.55 s.
            ads.Seconds(shownAfter - 0.05f);
            Assert.Null(ads.Network.Showing);
        }
        ads.Seconds(0.1f);
        Assert.Equal(AdFormat.Interstitial, ads.Network.Showing!.Format);
        Assert.Equal(0f, ads.TimeScale);
        // The interstitial stays for 2 + 0.5 = 2.5 s and has already been in front for a moment,
        // so this passes its close.
        ads.Seconds(2.5f);
        Assert.Null(ads.Network.Showing);
        Assert.Equal(1f, ads.TimeScale);
        Assert.Equal(0, ads.LinesStarting("admob ad rewarded")); // no rewarded request was pending
        Assert.Equal(1, PlayStats.adsShown);
        Assert.Equal(2, ads.Lines("[ADMOB]: Requesting Interstitial ad."));
    }

    [Fact]
    public void The_facade_and_the_bridge_outlive_scene_changes_and_a_later_copy_removes_itself()
    {
        using var ads = new AdWorld().Started();
        Zk_AdPlay copy = null!;
        ZkAdBridge bridgeCopy = null!;
        // The second scene brings its own facade and bridge, as a reloaded scene would. The copies
        // must give way, because the static instances and the running manager belong to the first
        // pair.
        ads.Host.AddScene(1, _ =>
        {
            copy = ads.World.CreateObject("Ad facade").AddBehaviour<Zk_AdPlay>();
            bridgeCopy = ads.World.CreateObject("Ad bridge").AddBehaviour<ZkAdBridge>();
        });
        ads.Host.Step();
        Assert.True(ads.Facade.GameObject.Exists());
        Assert.True(ads.Bridge.GameObject.Exists());
        Assert.False(copy.GameObject.Exists());
        Assert.False(bridgeCopy.GameObject.Exists());
        Assert.Same(ads.Facade, Zk_AdPlay.instance);
        Assert.Same(ads.Bridge, ZkAdBridge.instance);
        // The copy's object has the same name, so it would have written this same line had it got
        // as far as logging.
        Assert.Equal(1, ads.Lines("zk_adplay in Ad facade"));

        // The one bridge still serves requests, once each.
        int completes = 0;
        ads.Bridge.LoadAdRewarded(() => completes++, () => { });
        ads.Seconds(4f);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Without_a_bridge_the_display_s_request_fails_at_once()
    {
        using var ads = new AdWorld();
        // Leaves the static entry point without an instance; it must still answer, or the caller
        // would wait for ever. AdWorld.Dispose checks that the bridge exists, so removing it early
        // is allowed.
        ads.World.DestroyNow(ads.Bridge.GameObject);
        int fails = 0;
        ZkAdBridge.RequestRewarded(() => { }, () => fails++);
        Assert.Equal(1, fails);
    }
}

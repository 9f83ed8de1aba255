/*
 * Checks how the ad manager requests, retries, shows and replaces its advertisements over
 * simulated time. AdWorld supplies the host, the ad network and the log; a test starts it with
 * Started or with Zk_GlobalRef.Init, moves time on with Seconds or Until, then counts log lines
 * and reads the manager's counters. The waits are cut to fall just before or just after a timer,
 * so a changed delay or load time shifts the expected counts.
 */
using Croptown.Engine;
using Croptown.Game.Ads;
using Croptown.Game.Core;

namespace Croptown.Game.Tests.Ads;

public class AdFormatManagerTests
{
    private const string InterstitialRequest = "[ADMOB]: Requesting Interstitial ad.";

    [Fact]
    public void Failed_loads_retry_at_once_four_times_then_pause_twenty_seconds()
    {
        // A fill of 0 makes the loads fail with "No fill".
        using var ads = new AdWorld(AdWorld.Settings(fill: 0f));
        Zk_GlobalRef.Init();
        ads.Until(() => ads.Manager.pendingInterstitialRequest);
        var m = ads.Manager;
        // One first request and four retries. The fifth failure sets the pending flag and puts the
        // counter back to 0.
        Assert.Equal(5, ads.Lines(InterstitialRequest));
        Assert.Equal(5, ads.LinesStarting("[ADMOB]: Interstitial ad failed to load with error: No fill"));
        Assert.Equal(0, m.failedInterstitialRequestAttempts);
        // The other formats keep their own counts.
        Assert.True(m.pendingRewardedRequest);
        Assert.True(m.pendingSwitchRequest);

        // A failure reported during the pause starts nothing.
        m.RequestAndLoadInterstitialAd();
        ads.Seconds(AdWorld.Load + 0.1f);
        Assert.Equal(6, ads.Lines(InterstitialRequest));
        Assert.Equal(0, m.failedInterstitialRequestAttempts);

        // Together with the wait above this makes 19.8 s of the pause; the next 0.3 s crosses the
        // 20 s mark, which also shows that the extra failure did not lengthen it.
        ads.Seconds(20f - AdWorld.Load - 0.3f);
        Assert.Equal(6, ads.Lines(InterstitialRequest));
        ads.Seconds(0.3f);
        Assert.Equal(7, ads.Lines(InterstitialRequest));
        Assert.False(m.pendingInterstitialRequest);
        // The seventh request fails with the pause over, so it counts as 1 and is retried at once,
        // making eight.
        ads.Seconds(AdWorld.Load + 0.1f);
        Assert.Equal(1, m.failedInterstitialRequestAttempts);
        Assert.Equal(8, ads.Lines(InterstitialRequest));
    }

    [Fact]
    public void A_successful_load_does_not_reset_the_failure_count()
    {
        using var ads = new AdWorld();
        ads.Host.Reachability = Reachability.NotReachable;
        Zk_GlobalRef.Init();
        // The pattern is false while AdmobManager is still null, so the wait covers its creation
        // too.
        ads.Until(() => ads.Facade.AdmobManager is { failedInterstitialRequestAttempts: 2 });
        ads.Host.Reachability = Reachability.LocalArea;
        var m = ads.Manager;
        ads.Until(() => m.CanShowInterstitialAd());
        Assert.Equal(2, m.failedInterstitialRequestAttempts);

        ads.Host.Reachability = Reachability.NotReachable;
        m.RequestAndLoadInterstitialAd();
        // Time for three loads in a row: the request made here and two immediate retries.
        ads.Seconds(3 * AdWorld.Load + 0.2f);
        Assert.True(m.pendingInterstitialRequest); // the third failure since the success is the fifth counted
        Assert.Equal(0, m.failedInterstitialRequestAttempts);
        // Two failures, one success and three more failures: six requests, five of them failed.
        Assert.Equal(6, ads.Lines(InterstitialRequest));
        Assert.Equal(5, ads.Lines("[ADMOB]: Interstitial ad failed to load with error: The network is not reachable."));
    }

    [Fact]
    public void The_banner_is_replaced_every_twenty_seconds_and_always_sits_at_the_bottom()
    {
        using var ads = new AdWorld().Started();
        var m = ads.Manager;
        var first = m.bannerView!;
        Assert.Equal(BannerPosition.Bottom, first.Position);
        Assert.True(first.IsLoaded);
        Assert.Equal(0f, first.Strip!.ScreenRect.Min.Y, 2);
        // The next request puts this back to Bottom, as checked below.
        m.bannerAdPosition = BannerPosition.Top;

        ads.Seconds(19.8f);
        Assert.Equal(1, ads.Lines("[ADMOB]: Requesting Banner ad."));
        ads.Seconds(0.3f);
        Assert.Equal(2, ads.Lines("[ADMOB]: Requesting Banner ad."));
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, m.bannerView);
        Assert.Equal(BannerPosition.Bottom, m.bannerAdPosition);

        // A failure is asked again twenty seconds after it comes back, without end.
        ads.Host.Reachability = Reachability.NotReachable;
        // The second banner is still loading when the network drops. The 20 s run from each
        // failure, not from each request, so the third and fourth requests come a little after 20
        // and 40 s, and the fifth would fall just past 60.
        ads.Seconds(60f);
        Assert.Equal(4, ads.Lines("[ADMOB]: Requesting Banner ad."));
        Assert.Equal(3, ads.Lines("[ADMOB]: Banner ad failed to load with error: The network is not reachable."));
        // The loaded strip went with its banner, and the failed ones never showed any.
        Assert.DoesNotContain(ads.World.Objects, o => o.Name == "Banner" && !o.IsDestroyed);
    }

    [Fact]
    public void Coming_back_to_the_game_shows_the_app_open_advertisement_after_the_start_up_and_show_guards()
    {
        using var ads = new AdWorld().Started();
        // Plays leaving the game and returning to it; the step lets the return take effect.
        void ComeBack()
        {
            ads.World.NotifyPause(true);
            ads.World.NotifyPause(false);
            ads.Host.Step();
        }

        ComeBack(); // within 5 s of the start
        Assert.Equal(0, ads.Lines("showing app open ad"));
        Assert.Null(ads.Network.Showing);

        ads.Seconds(5f);
        ComeBack();
        Assert.Equal(1, ads.Lines("showing app open ad"));
        Assert.Equal(AdFormat.AppOpen, ads.Network.Showing!.Format);
        Assert.Equal(1f, ads.TimeScale); // no pause for this one
        Assert.False(ads.Facade.isAdPlaying);
        Assert.Equal(1, PlayStats.adsShown);
        ads.CloseAd();
        Assert.Equal(1, ads.Lines("[ADMOB]: AppOpen ad closed."));

        // Within 2 s of a close no app-open advertisement comes; a fresh one comes later.
        ads.Seconds(1f);
        ComeBack();
        Assert.Null(ads.Network.Showing);
        // 2.2 s after the close the guard has run out and the replacement has loaded.
        ads.Seconds(1.2f);
        ComeBack();
        Assert.Equal(AdFormat.AppOpen, ads.Network.Showing!.Format);
        ads.CloseAd();

        // Nor after an interstitial.
        ads.Seconds(2.5f);
        ads.Bridge.LoadAdNormal(0f);
        ads.Seconds(3f);
        Assert.Equal(1, ads.Lines("[ADMOB]: Interstitial ad closed."));
        ComeBack();
        Assert.Null(ads.Network.Showing);
        // The three refused returns log nothing; the two lines belong to the two shown.
        Assert.Equal(2, ads.Lines("showing app open ad"));
    }

    [Fact]
    public void An_app_open_advertisement_older_than_four_hours_is_not_shown_but_loaded_again_as_a_failure()
    {
        using var ads = new AdWorld().Started();
        // Gets past the 5 s start-up guard, so that age is the reason for the refusal.
        ads.Seconds(5.5f);
        // Held here because the manager lets go of it when it asks for a new one.
        var stale = ads.Manager.appOpenAd!;
        // Moves the clock without stepping the host, so no timers run in between.
        ads.Host.Now += TimeSpan.FromHours(4) + TimeSpan.FromMinutes(1);
        ads.World.NotifyPause(true);
        ads.World.NotifyPause(false);
        ads.Host.Step();
        Assert.Null(ads.Network.Showing);
        Assert.Equal(1, ads.Lines("[ADMOB]: appopen ad is not ready yet."));
        Assert.Equal(1, ads.Manager.failedSwitchRequestAttempts);
        Assert.True(stale.IsDestroyed);
        Assert.Equal(2, ads.Lines("[ADMOB]: Requesting AppOpen ad."));

        ads.Seconds(AdWorld.Load + 0.1f);
        // An exact match, so it relies on Host.Now standing still between the load and this check.
        Assert.Equal(ads.Host.Now + ads.Manager.APPOPEN_TIMEOUT, ads.Manager.appOpenExpireTime);
        Assert.True(ads.Manager.CanShowAppOpenAd());
    }

    [Fact]
    public void Every_full_screen_advertisement_logs_its_steps_and_its_paid_event()
    {
        using var ads = new AdWorld().Started();
        ads.Manager.ShowInterstitialAd();
        ads.Seconds(0.1f);
        // The clickable panel is found by its place as the overlay's second child, so the order of
        // the children matters here.
        var panel = ads.Network.Overlay!.Transform.GetChild(1).GameObject.GetBehaviour<Button>()!;
        panel.Click();
        ads.Until(() => ads.Network.Showing is null);
        // Drops the start-up lines, so that the list begins with this showing. The order is
        // checked too: the next request comes after the close.
        var lines = ads.AdmobLines().SkipWhile(l => l != "[ADMOB]: Interstitial ad opening.").ToList();
        Assert.Equal(new[]
        {
            "[ADMOB]: Interstitial ad opening.",
            "[ADMOB]: Interstitial ad recorded an impression.",
            "[ADMOB]: Interstitial ad received a paid event. (currency: USD, value: 0",
            "[ADMOB]: Interstitial ad recorded a click.",
            "[ADMOB]: Interstitial ad closed.",
            "[ADMOB]: Requesting Interstitial ad.",
        }, lines);

        ads.Manager.ShowInterstitialAd(); // the next one is still loading
        Assert.Equal(1, ads.Lines("[ADMOB]: Interstitial ad is not ready yet."));
    }
}

using System.Collections;
using System.Globalization;
using Croptown.Engine;
using Croptown.Game.Backend;
using Croptown.Game.Core;

namespace Croptown.Game.Ads;

/// <summary>
/// Keeps the four advertisement formats going for the whole run: starts the ad network, keeps one
/// interstitial, one rewarded and one app-open advertisement loaded, loads the next after every show,
/// retries failed loads in bursts of five with a 20-second pause, replaces the banner every 20 seconds,
/// and shows the app-open advertisement when the player comes back to the game.
/// </summary>
/// <remarks>Added at run time to the ad facade's object once the backend has answered.</remarks>
public class ZkAdmobManager : Behaviour
{
    private const float BannerRefreshSeconds = 20f;
    private const float RetryPauseSeconds = 20f;
    private const int FailuresPerBurst = 5;
    private const float ShowGuardSeconds = 2f;
    private const float StartGuardSeconds = 5f;

    public BannerPosition bannerAdPosition;
    public string ID_BannerAd = AdUnits.House.Banner;
    public string ID_InterstitialAd = AdUnits.House.Interstitial;
    public string ID_RewardedAd = AdUnits.House.Rewarded;
    public string ID_AppOpenAd = AdUnits.House.AppOpen;
    /// <summary>A rewarded advertisement cannot be shown: none is loaded, or it failed to show.</summary>
    public readonly GameEvent OnAdFailedToLoadEvent = new();
    /// <summary>An interstitial or rewarded advertisement came in front.</summary>
    public readonly GameEvent OnAdOpeningEvent = new();
    /// <summary>An interstitial or rewarded advertisement closed.</summary>
    public readonly GameEvent OnAdClosedEvent = new();
    /// <summary>How long a loaded app-open advertisement may still be shown.</summary>
    public TimeSpan APPOPEN_TIMEOUT { get; } = TimeSpan.FromHours(4);
    public DateTime appOpenExpireTime;
    public BannerAd? bannerView;
    public FullScreenAd? interstitialAd;
    public RewardAd? rewardedAd;
    public FullScreenAd? appOpenAd;
    /// <summary>Kept with the manager's fields; whether a reward was earned is <see cref="Zk_GlobalRef.ADMOB_REWARDED"/>.</summary>
    public bool rewarded;
    private bool _isShowingAd;
    /// <summary>No app-open advertisement on a return to the game until 5 s after the network has started.</summary>
    public bool initialRemoveSwitchAd = true;
    public bool startedBannerView;
    public int failedInterstitialRequestAttempts;
    public bool pendingInterstitialRequest;
    public int failedRewardedRequestAttempts;
    public bool pendingRewardedRequest;
    public int failedSwitchRequestAttempts;
    public bool pendingSwitchRequest;

    private AdNetwork Network => AdNetwork.Of(World);

    /// <summary>
    /// Set while a full-screen advertisement is in front and for 2 seconds after it has gone, so the
    /// return to the game that follows an advertisement does not bring up an app-open one.
    /// </summary>
    public bool blockAppOpenAd
    {
        get => _isShowingAd;
        set
        {
            if (value) _isShowingAd = true;
            else CallLater(ResetAdFlag, ShowGuardSeconds);
        }
    }

    public void ResetAdFlag() => _isShowingAd = false;

    protected override void OnFirstFrame()
    {
        // The network delivers every callback on the game thread and the game freezes its own time
        // while an advertisement is in front (the bridge), so there are no options to set first.
        Network.Start(() =>
        {
            if (!this.Exists()) return;
            Log.Debug("[ADMOB]: admob initialized");
            RequestBannerAd();
            StartRoutine(AllowSwitchAd());
            RequestAndLoadInterstitialAd();
            RequestAndLoadRewardedAd();
            RequestAndLoadAppOpenAd();
        });
    }

    /// <summary>The start-up guard: app-open advertisements wait 5 seconds after the network has started.</summary>
    public IEnumerator AllowSwitchAd()
    {
        initialRemoveSwitchAd = true;
        yield return Wait.Seconds(StartGuardSeconds);
        initialRemoveSwitchAd = false;
    }

    public AdQuery CreateAdRequest() => new();

    // Banner ---------------------------------------------------------------------------------

    public void CheckRequestBanner()
    {
        if (startedBannerView) return;
        startedBannerView = true;
        RequestBannerAd();
    }

    /// <summary>Replaces the banner with a new one; 20 seconds after it loads or fails, the next follows.</summary>
    public void RequestBannerAd()
    {
        Log.Debug("[ADMOB]: Requesting Banner ad.");
        bannerView?.Destroy();
        bannerAdPosition = BannerPosition.Bottom;
        var view = Network.CreateBanner(ID_BannerAd, Network.FullWidthBannerSize(), bannerAdPosition);
        bannerView = view;
        view.Loaded.AddListener(() =>
        {
            Log.Debug("[ADMOB]: Banner ad loaded.");
            CallLater(RequestBannerAd, BannerRefreshSeconds);
        });
        view.LoadFailed += error =>
        {
            Log.Debug("[ADMOB]: Banner ad failed to load with error: " + error.Message);
            CallLater(RequestBannerAd, BannerRefreshSeconds);
        };
        view.Impression.AddListener(() => Log.Debug("[ADMOB]: Banner ad recorded an impression."));
        view.Clicked.AddListener(() => Log.Debug("[ADMOB]: Banner ad recorded a click."));
        view.Opened.AddListener(() => Log.Debug("[ADMOB]: Banner ad opening."));
        view.Closed.AddListener(() =>
        {
            Log.Debug("[ADMOB]: Banner ad closed.");
            CallLater(RequestBannerAd, BannerRefreshSeconds);
        });
        view.Paid += value => LogPaid("Banner ad received a paid event.", value);
        view.Load(CreateAdRequest());
    }

    public void DestroyBannerAd() => bannerView?.Destroy();

    // Interstitial ---------------------------------------------------------------------------

    public void RequestAndLoadInterstitialAd()
    {
        Log.Debug("[ADMOB]: Requesting Interstitial ad.");
        // The field keeps the destroyed advertisement until the next one arrives; it reports it cannot show.
        interstitialAd?.Destroy();
        Network.LoadInterstitial(ID_InterstitialAd, CreateAdRequest(), (ad, error) =>
        {
            if (!Arrived("Interstitial", ad, error, HandleFailedInterstitialRequest)) return;
            interstitialAd = ad;
            Follow(ad!, "Interstitial", pausesGame: true, RequestAndLoadInterstitialAd, HandleFailedInterstitialRequest);
        });
    }

    public void ShowInterstitialAd()
    {
        if (!CanShowInterstitialAd())
        {
            Log.Debug("[ADMOB]: Interstitial ad is not ready yet.");
            return;
        }
        _isShowingAd = true;
        interstitialAd!.Show();
    }

    public bool CanShowInterstitialAd() => interstitialAd is not null && interstitialAd.CanShow();

    public void DestroyInterstitialAd() => interstitialAd?.Destroy();

    // Rewarded -------------------------------------------------------------------------------

    public void RequestAndLoadRewardedAd()
    {
        Log.Debug("[ADMOB]: Requesting Rewarded ad.");
        Network.LoadRewarded(ID_RewardedAd, CreateAdRequest(), (ad, error) =>
        {
            if (!Arrived("Rewarded", ad, error, HandleFailedRewardedRequest)) return;
            rewardedAd = ad;
            Follow(ad!, "Rewarded", pausesGame: true, RequestAndLoadRewardedAd, () =>
            {
                OnAdFailedToLoadEvent.Invoke();
                HandleFailedRewardedRequest();
            });
        });
    }

    /// <summary>
    /// Shows the rewarded advertisement. With none ready it says so through <see cref="OnAdFailedToLoadEvent"/>
    /// before returning false.
    /// </summary>
    public bool ShowRewardedAd()
    {
        Zk_GlobalRef.ADMOB_REWARDED = false;
        if (!CanShowRewardedAd())
        {
            Log.Debug("[ADMOB]: Rewarded ad is not ready yet.");
            OnAdFailedToLoadEvent.Invoke();
            return false;
        }
        _isShowingAd = true;
        rewardedAd!.Show(reward =>
        {
            Zk_GlobalRef.ADMOB_REWARDED = true;
            Log.Debug("[ADMOB]: Rewarded ad granted a reward: " + reward.Amount.ToString("0.###############", CultureInfo.InvariantCulture));
        });
        return true;
    }

    public bool CanShowRewardedAd() => rewardedAd is not null && rewardedAd.CanShow();

    public void RewardPlayer()
    {
        if (ZkAdBridge.instance.Exists()) ZkAdBridge.instance!.RewardPlayer();
    }

    // App-open -------------------------------------------------------------------------------

    /// <summary>
    /// Whether a fresh app-open advertisement is ready while none is in front. One older than
    /// <see cref="APPOPEN_TIMEOUT"/> counts as a failure, which loads a new one.
    /// </summary>
    public bool IsAppOpenAdAvailable
    {
        get
        {
            if (appOpenAd is null || !appOpenAd.CanShow() || _isShowingAd) return false;
            if (World.WallClock.Now < appOpenExpireTime) return true;
            HandleFailedSwitchRequest();
            return false;
        }
    }

    public void RequestAndLoadAppOpenAd()
    {
        Log.Debug("[ADMOB]: Requesting AppOpen ad.");
        DestroyAppOpenAd();
        Network.LoadAppOpen(ID_AppOpenAd, Network.Orientation, CreateAdRequest(), (ad, error) =>
        {
            if (!Arrived("AppOpen", ad, error, HandleFailedSwitchRequest, " Please background the app and return.")) return;
            appOpenAd = ad;
            appOpenExpireTime = World.WallClock.Now + APPOPEN_TIMEOUT;
            Follow(ad!, "AppOpen", pausesGame: false, RequestAndLoadAppOpenAd, HandleFailedSwitchRequest);
        });
    }

    public void ShowAppOpenAd()
    {
        Log.Debug("checking if can show app open ad");
        if (!IsAppOpenAdAvailable)
        {
            Log.Debug("[ADMOB]: appopen ad is not ready yet.");
            return;
        }
        Log.Debug("showing app open ad");
        _isShowingAd = true;
        appOpenAd!.Show();
    }

    public bool CanShowAppOpenAd() => IsAppOpenAdAvailable;

    public void DestroyAppOpenAd()
    {
        appOpenAd?.Destroy();
        appOpenAd = null;
    }

    /// <summary>Coming back to the game shows the app-open advertisement, unless one has just been in front or the network has just started.</summary>
    protected override void OnAppPause(bool paused)
    {
        if (!paused && !_isShowingAd && !initialRemoveSwitchAd) ShowAppOpenAd();
    }

    // Shared by the full-screen formats -----------------------------------------------------

    /// <summary>Logs a load's outcome; true when an advertisement came.</summary>
    private bool Arrived(string format, FullScreenAd? ad, AdError? error, Action handleFailed, string loadedNote = "")
    {
        if (!this.Exists()) return false;
        if (error is not null)
        {
            Log.Debug($"[ADMOB]: {format} ad failed to load with error: {error.Message}");
            handleFailed();
            return false;
        }
        if (ad is null)
        {
            Log.Debug($"[ADMOB]: {format} ad failed to load.");
            return false;
        }
        Log.Debug($"[ADMOB]: {format} ad loaded.{loadedNote}");
        return true;
    }

    /// <summary>
    /// Listens to a loaded advertisement. Interstitials and rewarded ones report their opening and closing
    /// to the game, which pauses for them; app-open ones do not. A close loads the next; a show failure
    /// goes to <paramref name="onShowFailed"/>.
    /// </summary>
    private void Follow(FullScreenAd ad, string format, bool pausesGame, Action reload, Action onShowFailed)
    {
        ad.Opened.AddListener(() =>
        {
            _isShowingAd = true;
            PlayStats.AdShown(World.Time.RealSinceStart, format, PlacementOf(format));
            AnalyticManager.LogEventAd(format == "AppOpen" ? "app_open" : format.ToLowerInvariant());
            Log.Debug($"[ADMOB]: {format} ad opening.");
            if (pausesGame) OnAdOpeningEvent.Invoke();
        });
        ad.Closed.AddListener(() =>
        {
            blockAppOpenAd = false;
            Log.Debug($"[ADMOB]: {format} ad closed.");
            if (pausesGame) OnAdClosedEvent.Invoke();
            reload();
        });
        ad.Impression.AddListener(() => Log.Debug($"[ADMOB]: {format} ad recorded an impression."));
        ad.Clicked.AddListener(() => Log.Debug($"[ADMOB]: {format} ad recorded a click."));
        ad.ShowFailed += error =>
        {
            blockAppOpenAd = false;
            Log.Debug($"[ADMOB]: {format} ad failed to show with error: {error.Message}");
            onShowFailed();
        };
        ad.Paid += value => LogPaid($"{format} ad received a paid event.", value);
    }

    /// <summary>What the advertisement of <paramref name="format"/> opening now was asked for.</summary>
    private static string PlacementOf(string format) => format switch
    {
        "Rewarded" => PlayStats.rewardedFor,
        "Interstitial" => PlayStats.interstitialFor,
        _ => "return to the game",
    };

    private static void LogPaid(string what, AdRevenue value) =>
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "[ADMOB]: {0} (currency: {1}, value: {2}", what, value.CurrencyCode, value.Value));

    // Retries --------------------------------------------------------------------------------

    private void HandleFailedInterstitialRequest() =>
        HandleFailedRequest(ref failedInterstitialRequestAttempts, ref pendingInterstitialRequest, RequestAndLoadInterstitialAd, ResetInterstitialRequestFlag);

    private void HandleFailedRewardedRequest() =>
        HandleFailedRequest(ref failedRewardedRequestAttempts, ref pendingRewardedRequest, RequestAndLoadRewardedAd, ResetRewardedRequestFlag);

    private void HandleFailedSwitchRequest() =>
        HandleFailedRequest(ref failedSwitchRequestAttempts, ref pendingSwitchRequest, RequestAndLoadAppOpenAd, ResetSwitchRequestFlag);

    /// <summary>
    /// Four failures in a row load again at once; the fifth pauses the format for 20 seconds, and
    /// failures reported during the pause are not counted.
    /// </summary>
    private void HandleFailedRequest(ref int failures, ref bool pending, Action load, Action resetPending)
    {
        if (pending) return;
        failures++;
        if (failures < FailuresPerBurst)
        {
            load();
            return;
        }
        failures = 0;
        pending = true;
        CallLater(load, RetryPauseSeconds);
        CallLater(resetPending, RetryPauseSeconds);
    }

    private void ResetInterstitialRequestFlag() => pendingInterstitialRequest = false;
    private void ResetRewardedRequestFlag() => pendingRewardedRequest = false;
    private void ResetSwitchRequestFlag() => pendingSwitchRequest = false;
}

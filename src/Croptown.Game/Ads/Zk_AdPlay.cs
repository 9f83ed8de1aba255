using Croptown.Engine;

namespace Croptown.Game.Ads;

/// <summary>
/// The advertising facade: it creates the ad format manager on its own object once the backend has
/// answered, and passes the manager's events on as class-wide events any part of the game can hear.
/// Lives across scene changes; a later copy removes itself.
/// </summary>
public class Zk_AdPlay : Behaviour
{
    public static Zk_AdPlay? instance;

    /// <summary>A rewarded advertisement could not be shown.</summary>
    public static readonly GameEvent OnAdFailedToLoad = new();
    /// <summary>An interstitial or rewarded advertisement came in front.</summary>
    public static readonly GameEvent OnAdStart = new();
    /// <summary>An interstitial or rewarded advertisement closed.</summary>
    public static readonly GameEvent OnAdComplete = new();
    /// <summary>For listeners of a loading advertisement; the house network reports no loading step, so it is never raised.</summary>
    public static readonly GameEvent OnAdLoading = new();
    /// <summary>For listeners of a skipped advertisement; a close before the reward counts as not earned instead, so it is never raised.</summary>
    public static readonly GameEvent OnAdSkip = new();

    /// <summary>The ad unit identifiers the manager is made with (build configuration).</summary>
    public AdUnits adUnits = AdUnits.House;
    public bool isAdPlaying;

    private bool duplicate;

    /// <summary>The ad format manager; empty until <see cref="LoadAdmobManager"/>.</summary>
    public ZkAdmobManager? AdmobManager { get; private set; }

    /// <summary>The manager of the facade of <paramref name="world"/>, if advertising has started there.</summary>
    public static ZkAdmobManager? ManagerIn(World world) =>
        instance.Exists() && instance!.World == world ? instance.AdmobManager : null;

    protected override void OnCreate()
    {
        if (!SceneSingleton.Claim(instance, this))
        {
            duplicate = true;
            return;
        }
        instance = this;
        Log.Debug("zk_adplay in " + GameObject.Name);
    }

    protected override void OnEnabled()
    {
        if (duplicate) return;
        OnAdStart.AddListener(Playing);
        OnAdFailedToLoad.AddListener(Stopped);
        OnAdComplete.AddListener(Stopped);
    }

    protected override void OnDisabled()
    {
        OnAdStart.RemoveListener(Playing);
        OnAdFailedToLoad.RemoveListener(Stopped);
        OnAdComplete.RemoveListener(Stopped);
    }

    private void Playing() => isAdPlaying = true;
    private void Stopped() => isAdPlaying = false;

    /// <summary>Creates and wires the manager, once: a later answer from the backend changes nothing.</summary>
    public void LoadAdmobManager()
    {
        if (AdmobManager is not null) return;
        Log.Debug("mapping admob event triggers to ima event triggers");
        var units = adUnits ?? AdUnits.House;
        var manager = GameObject.AddBehaviour(new ZkAdmobManager
        {
            ID_BannerAd = units.Banner,
            ID_InterstitialAd = units.Interstitial,
            ID_RewardedAd = units.Rewarded,
            ID_AppOpenAd = units.AppOpen,
        });
        AdmobManager = manager;
        manager.OnAdOpeningEvent.AddListener(OnAdStart.Invoke);
        manager.OnAdFailedToLoadEvent.AddListener(OnAdFailedToLoad.Invoke);
        manager.OnAdClosedEvent.AddListener(OnAdComplete.Invoke);
    }

    public void CheckLoadBanner() => AdmobManager?.CheckRequestBanner();

    public void LoadAdmobInterstitial() => AdmobManager?.ShowInterstitialAd();

    public void LoadAdmobRewarded() => AdmobManager?.ShowRewardedAd();

    public void LoadAdmobAppOpen() => AdmobManager?.ShowAppOpenAd();

    public bool CanShowAdmobInterstitial() => AdmobManager is not null && AdmobManager.CanShowInterstitialAd();

    public bool CanShowAdmobRewarded()
    {
        Log.Debug(string.Format("is admob manager null: {0}", AdmobManager is null));
        bool can = AdmobManager is not null && AdmobManager.CanShowRewardedAd();
        Log.Debug(string.Format("can show rewarded ads from admob: {0}", can));
        return can;
    }
}

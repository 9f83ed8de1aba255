using Croptown.Engine;

namespace Croptown.Game.Ads;

/// <summary>
/// The interstitial interval setting. No remote-configuration service is asked in this build, so the
/// interval is its default of 15.
/// </summary>
public class RemoteConfigManager : Behaviour
{
    public static RemoteConfigManager? instance;

    /// <summary>The name of the remote setting that holds the interval.</summary>
    public static readonly string Key_ConfigAds = "show_interstitial_ads_interval";

    private int default_ads_interval = 15;
    public int ads_interval;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public void InitData() => ads_interval = default_ads_interval;
}

using Croptown.Engine;

namespace Croptown.Game.Ads;

/// <summary>
/// An older advertising front; the game goes through the reward bridge, and so do its two requests, so
/// a caller always hears back. It keeps its object across scene changes and never registers, so its
/// class-wide slot stays empty.
/// </summary>
public class AdsManager : Behaviour
{
    public static AdsManager? instance;

    public AdmobOpenApp? openApp;
    public IntergrateMAX? max;

    protected override void OnCreate() => GameObject.KeepAcrossScenes();

    public void ShowBanner() { }
    public void HideBanner() { }
    public void Delay() { }

    /// <summary>An interstitial through the bridge; without a bridge <paramref name="fail"/> runs.</summary>
    public void ShowInter(string placement, Action complete, Action fail)
    {
        Log.Info("AdsManager: interstitial for " + placement);
        if (ZkAdBridge.instance is not { } bridge)
        {
            fail();
            return;
        }
        bridge.LoadAdNormal(0f);
        complete();
    }

    /// <summary>A rewarded advertisement through the bridge, with its completion and failure.</summary>
    public void ShowReward(Action complete, Action fail, string placement)
    {
        Log.Info("AdsManager: rewarded advertisement for " + placement);
        if (ZkAdBridge.instance is { } bridge) bridge.LoadAdRewarded(complete, fail);
        else fail();
    }
}

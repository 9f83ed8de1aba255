using Croptown.Engine;

namespace Croptown.Game.Ads;

/// <summary>
/// Where the game asks for advertisements. A rewarded request ends in exactly one of: its completion
/// action (the reward was earned), its failure action (nothing could be shown), or neither (the player
/// closed the advertisement early); a request while one is pending is ignored. The game's time stands
/// still while an interstitial or rewarded advertisement is in front.
/// </summary>
public class ZkAdBridge : Behaviour
{
    public static ZkAdBridge? instance;

    /// <summary>Shown when a rewarded request fails and its caller gave no failure action.</summary>
    public GameObject? displaymessage;
    public Action? rewardCompleteAction;
    public Action? rewardFailAction;
    /// <summary>A rewarded request is pending; further ones are refused.</summary>
    public bool loadingrewardad;

    private bool duplicate;

    protected override void OnCreate()
    {
        if (!SceneSingleton.Claim(instance, this))
        {
            duplicate = true;
            return;
        }
        instance = this;
    }

    protected override void OnEnabled()
    {
        if (duplicate) return;
        Zk_AdPlay.OnAdFailedToLoad.AddListener(OnAdFailedToLoad);
        Zk_AdPlay.OnAdStart.AddListener(OnAdStart);
        Zk_AdPlay.OnAdComplete.AddListener(OnAdComplete);
    }

    protected override void OnDisabled()
    {
        Zk_AdPlay.OnAdFailedToLoad.RemoveListener(OnAdFailedToLoad);
        Zk_AdPlay.OnAdStart.RemoveListener(OnAdStart);
        Zk_AdPlay.OnAdComplete.RemoveListener(OnAdComplete);
    }

    // The time scale from before the advertisement came up: the game goes on as it was, so an
    // advertisement that closes while the game is paused leaves it paused.
    private float? scaleBeforeAd;

    private void OnAdStart()
    {
        scaleBeforeAd ??= Time.Scale;
        Time.Scale = 0f;
    }

    /// <summary>Nothing to do: the game's sounds already stand still with its time while an advertisement is in front.</summary>
    public void PauseAudios() { }

    /// <summary>Nothing to do: the sounds go on with the game's time.</summary>
    public void ContinueAudios() { }

    private void OnAdComplete()
    {
        if (loadingrewardad) RewardPlayer();
        RestoreTimeScale();
    }

    /// <summary>Back to the scale from before the advertisement; one that never came up changed nothing.</summary>
    private void RestoreTimeScale()
    {
        if (scaleBeforeAd is { } before) Time.Scale = before;
        scaleBeforeAd = null;
    }

    private void OnAdFailedToLoad()
    {
        RestoreTimeScale();
        if (loadingrewardad)
        {
            if (rewardFailAction is not null) Run(rewardFailAction, "failure");
            else displaymessage?.SetActive(true);
        }
        loadingrewardad = false;
        rewardCompleteAction = null;
        rewardFailAction = null;
    }

    /// <summary>Settles the pending rewarded request: the completion action runs only if the reward was earned.</summary>
    public void RewardPlayer()
    {
        loadingrewardad = false;
        Log.Debug(string.Format("admob ad rewarded: {0}", Zk_GlobalRef.ADMOB_REWARDED));
        if (Zk_GlobalRef.ADMOB_REWARDED && rewardCompleteAction is not null) Run(rewardCompleteAction, "completion");
        rewardCompleteAction = null;
        rewardFailAction = null;
    }

    /// <summary>Shows a rewarded advertisement. Before advertising has started the failure path runs at once.</summary>
    public void LoadAdRewarded(Action? rewardCompleteAction, Action? rewardFailAction)
    {
        if (loadingrewardad) return;
        loadingrewardad = true;
        this.rewardCompleteAction = rewardCompleteAction;
        this.rewardFailAction = rewardFailAction;
        var manager = Zk_AdPlay.ManagerIn(World);
        if (manager is null) OnAdFailedToLoad();
        else manager.ShowRewardedAd();
    }

    /// <summary>
    /// A rewarded request for the display's reward buttons (<c>UIManager.rewardedAds</c>): served by the
    /// bridge, or failed at once when the game has none. While the wait after the last watched one runs
    /// the offers are closed (their buttons show it) and a request changes nothing; a watched one starts
    /// that wait, so however often a player says yes, a few an hour is all they see.
    /// </summary>
    public static void RequestRewarded(Action complete, Action fail)
    {
        var gm = Core.GameManager.instance;
        if (gm.Exists() && !gm.RewardedReady)
        {
            Log.Debug($"A rewarded offer ({Core.PlayStats.rewardedFor}) waits {gm.rewardedWait:0} s more; nothing is asked.");
            return;
        }
        if (instance.Exists())
        {
            instance!.LoadAdRewarded(() =>
            {
                if (Core.GameManager.instance.Exists()) Core.GameManager.instance.rewardedWait = Core.GameManager.instance.rewardedGap;
                complete();
            }, fail);
            return;
        }
        Log.Warning("There is no ad bridge to show a rewarded advertisement.");
        fail();
    }

    /// <summary>Shows an interstitial now, or after <paramref name="delay"/> seconds of game time.</summary>
    public void LoadAdNormal(float delay, string placement)
    {
        Core.PlayStats.interstitialFor = placement;
        LoadAdNormal(delay);
    }

    /// <summary>Shows an interstitial now, or after <paramref name="delay"/> seconds of game time.</summary>
    public void LoadAdNormal(float delay)
    {
        if (delay > 0f) CallLater(LoadAdNormalDelayed, delay);
        else LoadAdNormalDelayed();
    }

    public void LoadAdNormalDelayed() => Zk_AdPlay.ManagerIn(World)?.ShowInterstitialAd();

    /// <summary>A caller's action that throws is logged; the request is settled all the same.</summary>
    private static void Run(Action action, string which)
    {
        try { action(); }
        catch (Exception e) { Log.Exception(e, $"a rewarded advertisement's {which} action"); }
    }
}

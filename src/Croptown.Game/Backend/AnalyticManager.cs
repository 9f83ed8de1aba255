using Croptown.Engine;

namespace Croptown.Game.Backend;

/// <summary>
/// The analytics facade. It starts the remote settings; its events go to the debug log and, as
/// events of this session, to the backend through the <see cref="EventOutbox"/>.
/// </summary>
public class AnalyticManager : Behaviour
{
    protected override void OnFirstFrame()
    {
        if (RemoteConfigManager.instance.Exists()) RemoteConfigManager.instance!.InitData();
    }

    public static void LogEventLevelStart(int level, bool restart) => Event("level_start", level, restart);
    /// <summary>A level-up claimed, <paramref name="time_spent"/> seconds into the session.</summary>
    public static void LogEventLevelPass(int level, float time_spent)
    {
        Event("level_pass", level, time_spent);
        Send("level_up", "", level);
    }
    public static void LogEventLevelFailed(int level, float time_spent) => Event("level_failed", level, time_spent);
    public static void LogEventShow_Inter_Ads(bool availabe, string place) => Event("show_inter_ads", availabe, place);
    public static void LogEventInter_Ads_Success(string place) => Event("inter_ads_success", place);
    public static void LogEventShow_Reward_Ads(bool availabe, string place) => Event("show_reward_ads", availabe, place);
    /// <summary>How a rewarded advertisement asked for at <paramref name="place"/> ended: "paid" or "failed".</summary>
    public static void LogEventReward_success(string result, string place)
    {
        Event("reward_success", result, place);
        Send("ad_reward", place, result == "paid" ? 1 : 0);
    }
    public static void LogEventUI_Appear(string screen, string name) => Event("ui_appear", screen, name);
    public static void LogEventButton_click(string screen, string name) => Event("button_click", screen, name);
    public static void LogProperties_LevelMax(int levelmax) => Event("level_max", levelmax);
    public static void LogProperties_LastLevel(int lastlevel) => Event("last_level", lastlevel);
    public static void LogProperties_LastPlacement(int lastplace) => Event("last_placement", lastplace);
    public static void LogProperties_TotalInter(int total) => Event("total_inter", total);
    public static void LogProperties_TotalReward(int total) => Event("total_reward", total);

    /// <summary>An advertisement of the kind ("interstitial", "rewarded", "app_open") came up full-screen.</summary>
    public static void LogEventAd(string kind)
    {
        Event("ad", kind);
        Send("ad", kind);
    }

    /// <summary>An unlock pad ("entry") or an upgrade ("upgrade") bought at its price.</summary>
    public static void LogEventPurchase(string kind, string name, float price)
    {
        Event("purchase", kind, name, price);
        Send(kind == "entry" ? "entry_bought" : "upgrade_bought", name, price);
    }

    /// <summary>The earnings while away paid out, doubled or not.</summary>
    public static void LogEventAwayCollected(float amount, bool doubled)
    {
        Event("away_collected", amount, doubled);
        Send("away_collected", doubled ? "doubled" : "plain", amount);
    }

    private static void Send(string name, string label, double? value = null)
    {
        if (EventOutbox.instance.Exists()) EventOutbox.instance!.Record(name, label, value);
    }

    private static void Event(string name, params object[] values) => Log.Info($"analytics: {name} {string.Join(", ", values)}");
}

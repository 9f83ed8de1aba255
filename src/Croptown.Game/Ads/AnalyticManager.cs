/*
 * Turns each static logging call into one text line through the shared Event helper, so callers
 * need no instance of the behaviour. The instance itself only acts on its first frame, when it has
 * the ad interval filled in.
 */
using Croptown.Engine;

namespace Croptown.Game.Ads;

/// <summary>
/// The analytics facade. It starts the interval setting; its events go to the debug log, the only
/// analytics this desktop build has.
/// </summary>
public class AnalyticManager : Behaviour
{
    protected override void OnFirstFrame()
    {
        // The interval field is 0 until InitData copies the default of 15 into it. If Exists finds
        // no manager, this is skipped and not tried again here.
        if (RemoteConfigManager.instance.Exists()) RemoteConfigManager.instance!.InitData();
    }

    /// <summary>
    /// Values are logged without their names, so argument order alone tells them apart: level 3
    /// restarted gives "analytics: level_start 3, True".
    /// </summary>
    public static void LogEventLevelStart(int level, bool restart) => Event("level_start", level, restart);
    public static void LogEventLevelPass(int level, float time_spent) => Event("level_pass", level, time_spent);
    public static void LogEventLevelFailed(int level, float time_spent) => Event("level_failed", level, time_spent);
    public static void LogEventShow_Inter_Ads(bool availabe, string place) => Event("show_inter_ads", availabe, place);
    public static void LogEventInter_Ads_Success(string place) => Event("inter_ads_success", place);
    public static void LogEventShow_Reward_Ads(bool availabe, string place) => Event("show_reward_ads", availabe, place);
    public static void LogEventReward_success(string result, string place) => Event("reward_success", result, place);
    public static void LogEventUI_Appear(string screen, string name) => Event("ui_appear", screen, name);
    public static void LogEventButton_click(string screen, string name) => Event("button_click", screen, name);
    public static void LogProperties_LevelMax(int levelmax) => Event("level_max", levelmax);
    public static void LogProperties_LastLevel(int lastlevel) => Event("last_level", lastlevel);
    public static void LogProperties_LastPlacement(int lastplace) => Event("last_placement", lastplace);
    public static void LogProperties_TotalInter(int total) => Event("total_inter", total);
    public static void LogProperties_TotalReward(int total) => Event("total_reward", total);

    /// <summary>
    /// Numbers take the current culture's format: with a decimal comma, level 3 passed in 12.5
    /// reads "level_pass 3, 12,5".
    /// </summary>
    private static void Event(string name, params object[] values) => Log.Info($"analytics: {name} {string.Join(", ", values)}");
}

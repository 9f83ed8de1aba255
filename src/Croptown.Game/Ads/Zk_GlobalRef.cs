using Croptown.Engine;

namespace Croptown.Game.Ads;

/// <summary>Class-wide advertising state and the entry point the backend client calls.</summary>
public static class Zk_GlobalRef
{
    /// <summary>False when a rewarded show starts, true once the player has earned its reward.</summary>
    public static bool ADMOB_REWARDED;

    /// <summary>
    /// Starts advertising: called when the global game-data record has arrived. Calling it again does
    /// nothing; with no ad facade in the game it says so and advertising stays off.
    /// </summary>
    public static void Init()
    {
        var facade = Zk_AdPlay.instance;
        if (!facade.Exists())
        {
            Log.Warning("There is no ad facade to start advertising with; no advertisement will be shown.");
            return;
        }
        facade!.LoadAdmobManager();
    }
}

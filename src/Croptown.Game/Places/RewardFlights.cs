using Croptown.Engine;
using Croptown.Game.Core;

namespace Croptown.Game.Places;

/// <summary>
/// Money and experience earned in the world fly from the player to the display. Without an effect
/// manager in the scene the amount is credited at once, so nothing earned is lost.
/// </summary>
internal static class RewardFlights
{
    /// <summary>Where a reward flight starts: the player character, else the giver.</summary>
    public static Transform StartAt(World world, Transform giver) => world.FindWithTag("Player")?.Transform ?? giver;

    public static void Money(float amount, Transform start)
    {
        if (Views.effects is { } flights) flights.GetMoneyEffect(amount, start);
        else if (GameManager.instance.Exists())
        {
            Log.Warning("No effect manager in the scene: money credited without its flight.");
            GameManager.instance.EarnMoney(amount);
        }
    }

    public static void Experience(float amount, Transform start)
    {
        if (Views.effects is { } flights) flights.GetExpEffect(amount, start);
        else if (GameManager.instance.Exists())
        {
            Log.Warning("No effect manager in the scene: experience credited without its flight.");
            GameManager.instance.AddExp(amount);
        }
    }
}

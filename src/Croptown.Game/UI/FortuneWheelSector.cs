using Croptown.Engine;

namespace Croptown.Game.UI;

/// <summary>One sector of a fortune wheel: its weight in the draw and what happens when the wheel stops on it.</summary>
public sealed class FortuneWheelSector
{
    /// <summary>Weight of the sector in the draw; the chance is this over the sum of all weights.</summary>
    public float Probability = 100f;

    /// <summary>Runs once when the wheel stops on this sector.</summary>
    public GameEvent RewardCallback = new();
}

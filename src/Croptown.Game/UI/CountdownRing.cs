using Croptown.Engine;

namespace Croptown.Game.UI;

/// <summary>
/// A ring that empties as a countdown runs out: its image's radial fill is the share of
/// <see cref="full"/> seconds still left, and it hides while nothing counts down.
/// </summary>
public sealed class CountdownRing : Behaviour
{
    public Image? ring;
    public Func<float>? secondsLeft;
    public float full = 1f;

    protected override void OnFrame()
    {
        if (ring is null || secondsLeft is null) return;
        float left = secondsLeft();
        ring.Enabled = left > 0f;
        ring.FillAmount = full > 0f ? Math.Clamp(left / full, 0f, 1f) : 0f;
    }
}

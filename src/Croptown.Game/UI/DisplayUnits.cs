using Croptown.Engine;

namespace Croptown.Game.UI;

/// <summary>Screen measures and moves in the units of a display element's parent.</summary>
public static class DisplayUnits
{
    /// <summary>
    /// The screen's height in the units of the element's parent, so "below the screen" is below it
    /// whatever the canvas scale (on a phone at scale 1 these are the screen's pixels).
    /// </summary>
    public static float ScreenHeight(RectBox rect)
    {
        float pixels = rect.World.Input.ScreenSize.Y;
        float scale = MathF.Abs(rect.Transform.Parent?.LossyScale.Y ?? 1f);
        return scale > 0f ? pixels / scale : pixels;
    }

    /// <summary>Tweens the element's anchored y.</summary>
    public static Transition MoveAnchoredY(RectBox rect, float y, float seconds) =>
        rect.World.Tweens().Value(rect.Transform,
            () => rect.AnchoredPosition.Y,
            value => rect.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, value),
            y, seconds);
}

namespace Croptown.Engine;

/// <summary>How a tween spreads its change over its time.</summary>
public enum Ease
{
    /// <summary>Even speed throughout.</summary>
    Linear,
    /// <summary>Starts slow, arrives fast.</summary>
    InQuad,
    /// <summary>Starts fast, settles slowly; the default.</summary>
    OutQuad,
    /// <summary>Slow at both ends, fastest in the middle.</summary>
    InOutQuad,
    /// <summary>Sets off at once and keeps speeding up, so it arrives at twice the even speed.</summary>
    OutFlash,
}

public static class Easing
{
    /// <summary>The eased progress for a linear progress <paramref name="t"/>; exactly 0 and 1 at the ends.</summary>
    public static float Evaluate(this Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        return ease switch
        {
            Ease.InQuad => t * t,
            Ease.OutQuad => t * (2f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
            Ease.OutFlash => 0.5f * t * (1f + t * t),
            _ => t,
        };
    }
}

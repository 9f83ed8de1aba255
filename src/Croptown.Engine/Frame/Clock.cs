namespace Croptown.Engine;

/// <summary>The world's time. Scaled values stop while <see cref="Scale"/> is 0; unscaled ones go on.</summary>
public sealed class Clock
{
    /// <summary>Longest real frame the clock accepts, so a stall does not become a jump.</summary>
    public const float MaxFrame = 1f / 3f;

    /// <summary>Length of one fixed step.</summary>
    public float FixedStep { get; set; } = 0.02f;

    /// <summary>Most scaled time that fixed steps catch up in one frame.</summary>
    public float MaxFixedCatchUp { get; set; } = 0.1f;

    /// <summary>Scaled length of the current frame (the fixed step length inside fixed steps).</summary>
    public float Delta { get; internal set; }

    public float UnscaledDelta { get; internal set; }

    public float Scale
    {
        get => scale;
        set => scale = value < 0f ? 0f : value;
    }

    /// <summary>Scaled seconds since the world started.</summary>
    public double SinceStart { get; internal set; }

    /// <summary>Real seconds since the world started.</summary>
    public double RealSinceStart { get; internal set; }

    public long FrameCount { get; internal set; }

    public bool InFixedStep { get; internal set; }

    private float scale = 1f;
    internal float FrameDelta;
}

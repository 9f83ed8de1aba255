namespace Croptown.Engine;

/// <summary>
/// How the main camera sees: a perspective lens with a vertical field of view, near and far clipping
/// distances and the colour behind everything. It sits on the object that carries the
/// <see cref="CameraBrain"/>; the renderer draws from that object's pose through this lens.
/// </summary>
public sealed class CameraLens : Behaviour
{
    public const float DefaultFieldOfView = 60f;
    public const float DefaultNear = 0.3f;
    public const float DefaultFar = 1000f;

    /// <summary>Vertical field of view in degrees; the horizontal one follows from the screen's shape.</summary>
    public float FieldOfView = DefaultFieldOfView;

    /// <summary>Nearest distance drawn, in metres.</summary>
    public float Near = DefaultNear;

    /// <summary>Farthest distance drawn, in metres.</summary>
    public float Far = DefaultFar;

    /// <summary>The colour the frame starts from, seen wherever nothing is drawn.</summary>
    public Colour ClearColour = new(0.55f, 0.78f, 0.95f);
}

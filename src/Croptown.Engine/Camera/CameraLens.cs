namespace Croptown.Engine;

/// <summary>
/// The lens of the camera the world is drawn from; the renderer takes the first active one and draws
/// from its object's pose (looking along its forward).
/// </summary>
public sealed class CameraLens : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 50f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 500f;

    /// <summary>What shows where nothing is drawn and there is no sky.</summary>
    public Colour ClearColour { get; set; } = new(0.5f, 0.7f, 0.9f);
}

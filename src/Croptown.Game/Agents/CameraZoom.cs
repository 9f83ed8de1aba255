using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Services;

namespace Croptown.Game.Agents;

/// <summary>
/// The player's camera zoom: the mouse wheel (away from the player brings the camera closer) and the
/// gamepad's shoulder buttons (right closer, left back) change it in steps while no popup is in front, the
/// settings keep it, and the follow and focus cameras stand their offset divided by it from what they watch.
/// </summary>
public class CameraZoom : Behaviour
{
    /// <summary>One notch or one press changes the zoom by this factor.</summary>
    public const float Step = 1.1f;

    public PlayerSettings? settings;
    public VirtualCamera[] cameras = Array.Empty<VirtualCamera>();
    /// <summary>The cameras' offset at a zoom of 1.</summary>
    public Vector3 offset;

    protected override void OnLateFrame()
    {
        if (settings is null) return;
        if (Display.Of(World).TopModal is null)
        {
            float steps = Input.Wheel;
            if (Input.WasPressed(Key.PadRightShoulder)) steps += 1f;
            if (Input.WasPressed(Key.PadLeftShoulder)) steps -= 1f;
            if (steps != 0f) settings.SetCameraZoom(settings.CameraZoom * MathF.Pow(Step, steps));
        }
        var wanted = offset / settings.CameraZoom;
        foreach (var camera in cameras)
            if (camera.Exists() && camera.Offset != wanted) camera.Offset = wanted;
    }
}

using Croptown.Engine;

namespace Croptown.Game.Motion;

/// <summary>
/// Keeps a world label turned to the main camera every frame, its readable side towards it (a world
/// label reads along its own forward, so the forward points from the camera through the label).
/// </summary>
public class LookAtCamera : Behaviour
{
    public Transform? cameraTransform;

    protected override void OnFirstFrame()
    {
        cameraTransform = World.GetService<CameraRig>()?.Main?.Transform ?? World.FindWithTag("MainCamera")?.Transform;
    }

    protected override void OnLateFrame()
    {
        if (!cameraTransform.Exists()) return;
        var away = Transform.Position - cameraTransform!.Position;
        if (away.LengthSquared() > 1e-8f) Transform.Rotation = Rotation.LookRotation(away);
    }
}

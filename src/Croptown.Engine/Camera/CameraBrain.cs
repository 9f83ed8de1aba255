using System.Numerics;

namespace Croptown.Engine;

/// <summary>
/// Drives the main camera: each frame it puts its object at the pose of the leading
/// <see cref="VirtualCamera"/>. When another camera takes the lead it blends there over
/// <see cref="BlendSeconds"/> of game time, easing in and out; the first camera it sees it takes at once.
/// It also converts between the world and the screen through the <see cref="CameraLens"/> beside it.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    /// <summary>Length of a blend between two virtual cameras; 0 cuts.</summary>
    public float BlendSeconds = 1f;

    private Vector3 blendFromPosition;
    private Quaternion blendFromRotation;
    private float blendElapsed;
    private CameraLens? lens;

    /// <summary>The virtual camera the brain follows or blends towards; none before the first.</summary>
    public VirtualCamera? Following { get; private set; }

    public bool IsBlending { get; private set; }

    /// <summary>The lens on this object; none means the default lens values apply.</summary>
    public CameraLens? Lens => lens.Exists() ? lens : lens = GetBehaviour<CameraLens>();

    protected internal override void OnEnabled()
    {
        // Coming back, take the leading camera at once rather than blending from a stale pose.
        Following = null;
        IsBlending = false;
        CameraRig.Of(World).Add(this);
    }

    protected internal override void OnDisabled() => CameraRig.Of(World).Remove(this);

    internal void Follow(VirtualCamera? leading, float deltaTime)
    {
        // With no virtual camera the brain stays where it is.
        if (leading is null) return;
        if (Following is null || BlendSeconds <= 0f)
        {
            Following = leading;
            IsBlending = false;
        }
        else if (leading != Following)
        {
            // Start from where the camera is now, which is also right for a blend cut short.
            blendFromPosition = Transform.Position;
            blendFromRotation = Transform.Rotation;
            blendElapsed = 0f;
            IsBlending = true;
            Following = leading;
        }

        var target = leading.Transform;
        if (!IsBlending)
        {
            Transform.SetPositionAndRotation(target.Position, target.Rotation);
            return;
        }
        blendElapsed += deltaTime;
        // Snap the last step, as frame times summed in floats fall a hair short of the length.
        float t = blendElapsed / BlendSeconds;
        if (t > 0.9999f) t = 1f;
        float eased = t * t * (3f - 2f * t);
        Transform.SetPositionAndRotation(
            Vector3.Lerp(blendFromPosition, target.Position, eased),
            Quaternion.Slerp(blendFromRotation, target.Rotation, eased));
        if (t >= 1f) IsBlending = false;
    }

    // Screen conversions: pixels, origin at the bottom-left, y up, on a screen of InputState.ScreenSize.

    /// <summary>
    /// Where a world point appears on the screen, in pixels; z is its distance in front of the camera
    /// along the view direction (negative behind it, where x and y mean nothing).
    /// </summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var (screen, tanY, tanX) = Frustum();
        Vector3 view = Transform.InverseTransformDirection(world - Transform.Position);
        float depth = MathF.Abs(view.Z) < 1e-6f ? 1e-6f : view.Z;
        return new Vector3(
            (view.X / (depth * tanX) + 1f) * 0.5f * screen.X,
            (view.Y / (depth * tanY) + 1f) * 0.5f * screen.Y,
            view.Z);
    }

    /// <summary>The ray from the camera through a screen point: it starts on the near plane; its direction has length 1.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPoint)
    {
        var (screen, tanY, tanX) = Frustum();
        var view = new Vector3((screenPoint.X / screen.X * 2f - 1f) * tanX, (screenPoint.Y / screen.Y * 2f - 1f) * tanY, 1f);
        float near = Lens?.Near ?? CameraLens.DefaultNear;
        Vector3 throughNear = Transform.TransformDirection(view * near);
        return (Transform.Position + throughNear, Vector3.Normalize(throughNear));
    }

    /// <summary>Screen size (never zero) and the tangents of half the vertical and horizontal view angles.</summary>
    private (Vector2 Screen, float TanY, float TanX) Frustum()
    {
        Vector2 screen = Vector2.Max(World.Input.ScreenSize, Vector2.One);
        float fov = Math.Clamp(Lens?.FieldOfView ?? CameraLens.DefaultFieldOfView, 1f, 179f);
        float tanY = MathF.Tan(fov * 0.5f * Rotation.Deg2Rad);
        return (screen, tanY, tanY * screen.X / screen.Y);
    }
}

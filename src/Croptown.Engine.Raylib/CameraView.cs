using System.Numerics;

namespace Croptown.Engine.Raylib;

/// <summary>Where the picture is taken from: a pose in the (left-handed) world and a perspective lens.</summary>
public readonly record struct CameraView(Vector3 Position, Quaternion Rotation, float FieldOfView, float Near, float Far, Colour Clear)
{
    /// <summary>The mirror that turns the left-handed world into OpenGL's right-handed space.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World to clip space (row-vector order), the z-mirror included.</summary>
    public Matrix4x4 ViewProjection(float aspect)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, Rotation);
        var up = Vector3.Transform(Axis.Up, Rotation);
        var eye = Mirrored(Position);
        var view = Matrix4x4.CreateLookAt(eye, eye + Mirrored(forward), Mirrored(up));
        return Mirror * view * Perspective(FieldOfView * MathF.PI / 180f, aspect, Near, Far);
    }

    private static Vector3 Mirrored(Vector3 v) => new(v.X, v.Y, -v.Z);

    // OpenGL's depth range is -1..1; System.Numerics builds 0..1.
    private static Matrix4x4 Perspective(float fovY, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovY / 2f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>
    /// Screen position (pixels, top-left origin, y down) of a world point and its distance along the
    /// view, or null when it is behind the camera.
    /// </summary>
    public static (Vector2 Screen, float Depth)? Project(in Matrix4x4 viewProjection, Vector3 world, float width, float height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (clip.W <= 1e-4f) return null;
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        return (new Vector2((x + 1f) * 0.5f * width, (1f - y) * 0.5f * height), clip.W);
    }
}

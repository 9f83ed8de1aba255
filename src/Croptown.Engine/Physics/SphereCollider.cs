using System.Numerics;

namespace Croptown.Engine;

/// <summary>A sphere of <see cref="Radius"/>, scaled by the largest axis of its object.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius
    {
        get => radius;
        set => Set(ref radius, value);
    }

    private float radius = 0.5f;

    internal override Vector3 Dimensions => new(Radius, 0f, 0f);

    internal override WorldShape ToWorld()
    {
        var t = Transform;
        var s = WorldScale(t);
        var centre = t.TransformPoint(Center);
        return WorldShape.Capsule(centre, centre, MathF.Abs(Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}

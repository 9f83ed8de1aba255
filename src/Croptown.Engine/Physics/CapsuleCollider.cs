/*
 * Builds a world-space capsule from a radius, a height and the object's pose; both setters report
 * a change to the physics service the collider is registered with.
 */
using System.Numerics;

namespace Croptown.Engine;

/// <summary>An upright capsule: <see cref="Height"/> from end to end, <see cref="Radius"/> around the axis.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius
    {
        get => radius;
        set => Set(ref radius, value);
    }

    public float Height
    {
        get => height;
        set => Set(ref height, value);
    }

    private float radius = 0.5f, height = 2f;

    internal override Vector3 Dimensions => new(Radius, Height, 0f);

    internal override WorldShape ToWorld()
    {
        var t = Transform;
        var s = WorldScale(t);
        float radius = MathF.Abs(Radius) * MathF.Max(s.X, s.Z);
        // Height includes both round ends: height 2 with radius 0.5 leaves 0.5 here, and a height
        // under two radii gives a sphere.
        float halfSegment = MathF.Max(0f, MathF.Abs(Height) * s.Y * 0.5f - radius);
        var centre = t.TransformPoint(Center);
        var axis = Vector3.Transform(Axis.Up, t.Rotation) * halfSegment;
        return WorldShape.Capsule(centre - axis, centre + axis, radius);
    }
}

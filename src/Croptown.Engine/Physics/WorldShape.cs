/*
 * Builds the world-space volumes that the physics service keeps per collider and passes to its
 * exact overlap and ray tests. Each factory fills only its own kind's fields plus Center, Min and
 * Max, so check Kind before reading the rest. A shape is a snapshot, rebuilt after its collider
 * moves.
 */
using System.Numerics;

namespace Croptown.Engine;

internal enum ShapeKind : byte
{
    Capsule,
    Box,
}

/// <summary>
/// A collider's volume in world space: an oriented box, or a capsule around the segment A–B (a sphere
/// is a capsule whose ends meet). Min and Max bound it for the broad phase.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;
    public Vector3 A, B;
    public float Radius;
    public Vector3 Min, Max;

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var shape = new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Axis.Up, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
            Half = half,
        };
        // Sums each axis's reach along the world axes: half (2, 1, 1) turned 90° about the
        // vertical gives (1, 1, 2).
        var extent = Vector3.Abs(shape.AxisX) * half.X + Vector3.Abs(shape.AxisY) * half.Y + Vector3.Abs(shape.AxisZ) * half.Z;
        shape.Min = center - extent;
        shape.Max = center + extent;
        return shape;
    }

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius)
    {
        // Must not be negative, or Min and Max would swap for a sphere.
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Capsule,
            Center = (a + b) * 0.5f,
            A = a,
            B = b,
            Radius = radius,
            Min = Vector3.Min(a, b) - r,
            Max = Vector3.Max(a, b) + r,
        };
    }

    /// <summary>
    /// Inclusive, so boxes that only touch still overlap.
    /// </summary>
    public readonly bool BoundsOverlap(Vector3 min, Vector3 max) =>
        Min.X <= max.X && Max.X >= min.X && Min.Y <= max.Y && Max.Y >= min.Y && Min.Z <= max.Z && Max.Z >= min.Z;

    public readonly Vector3 ToLocal(Vector3 p)
    {
        // Dot products undo the rotation only because a box's axes are perpendicular unit vectors;
        // a capsule's are zero.
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 FromLocal(Vector3 l) => Center + AxisX * l.X + AxisY * l.Y + AxisZ * l.Z;
}

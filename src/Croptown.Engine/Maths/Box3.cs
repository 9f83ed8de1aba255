using System.Numerics;

namespace Croptown.Engine;

/// <summary>An axis-aligned box in the world.</summary>
public readonly record struct Box3(Vector3 Min, Vector3 Max)
{
    /// <summary>Nothing at all: grows into the first box or point it meets.</summary>
    public static readonly Box3 Empty = new(new Vector3(float.MaxValue), new Vector3(float.MinValue));

    public bool IsEmpty => Min.X > Max.X;

    public Box3 Including(Box3 other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>The bounds of a unit mesh (extents <paramref name="half"/> in its own space) placed by <paramref name="model"/>.</summary>
    public static Box3 Around(in Matrix4x4 model, Vector3 half)
    {
        // Each world axis reaches as far as the absolute rows, weighted by the half extents, add up to.
        var extent = new Vector3(
            MathF.Abs(model.M11) * half.X + MathF.Abs(model.M21) * half.Y + MathF.Abs(model.M31) * half.Z,
            MathF.Abs(model.M12) * half.X + MathF.Abs(model.M22) * half.Y + MathF.Abs(model.M32) * half.Z,
            MathF.Abs(model.M13) * half.X + MathF.Abs(model.M23) * half.Y + MathF.Abs(model.M33) * half.Z);
        var centre = new Vector3(model.M41, model.M42, model.M43);
        return new Box3(centre - extent, centre + extent);
    }

    /// <summary>Whether the straight line from <paramref name="from"/> to <paramref name="to"/> passes through the box.</summary>
    public bool MeetsSegment(Vector3 from, Vector3 to)
    {
        if (IsEmpty) return false;
        var way = to - from;
        float length = way.Length();
        if (length < 1e-6f) return Contains(from);
        return Geometry.RayMeetsBounds(from, way / length, length, Min, Max);
    }

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
}

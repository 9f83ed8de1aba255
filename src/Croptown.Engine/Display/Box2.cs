using System.Numerics;

namespace Croptown.Engine;

/// <summary>An axis-aligned rectangle, y up: screen areas in pixels, or an element's rectangle in its own units.</summary>
public readonly record struct Box2(Vector2 Min, Vector2 Max)
{
    public static Box2 FromPositionSize(Vector2 position, Vector2 size) => new(position, position + size);

    public Vector2 Size => Max - Min;
    public float Width => Max.X - Min.X;
    public float Height => Max.Y - Min.Y;
    public Vector2 Centre => (Min + Max) * 0.5f;

    /// <summary>Edges count as inside, so a point on the border of two boxes hits both.</summary>
    public bool Contains(Vector2 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y;

    public bool Overlaps(Box2 other) =>
        other.Min.X <= Max.X && other.Max.X >= Min.X && other.Min.Y <= Max.Y && other.Max.Y >= Min.Y;

    /// <summary>The common part; empty boxes come out with a zero size, never a negative one.</summary>
    public Box2 Intersect(Box2 other)
    {
        var min = Vector2.Max(Min, other.Min);
        var max = Vector2.Max(min, Vector2.Min(Max, other.Max));
        return new Box2(min, max);
    }

    /// <summary>The point at a fraction of the box: (0, 0) is the bottom-left corner, (1, 1) the top-right.</summary>
    public Vector2 PointAt(Vector2 fraction) => Min + fraction * Size;
}

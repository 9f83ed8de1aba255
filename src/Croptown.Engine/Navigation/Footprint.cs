using System.Numerics;

namespace Croptown.Engine;

/// <summary>
/// The ground-plane outline of a shape (a convex polygon in x/z, possibly a segment or a point, grown by
/// <see cref="Rounding"/>) and the heights it spans. Boxes, spheres, capsules and walkable rectangles all
/// become one of these, so the grid rasterises them with one piece of code.
/// </summary>
internal readonly struct Footprint
{
    public Footprint(Vector2[] points, float rounding, float bottom, float top)
    {
        Points = points;
        Rounding = rounding;
        Bottom = bottom;
        Top = top;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        Min = min - new Vector2(rounding);
        Max = max + new Vector2(rounding);
    }

    /// <summary>Counter-clockwise hull in x/z (x, z as the vector's x, y).</summary>
    public Vector2[] Points { get; }
    public float Rounding { get; }
    public float Bottom { get; }
    public float Top { get; }
    public Vector2 Min { get; }
    public Vector2 Max { get; }

    public static Footprint OfBox(Transform transform, Vector3 center, Vector3 size)
    {
        var m = transform.LocalToWorld;
        Vector3 half = size * 0.5f;
        Span<Vector2> flat = stackalloc Vector2[8];
        float bottom = float.MaxValue, top = float.MinValue;
        int n = 0;
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
                for (int sz = -1; sz <= 1; sz += 2)
                {
                    var p = Vector3.Transform(center + half * new Vector3(sx, sy, sz), m);
                    flat[n++] = new Vector2(p.X, p.Z);
                    bottom = MathF.Min(bottom, p.Y);
                    top = MathF.Max(top, p.Y);
                }
        return new Footprint(Hull(flat), 0f, bottom, top);
    }

    public static Footprint OfSphere(Transform transform, Vector3 center, float radius)
    {
        Vector3 s = Vector3.Abs(transform.LossyScale);
        float r = radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        var c = transform.TransformPoint(center);
        return new Footprint(new[] { new Vector2(c.X, c.Z) }, r, c.Y - r, c.Y + r);
    }

    /// <summary>The capsule's axis is the object's y; its ends may lean if the object does.</summary>
    public static Footprint OfCapsule(Transform transform, Vector3 center, float radius, float height)
    {
        Vector3 s = Vector3.Abs(transform.LossyScale);
        float r = radius * MathF.Max(s.X, s.Z);
        float halfAxis = MathF.Max(0f, height * s.Y * 0.5f - r);
        var c = transform.TransformPoint(center);
        var axis = Vector3.Normalize(transform.TransformDirection(Axis.Up)) * halfAxis;
        Vector3 a = c - axis, b = c + axis;
        return new Footprint(new[] { new Vector2(a.X, a.Z), new Vector2(b.X, b.Z) }, r,
            MathF.Min(a.Y, b.Y) - r, MathF.Max(a.Y, b.Y) + r);
    }

    public static Footprint OfGround(Transform transform, Vector2 size)
    {
        var m = transform.LocalToWorld;
        Span<Vector2> flat = stackalloc Vector2[4];
        int n = 0;
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
            {
                var p = Vector3.Transform(new Vector3(sx * size.X * 0.5f, 0f, sz * size.Y * 0.5f), m);
                flat[n++] = new Vector2(p.X, p.Z);
            }
        float y = transform.Position.Y;
        return new Footprint(Hull(flat), 0f, y, y);
    }

    /// <summary>Distance from a point to the outline, before rounding; 0 inside.</summary>
    public float DistanceToOutline(Vector2 p)
    {
        var pts = Points;
        if (pts.Length == 1) return Vector2.Distance(p, pts[0]);
        if (pts.Length == 2) return DistanceToSegment(p, pts[0], pts[1]);
        bool inside = true;
        float best = float.MaxValue;
        for (int i = 0; i < pts.Length; i++)
        {
            Vector2 a = pts[i], b = pts[(i + 1) % pts.Length];
            if (Cross(b - a, p - a) < 0f)
            {
                inside = false;
                best = MathF.Min(best, DistanceToSegment(p, a, b));
            }
        }
        return inside ? 0f : best;
    }

    /// <summary>Where the line of constant z crosses the outline (rounding not included): its x from left to right.</summary>
    public bool SpanAt(float z, out float left, out float right)
    {
        left = float.MaxValue;
        right = float.MinValue;
        var pts = Points;
        for (int i = 0; i < pts.Length; i++)
        {
            Vector2 a = pts[i], b = pts[(i + 1) % pts.Length];
            if (z < MathF.Min(a.Y, b.Y) || z > MathF.Max(a.Y, b.Y)) continue;
            float x = a.Y == b.Y ? a.X : a.X + (b.X - a.X) * (z - a.Y) / (b.Y - a.Y);
            left = MathF.Min(left, a.Y == b.Y ? MathF.Min(a.X, b.X) : x);
            right = MathF.Max(right, a.Y == b.Y ? MathF.Max(a.X, b.X) : x);
        }
        return left <= right;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Convex hull, counter-clockwise (monotone chain); degenerate input gives a segment or a point.</summary>
    private static Vector2[] Hull(Span<Vector2> points)
    {
        points.Sort(static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        Span<Vector2> hull = stackalloc Vector2[points.Length * 2];
        int k = 0;
        for (int i = 0; i < points.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 1] - hull[k - 2], points[i] - hull[k - 2]) <= 1e-9f) k--;
            hull[k++] = points[i];
        }
        for (int i = points.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 1] - hull[k - 2], points[i] - hull[k - 2]) <= 1e-9f) k--;
            hull[k++] = points[i];
        }
        // The last point repeats the first; a hull of coincident points keeps one.
        int count = Math.Max(1, k - 1);
        if (count == 2 && Vector2.DistanceSquared(hull[0], hull[1]) < 1e-12f) count = 1;
        return hull[..count].ToArray();
    }
}

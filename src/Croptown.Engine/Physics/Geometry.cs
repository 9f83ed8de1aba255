/*
 * Tests whether two shapes overlap, how far a capsule must move to leave another shape, and where
 * a ray enters one. Capsule tests reduce to the closest points between two segments, or a segment
 * and a box, whose distance is compared with the radii; two boxes go through a separating-axis
 * test instead. Shapes that only touch do not count as overlapping. The methods keep no state, and
 * ray directions must have unit length because the results are used as distances.
 */
using System.Numerics;

namespace Croptown.Engine;

/// <summary>Overlap, push-out and ray tests between world shapes.</summary>
internal static class Geometry
{
    /// <summary>
    /// Compared with lengths in some places and squared lengths in others: as a squared length it
    /// stands for 0.001, as a length for 0.000001.
    /// </summary>
    private const float Tiny = 1e-6f;

    public static bool Overlaps(in WorldShape x, in WorldShape y)
    {
        if (x.Kind == ShapeKind.Box && y.Kind == ShapeKind.Box) return BoxesOverlap(x, y);
        if (x.Kind == ShapeKind.Box) return CapsuleBoxOverlap(y, x);
        if (y.Kind == ShapeKind.Box) return CapsuleBoxOverlap(x, y);
        ClosestBetweenSegments(x.A, x.B, y.A, y.B, out var p, out var q);
        float reach = x.Radius + y.Radius;
        return Vector3.DistanceSquared(p, q) < reach * reach;
    }

    private static bool CapsuleBoxOverlap(in WorldShape capsule, in WorldShape box)
    {
        ClosestOnSegmentToBox(capsule.A, capsule.B, box, out var s, out var q);
        return Vector3.DistanceSquared(s, q) < capsule.Radius * capsule.Radius;
    }

    /// <summary>
    /// How far and which way <paramref name="capsule"/> must move to stop overlapping <paramref name="other"/>.
    /// </summary>
    public static bool PushOut(in WorldShape capsule, in WorldShape other, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = 0f;
        Vector3 s, q;
        float reach;
        if (other.Kind == ShapeKind.Box)
        {
            ClosestOnSegmentToBox(capsule.A, capsule.B, other, out s, out q);
            reach = capsule.Radius;
        }
        else
        {
            ClosestBetweenSegments(capsule.A, capsule.B, other.A, other.B, out s, out q);
            reach = capsule.Radius + other.Radius;
        }
        var d = s - q;
        float distSq = d.LengthSquared();
        if (distSq >= reach * reach) return false;
        float dist = MathF.Sqrt(distSq);
        if (dist > Tiny)
        {
            normal = d / dist;
            depth = reach - dist;
            return true;
        }
        if (other.Kind == ShapeKind.Box)
        {
            // The axis is inside the box: leave through the nearest face.
            var l = other.ToLocal(s);
            float bestDepth = float.MaxValue;
            for (int i = 0; i < 3; i++)
            {
                // Distance from the point to the nearer face on this axis. With half sizes (1, 2,
                // 3) and a local point (-0.8, 0, 0) the candidates are 0.2, 2 and 3, so the way
                // out is along -X.
                float faceDepth = Component(other.Half, i) - MathF.Abs(Component(l, i));
                if (faceDepth >= bestDepth) continue;
                bestDepth = faceDepth;
                var axis = i == 0 ? other.AxisX : i == 1 ? other.AxisY : other.AxisZ;
                normal = Component(l, i) < 0f ? -axis : axis;
            }
            depth = bestDepth + reach;
            return true;
        }
        // The two axes cross: step apart sideways, away from the other's centre where that says anything.
        var away = capsule.Center - other.Center;
        // Dropping Y keeps this push horizontal, so crossing axes do not lift or sink the capsule;
        // with one centre above the other, X is taken so the normal still has unit length.
        away.Y = 0f;
        normal = away.LengthSquared() > Tiny ? Vector3.Normalize(away) : Vector3.UnitX;
        depth = reach;
        return true;
    }

    /// <summary>Distance along a unit ray to where it enters the shape; a ray that starts inside does not hit it.</summary>
    public static bool Ray(in WorldShape shape, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        return shape.Kind == ShapeKind.Box
            ? RayBox(shape, origin, direction, out distance, out normal)
            : RayCapsule(shape, origin, direction, out distance, out normal);
    }

    /// <summary>Whether a unit ray meets a world-aligned box within <paramref name="maxDistance"/> (a ray from inside does).</summary>
    public static bool RayMeetsBounds(Vector3 origin, Vector3 direction, float maxDistance, Vector3 min, Vector3 max)
    {
        // Starting at 0 instead of minus infinity leaves out what lies behind the origin, yet
        // accepts a ray that starts inside the box.
        float enter = 0f, exit = maxDistance;
        for (int i = 0; i < 3; i++)
        {
            float o = Component(origin, i), d = Component(direction, i), lo = Component(min, i), hi = Component(max, i);
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            exit = MathF.Min(exit, t2);
            if (enter > exit) return false;
        }
        return true;
    }

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float lengthSq = ab.LengthSquared();
        if (lengthSq < Tiny * Tiny) return a;
        return a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / lengthSq, 0f, 1f);
    }

    /// <summary>The closest pair of points of the segments p1–q1 and p2–q2.</summary>
    public static void ClosestBetweenSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        // Segments no longer than 0.001 are treated as points, which keeps the divisions below
        // away from zero; a capsule reduced to a sphere comes through here.
        if (a <= Tiny && e <= Tiny)
        {
            s = t = 0f;
        }
        else if (a <= Tiny)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denominator = a * e - b * b;
                // The denominator falls to zero for parallel segments, where many pairs can be
                // equally near; s = 0 picks one, and t is then worked out from it.
                s = denominator > Tiny ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // The best t for this s can fall past an end of the second segment. It is then
                // pinned to that end and s is worked out again, since the old s matched a point
                // outside the segment.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// The point of segment a–b nearest the box, and the box point nearest it. The distance along the
    /// segment is convex, so a golden-section search finds its minimum.
    /// </summary>
    public static void ClosestOnSegmentToBox(Vector3 a, Vector3 b, in WorldShape box, out Vector3 onSegment, out Vector3 onBox)
    {
        var la = box.ToLocal(a);
        var lb = box.ToLocal(b);
        float t = 0f;
        if (Vector3.DistanceSquared(la, lb) > Tiny * Tiny)
        {
            const float Golden = 0.618034f;
            float lo = 0f, hi = 1f;
            // The two inner probes are spaced so that, after either end moves in, one of them is
            // already in place for the next round, which then needs just one new evaluation.
            float x1 = hi - Golden, x2 = lo + Golden;
            float f1 = OutsideSq(Vector3.Lerp(la, lb, x1), box.Half), f2 = OutsideSq(Vector3.Lerp(la, lb, x2), box.Half);
            // Each round keeps about 61.8% of the range, so 28 rounds narrow it to about 1.4
            // millionths of the segment.
            for (int i = 0; i < 28; i++)
            {
                if (f1 <= f2)
                {
                    hi = x2; x2 = x1; f2 = f1;
                    x1 = hi - Golden * (hi - lo);
                    f1 = OutsideSq(Vector3.Lerp(la, lb, x1), box.Half);
                }
                else
                {
                    lo = x1; x1 = x2; f1 = f2;
                    x2 = lo + Golden * (hi - lo);
                    f2 = OutsideSq(Vector3.Lerp(la, lb, x2), box.Half);
                }
            }
            t = (lo + hi) * 0.5f;
        }
        var local = Vector3.Lerp(la, lb, t);
        onSegment = Vector3.Lerp(a, b, t);
        // Clamping to the half sizes gives the nearest box point; an axis point inside the box is
        // its own nearest point, so the distance comes out as zero or very nearly.
        onBox = box.FromLocal(Vector3.Clamp(local, -box.Half, box.Half));
    }

    /// <summary>Squared distance from a point in a box's local space to the box.</summary>
    private static float OutsideSq(Vector3 local, Vector3 half)
    {
        var outside = Vector3.Max(Vector3.Abs(local) - half, Vector3.Zero);
        return outside.LengthSquared();
    }

    /// <summary>Separating-axis test of two oriented boxes: their 3 + 3 face axes and 9 edge crossings.</summary>
    private static bool BoxesOverlap(in WorldShape x, in WorldShape y)
    {
        var between = y.Center - x.Center;
        for (int i = 0; i < 3; i++)
        {
            if (Separates(x, y, Axis(x, i), between)) return false;
            if (Separates(x, y, Axis(y, i), between)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                // The axis need not be normalised: both sides of the comparison in Separates grow
                // with its length, so the result is the same.
                var axis = Vector3.Cross(Axis(x, i), Axis(y, j));
                // Parallel edges give no new axis; the face axes already covered them.
                if (axis.LengthSquared() < 1e-8f) continue;
                if (Separates(x, y, axis, between)) return false;
            }
        return true;
    }

    /// <summary>
    /// Boxes are apart on an axis when their centres are at least the sum of the two projected
    /// half-extents from each other; &gt;= makes boxes that only touch count as apart.
    /// </summary>
    private static bool Separates(in WorldShape x, in WorldShape y, Vector3 axis, Vector3 between) =>
        MathF.Abs(Vector3.Dot(between, axis)) >= Reach(x, axis) + Reach(y, axis);

    /// <summary>
    /// Half the box's extent along the axis. Absolute values pick the furthest corner whatever the
    /// signs: half sizes (1, 2, 3) turned 45 degrees around Z reach about 2.12 along world X.
    /// </summary>
    private static float Reach(in WorldShape box, Vector3 axis) =>
        box.Half.X * MathF.Abs(Vector3.Dot(box.AxisX, axis)) +
        box.Half.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis)) +
        box.Half.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));

    private static Vector3 Axis(in WorldShape box, int i) => i == 0 ? box.AxisX : i == 1 ? box.AxisY : box.AxisZ;

    private static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var o = box.ToLocal(origin);
        var d = new Vector3(Vector3.Dot(direction, box.AxisX), Vector3.Dot(direction, box.AxisY), Vector3.Dot(direction, box.AxisZ));
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        int enterAxis = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = Component(o, i), di = Component(d, i), hi = Component(box.Half, i);
            if (MathF.Abs(di) < 1e-9f)
            {
                if (MathF.Abs(oi) > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // The last face plane crossed on the way in is the face that is hit. From local (-3,
            // 0, 0) along +X, with half sizes of 1, enter is 2 and exit is 4.
            if (t1 > enter) { enter = t1; enterAxis = i; }
            exit = MathF.Min(exit, t2);
            if (enter > exit) return false;
        }
        // Negative when the ray starts inside the box or the box lies wholly behind it; both count
        // as no hit.
        if (enter < 0f) return false;
        distance = enter;
        var axis = Axis(box, enterAxis);
        normal = Component(d, enterAxis) > 0f ? -axis : axis;
        return true;
    }

    /// <summary>
    /// A miss leaves distance at infinity, where RayBox leaves 0, so callers must go by the return
    /// value.
    /// </summary>
    private static bool RayCapsule(in WorldShape capsule, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = float.PositiveInfinity;
        normal = default;
        float r = capsule.Radius;
        if (Vector3.DistanceSquared(origin, ClosestOnSegment(origin, capsule.A, capsule.B)) <= r * r) return false;

        // The capsule is its side wall and two end spheres; from outside, the first of their hits is the entry.
        var ab = capsule.B - capsule.A;
        float length = ab.Length();
        if (length > Tiny)
        {
            var axis = ab / length;
            var oa = origin - capsule.A;
            // With the parts along the axis removed, the side wall becomes a circle and the hit a
            // quadratic in t.
            var ow = oa - axis * Vector3.Dot(oa, axis);
            var dw = direction - axis * Vector3.Dot(direction, axis);
            float qa = dw.LengthSquared(), qb = Vector3.Dot(ow, dw), qc = ow.LengthSquared() - r * r;
            float disc = qb * qb - qa * qc;
            if (qa > Tiny && disc >= 0f)
            {
                float t = (-qb - MathF.Sqrt(disc)) / qa;
                float along = Vector3.Dot(oa + direction * t, axis);
                // The quadratic describes an endless cylinder, so a hit counts only between the
                // two ends; beyond them the spheres decide.
                if (t >= 0f && along >= 0f && along <= length) distance = t;
            }
        }
        RaySphere(capsule.A, r, origin, direction, ref distance);
        RaySphere(capsule.B, r, origin, direction, ref distance);
        if (float.IsPositiveInfinity(distance)) return false;
        var hit = origin + direction * distance;
        normal = Vector3.Normalize(hit - ClosestOnSegment(hit, capsule.A, capsule.B));
        return true;
    }

    /// <summary>
    /// The quadratic needs no leading coefficient because the direction has unit length. From 5
    /// metres away, straight at the centre of a sphere of radius 1, b is -5, disc is 1 and t is 4.
    /// The nearest value changes only for an earlier hit that is not behind the origin.
    /// </summary>
    private static void RaySphere(Vector3 centre, float r, Vector3 origin, Vector3 direction, ref float nearest)
    {
        var oc = origin - centre;
        float b = Vector3.Dot(oc, direction);
        float disc = b * b - (oc.LengthSquared() - r * r);
        if (disc < 0f) return;
        float t = -b - MathF.Sqrt(disc);
        if (t >= 0f && t < nearest) nearest = t;
    }
}

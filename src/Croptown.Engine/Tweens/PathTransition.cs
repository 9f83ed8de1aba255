using System.Numerics;

namespace Croptown.Engine;

/// <summary>Which axes a path move drives.</summary>
public enum PathAxes
{
    /// <summary>All three axes follow the curve.</summary>
    Full3D,
    /// <summary>x and y follow the curve in the plane; z stays where the object was (display paths).</summary>
    SideScroller2D,
}

/// <summary>
/// A world move along a Catmull-Rom curve from where the object is when the tween starts through each
/// point in turn. The curve passes through every point; the move keeps an even pace along its length,
/// measured on <c>resolution</c> samples per segment.
/// </summary>
internal sealed class PathTransition : Transition
{
    private Transform transform = null!;
    private PathAxes axes;
    private int resolution;
    /// <summary>The start, then the caller's points; a reused move keeps its arrays and uses the first <see cref="nodeCount"/>.</summary>
    private Vector3[] nodes = Array.Empty<Vector3>();
    private int nodeCount;
    /// <summary>Length of the curve up to each sample.</summary>
    private float[] lengths = Array.Empty<float>();
    private int sampleCount;

    public PathTransition(Transform transform, ReadOnlySpan<Vector3> points, PathAxes axes, int resolution, float seconds)
        : base(transform, seconds) => Set(transform, points, axes, resolution);

    /// <summary>The same move made anew, for the engine's reuse of ended moves.</summary>
    public void Restart(Transform transform, ReadOnlySpan<Vector3> points, PathAxes axes, int resolution, float seconds, Ease ease)
    {
        Begin(transform, seconds, ease);
        Set(transform, points, axes, resolution);
    }

    private void Set(Transform transform, ReadOnlySpan<Vector3> points, PathAxes axes, int resolution)
    {
        this.transform = transform;
        this.axes = axes;
        if (resolution < 1)
        {
            Log.Warning($"A path resolution of {resolution} is too low; 1 is used.");
            resolution = 1;
        }
        if (points.Length == 0) Log.Warning($"A path move of {transform.GameObject} has no points; it stays in place.");
        this.resolution = resolution;
        nodeCount = points.Length + 1;
        sampleCount = points.Length * resolution + 1;
        if (nodes.Length < nodeCount) nodes = new Vector3[nodeCount];
        if (lengths.Length < sampleCount) lengths = new float[sampleCount];
        points.CopyTo(nodes.AsSpan(1));
        lengths[0] = 0f;
    }

    private int Segments => nodeCount - 1;

    private protected override void Capture()
    {
        nodes[0] = transform.Position;
        if (axes == PathAxes.SideScroller2D)
            for (int i = 1; i < nodeCount; i++) nodes[i].Z = nodes[0].Z;

        Vector3 previous = nodes[0];
        int sample = 0;
        for (int segment = 0; segment < Segments; segment++)
        {
            for (int k = 1; k <= resolution; k++)
            {
                Vector3 p = Point(segment, k / (float)resolution);
                sample++;
                lengths[sample] = lengths[sample - 1] + Vector3.Distance(previous, p);
                previous = p;
            }
        }
    }

    private protected override void Apply(float progress)
    {
        transform.Position = progress >= 1f ? nodes[nodeCount - 1] : progress <= 0f ? nodes[0] : At(progress * lengths[sampleCount - 1]);
    }

    /// <summary>The curve point <paramref name="distance"/> along it.</summary>
    private Vector3 At(float distance)
    {
        if (Segments == 0) return nodes[0];
        // Last sample whose length is at most the distance.
        int lo = 0, hi = sampleCount - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (lengths[mid] <= distance) lo = mid;
            else hi = mid;
        }
        float span = lengths[hi] - lengths[lo];
        float within = span > 0f ? Math.Clamp((distance - lengths[lo]) / span, 0f, 1f) : 0f;
        int segment = Math.Min(lo / resolution, Segments - 1);
        float u = (lo - segment * resolution + within) / resolution;
        return Point(segment, u);
    }

    /// <summary>Uniform Catmull-Rom point on the segment from node i to node i + 1; the ends are mirrored to get their tangents.</summary>
    private Vector3 Point(int segment, float u)
    {
        int last = nodeCount - 1;
        Vector3 p1 = nodes[segment];
        Vector3 p2 = nodes[segment + 1];
        Vector3 p0 = segment > 0 ? nodes[segment - 1] : 2f * p1 - p2;
        Vector3 p3 = segment + 2 <= last ? nodes[segment + 2] : 2f * p2 - p1;
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1
            + (p2 - p0) * u
            + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2
            + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}

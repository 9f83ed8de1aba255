using System.Diagnostics;

namespace Croptown.App;

/// <summary>How long the frames took and what they allocated, for the run report.</summary>
internal sealed class FrameStats
{
    private readonly List<double> milliseconds = new();
    private readonly Stopwatch wall = Stopwatch.StartNew();
    private long allocated;
    private long start, allocatedAtStart;

    public void BeginFrame()
    {
        allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        start = Stopwatch.GetTimestamp();
    }

    public void EndFrame()
    {
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        allocated += GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
        milliseconds.Add(ms);
    }

    public double WallSeconds => wall.Elapsed.TotalSeconds;
    public double MeanMs => milliseconds.Count == 0 ? 0 : milliseconds.Average();
    public double AllocatedBytesPerFrame => milliseconds.Count == 0 ? 0 : (double)allocated / milliseconds.Count;

    /// <summary>The frame time that 99 % of the frames stay within.</summary>
    public double P99Ms
    {
        get
        {
            if (milliseconds.Count == 0) return 0;
            var sorted = milliseconds.ToArray();
            Array.Sort(sorted);
            return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        }
    }
}

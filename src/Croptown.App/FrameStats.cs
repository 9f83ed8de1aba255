using System.Diagnostics;

namespace Croptown.App;

/// <summary>
/// How long the frames took and what they allocated, for the run report, in fixed memory however long
/// the run: the mean is exact, the p99 comes from a histogram of buckets 1 % wide (within 0.5 %).
/// </summary>
internal sealed class FrameStats
{
    /// <summary>The smallest frame time told apart; shorter frames share the first bucket.</summary>
    private const double FloorMs = 0.001;
    private static readonly double BucketRatio = 1.01;
    private static readonly double LogRatio = Math.Log(BucketRatio);

    // 1 µs × 1.01^2000 ≈ 440 s: longer frames share the last bucket.
    private readonly long[] buckets = new long[2001];
    private readonly Stopwatch wall = Stopwatch.StartNew();
    private long frames;
    private double totalMs;
    private long allocated;
    private long start, allocatedAtStart;

    public void BeginFrame()
    {
        allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        start = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends the frame; <paramref name="drawnMs"/> of it went to drawing, which is not update time.</summary>
    public void EndFrame(double drawnMs = 0)
    {
        double ms = Math.Max(0, Stopwatch.GetElapsedTime(start).TotalMilliseconds - drawnMs);
        allocated += GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
        Add(ms);
    }

    /// <summary>Counts one frame of <paramref name="ms"/> milliseconds.</summary>
    public void Add(double ms)
    {
        frames++;
        totalMs += ms;
        buckets[BucketOf(ms)]++;
    }

    public double WallSeconds => wall.Elapsed.TotalSeconds;
    public double MeanMs => frames == 0 ? 0 : totalMs / frames;
    public double AllocatedBytesPerFrame => frames == 0 ? 0 : (double)allocated / frames;

    /// <summary>The frame time that 99 % of the frames stay within.</summary>
    public double P99Ms
    {
        get
        {
            if (frames == 0) return 0;
            long rank = (long)Math.Ceiling(frames * 0.99), seen = 0;
            for (int i = 0; i < buckets.Length; i++)
            {
                seen += buckets[i];
                if (seen >= rank) return MiddleOf(i);
            }
            return MiddleOf(buckets.Length - 1);
        }
    }

    private int BucketOf(double ms) =>
        ms <= FloorMs || double.IsNaN(ms) ? 0 : (int)Math.Min(buckets.Length - 1, 1 + Math.Floor(Math.Log(ms / FloorMs) / LogRatio));

    // Bucket i ≥ 1 holds [floor·r^(i−1), floor·r^i); its geometric middle is within half a bucket of any member.
    private static double MiddleOf(int bucket) => bucket == 0 ? FloorMs / 2 : FloorMs * Math.Pow(BucketRatio, bucket - 0.5);
}

using System.Diagnostics;

namespace Croptown.Bench;

public readonly record struct Figure(string Name, double Value, string Unit);

/// <summary>A named benchmark that yields its figures.</summary>
public sealed record Benchmark(string Name, Func<IEnumerable<Figure>> Run);

public static class Measure
{
    /// <summary>Median wall time of one call in milliseconds, after a warm-up.</summary>
    public static double MedianMs(Action frame, int warmup = 200, int samples = 400)
    {
        for (int i = 0; i < warmup; i++) frame();
        var times = new double[samples];
        for (int i = 0; i < samples; i++)
        {
            long start = Stopwatch.GetTimestamp();
            frame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[samples / 2];
    }

    /// <summary>Bytes allocated by one call on average, after a warm-up.</summary>
    public static double AllocatedBytes(Action frame, int warmup = 200, int samples = 400)
    {
        for (int i = 0; i < warmup; i++) frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < samples; i++) frame();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)samples;
    }
}

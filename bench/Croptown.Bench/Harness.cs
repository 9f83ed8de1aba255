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
        WarmUp(frame, warmup);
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
        WarmUp(frame, warmup);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < samples; i++) frame();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)samples;
    }

    /// <summary>
    /// Runs the code, pauses, and runs it again: the runtime recompiles hot code with full optimisation
    /// only after a quiet moment, which a tight loop never gives it.
    /// </summary>
    public static void WarmUp(Action frame, int calls)
    {
        for (int i = 0; i < calls; i++) frame();
        Thread.Sleep(250);
        for (int i = 0; i < calls; i++) frame();
    }
}

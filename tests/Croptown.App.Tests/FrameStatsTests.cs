/*
 * Compares the mean and 99th percentile that FrameStats reports with exact figures from the full
 * list of times, allowing one percent, and requires that adding a time allocates nothing on the
 * calling thread.
 */
namespace Croptown.App.Tests;

public class FrameStatsTests
{
    [Theory]
    [InlineData("even frames", 0)]
    [InlineData("long-tailed frames", 1)]
    [InlineData("rare long stalls", 2)]
    [InlineData("sub-microsecond frames with spikes", 3)]
    public void Mean_and_p99_match_the_exact_figures_within_one_percent_in_fixed_memory(string what, int shape)
    {
        // Seeded by the shape, so a case gets the same times on each run of the same runtime.
        var random = new Random(shape);
        var times = new double[200_000];
        for (int i = 0; i < times.Length; i++)
        {
            // In shape 2 about 2 % of frames stall and in shape 3 about 5 % spike, so the 99th
            // percentile falls among the slow frames.
            times[i] = shape switch
            {
                0 => 16 + random.NextDouble(),
                1 => Math.Exp(random.NextDouble() * 3 - 1),
                2 => random.Next(50) == 0 ? 250 + random.NextDouble() * 100 : 0.08 + random.NextDouble() * 0.02,
                _ => random.Next(20) == 0 ? 3 + random.NextDouble() : 0.0004,
            };
        }
        // A first pass lets the runtime compile the loop in its final form; the second is measured.
        foreach (var t in times) new FrameStats().Add(t);
        var stats = new FrameStats();
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var t in times) stats.Add(t);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var sorted = times.Order().ToArray();
        // Nearest rank: 200,000 × 0.99 = 198,000, so index 197,999.
        double p99 = sorted[(int)Math.Ceiling(sorted.Length * 0.99) - 1];
        Assert.True(Math.Abs(stats.MeanMs - times.Average()) <= 0.01 * times.Average(), what);
        Assert.True(Math.Abs(stats.P99Ms - p99) <= 0.01 * p99, $"{what}: p99 {stats.P99Ms} against {p99}");
    }
}

namespace Croptown.Bench;

public static partial class Benchmarks
{
    /// <summary>
    /// The real game at the end state, headless: the bot playing, the built-in backend, the advertisement
    /// stand-in and the machine's own network watch. Ten minutes of game time after one of warm-up: the
    /// update's median, tail and maximum, what a frame allocates, and game seconds per wall second.
    /// </summary>
    private static IEnumerable<Figure> GameReal()
    {
        using var game = EndState.Build(real: true);
        Measure.WarmUp(game.Frame, 3600);
        long before = GC.GetAllocatedBytesForCurrentThread();
        long everyThread = GC.GetTotalAllocatedBytes(precise: true);
        int collections = GC.CollectionCount(0);
        var times = game.Run(minutes: 10, out double wallSeconds);
        everyThread = GC.GetTotalAllocatedBytes(precise: true) - everyThread;
        double alloc = (GC.GetAllocatedBytesForCurrentThread() - before - ArrayBytes(times)) / (double)times.Length;
        collections = GC.CollectionCount(0) - collections;
        yield return new Figure("game_real_update_ms", Percentile(times, 0.5), "ms");
        yield return new Figure("game_real_update_p999_ms", Percentile(times, 0.999), "ms");
        yield return new Figure("game_real_update_max_ms", times[^1], "ms");
        yield return new Figure("game_real_alloc_bytes_per_frame", alloc, "bytes");
        // The other threads' share (the backend answering, HTTP, saves): what makes the collections that stop the game thread.
        yield return new Figure("game_real_alloc_bytes_per_frame_every_thread", (everyThread - ArrayBytes(times)) / (double)times.Length, "bytes");
        yield return new Figure("game_real_collections_in_10_minutes", collections, "collections");
        yield return new Figure("game_real_speedup", 600.0 / wallSeconds, "x");
        yield return new Figure("game_real_customers_served_per_minute", game.ServedPerMinute, "customers");
    }

    /// <summary>
    /// Four hours of the real game at the end state, headless, stepped as fast as it runs: the process's
    /// resident memory and the managed heap after hour 1 and after hour 4 (each after a full collection,
    /// so what stays is what the game holds).
    /// </summary>
    private static IEnumerable<Figure> GameRealMemory()
    {
        using var game = EndState.Build(real: true);
        var at = new List<(double Resident, double Heap)>();
        for (int hour = 1; hour <= 4; hour++)
        {
            for (int i = 0; i < 3600 * 60; i++) game.Frame();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            at.Add((self.WorkingSet64 / 1048576.0, GC.GetTotalMemory(false) / 1048576.0));
        }
        for (int hour = 0; hour < at.Count; hour++)
        {
            yield return new Figure($"game_real_resident_mb_hour_{hour + 1}", at[hour].Resident, "MB");
            yield return new Figure($"game_real_heap_mb_hour_{hour + 1}", at[hour].Heap, "MB");
        }
        yield return new Figure("game_real_resident_growth_mb_hour_1_to_4", at[^1].Resident - at[0].Resident, "MB");
    }

    /// <summary>What the run's own array of frame times took from the heap, which no frame allocated.</summary>
    private static long ArrayBytes(double[] times) => 24 + 8L * times.Length;
}

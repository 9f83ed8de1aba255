using System.Diagnostics;
using Croptown.Engine;
using Croptown.Game.Content.Scenes;
using Croptown.Game.Core;

namespace Croptown.Bench;

public static partial class Benchmarks
{
    private const float FrameSeconds = 1f / 60f;

    /// <summary>
    /// The real game scene with every entry of the unlock order bought through the developer pad: the
    /// median update, its tail and maximum over ten minutes of game time with customers, farmers,
    /// shippers and cashiers at work, and what a steady frame allocates.
    /// </summary>
    private static IEnumerable<Figure> GameEnd()
    {
        var game = EndState.Build();
        Action frame = game.Frame;
        double median = Measure.MedianMs(frame, warmup: 600, samples: 3600);
        double alloc = Measure.AllocatedBytes(frame, warmup: 600, samples: 3600);

        var times = game.Run(minutes: 10, out _);
        yield return new Figure("game_end_update_ms", median, "ms");
        yield return new Figure("game_end_update_p999_ms", Percentile(times, 0.999), "ms");
        yield return new Figure("game_end_update_max_ms", times[^1], "ms");
        yield return new Figure("game_end_alloc_bytes_per_frame", alloc, "bytes");
        yield return new Figure("game_end_customers_served_per_minute", game.ServedPerMinute, "customers");
    }

    /// <summary>Game seconds over wall seconds at the end state, frames stepped back to back as the headless host does.</summary>
    private static IEnumerable<Figure> HeadlessSpeedup()
    {
        var game = EndState.Build();
        Measure.WarmUp(game.Frame, 600);
        game.Run(minutes: 10, out double wallSeconds);
        yield return new Figure("headless_speedup_end", 600.0 / wallSeconds, "x");
    }

    private static double Percentile(double[] sorted, double p) =>
        sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * p) - 1)];

    /// <summary>The game scene after the developer pad has bought the whole unlock order and the world has settled.</summary>
    private sealed class EndState
    {
        public readonly TestWorld Host;
        private int servedAtStart;
        private long framesAtStart;

        private EndState(TestWorld host) => Host = host;

        public static EndState Build(int seed = 1, Action<World>? adjust = null)
        {
            var host = new TestWorld(seed);
            host.World.AddService(new AudioService(new NullAudioDevice()));
            GameScenes.Register(host.World.Scenes, new GameSceneOptions { DeveloperPad = true });
            host.World.Scenes.LoadNow(GameScenes.Game);
            host.StepSeconds(1f);
            var pad = host.World.Find("Developer pad")!;
            host.World.Find("Player")!.Transform.Position = pad.Transform.Position;
            host.StepSeconds(5f);
            adjust?.Invoke(host.World);
            // Workers fill the stacks and shelves and the customer flow reaches its limit.
            host.StepSeconds(120f);
            var state = new EndState(host);
            state.servedAtStart = PlayStats.customersServed;
            return state;
        }

        public void Frame()
        {
            Host.Step(1, FrameSeconds);
            framesAtStart++;
        }

        public double ServedPerMinute => (PlayStats.customersServed - servedAtStart) / (framesAtStart * FrameSeconds / 60.0);

        /// <summary>Steps this many minutes of game time; returns each frame's time in milliseconds, sorted.</summary>
        public double[] Run(int minutes, out double wallSeconds)
        {
            int frames = minutes * 3600;
            var times = new double[frames];
            long begin = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++)
            {
                long start = Stopwatch.GetTimestamp();
                Frame();
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            wallSeconds = Stopwatch.GetElapsedTime(begin).TotalSeconds;
            Array.Sort(times);
            return times;
        }
    }
}

using System.Diagnostics;
using System.Numerics;
using Croptown.Backend;
using Croptown.Engine;
using Croptown.Game.Agents;
using Croptown.Game.Content.Bot;
using Croptown.Game.Content.Scenes;
using Croptown.Game.Core;
using Croptown.Game.Places;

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
        // A minute of play first, then the median comes from the same ten minutes as the tail: right after
        // the build it would time code the runtime has not finished compiling at its best (twice as slow).
        Measure.WarmUp(frame, 3600);
        // A collection stops the frame it falls in for milliseconds: the longest frames are those.
        int collections = GC.CollectionCount(0);
        var times = game.Run(minutes: 10, out _);
        collections = GC.CollectionCount(0) - collections;
        double median = Percentile(times, 0.5);
        // Steady play: by now the pools of customers, goods and bundles have grown to what the farm uses.
        double alloc = Measure.AllocatedBytes(frame, warmup: 600, samples: 3600 * 5);
        yield return new Figure("game_end_update_ms", median, "ms");
        yield return new Figure("game_end_update_p999_ms", Percentile(times, 0.999), "ms");
        yield return new Figure("game_end_update_max_ms", times[^1], "ms");
        yield return new Figure("game_end_alloc_bytes_per_frame", alloc, "bytes");
        yield return new Figure("game_end_collections_in_10_minutes", collections, "collections");
        yield return new Figure("game_end_customers_served_per_minute", game.ServedPerMinute, "customers");
        yield return new Figure("game_end_goods_per_minute", game.GoodsPerMinute, "goods");
    }

    /// <summary>Game seconds over wall seconds at the end state, frames stepped back to back as the headless host does.</summary>
    private static IEnumerable<Figure> HeadlessSpeedup()
    {
        var game = EndState.Build();
        Measure.WarmUp(game.Frame, 600);
        game.Run(minutes: 10, out double wallSeconds);
        yield return new Figure("headless_speedup_end", 600.0 / wallSeconds, "x");
    }

    /// <summary>
    /// The end state with every field, pen and machine working ten times as fast and the farmers and
    /// shippers walking four times as fast: the 99th percentile of the update and the goods made, to set
    /// against the end state's own goods a minute. (The game's managers are one per process, so the two
    /// worlds cannot run side by side.)
    /// </summary>
    private static IEnumerable<Figure> GoodsTimesTen() => GoodsFaster("goods_x10", 10f, 4f);

    /// <summary>The same at thirty times, where a frame that stalls (a list or pool growing, a rebake) shows as the longest.</summary>
    private static IEnumerable<Figure> GoodsTimesThirty() => GoodsFaster("goods_x30", 30f, 8f);

    private static IEnumerable<Figure> GoodsFaster(string name, float production, float walking)
    {
        var game = EndState.Build(adjust: world =>
        {
            foreach (var spot in world.FindBehaviours<FarmSlot>())
            {
                spot.growTime /= production;
                spot.plantTime /= production;
                spot.harvestTime /= production;
            }
            foreach (var worker in world.FindBehaviours<AIController>())
                if (worker.famer || worker.shipper)
                {
                    worker.Agent.Speed *= walking;
                    worker.Agent.Acceleration *= walking;
                }
        });
        Measure.WarmUp(game.Frame, 300);
        int before = PlayStats.goodsProduced;
        int collections = GC.CollectionCount(0);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var times = game.Run(minutes: 2, out _);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes - ArrayBytes(times);
        collections = GC.CollectionCount(0) - collections;
        yield return new Figure($"{name}_p99_ms", Percentile(times, 0.99), "ms");
        yield return new Figure($"{name}_alloc_bytes_per_frame", bytes / (double)times.Length, "bytes");
        yield return new Figure($"{name}_collections", collections, "collections");
        yield return new Figure($"{name}_median_ms", Percentile(times, 0.5), "ms");
        yield return new Figure($"{name}_max_ms", times[^1], "ms");
        yield return new Figure($"{name}_goods_per_minute", (PlayStats.goodsProduced - before) / 2.0, "goods");
    }

    /// <summary>
    /// 1,500 customers in the end state, let in at its spawn points and topped up as they go home, walking
    /// to the shelves, queueing and paying.
    /// </summary>
    private static IEnumerable<Figure> Customers1500()
    {
        var game = EndState.Build();
        var world = game.Host.World;
        var spawner = world.FindBehaviour<CustomerSpawner>()!;
        var random = new GameRandom(7);
        var present = new List<GameObject>();
        void TopUp()
        {
            present.Clear();
            world.FindAllWithTag("Customer", present);
            for (int i = present.Count; i < 1500; i++)
            {
                var at = spawner.spawnLocations[i % spawner.spawnLocations.Length].Transform.Position;
                var offset = new Vector3(random.Range(-6f, 6f), 0f, random.Range(-3f, 3f));
                world.Spawn(spawner.customerPrefab[i % 2], at + offset, Quaternion.Identity);
            }
        }
        TopUp();
        game.Host.StepSeconds(5f);
        TopUp();
        double ms = Measure.MedianMs(() => { TopUp(); game.Frame(); }, warmup: 120, samples: 600);
        yield return new Figure("customers_1500_update_ms", ms, "ms");
    }

    private static double Percentile(double[] sorted, double p) =>
        sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * p) - 1)];

    /// <summary>
    /// The game scene after the developer pad has bought the whole unlock order and the world has settled.
    /// The real game (built with real: true) is the one a player runs: the bot plays, the built-in backend
    /// answers on loopback, the advertisement stand-in serves, saves go to a file, and the network and the
    /// wall clock are the machine's own.
    /// </summary>
    private sealed class EndState : IDisposable
    {
        public readonly TestWorld Host;
        private int servedAtStart, goodsAtStart;
        private long framesRun;
        private BackendServer? backend;
        private string? folder;

        private EndState(TestWorld host) => Host = host;

        public static EndState Build(int seed = 1, Action<World>? adjust = null, bool real = false)
        {
            string? folder = real ? Directory.CreateTempSubdirectory("croptown-bench-").FullName : null;
            var host = new TestWorld(seed, folder is null ? null : KeyValueStore.Open(folder));
            var options = new GameSceneOptions { DeveloperPad = true };
            BackendServer? backend = null;
            if (folder is not null)
            {
                host.World.App.ReachabilitySource = NetworkReachability.Watched;
                host.World.WallClock.Source = () => DateTime.Now;
                AdNetwork.Of(host.World).Settings = new AdNetworkSettings { Seed = seed };
                backend = BackendServer.StartAsync(new BackendOptions { Database = Path.Combine(folder, "backend", "devices.db") }).GetAwaiter().GetResult();
                string address = backend.BaseAddress.ToString();
                options = new GameSceneOptions
                {
                    DeveloperPad = true, Autoplay = true,
                    DeviceServiceAddress = address, GameDataServiceAddress = address, CloudSaveAddress = address,
                };
            }
            host.World.AddService(new AudioService(new NullAudioDevice()));
            GameScenes.Register(host.World.Scenes, options);
            host.World.Scenes.CollectAfterLoad = true;
            host.World.Scenes.LoadNow(GameScenes.Game);
            // The bot waits while the pad buys everything: it would walk the player off it.
            var bot = host.World.FindBehaviour<AutoplayBot>();
            if (bot is not null) bot.Enabled = false;
            host.StepSeconds(1f);
            var pad = host.World.Find("Developer pad")!;
            host.World.Find("Player")!.Transform.Position = pad.Transform.Position;
            // The end state is the first farm finished and played on: its road would take the bot to the next farm's start.
            foreach (var road in host.World.FindBehaviours<FarmRoad>()) host.World.Destroy(road.GameObject);
            host.StepSeconds(5f);
            if (bot is not null) bot.Enabled = true;
            adjust?.Invoke(host.World);
            // Workers fill the stacks and shelves and the customer flow reaches its limit.
            host.StepSeconds(120f);
            var state = new EndState(host) { backend = backend, folder = folder };
            state.servedAtStart = PlayStats.customersServed;
            state.goodsAtStart = PlayStats.goodsProduced;
            return state;
        }

        public void Dispose()
        {
            backend?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            if (folder is not null)
                try { Directory.Delete(folder, recursive: true); }
                catch (IOException) { }
        }

        public void Frame()
        {
            Host.Step(1, FrameSeconds);
            framesRun++;
        }

        public double ServedPerMinute => (PlayStats.customersServed - servedAtStart) / Minutes;
        public double GoodsPerMinute => (PlayStats.goodsProduced - goodsAtStart) / Minutes;
        private double Minutes => framesRun * FrameSeconds / 60.0;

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

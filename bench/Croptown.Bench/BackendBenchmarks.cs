/*
 * Measures the backend over real HTTP: request rate, tail latency and errors under many concurrent
 * clients, and how much of their rate other players keep while one device row is hammered. Each
 * benchmark starts its own server or servers over a temporary SQLite file or a throw-away Postgres
 * cluster, drives a warm-up whose result is dropped, measures, and tears down in finally blocks.
 * Drive sends a fixed number of requests and times each one, while OtherReportsPerSecond runs for
 * a fixed time and counts the reports answered with 200.
 */
using System.Diagnostics;
using System.Net;
using Croptown.Backend;
using Croptown.Backend.Tests;

namespace Croptown.Bench;

public static partial class Benchmarks
{
    private const int BackendRequests = 20_000;
    private const int BackendClients = 200;

    /// <summary>
    /// Stops right after the totalPlayTime key, so that GameRequest can append a number and the
    /// closing fields to make whole JSON.
    /// </summary>
    private static readonly string SaveRecord =
        """{"money":18250.5,"unlockMoney":740,"timeQuit":"3/1/2026 9:00:00 AM","currentUnlocked":17,"level":9,"exp":412.5,"freeSpinTime":120,"speedTime":0,"incomeTime":35.5,"firstRolled":true,"totalPlayTime":""";

    /// <summary>One of the game's real requests: the device report, the game data, a save upload (request i of a run).</summary>
    private static HttpRequestMessage GameRequest(int i, Uri server, bool mixed)
    {
        // Unmixed runs send device reports alone. A mixed run cycles by index: of 20,000 requests,
        // 6,667 are reports, 6,667 fetch the game data and 6,666 upload saves.
        switch (mixed ? i % 3 : 0)
        {
            // The ids repeat every 5,000 indices (i = 5000 is bench-device-0000 again), so a run
            // of 20,000 reports names each device four times.
            case 0:
                return new HttpRequestMessage(HttpMethod.Post, new Uri(server, "store-device-id"))
                {
                    Content = new FormUrlEncodedContent([KeyValuePair.Create("radio_id", "9999"), KeyValuePair.Create("device_id", $"bench-device-{i % 5000:0000}")]),
                };
            case 1:
                return new HttpRequestMessage(HttpMethod.Get, new Uri(server, "video_games/production/54"));
            default:
                string record = SaveRecord + i + ""","productNumbers":[12,8,20,4,6],"stackNumbers":[10,4,2],"levels":[3,2,1,1],"status":[-1,1,2,5]}""";
                // A new GUID for each upload means that no two saves name the same device.
                return new HttpRequestMessage(HttpMethod.Post, new Uri(server, "cloud-save"))
                {
                    Content = new FormUrlEncodedContent([
                        KeyValuePair.Create("device_id", Guid.NewGuid().ToString("N")),
                        KeyValuePair.Create("device_key", "bench-key-0123456789abcdef-0123456789"),
                        KeyValuePair.Create("record", record)]),
                };
        }
    }

    /// <summary>
    /// The rate and the percentile include failed requests, so they mean little unless Errors is
    /// near zero.
    /// </summary>
    private readonly record struct LoadRun(double RequestsPerSecond, double P99Ms, int Errors);

    /// <summary>
    /// A player's address behind the balancer the benchmark stands for (the servers trust loopback as
    /// their proxy): the players are many, as in the field, so the limits per address stay out of the way.
    /// </summary>
    private static string PlayerAddress(int i) => $"10.{(i >> 16) & 255}.{(i >> 8) & 255}.{i & 255}";

    private static BackendOptions BenchOptions(string database) => new() { Database = database, TrustedProxies = [IPAddress.Loopback] };

    /// <summary>
    /// Sends <paramref name="total"/> requests from <paramref name="clients"/> concurrent clients,
    /// round-robin over the servers. An error is any answer other than 200, or none.
    /// </summary>
    private static LoadRun Drive(Uri[] servers, int total, int clients, bool mixed)
    {
        // A worker has one request in flight at a time, so a connection for each client keeps
        // requests from queueing inside HttpClient, which would count as server latency.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
        {
            // Running out of time surfaces as TaskCanceledException, which the workers count as an
            // error with a latency of about 60,000 ms.
            Timeout = TimeSpan.FromSeconds(60),
        };
        // Each slot is written just by the worker that drew its index, so the array needs no lock.
        var latencies = new double[total];
        // Interlocked.Increment returns the new value, so starting at -1 makes 0 the first index
        // drawn.
        int next = -1, errors = 0;
        long started = Stopwatch.GetTimestamp();
        var workers = Enumerable.Range(0, clients).Select(_ => Task.Run(async () =>
        {
            // The workers draw from one shared counter, so a slow answer delays its own worker and
            // the others take up the remaining indices.
            for (int i = Interlocked.Increment(ref next); i < total; i = Interlocked.Increment(ref next))
            {
                long sent = Stopwatch.GetTimestamp();
                try
                {
                    // With two servers, even indices go to the first and odd ones to the second.
                    // As the kinds cycle by three, both servers still get every kind.
                    using var request = GameRequest(i, servers[i % servers.Length], mixed);
                    request.Headers.Add("X-Forwarded-For", PlayerAddress(i));
                    // By default SendAsync completes once the whole body is buffered, so the
                    // latency covers the full answer and not just its headers.
                    using var answer = await http.SendAsync(request).ConfigureAwait(false);
                    await answer.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
                    if (answer.StatusCode != HttpStatusCode.OK) Interlocked.Increment(ref errors);
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
                {
                    // An exception of another type is not counted here: it faults the worker and
                    // comes out of Task.WaitAll.
                    Interlocked.Increment(ref errors);
                }
                // Written for failures too, since a slot left at 0 would pull the percentile down.
                latencies[i] = Stopwatch.GetElapsedTime(sent).TotalMilliseconds;
            }
        })).ToArray();
        Task.WaitAll(workers);
        double seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        Array.Sort(latencies);
        // For 20,000 requests this is index 19,799, which leaves 200 slower ones above it. The
        // total must be at least 2, or the index is negative.
        return new LoadRun(total / seconds, latencies[(int)(total * 0.99) - 1], errors);
    }

    private static IEnumerable<Figure> BackendSqlite()
    {
        string folder = Directory.CreateTempSubdirectory("croptown-bench-backend-").FullName;
        try
        {
            var server = BackendServer.StartAsync(BenchOptions(Path.Combine(folder, "backend.db"))).GetAwaiter().GetResult();
            try
            {
                Uri[] servers = [server.BaseAddress];
                // The rows this warm-up stores stay in the database, and the mixed run below
                // likewise starts with what the post run stored.
                Drive(servers, 2_000, BackendClients, mixed: true);
                var posts = Drive(servers, BackendRequests, BackendClients, mixed: false);
                var mixed = Drive(servers, BackendRequests, BackendClients, mixed: true);
                return
                [
                    new("backend_post_rps", posts.RequestsPerSecond, "requests/s"),
                    new("backend_post_p99_ms", posts.P99Ms, "ms"),
                    new("backend_sqlite_rps", mixed.RequestsPerSecond, "requests/s"),
                    new("backend_sqlite_p99_ms", mixed.P99Ms, "ms"),
                    new("backend_errors", posts.Errors + mixed.Errors, "requests"),
                ];
            }
            finally { server.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// Two servers share one database and split the requests evenly, so the rate is that of the
    /// pair.
    /// </summary>
    private static IEnumerable<Figure> BackendPostgres()
    {
        using var cluster = ThrowAwayPostgres.Start("max_connections=300", "shared_buffers=256MB");
        string database = cluster.CreateDatabase("bench");
        var first = BackendServer.StartAsync(BenchOptions(database)).GetAwaiter().GetResult();
        var second = BackendServer.StartAsync(BenchOptions(database)).GetAwaiter().GetResult();
        try
        {
            Uri[] servers = [first.BaseAddress, second.BaseAddress];
            Drive(servers, 2_000, BackendClients, mixed: true);
            var mixed = Drive(servers, BackendRequests, BackendClients, mixed: true);
            return
            [
                new("backend_pg_2x_rps", mixed.RequestsPerSecond, "requests/s"),
                new("backend_pg_2x_p99_ms", mixed.P99Ms, "ms"),
                new("backend_pg_errors", mixed.Errors, "requests"),
            ];
        }
        finally
        {
            first.DisposeAsync().AsTask().GetAwaiter().GetResult();
            second.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private const int HotClients = 200;
    private const int OtherClients = 50;
    private static readonly TimeSpan HotRunTime = TimeSpan.FromSeconds(5);

    /// <summary>
    /// One hot device: the device reports of many players, each a new device, from <see cref="OtherClients"/>
    /// clients for a few seconds alone, then again while <see cref="HotClients"/> more clients report one
    /// and the same device as fast as they can (from many addresses, as a botnet would). The figure that
    /// counts is the share of their rate the other players keep.
    /// </summary>
    private static IEnumerable<Figure> HotRow(string prefix, Uri server)
    {
        // The first run warms up the code paths and the database; it is not counted.
        OtherReportsPerSecond(server, withHotDevice: false, out _);
        double alone = OtherReportsPerSecond(server, withHotDevice: false, out _);
        // The share kept is this over the run alone: 900 beside 1,000 gives 0.9.
        double beside = OtherReportsPerSecond(server, withHotDevice: true, out int hotSent);
        return
        [
            new($"{prefix}_other_rps_alone", alone, "requests/s"),
            new($"{prefix}_other_rps_beside_hot", beside, "requests/s"),
            new($"{prefix}_other_share_kept", beside / alone, "ratio"),
            new($"{prefix}_hot_requests", hotSent, "requests"),
        ];
    }

    private static double OtherReportsPerSecond(Uri server, bool withHotDevice, out int hotSent)
    {
        // Room for both groups of clients, so the hot ones compete with the others at the server
        // and not for connections here.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = HotClients + OtherClients, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
        {
            Timeout = TimeSpan.FromSeconds(60),
        };
        int next = 0, stored = 0, hot = 0;
        long started = Stopwatch.GetTimestamp();
        // Checked between requests only; one in flight at the deadline still finishes and counts,
        // which is why the rate divides by the time really elapsed.
        bool Running() => Stopwatch.GetElapsedTime(started) < HotRunTime;
        async Task Report(string device, int address, bool counted)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server, "store-device-id"))
            {
                Content = new FormUrlEncodedContent([KeyValuePair.Create("radio_id", "9999"), KeyValuePair.Create("device_id", device)]),
            };
            request.Headers.Add("X-Forwarded-For", PlayerAddress(address));
            try
            {
                using var answer = await http.SendAsync(request).ConfigureAwait(false);
                await answer.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
                if (counted && answer.StatusCode == HttpStatusCode.OK) Interlocked.Increment(ref stored);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException) { }
        }
        // The counter restarts in each call, so this tag keeps the ids new to the database in
        // later runs.
        string run = Guid.NewGuid().ToString("N")[..8];
        var others = Enumerable.Range(0, OtherClients).Select(_ => Task.Run(async () =>
        {
            while (Running())
            {
                int i = Interlocked.Increment(ref next);
                await Report($"other-{run}-{i}", i, counted: true).ConfigureAwait(false);
            }
        }));
        var hots = Enumerable.Range(0, withHotDevice ? HotClients : 0).Select(_ => Task.Run(async () =>
        {
            while (Running())
            {
                int i = Interlocked.Increment(ref hot);
                await Report("hot-device", 1_000_000 + i, counted: false).ConfigureAwait(false);
            }
        }));
        // Both sequences are lazy: spreading them here starts the clients, and enumerating them
        // again would start more.
        Task.WaitAll([.. others, .. hots]);
        hotSent = hot;
        return stored / Stopwatch.GetElapsedTime(started).TotalSeconds;
    }

    private static IEnumerable<Figure> BackendHotSqlite()
    {
        string folder = Directory.CreateTempSubdirectory("croptown-bench-hot-").FullName;
        try
        {
            var server = BackendServer.StartAsync(BenchOptions(Path.Combine(folder, "backend.db"))).GetAwaiter().GetResult();
            try { return HotRow("backend_hot", server.BaseAddress).ToList(); }
            finally { server.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    private static IEnumerable<Figure> BackendHotPostgres()
    {
        using var cluster = ThrowAwayPostgres.Start("max_connections=300", "shared_buffers=256MB");
        var server = BackendServer.StartAsync(BenchOptions(cluster.CreateDatabase("bench"))).GetAwaiter().GetResult();
        try { return HotRow("backend_hot_pg", server.BaseAddress).ToList(); }
        finally { server.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
    }
}

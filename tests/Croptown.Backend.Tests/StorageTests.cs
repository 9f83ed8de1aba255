/*
 * Exercises the backend's storage on SQLite and Postgres, first by opening BackendStore directly
 * and then through a running server over HTTP. The direct tests make a temporary folder, open
 * stores on a database in it and delete the folder in a finally block, after the stores declared
 * inside the try are disposed. The HTTP tests let RunningBackend own the server and its database
 * and compare what the client was told with what the store holds. Theories fed by Engines.Both
 * repeat the same body per engine, and the health test branches where the engines can fail
 * differently.
 */
using System.Net;
using Croptown.Backend.Storage;
using Microsoft.Data.Sqlite;

namespace Croptown.Backend.Tests;

/// <summary>
/// Classes that share a collection name do not run in parallel with one another under xUnit, so
/// these tests take turns with others in the same collection.
/// </summary>
[Collection(DatabaseTests.Name)]
public class StorageTests
{
    /// <summary>
    /// Later than both timestamps in the hand-written device row below, so an updated last_seen can
    /// be told from the stored one.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 3, 1, 9, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Four stores open the same new database together: one must apply the steps while the other
    /// three find them done.
    /// </summary>
    [Theory]
    [MemberData(nameof(Engines.Both), MemberType = typeof(Engines))]
    public async Task Instances_starting_at_once_apply_each_schema_step_once(string engine)
    {
        string folder = Directory.CreateTempSubdirectory("croptown-store-").FullName;
        try
        {
            string database = Engines.NewDatabase(engine, folder);
            // The openings report from several threads at once, so the collection has to accept
            // concurrent writes.
            var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
            var stores = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => BackendStore.OpenAsync(database, TimeProvider.System, lines.Enqueue))));
            foreach (var store in stores) await store.DisposeAsync();

            // One opening reports the steps and three report nothing to do, 1 + 3 = 4; the later
            // fifth opening raises the second count to 4.
            Assert.Single(lines, l => l.EndsWith("applied schema steps 1, 2, 3"));
            Assert.Equal(3, lines.Count(l => l.EndsWith("schema up to date")));
            await using var again = await BackendStore.OpenAsync(database, TimeProvider.System, lines.Enqueue);
            Assert.Equal(4, lines.Count(l => l.EndsWith("schema up to date")));
            Assert.True(await again.IsReachableAsync(CancellationToken.None));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// Builds a database that holds just a devices table with one row, then opens it as a store,
    /// which must adopt the table without losing the row.
    /// </summary>
    [Fact]
    public async Task A_registry_from_before_the_schema_steps_keeps_its_devices()
    {
        string folder = Directory.CreateTempSubdirectory("croptown-store-").FullName;
        try
        {
            string file = Path.Combine(folder, "devices.db");
            // With pooling off, leaving this block really closes the file before the store opens
            // it.
            using (var old = new SqliteConnection($"Data Source={file};Pooling=False"))
            {
                old.Open();
                using var command = old.CreateCommand();
                command.CommandText = """
                    CREATE TABLE devices (radio_id TEXT NOT NULL, device_id TEXT NOT NULL, first_seen TEXT NOT NULL,
                        last_seen TEXT NOT NULL, visits INTEGER NOT NULL, PRIMARY KEY (radio_id, device_id)) WITHOUT ROWID;
                    INSERT INTO devices VALUES ('9999', 'dev', '2025-01-01T00:00:00.0000000+00:00', '2025-01-02T00:00:00.0000000+00:00', 7);
                    """;
                command.ExecuteNonQuery();
            }
            await using var store = await BackendStore.OpenAsync(file, TimeProvider.System, null);
            var entry = await store.RecordDeviceAsync("9999", "dev", Now);
            // Record equality compares the fields together: first_seen stays as stored, last_seen
            // moves to Now, and visits goes from 7 to 8.
            Assert.Equal(new DeviceRecord("9999", "dev", new DateTimeOffset(2025, 1, 1, 0, 0, 0, TimeSpan.Zero), Now, 8), entry);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Theory]
    [MemberData(nameof(Engines.Both), MemberType = typeof(Engines))]
    public async Task Stopping_finishes_every_write_it_answered(string engine)
    {
        await using var backend = await RunningBackend.StartAsync(engine);
        using var client = new HttpClient { BaseAddress = backend.Server.BaseAddress };
        // ToArray starts the 200 requests at once; a request cut off by the restart yields status
        // 0 instead of throwing.
        var reports = Enumerable.Range(0, 200).Select(async i =>
        {
            try
            {
                using var answer = await client.PostAsync("store-device-id", new FormUrlEncodedContent(
                    [KeyValuePair.Create("radio_id", "9999"), KeyValuePair.Create("device_id", "device-" + i)]));
                return (I: i, StatusCode: answer.StatusCode);
            }
            catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or System.Net.Sockets.SocketException) { return (I: i, StatusCode: (HttpStatusCode)0); }
        }).ToArray();
        // A short head start lets the restart meet requests in progress. How many get an answer
        // varies, and the checks below hold for any number.
        await Task.Delay(5);
        await backend.RestartAsync();
        var outcomes = await Task.WhenAll(reports);

        Assert.DoesNotContain(outcomes, o => (int)o.StatusCode >= 500);
        // An OK is a promise that the write was kept: after the restart the device must exist with
        // exactly one visit.
        foreach (var (i, _) in outcomes.Where(o => o.StatusCode == HttpStatusCode.OK))
            Assert.Equal(1, (await backend.Store.FindDeviceAsync("9999", "device-" + i))?.Visits);
    }

    [Theory]
    [MemberData(nameof(Engines.Both), MemberType = typeof(Engines))]
    public async Task Health_follows_the_database_and_its_disk_and_ready_the_instance_for_get_and_head(string engine)
    {
        await using var backend = await RunningBackend.StartAsync(engine);
        foreach (var method in new[] { HttpMethod.Get, HttpMethod.Head })
            foreach (var (path, body) in new[] { ("health", "ok"), ("ready", "ready") })
            {
                using var answer = await backend.Client.SendAsync(new HttpRequestMessage(method, path));
                Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
                // A HEAD answer carries the status without a body, hence the empty string.
                Assert.Equal(method == HttpMethod.Head ? "" : body, await answer.Content.ReadAsStringAsync());
            }

        if (engine == Engines.Sqlite)
        {
            // A disk with less room than the setting asks: the instance says so before writes start failing.
            await using var cramped = await RunningBackend.StartAsync(engine, tune: o => o with { MinFreeDiskBytes = long.MaxValue });
            // No disk has long.MaxValue bytes free, so this instance reports itself short of space
            // whatever machine runs the test.
            using var full = await cramped.Client.GetAsync("health");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, full.StatusCode);
            Assert.StartsWith("The database's disk is nearly full", await full.Content.ReadAsStringAsync());
            Assert.NotNull(full.Headers.RetryAfter);
            return;
        }

        // A database that goes away is an outage to wait out: 503 with Retry-After, never a 500.
        Engines.Cluster.DropDatabase(backend.Database);
        using var health = await backend.Client.GetAsync("health");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
        using var report = await backend.StoreDevice(("radio_id", "9999"), ("device_id", "device-1"));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, report.StatusCode);
        Assert.Equal(TimeSpan.FromSeconds(BackendServer.OutageRetrySeconds), report.Headers.RetryAfter?.Delta);
        Assert.Equal("The database is unavailable; try again shortly.", await report.Content.ReadAsStringAsync());
        // Readiness speaks for the instance and not the database, so it still answers while health
        // reports the outage.
        Assert.Equal("ready", await backend.Client.GetStringAsync("ready"));
    }

    /// <summary>
    /// A Host or Server key decides for Postgres, whatever its letter case; an equals sign alone
    /// does not, as the Data Source row shows.
    /// </summary>
    [Theory]
    [InlineData("croptown-backend.db", false)]
    [InlineData("/var/lib/croptown/backend.db", false)]
    [InlineData("Data Source=/tmp/x.db;Cache=Shared", false)]
    [InlineData("Host=db.internal;Database=croptown;Username=game;Password=secret", true)]
    [InlineData("Server=10.0.0.5;Port=5433;Database=croptown", true)]
    [InlineData("host=localhost", true)]
    public void A_host_names_postgres_and_anything_else_an_sqlite_file(string database, bool postgres) =>
        Assert.Equal(postgres, DatabaseChoice.IsPostgres(database));
}

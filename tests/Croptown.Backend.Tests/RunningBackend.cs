/*
 * Hosts a real backend for a test, along with the clock, log and HTTP client the test controls.
 * StartAsync makes a folder and database, builds the options, passes them through the test's tune
 * function and starts the server. RestartAsync replaces Server and Client but keeps the database,
 * clock and log, so state from before can be checked afterwards. A test owns its instance and
 * disposes it, which stops the server and deletes the folder.
 */
using System.Collections.Concurrent;
using Croptown.Backend.Storage;

namespace Croptown.Backend.Tests;

/// <summary>A clock the test moves.</summary>
public sealed class ManualTime(DateTimeOffset start) : TimeProvider
{
    /// <summary>
    /// Stands still between assignments, so requests sent in a row share the same instant.
    /// </summary>
    public DateTimeOffset Now { get; set; } = start;
    /// <summary>
    /// Only the time of day is overridden. Timers made through this provider still run in real
    /// time, so moving Now does not fire them.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>The backend on a free loopback port over a fresh database of the chosen engine, and a client for it.</summary>
public sealed class RunningBackend : IAsyncDisposable
{
    private RunningBackend(BackendServer server, string engine, string folder, string database, ManualTime time, ConcurrentQueue<string> lines, string? gameDataFile,
        Func<BackendOptions, BackendOptions> tune)
    {
        this.tune = tune;
        Server = server;
        Engine = engine;
        Folder = folder;
        Database = database;
        Time = time;
        Lines = lines;
        GameDataFile = gameDataFile;
        Client = new HttpClient { BaseAddress = server.BaseAddress };
    }

    public BackendServer Server { get; private set; }
    public string Engine { get; }
    public string Folder { get; }
    public string Database { get; }
    public ManualTime Time { get; }
    /// <summary>
    /// The service logs from its own threads, so the collection has to be concurrent.
    /// </summary>
    public ConcurrentQueue<string> Lines { get; }
    public HttpClient Client { get; private set; }
    /// <summary>
    /// Read through Server on every use, so it follows a restart. Do not keep the result across
    /// RestartAsync.
    /// </summary>
    public BackendStore Store => Server.Store;
    private string? GameDataFile { get; }
    /// <summary>
    /// Kept so that a restarted or second server gets the same changes to its options as the first.
    /// </summary>
    private readonly Func<BackendOptions, BackendOptions> tune;

    /// <param name="tune">Changes to the options the test needs (quotas, proxies, the disk's floor).</param>
    public static async Task<RunningBackend> StartAsync(string engine = Engines.Sqlite, string? gameDataFile = null, Func<BackendOptions, BackendOptions>? tune = null)
    {
        tune ??= o => o;
        string folder = Path.Combine(Path.GetTempPath(), "croptown-backend-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string database = Engines.NewDatabase(engine, folder);
        // Fixed, because some tests expect figures with literal dates counted from it.
        var time = new ManualTime(new DateTimeOffset(2026, 3, 1, 9, 0, 0, TimeSpan.Zero));
        var lines = new ConcurrentQueue<string>();
        // The test's changes are applied last and so win over the defaults from Options.
        var server = await BackendServer.StartAsync(tune(Options(database, time, lines, gameDataFile)));
        return new RunningBackend(server, engine, folder, database, time, lines, gameDataFile, tune);
    }

    /// <summary>Stops the service and starts it again over the same database.</summary>
    public async Task RestartAsync()
    {
        // The old server must be fully stopped before the next one opens the same database. The
        // client is replaced as well, since the new server may listen on a different port.
        Client.Dispose();
        await Server.DisposeAsync();
        Server = await StartSecondAsync();
        Client = new HttpClient { BaseAddress = Server.BaseAddress };
    }

    /// <summary>Another instance over the same database, as behind a load balancer.</summary>
    public Task<BackendServer> StartSecondAsync() => BackendServer.StartAsync(tune(Options(Database, Time, Lines, GameDataFile)));

    public Task<HttpResponseMessage> Post(string path, params (string Name, string Value)[] fields) =>
        Client.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value))));

    public Task<HttpResponseMessage> StoreDevice(params (string Name, string Value)[] fields) => Post("store-device-id", fields);

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
        // Comes last, because the server holds its database file open until it is disposed.
        Directory.Delete(Folder, recursive: true);
    }

    /// <summary>
    /// Builds new options on every call, but around the same clock and log, so servers over one
    /// database agree on the time and write to one list.
    /// </summary>
    private static BackendOptions Options(string database, ManualTime time, ConcurrentQueue<string> lines, string? gameDataFile) => new()
    {
        Database = database,
        GameDataFile = gameDataFile,
        Time = time,
        Log = lines.Enqueue,
    };
}

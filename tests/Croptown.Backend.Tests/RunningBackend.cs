using System.Collections.Concurrent;

namespace Croptown.Backend.Tests;

/// <summary>A clock the test moves.</summary>
public sealed class ManualTime(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;
    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>The backend on a free loopback port with its database in a fresh temporary folder, and a client for it.</summary>
public sealed class RunningBackend : IAsyncDisposable
{
    private RunningBackend(BackendServer server, string folder, ManualTime time, ConcurrentQueue<string> lines)
    {
        Server = server;
        Folder = folder;
        Time = time;
        Lines = lines;
        Client = new HttpClient { BaseAddress = server.BaseAddress };
    }

    public BackendServer Server { get; private set; }
    public string Folder { get; }
    public string DatabasePath => Path.Combine(Folder, "db", "devices.db");
    public ManualTime Time { get; }
    public ConcurrentQueue<string> Lines { get; }
    public HttpClient Client { get; private set; }

    public static async Task<RunningBackend> StartAsync(string? gameDataFile = null)
    {
        string folder = Path.Combine(Path.GetTempPath(), "croptown-backend-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var time = new ManualTime(new DateTimeOffset(2026, 3, 1, 9, 0, 0, TimeSpan.Zero));
        var lines = new ConcurrentQueue<string>();
        var server = await BackendServer.StartAsync(Options(folder, time, lines, gameDataFile));
        return new RunningBackend(server, folder, time, lines);
    }

    /// <summary>Stops the service and starts it again over the same database.</summary>
    public async Task RestartAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
        Server = await BackendServer.StartAsync(Options(Folder, Time, Lines, null));
        Client = new HttpClient { BaseAddress = Server.BaseAddress };
    }

    public Task<HttpResponseMessage> StoreDevice(params (string Name, string Value)[] fields) =>
        Client.PostAsync("store-device-id", new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value))));

    public DeviceRegistry Registry() => new(DatabasePath);

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
        Directory.Delete(Folder, recursive: true);
    }

    private static BackendOptions Options(string folder, ManualTime time, ConcurrentQueue<string> lines, string? gameDataFile) => new()
    {
        DatabasePath = Path.Combine(folder, "db", "devices.db"),
        GameDataFile = gameDataFile,
        Time = time,
        Log = lines.Enqueue,
    };
}

using Croptown.Backend;
using Croptown.Engine;
using Microsoft.Data.Sqlite;

namespace Croptown.App;

/// <summary>
/// Where the game's two services live: by default a backend started inside this process on a free
/// loopback port, so a fresh install works at once; a remote one with --backend; none with --no-backend.
/// </summary>
internal sealed class Backend : IDisposable
{
    private readonly BackendServer? server;

    private Backend(string address, BackendServer? server)
    {
        Address = address;
        this.server = server;
    }

    /// <summary>The base address of both services; empty when there is none (the game takes its offline path).</summary>
    public string Address { get; }

    /// <summary>No backend, but the address a recorded run used: a replay's requests name it and are answered from the recording.</summary>
    public static Backend Recorded(string address) => new(address, null);

    public static Backend Start(AppOptions options, string dataDir)
    {
        if (options.NoBackend)
        {
            Log.Info("No backend: the game runs offline.");
            return new Backend("", null);
        }
        if (options.Backend is { } remote)
        {
            if (Uri.TryCreate(remote, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
                return new Backend(uri.AbsoluteUri.EndsWith('/') ? uri.AbsoluteUri : uri.AbsoluteUri + "/", null);
            Log.Error($"--backend needs an http or https address, not '{remote}'; the game runs offline.");
            return new Backend("", null);
        }
        try
        {
            var server = BackendServer.StartAsync(new BackendOptions
            {
                Database = Path.Combine(dataDir, "backend", "devices.db"),
                // One player on loopback: the per-minute limits keep floods off a shared server; here a headless
                // run's fast clock would only meet them, and wait for every held refusal.
                Quotas = new Quotas { WritesPerAddressPerMinute = int.MaxValue, WritesPerDevicePerMinute = int.MaxValue, RefusalDelay = TimeSpan.Zero },
                Log = Log.Info,
            }).GetAwaiter().GetResult();
            Log.Info($"Backend started at {server.BaseAddress}.");
            return new Backend(server.BaseAddress.ToString(), server);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or SqliteException or UnauthorizedAccessException)
        {
            Log.Error($"The built-in backend cannot start ({e.Message}); the game runs offline.");
            return new Backend("", null);
        }
    }

    public void Dispose() => server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
}

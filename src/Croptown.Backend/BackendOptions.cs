using System.Net;

namespace Croptown.Backend;

/// <summary>Where the backend listens and where it keeps its data.</summary>
public sealed record BackendOptions
{
    /// <summary>The address to listen on; the loopback address unless told otherwise.</summary>
    public IPAddress BindAddress { get; init; } = IPAddress.Loopback;

    /// <summary>The port to listen on; 0 takes a free one (read it back from <see cref="BackendServer.BaseAddress"/>).</summary>
    public int Port { get; init; }

    /// <summary>
    /// The database: an SQLite file path or Data Source= string (the file and its folder are made
    /// when missing), or a PostgreSQL connection string (Host=...).
    /// </summary>
    public required string Database { get; init; }

    /// <summary>Proxies whose X-Forwarded-For names the real client (the address that redeem tries are counted by).</summary>
    public IReadOnlyList<IPAddress> TrustedProxies { get; init; } = [];

    /// <summary>A game-data file to serve in place of the built-in one: a JSON object of documents by game id.</summary>
    public string? GameDataFile { get; init; }

    /// <summary>The clock of the registry's times, the saves and the transfer codes.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>The limits and quotas of writes.</summary>
    public Quotas Quotas { get; init; } = new();

    /// <summary>Below this much free room on the data's disk (SQLite), /health answers 503.</summary>
    public long MinFreeDiskBytes { get; init; } = 256L * 1024 * 1024;

    /// <summary>How often used-up transfer codes and old counting windows are deleted.</summary>
    public TimeSpan SweepInterval { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>Receives the service's own lines and the framework's warnings and errors; null keeps it quiet.</summary>
    public Action<string>? Log { get; init; }
}

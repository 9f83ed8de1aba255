using System.Data.Common;
using Npgsql;

namespace Croptown.Backend.Storage;

/// <summary>
/// The store in a PostgreSQL database (or anything that speaks its protocol), through a pool of
/// connections with truly asynchronous calls; the server orders concurrent writes itself.
/// </summary>
public sealed class PostgresStore : BackendStore
{
    // Any fixed number: every instance of this service takes the same advisory lock while it migrates.
    private const long MigrationLock = 0x43726f70746f776e;

    private readonly NpgsqlDataSource source;

    public PostgresStore(string connectionString)
    {
        var settings = new NpgsqlConnectionStringBuilder(connectionString);
        Description = $"PostgreSQL database {settings.Database ?? settings.Username} at {settings.Host}:{settings.Port}";
        source = NpgsqlDataSource.Create(settings);
    }

    public override string Description { get; }

    // The server's disk is watched where the server runs.
    public override string? DataFolder => null;

    // No connection, a pool with none free in time, a server starting, stopping or out of room, or a database gone.
    public override bool IsOutage(Exception error) => error switch
    {
        PostgresException p => p.IsTransient || p.SqlState is "3D000" || p.SqlState.StartsWith("08", StringComparison.Ordinal)
            || p.SqlState.StartsWith("53", StringComparison.Ordinal) || p.SqlState.StartsWith("57", StringComparison.Ordinal),
        NpgsqlException => true,
        TimeoutException => true,
        _ => false,
    };

    public override ValueTask DisposeAsync() => source.DisposeAsync();

    protected override async Task<T> WriteAsync<T>(Func<Session, CancellationToken, Task<T>> work, CancellationToken cancellation)
    {
        await using var connection = await source.OpenConnectionAsync(cancellation).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancellation).ConfigureAwait(false);
        var result = await work(new Session(connection, transaction), cancellation).ConfigureAwait(false);
        await transaction.CommitAsync(cancellation).ConfigureAwait(false);
        return result;
    }

    protected override async Task<T> ReadAsync<T>(Func<Session, CancellationToken, Task<T>> work, CancellationToken cancellation)
    {
        await using var connection = await source.OpenConnectionAsync(cancellation).ConfigureAwait(false);
        return await work(new Session(connection, null), cancellation).ConfigureAwait(false);
    }

    protected override object TimeValue(DateTimeOffset time) => time.ToUniversalTime();

    protected override DateTimeOffset ReadTime(DbDataReader reader, int column) => reader.GetFieldValue<DateTimeOffset>(column);

    protected override async Task<IReadOnlyList<int>> MigrateAsync(DateTimeOffset now, CancellationToken cancellation)
    {
        await using var connection = await source.OpenConnectionAsync(cancellation).ConfigureAwait(false);
        var session = new Session(connection, null);
        // Held for the session: a second instance starting at once waits here, then finds the steps done.
        await session.ExecuteAsync("SELECT pg_advisory_lock(@key)", cancellation, ("key", MigrationLock)).ConfigureAwait(false);
        try
        {
            await using var transaction = await connection.BeginTransactionAsync(cancellation).ConfigureAwait(false);
            var applied = await Migrations.ApplyMissingAsync(new Session(connection, transaction), m => m.Postgres, now, cancellation).ConfigureAwait(false);
            await transaction.CommitAsync(cancellation).ConfigureAwait(false);
            return applied;
        }
        finally
        {
            await session.ExecuteAsync("SELECT pg_advisory_unlock(@key)", CancellationToken.None, ("key", MigrationLock)).ConfigureAwait(false);
        }
    }
}

using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Croptown.Backend.Storage;

/// <summary>
/// The store in one SQLite file, in WAL mode so reads never wait for the writer. SQLite takes one
/// writer at a time and its driver has no real asynchronous calls, so every write goes to a queue
/// served by one thread of its own, which commits what has gathered as one transaction (a savepoint
/// for each write, so one failing write fails alone). Request threads only wait on the queue's
/// answer. Reads use pooled connections on the caller's thread.
/// </summary>
public sealed class SqliteStore : BackendStore
{
    private readonly string connectionString;
    private readonly SqliteWriteQueue writes;
    private bool disposed;

    public SqliteStore(string database)
    {
        var settings = new SqliteConnectionStringBuilder(database.Contains('=') ? database : $"Data Source={database}");
        string full = Path.GetFullPath(settings.DataSource);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        settings.DataSource = full;
        settings.Mode = SqliteOpenMode.ReadWriteCreate;
        settings.Pooling = true;
        // The busy wait: another process on the same file holds the write lock for moments only.
        settings.DefaultTimeout = 10;
        connectionString = settings.ToString();
        Description = $"SQLite file {full}";
        DataFolder = Path.GetDirectoryName(full);
        writes = new SqliteWriteQueue(Open);
    }

    public override string Description { get; }

    public override string? DataFolder { get; }

    // Busy, locked, an I/O error, a full disk, a file that cannot be opened: the database, not the request.
    public override bool IsOutage(Exception error) =>
        error is SqliteException { SqliteErrorCode: 5 or 6 or 10 or 13 or 14 } or TimeoutException or ObjectDisposedException;

    public override ValueTask DisposeAsync()
    {
        if (disposed) return ValueTask.CompletedTask;
        disposed = true;
        // The writer finishes what is queued before it ends.
        writes.Complete();
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }

    protected override Task<T> WriteAsync<T>(Func<Session, CancellationToken, Task<T>> work, CancellationToken cancellation) => writes.Enqueue(work);

    protected override async Task<T> ReadAsync<T>(Func<Session, CancellationToken, Task<T>> work, CancellationToken cancellation)
    {
        await using var connection = Open();
        return await work(new Session(connection, null), cancellation).ConfigureAwait(false);
    }

    protected override object TimeValue(DateTimeOffset time) => time.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture);

    protected override DateTimeOffset ReadTime(DbDataReader reader, int column) =>
        DateTimeOffset.Parse(reader.GetString(column), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);

    protected override async Task<IReadOnlyList<int>> MigrateAsync(DateTimeOffset now, CancellationToken cancellation)
    {
        await using var connection = Open();
        await using (var wal = connection.CreateCommand())
        {
            wal.CommandText = "PRAGMA journal_mode = WAL;";
            await wal.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false);
        }
        // BEGIN IMMEDIATE takes the file's write lock: a second process starting at the same moment waits, then finds the steps done.
        await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync(cancellation).ConfigureAwait(false);
        var applied = await Migrations.ApplyMissingAsync(new Session(connection, transaction), m => m.Sqlite, now, cancellation).ConfigureAwait(false);
        await transaction.CommitAsync(cancellation).ConfigureAwait(false);
        writes.Start();
        return applied;
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }
}

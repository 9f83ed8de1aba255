using Croptown.Backend.Storage;
using Microsoft.Data.Sqlite;

namespace Croptown.Backend.Tests;

/// <summary>The SQLite writer's batches: a failing write fails alone, a failing commit fails every write of its batch, none hangs.</summary>
public sealed class SqliteWriteQueueTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);
    private readonly string folder = Directory.CreateTempSubdirectory("croptown-writer-").FullName;
    private readonly string connectionString;
    private readonly SqliteWriteQueue queue;
    // Holds the writer inside the first batch until the test has queued the second one.
    private readonly ManualResetEventSlim gate = new();
    private readonly ManualResetEventSlim holding = new();

    public SqliteWriteQueueTests()
    {
        // Foreign keys on: a deferred one is checked at the commit, which is how a commit is made to fail.
        connectionString = $"Data Source={Path.Combine(folder, "w.db")};Foreign Keys=True;Pooling=False";
        Execute("""
            CREATE TABLE parents (id INTEGER PRIMARY KEY);
            CREATE TABLE rows (id INTEGER PRIMARY KEY, parent INTEGER REFERENCES parents (id) DEFERRABLE INITIALLY DEFERRED);
            """);
        queue = new SqliteWriteQueue(() =>
        {
            var connection = new SqliteConnection(connectionString);
            connection.Open();
            return connection;
        });
        queue.Start();
    }

    public void Dispose()
    {
        gate.Set();
        queue.Complete();
        gate.Dispose();
        holding.Dispose();
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    private Task<int> Insert(int id, int? parent = null) => queue.Enqueue((s, c) =>
        s.ExecuteAsync("INSERT INTO rows (id, parent) VALUES (@id, @parent)", c, ("id", id), ("parent", parent)));

    /// <summary>Queues <paramref name="writes"/> as one batch: behind a write that holds the writer until they are all queued.</summary>
    private Task<int>[] OneBatch(params Func<Task<int>>[] writes)
    {
        queue.Enqueue((_, _) =>
        {
            holding.Set();
            gate.Wait();
            return Task.FromResult(0);
        });
        // Once the writer is inside the holding write, whatever is queued waits for the next batch.
        Assert.True(holding.Wait(Limit));
        var queued = writes.Select(w => w()).ToArray();
        gate.Set();
        return queued;
    }

    [Fact]
    public async Task A_write_that_fails_fails_alone_and_the_rest_of_its_batch_commits()
    {
        var outcomes = OneBatch(() => Insert(1), () => Insert(1), () => Insert(2));
        await Task.WhenAll(outcomes.Select(o => o.ContinueWith(_ => { }, TaskScheduler.Default))).WaitAsync(Limit);

        Assert.Equal(1, await outcomes[0]);
        await Assert.ThrowsAsync<SqliteException>(() => outcomes[1]);
        Assert.Equal(1, await outcomes[2]);
        Assert.Equal([1L, 2L], Ids());
    }

    [Fact]
    public async Task A_commit_that_fails_fails_every_write_waiting_on_it_and_the_next_batch_commits()
    {
        // The row without a parent passes its own statement; the deferred check fails the commit.
        var outcomes = OneBatch(() => Insert(1), () => Insert(2, parent: 99), () => Insert(3));
        // Every write settles in time (WaitAsync throws when one is left waiting).
        await Task.WhenAll(outcomes.Select(o => o.ContinueWith(_ => { }, TaskScheduler.Default))).WaitAsync(Limit);
        foreach (var outcome in outcomes) await Assert.ThrowsAsync<SqliteException>(() => outcome);
        Assert.Empty(Ids());

        Assert.Equal(1, await Insert(4).WaitAsync(Limit));
        Assert.Equal([4L], Ids());
    }

    private List<long> Ids()
    {
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT id FROM rows ORDER BY id";
        using var reader = command.ExecuteReader();
        var ids = new List<long>();
        while (reader.Read()) ids.Add(reader.GetInt64(0));
        return ids;
    }

    private void Execute(string sql)
    {
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}

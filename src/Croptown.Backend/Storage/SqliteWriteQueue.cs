using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Croptown.Backend.Storage;

/// <summary>
/// SQLite's one writer: writes wait in a queue served by one thread of its own, which commits what has
/// gathered as one transaction, a savepoint for each write, so one failing write fails alone and a
/// failed commit fails every write of its batch. Answers go out only once the transaction holds.
/// </summary>
internal sealed class SqliteWriteQueue
{
    /// <summary>The most writes one transaction takes.</summary>
    public const int MaxBatch = 256;

    private readonly Func<SqliteConnection> open;
    private readonly Channel<IWrite> writes = Channel.CreateUnbounded<IWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Thread writer;

    /// <param name="open">Opens the writer's connection, on the writer's thread.</param>
    public SqliteWriteQueue(Func<SqliteConnection> open)
    {
        this.open = open;
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "SQLite writer" };
    }

    public void Start() => writer.Start();

    /// <summary>Queues a write; the task ends once its transaction is committed, or with the error that failed it.</summary>
    public Task<T> Enqueue<T>(Func<Session, CancellationToken, Task<T>> work)
    {
        var write = new Write<T>(work);
        if (!writes.Writer.TryWrite(write)) throw new ObjectDisposedException(nameof(SqliteStore), "The store is closed.");
        return write.Outcome.Task;
    }

    /// <summary>Takes no more writes, and waits for the queued ones to be done.</summary>
    public void Complete()
    {
        writes.Writer.TryComplete();
        if (writer.IsAlive) writer.Join();
    }

    private void WriteLoop()
    {
        using var connection = open();
        using (var pragma = connection.CreateCommand())
        {
            // In WAL mode NORMAL loses no committed write when the process dies, only on a power cut.
            pragma.CommandText = "PRAGMA synchronous = NORMAL;";
            pragma.ExecuteNonQuery();
        }
        var batch = new List<IWrite>(MaxBatch);
        var reader = writes.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            while (batch.Count < MaxBatch && reader.TryRead(out var next)) batch.Add(next);
            RunBatch(connection, batch);
            batch.Clear();
        }
    }

    private static void RunBatch(SqliteConnection connection, List<IWrite> batch)
    {
        try
        {
            using var transaction = connection.BeginTransaction();
            var session = new Session(connection, transaction);
            foreach (var write in batch)
            {
                transaction.Save("write");
                try
                {
                    write.Run(session);
                    transaction.Release("write");
                }
                catch (Exception e)
                {
                    // One write's fault (a broken constraint, a bad value) fails that write alone.
                    transaction.Rollback("write");
                    write.Fail(e);
                }
            }
            transaction.Commit();
        }
        catch (Exception e)
        {
            foreach (var write in batch) write.Fail(e);
            return;
        }
        // Answers go out only once the transaction holds.
        foreach (var write in batch) write.Deliver();
    }

    private interface IWrite
    {
        void Run(Session session);
        void Fail(Exception error);
        void Deliver();
    }

    private sealed class Write<T>(Func<Session, CancellationToken, Task<T>> work) : IWrite
    {
        private T? result;
        private bool failed;

        public TaskCompletionSource<T> Outcome { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        // The driver's asynchronous calls complete at once, so this runs to the end on the writer thread.
        public void Run(Session session) => result = work(session, CancellationToken.None).GetAwaiter().GetResult();

        public void Fail(Exception error)
        {
            failed = true;
            Outcome.TrySetException(error);
        }

        public void Deliver()
        {
            if (!failed) Outcome.TrySetResult(result!);
        }
    }
}

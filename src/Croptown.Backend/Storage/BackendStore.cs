using System.Data.Common;
using System.Security.Cryptography;

namespace Croptown.Backend.Storage;

/// <summary>One device as the registry knows it.</summary>
public sealed record DeviceRecord(string RadioId, string DeviceId, DateTimeOffset FirstSeen, DateTimeOffset LastSeen, long Visits);

/// <summary>A device's cloud save: the record text and the play time it was stored with.</summary>
public sealed record CloudSave(string DeviceId, string Record, double PlayTime, DateTimeOffset UpdatedAt);

public enum SaveOutcome
{
    Stored,
    /// <summary>A save with more play time is stored; it stays.</summary>
    Older,
    /// <summary>The device's saves are held under another key.</summary>
    WrongKey,
}

public enum CodeOutcome
{
    Created,
    NoSave,
    WrongKey,
}

/// <summary>The device that redeems a code and takes the moved save as its own: its id and the hash of its key.</summary>
public sealed record Redeemer(string DeviceId, byte[] KeyHash);

/// <summary>The save a code moved, and whether it now stands as the redeeming device's save too.</summary>
public sealed record Redemption(CloudSave Save, bool StoredForRedeemer);

/// <summary>
/// Everything the backend keeps, in one database: the device registry, cloud saves, transfer codes
/// and the redeem tries of each client. Nothing lives in the process, so any number of instances can
/// share one database. The statements are the same for every engine; an engine decides how writes
/// and reads reach its database and how it stores a point in time.
/// </summary>
public abstract partial class BackendStore : IAsyncDisposable
{
    /// <summary>
    /// Opens the database named by <paramref name="database"/> and brings its schema up to date: a
    /// connection string with Host= is PostgreSQL; a file path or a Data Source= string is SQLite.
    /// </summary>
    public static async Task<BackendStore> OpenAsync(string database, TimeProvider time, Action<string>? log, CancellationToken cancellation = default)
    {
        BackendStore store = DatabaseChoice.IsPostgres(database) ? new PostgresStore(database) : new SqliteStore(database);
        try
        {
            var applied = await store.MigrateAsync(time.GetUtcNow(), cancellation).ConfigureAwait(false);
            log?.Invoke(applied.Count == 0
                ? $"backend: storage {store.Description}, schema up to date"
                : $"backend: storage {store.Description}, applied schema steps {string.Join(", ", applied)}");
            return store;
        }
        catch
        {
            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>The engine and where its data is, without any password.</summary>
    public abstract string Description { get; }

    public abstract ValueTask DisposeAsync();

    /// <summary>Runs a write in a transaction; it is committed when the answer is handed back.</summary>
    protected abstract Task<T> WriteAsync<T>(Func<Session, CancellationToken, Task<T>> work, CancellationToken cancellation);

    protected abstract Task<T> ReadAsync<T>(Func<Session, CancellationToken, Task<T>> work, CancellationToken cancellation);

    protected abstract object TimeValue(DateTimeOffset time);

    protected abstract DateTimeOffset ReadTime(DbDataReader reader, int column);

    /// <summary>Takes the engine's lock against other instances and applies the missing schema steps.</summary>
    protected abstract Task<IReadOnlyList<int>> MigrateAsync(DateTimeOffset now, CancellationToken cancellation);

    /// <summary>Whether the database answers a trivial query.</summary>
    public async Task<bool> IsReachableAsync(CancellationToken cancellation)
    {
        try
        {
            return await ReadAsync(async (s, c) => await s.ScalarAsync("SELECT 1", c).ConfigureAwait(false) is not null, cancellation).ConfigureAwait(false);
        }
        catch (Exception e) when (e is DbException or InvalidOperationException or TimeoutException or IOException)
        {
            return false;
        }
    }

    /// <summary>Counts a visit of the device: new devices start at one, known ones move their last-seen time.</summary>
    public Task<DeviceRecord> RecordDeviceAsync(string radioId, string deviceId, DateTimeOffset now, CancellationToken cancellation = default) =>
        WriteAsync(async (s, c) =>
        {
            await using var command = s.Command("""
                INSERT INTO devices (radio_id, device_id, first_seen, last_seen, visits)
                VALUES (@radio, @device, @now, @now, 1)
                ON CONFLICT (radio_id, device_id) DO UPDATE SET last_seen = excluded.last_seen, visits = devices.visits + 1
                RETURNING radio_id, device_id, first_seen, last_seen, visits
                """, ("radio", radioId), ("device", deviceId), ("now", TimeValue(now)));
            await using var reader = await command.ExecuteReaderAsync(c).ConfigureAwait(false);
            await reader.ReadAsync(c).ConfigureAwait(false);
            return ReadDevice(reader);
        }, cancellation);

    /// <summary>The device's entry, or null when it never reported in.</summary>
    public Task<DeviceRecord?> FindDeviceAsync(string radioId, string deviceId, CancellationToken cancellation = default) =>
        ReadAsync(async (s, c) =>
        {
            await using var command = s.Command("""
                SELECT radio_id, device_id, first_seen, last_seen, visits
                FROM devices WHERE radio_id = @radio AND device_id = @device
                """, ("radio", radioId), ("device", deviceId));
            await using var reader = await command.ExecuteReaderAsync(c).ConfigureAwait(false);
            return await reader.ReadAsync(c).ConfigureAwait(false) ? ReadDevice(reader) : null;
        }, cancellation);

    /// <summary>
    /// Stores the device's save unless one with more play time is stored (an equal play time
    /// replaces it: that is the same game saved again). The first save of a device fixes its key.
    /// </summary>
    public Task<SaveOutcome> StoreSaveAsync(string deviceId, byte[] keyHash, string record, double playTime, DateTimeOffset now, CancellationToken cancellation = default) =>
        WriteAsync(async (s, c) =>
        {
            if (await PutSaveAsync(s, deviceId, keyHash, record, playTime, now, newestOnly: true, c).ConfigureAwait(false)) return SaveOutcome.Stored;
            return await KeyMatchesAsync(s, deviceId, keyHash, c).ConfigureAwait(false) ? SaveOutcome.Older : SaveOutcome.WrongKey;
        }, cancellation);

    public Task<CloudSave?> FindSaveAsync(string deviceId, CancellationToken cancellation = default) =>
        ReadAsync(async (s, c) => await LoadSaveAsync(s, deviceId, c).ConfigureAwait(false), cancellation);

    /// <summary>
    /// Files a transfer code (only its hash) for the device's save, valid until <paramref name="expires"/>.
    /// Codes that ran out a day ago are cleared on the way.
    /// </summary>
    public Task<CodeOutcome> CreateTransferCodeAsync(string deviceId, byte[] keyHash, byte[] codeHash, DateTimeOffset now, DateTimeOffset expires, CancellationToken cancellation = default) =>
        WriteAsync(async (s, c) =>
        {
            var key = await s.ScalarAsync("SELECT key_hash FROM saves WHERE device_id = @device", c, ("device", deviceId)).ConfigureAwait(false);
            if (key is not byte[] stored) return CodeOutcome.NoSave;
            if (!CryptographicOperations.FixedTimeEquals(stored, keyHash)) return CodeOutcome.WrongKey;
            await s.ExecuteAsync("DELETE FROM transfer_codes WHERE expires_at < @old", c, ("old", now.AddDays(-1).ToUnixTimeMilliseconds())).ConfigureAwait(false);
            await s.ExecuteAsync("""
                INSERT INTO transfer_codes (code_hash, device_id, created_at, expires_at, used_at)
                VALUES (@code, @device, @now, @expires, NULL)
                """, c, ("code", codeHash), ("device", deviceId), ("now", now.ToUnixTimeMilliseconds()), ("expires", expires.ToUnixTimeMilliseconds())).ConfigureAwait(false);
            return CodeOutcome.Created;
        }, cancellation);

    /// <summary>
    /// Uses up the code with this hash and answers the save it moves, or null when the code is
    /// unknown, used or expired. One statement marks it used, so a code serves once even when two
    /// instances redeem it at the same moment. A <paramref name="redeemer"/> takes the moved save as
    /// its own whatever its play time, since the player chose to replace the farm, unless its saves
    /// are held under another key; the code is answered either way.
    /// </summary>
    public Task<Redemption?> RedeemTransferCodeAsync(byte[] codeHash, Redeemer? redeemer, DateTimeOffset now, CancellationToken cancellation = default) =>
        WriteAsync(async (s, c) =>
        {
            string? device = null;
            await using (var command = s.Command("""
                UPDATE transfer_codes SET used_at = @now
                WHERE code_hash = @code AND used_at IS NULL AND expires_at > @now
                RETURNING code_hash, device_id
                """, ("code", codeHash), ("now", now.ToUnixTimeMilliseconds())))
            await using (var reader = await command.ExecuteReaderAsync(c).ConfigureAwait(false))
            {
                if (await reader.ReadAsync(c).ConfigureAwait(false) && CryptographicOperations.FixedTimeEquals((byte[])reader.GetValue(0), codeHash))
                    device = reader.GetString(1);
            }
            if (device is null || await LoadSaveAsync(s, device, c).ConfigureAwait(false) is not { } save) return null;
            bool stored = redeemer is not null
                && await PutSaveAsync(s, redeemer.DeviceId, redeemer.KeyHash, save.Record, save.PlayTime, now, newestOnly: false, c).ConfigureAwait(false);
            return new Redemption(save, stored);
        }, cancellation);

    /// <summary>Counts one redeem try of the client in the window that starts at <paramref name="windowStart"/> and answers the tries so far.</summary>
    public Task<int> CountRedeemTryAsync(string client, DateTimeOffset windowStart, CancellationToken cancellation = default) =>
        WriteAsync(async (s, c) =>
        {
            long window = windowStart.ToUnixTimeMilliseconds();
            await s.ExecuteAsync("DELETE FROM redeem_tries WHERE client = @client AND window_start < @window", c, ("client", client), ("window", window)).ConfigureAwait(false);
            var tries = await s.ScalarAsync("""
                INSERT INTO redeem_tries (client, window_start, tries) VALUES (@client, @window, 1)
                ON CONFLICT (client, window_start) DO UPDATE SET tries = redeem_tries.tries + 1
                RETURNING tries
                """, c, ("client", client), ("window", window)).ConfigureAwait(false);
            return Convert.ToInt32(tries, System.Globalization.CultureInfo.InvariantCulture);
        }, cancellation);

    /// <summary>
    /// Stores the record as the device's save, or creates it with this key, and answers whether it
    /// went in: never over another key's save, and with <paramref name="newestOnly"/> never over one
    /// with more play time.
    /// </summary>
    private static async Task<bool> PutSaveAsync(Session s, string deviceId, byte[] keyHash, string record, double playTime, DateTimeOffset now, bool newestOnly, CancellationToken c) =>
        await s.ScalarAsync($"""
            INSERT INTO saves (device_id, key_hash, record, play_time, updated_at)
            VALUES (@device, @key, @record, @play, @now)
            ON CONFLICT (device_id) DO UPDATE
                SET record = excluded.record, play_time = excluded.play_time, updated_at = excluded.updated_at
                WHERE saves.key_hash = excluded.key_hash{(newestOnly ? " AND excluded.play_time >= saves.play_time" : "")}
            RETURNING 1
            """, c, ("device", deviceId), ("key", keyHash), ("record", record), ("play", playTime), ("now", now.ToUnixTimeMilliseconds())).ConfigureAwait(false) is not null;

    private static async Task<CloudSave?> LoadSaveAsync(Session s, string deviceId, CancellationToken c)
    {
        await using var command = s.Command("SELECT device_id, record, play_time, updated_at FROM saves WHERE device_id = @device", ("device", deviceId));
        await using var reader = await command.ExecuteReaderAsync(c).ConfigureAwait(false);
        if (!await reader.ReadAsync(c).ConfigureAwait(false)) return null;
        return new CloudSave(reader.GetString(0), reader.GetString(1), reader.GetDouble(2), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(3)));
    }

    private static async Task<bool> KeyMatchesAsync(Session s, string deviceId, byte[] keyHash, CancellationToken c) =>
        await s.ScalarAsync("SELECT key_hash FROM saves WHERE device_id = @device", c, ("device", deviceId)).ConfigureAwait(false) is byte[] stored
        && CryptographicOperations.FixedTimeEquals(stored, keyHash);

    private DeviceRecord ReadDevice(DbDataReader reader) =>
        new(reader.GetString(0), reader.GetString(1), ReadTime(reader, 2), ReadTime(reader, 3), reader.GetInt64(4));
}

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
    /// <summary>The play time grew by more than the time since the stored save allows.</summary>
    TooMuchPlay,
    /// <summary>No save is stored under the id, and it is not a save id a new save may take.</summary>
    NotASaveId,
    /// <summary>The address has started as many new saves today as it may.</summary>
    QuotaFull,
}

/// <summary>
/// One upload: the save id and the hash of its key, the record and its play time, the id the device
/// kept its save under before it had a save id (or null), and the address it came from.
/// </summary>
public sealed record SaveUpload(string DeviceId, byte[] KeyHash, string Record, double PlayTime, string? FormerId, string Client);

/// <summary>What one sweep of old rows removed.</summary>
public readonly record struct Sweep(int Codes, int Windows);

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
public abstract class BackendStore : IAsyncDisposable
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

    /// <summary>Reports of a device closer together than this are one visit.</summary>
    public static readonly TimeSpan VisitGap = TimeSpan.FromMinutes(1);

    /// <summary>Play time may grow by the time since the stored save and this much more (the clocks of a computer and a server differ).</summary>
    public static readonly TimeSpan PlayTimeSlack = TimeSpan.FromMinutes(5);

    /// <summary>Whether the fault is the database being away, busy or full (an outage to retry), not a fault of the request.</summary>
    public abstract bool IsOutage(Exception error);

    /// <summary>The folder whose disk holds the data, when it is on this machine; null for a database server.</summary>
    public abstract string? DataFolder { get; }

    /// <summary>
    /// Counts a visit of the device: new devices start at one, known ones move their last-seen time. A
    /// report within <see cref="VisitGap"/> of the last one only reads, so a flood of one device's
    /// reports takes no row lock and queues no write.
    /// </summary>
    public async Task<DeviceRecord> RecordDeviceAsync(string radioId, string deviceId, DateTimeOffset now, CancellationToken cancellation = default)
    {
        if (await FindDeviceAsync(radioId, deviceId, cancellation).ConfigureAwait(false) is { } known && now - known.LastSeen < VisitGap && now >= known.LastSeen)
            return known;
        return await WriteAsync(async (s, c) =>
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
        }, cancellation).ConfigureAwait(false);
    }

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
    /// Stores the upload as the device's save unless one with more play time is stored (an equal play
    /// time replaces it: that is the same game saved again), or the play time grew by more than the
    /// time since the stored save. A save from before the save ids, named by <see cref="SaveUpload.FormerId"/>
    /// and held under the same key, first moves to the save id. A new save needs a save id and a place
    /// in its address's quota of <paramref name="newSavesPerDay"/>; its key is fixed from then on.
    /// </summary>
    public Task<SaveOutcome> StoreSaveAsync(SaveUpload upload, int newSavesPerDay, DateTimeOffset now, CancellationToken cancellation = default) =>
        WriteAsync(async (s, c) =>
        {
            if (upload.FormerId is { } former) await MoveFormerSaveAsync(s, former, upload.DeviceId, upload.KeyHash, c).ConfigureAwait(false);
            var stored = await LoadSaveAsync(s, upload.DeviceId, c).ConfigureAwait(false);
            if (stored is null)
            {
                if (!DeviceIds.IsSaveId(upload.DeviceId)) return SaveOutcome.NotASaveId;
                if (await CountAsync(s, "new-save", upload.Client, DayStart(now), c).ConfigureAwait(false) > newSavesPerDay) return SaveOutcome.QuotaFull;
            }
            else
            {
                if (!CryptographicOperations.FixedTimeEquals(stored.KeyHash, upload.KeyHash)) return SaveOutcome.WrongKey;
                if (upload.PlayTime < stored.PlayTime) return SaveOutcome.Older;
                var since = now - stored.UpdatedAt;
                if (upload.PlayTime - stored.PlayTime > Math.Max(0, since.TotalSeconds) + PlayTimeSlack.TotalSeconds) return SaveOutcome.TooMuchPlay;
            }
            // The statement checks key and play time again: another instance may have stored a save meanwhile.
            return await PutSaveAsync(s, upload.DeviceId, upload.KeyHash, upload.Record, upload.PlayTime, now, newestOnly: true, c).ConfigureAwait(false)
                ? SaveOutcome.Stored
                : await KeyMatchesAsync(s, upload.DeviceId, upload.KeyHash, c).ConfigureAwait(false) ? SaveOutcome.Older : SaveOutcome.WrongKey;
        }, cancellation);

    public Task<CloudSave?> FindSaveAsync(string deviceId, CancellationToken cancellation = default) =>
        ReadAsync(async (s, c) => (await LoadSaveAsync(s, deviceId, c).ConfigureAwait(false))?.Public, cancellation);

    /// <summary>
    /// Files a transfer code (only its hash) for the device's save, valid until <paramref name="expires"/>.
    /// A device keeps at most <paramref name="liveCodes"/> unused codes: a new one retires the oldest.
    /// A save from before the save ids, named by <paramref name="formerId"/>, first moves to the save id.
    /// </summary>
    public Task<CodeOutcome> CreateTransferCodeAsync(string deviceId, byte[] keyHash, byte[] codeHash, DateTimeOffset now, DateTimeOffset expires,
        string? formerId, int liveCodes, CancellationToken cancellation = default) =>
        WriteAsync(async (s, c) =>
        {
            if (formerId is not null) await MoveFormerSaveAsync(s, formerId, deviceId, keyHash, c).ConfigureAwait(false);
            var key = await s.ScalarAsync("SELECT key_hash FROM saves WHERE device_id = @device", c, ("device", deviceId)).ConfigureAwait(false);
            if (key is not byte[] stored) return CodeOutcome.NoSave;
            if (!CryptographicOperations.FixedTimeEquals(stored, keyHash)) return CodeOutcome.WrongKey;
            await s.ExecuteAsync("""
                INSERT INTO transfer_codes (code_hash, device_id, created_at, expires_at, used_at)
                VALUES (@code, @device, @now, @expires, NULL)
                """, c, ("code", codeHash), ("device", deviceId), ("now", now.ToUnixTimeMilliseconds()), ("expires", expires.ToUnixTimeMilliseconds())).ConfigureAwait(false);
            await s.ExecuteAsync("""
                DELETE FROM transfer_codes WHERE device_id = @device AND used_at IS NULL AND code_hash NOT IN (
                    SELECT code_hash FROM transfer_codes WHERE device_id = @device AND used_at IS NULL
                    ORDER BY created_at DESC, code_hash LIMIT @keep)
                """, c, ("device", deviceId), ("keep", liveCodes)).ConfigureAwait(false);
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
            // Like an upload, a redeem starts a new save only under a save id.
            bool stored = redeemer is not null
                && (DeviceIds.IsSaveId(redeemer.DeviceId) || await LoadSaveAsync(s, redeemer.DeviceId, c).ConfigureAwait(false) is not null)
                && await PutSaveAsync(s, redeemer.DeviceId, redeemer.KeyHash, save.Public.Record, save.PlayTime, now, newestOnly: false, c).ConfigureAwait(false);
            return new Redemption(save.Public, stored);
        }, cancellation);

    /// <summary>Counts one redeem try of the client in the window that starts at <paramref name="windowStart"/> and answers the tries so far.</summary>
    public Task<int> CountRedeemTryAsync(string client, DateTimeOffset windowStart, CancellationToken cancellation = default) =>
        WriteAsync((s, c) => CountAsync(s, "redeem", client, windowStart, c), cancellation);

    /// <summary>
    /// Deletes what no request needs any more: transfer codes past their time, and the counting windows
    /// of addresses that began over a day ago (the longest window is a day).
    /// </summary>
    public Task<Sweep> SweepAsync(DateTimeOffset now, CancellationToken cancellation = default) =>
        WriteAsync(async (s, c) =>
        {
            int codes = await s.ExecuteAsync("DELETE FROM transfer_codes WHERE expires_at <= @now", c, ("now", now.ToUnixTimeMilliseconds())).ConfigureAwait(false);
            int windows = await s.ExecuteAsync("DELETE FROM client_counts WHERE window_start < @old", c, ("old", now.AddDays(-1).ToUnixTimeMilliseconds())).ConfigureAwait(false);
            return new Sweep(codes, windows);
        }, cancellation);

    /// <summary>How many rows each table holds: for the quotas' tests and an operator's look.</summary>
    public Task<IReadOnlyDictionary<string, long>> CountRowsAsync(CancellationToken cancellation = default) =>
        ReadAsync<IReadOnlyDictionary<string, long>>(async (s, c) =>
        {
            var counts = new Dictionary<string, long>();
            foreach (string table in new[] { "devices", "saves", "transfer_codes", "client_counts" })
                counts[table] = Convert.ToInt64(await s.ScalarAsync($"SELECT COUNT(*) FROM {table}", c).ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture);
            return counts;
        }, cancellation);

    /// <summary>Counts one use of <paramref name="kind"/> by the client in the window from <paramref name="windowStart"/>; answers the uses so far.</summary>
    private static async Task<int> CountAsync(Session s, string kind, string client, DateTimeOffset windowStart, CancellationToken c)
    {
        var uses = await s.ScalarAsync("""
            INSERT INTO client_counts (kind, client, window_start, uses) VALUES (@kind, @client, @window, 1)
            ON CONFLICT (kind, client, window_start) DO UPDATE SET uses = client_counts.uses + 1
            RETURNING uses
            """, c, ("kind", kind), ("client", client), ("window", windowStart.ToUnixTimeMilliseconds())).ConfigureAwait(false);
        return Convert.ToInt32(uses, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Moves the save kept under <paramref name="former"/> with this key, and its codes, to the save id, unless the save id holds one already.</summary>
    private static async Task MoveFormerSaveAsync(Session s, string former, string deviceId, byte[] keyHash, CancellationToken c)
    {
        if (former == deviceId) return;
        int moved = await s.ExecuteAsync("""
            UPDATE saves SET device_id = @device
            WHERE device_id = @former AND key_hash = @key AND NOT EXISTS (SELECT 1 FROM saves WHERE device_id = @device)
            """, c, ("device", deviceId), ("former", former), ("key", keyHash)).ConfigureAwait(false);
        if (moved > 0) await s.ExecuteAsync("UPDATE transfer_codes SET device_id = @device WHERE device_id = @former", c, ("device", deviceId), ("former", former)).ConfigureAwait(false);
    }

    private static DateTimeOffset DayStart(DateTimeOffset now) =>
        DateTimeOffset.FromUnixTimeMilliseconds(now.ToUnixTimeMilliseconds() / 86_400_000 * 86_400_000);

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

    private static async Task<StoredSave?> LoadSaveAsync(Session s, string deviceId, CancellationToken c)
    {
        await using var command = s.Command("SELECT device_id, record, play_time, updated_at, key_hash FROM saves WHERE device_id = @device", ("device", deviceId));
        await using var reader = await command.ExecuteReaderAsync(c).ConfigureAwait(false);
        if (!await reader.ReadAsync(c).ConfigureAwait(false)) return null;
        return new StoredSave(new CloudSave(reader.GetString(0), reader.GetString(1), reader.GetDouble(2), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(3))),
            (byte[])reader.GetValue(4));
    }

    /// <summary>A save as stored, with the hash of the key that holds it.</summary>
    private sealed record StoredSave(CloudSave Public, byte[] KeyHash)
    {
        public double PlayTime => Public.PlayTime;
        public DateTimeOffset UpdatedAt => Public.UpdatedAt;
    }

    private static async Task<bool> KeyMatchesAsync(Session s, string deviceId, byte[] keyHash, CancellationToken c) =>
        await s.ScalarAsync("SELECT key_hash FROM saves WHERE device_id = @device", c, ("device", deviceId)).ConfigureAwait(false) is byte[] stored
        && CryptographicOperations.FixedTimeEquals(stored, keyHash);

    private DeviceRecord ReadDevice(DbDataReader reader) =>
        new(reader.GetString(0), reader.GetString(1), ReadTime(reader, 2), ReadTime(reader, 3), reader.GetInt64(4));
}

using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Croptown.Backend;

/// <summary>One device as the registry knows it.</summary>
public sealed record DeviceRecord(string RadioId, string DeviceId, DateTimeOffset FirstSeen, DateTimeOffset LastSeen, long Visits);

/// <summary>
/// The devices that reported in, with when they were first and last seen and how often, in one SQLite
/// file. Every statement takes its values as parameters. A connection is opened per call, so calls
/// from several requests at once are safe and no file handle outlives a call.
/// </summary>
public sealed class DeviceRegistry
{
    private readonly string connectionString;

    public DeviceRegistry(string databasePath)
    {
        string full = Path.GetFullPath(databasePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 10,
        }.ToString();

        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = """
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS devices (
                radio_id   TEXT    NOT NULL,
                device_id  TEXT    NOT NULL,
                first_seen TEXT    NOT NULL,
                last_seen  TEXT    NOT NULL,
                visits     INTEGER NOT NULL,
                PRIMARY KEY (radio_id, device_id)
            ) WITHOUT ROWID;
            """;
        command.ExecuteNonQuery();
    }

    /// <summary>Counts a visit of the device: new devices start at one, known ones move their last-seen time.</summary>
    public DeviceRecord Record(string radioId, string deviceId, DateTimeOffset now)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = """
            INSERT INTO devices (radio_id, device_id, first_seen, last_seen, visits)
            VALUES ($radio, $device, $now, $now, 1)
            ON CONFLICT (radio_id, device_id) DO UPDATE SET last_seen = excluded.last_seen, visits = visits + 1
            RETURNING radio_id, device_id, first_seen, last_seen, visits;
            """;
        command.Parameters.AddWithValue("$radio", radioId);
        command.Parameters.AddWithValue("$device", deviceId);
        command.Parameters.AddWithValue("$now", Stamp(now));
        using var reader = command.ExecuteReader();
        reader.Read();
        return Read(reader);
    }

    /// <summary>The device's entry, or null when it never reported in.</summary>
    public DeviceRecord? Find(string radioId, string deviceId)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT radio_id, device_id, first_seen, last_seen, visits
            FROM devices WHERE radio_id = $radio AND device_id = $device;
            """;
        command.Parameters.AddWithValue("$radio", radioId);
        command.Parameters.AddWithValue("$device", deviceId);
        using var reader = command.ExecuteReader();
        return reader.Read() ? Read(reader) : null;
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }

    private static string Stamp(DateTimeOffset time) => time.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture);

    private static DeviceRecord Read(SqliteDataReader reader) => new(
        reader.GetString(0),
        reader.GetString(1),
        DateTimeOffset.Parse(reader.GetString(2), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind),
        DateTimeOffset.Parse(reader.GetString(3), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind),
        reader.GetInt64(4));
}

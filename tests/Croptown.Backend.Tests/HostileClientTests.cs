/*
 * Drives the running backend with requests that break its rules and checks both the answer and
 * what the store holds afterwards. Each test starts its own RunningBackend, sends forms through
 * Upload, CodeFor or Post, and then reads backend.Store directly, since a refusal counts only if
 * nothing was written. Tests that depend on SQL run once per engine. Time moves only when a test
 * changes backend.Time, so growth limits, quotas and expiry can be checked at exact boundaries.
 */
using System.Data.Common;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Croptown.Backend.Tests;

/// <summary>What players who do not play fair try: squatting another device's save, floods, forged addresses, bad text, hoarding.</summary>
[Collection(DatabaseTests.Name)]
public class HostileClientTests
{
    /// <summary>
    /// A save id is 32 lowercase hex digits without dashes. The dashed form of AdvertisingId is
    /// what gets an upload refused.
    /// </summary>
    private const string SaveId = "9c0e5d1a7b3f48e2a6d4c8b0f1e3a5d7";
    private const string Key = "k3y-of-this-device-only_0123456789";
    // An advertising id: public to every app on the device, so it must not name anything writable.
    private const string AdvertisingId = "0f8e2a6c-41d7-4b52-9c3e-7a1d5e9b2f60";

    /// <summary>
    /// Single braces are literal JSON and double ones are filled in, so Record(10) gives
    /// {"money":120,"level":2,"totalPlayTime":10}. Tests compare stored records with this text
    /// exactly.
    /// </summary>
    private static string Record(double playTime, int money = 120) =>
        $$"""{"money":{{money}},"level":2,"totalPlayTime":{{playTime}}}""";

    /// <summary>
    /// Leaves the former_id field out altogether when there is none, as a device without an older
    /// save would, instead of sending it empty.
    /// </summary>
    private static Task<HttpResponseMessage> Upload(RunningBackend backend, string device, string key, string record, string? former = null) =>
        former is null
            ? backend.Post("cloud-save", ("device_id", device), ("device_key", key), ("record", record))
            : backend.Post("cloud-save", ("device_id", device), ("device_key", key), ("record", record), ("former_id", former));

    /// <summary>
    /// Asserts 200 before reading the code, so use it only where a code must be granted; a test of
    /// a refusal has to post to transfer-code itself.
    /// </summary>
    private static async Task<string> CodeFor(RunningBackend backend, string device, string key, string? former = null)
    {
        using var answer = former is null
            ? await backend.Post("transfer-code", ("device_id", device), ("device_key", key))
            : await backend.Post("transfer-code", ("device_id", device), ("device_key", key), ("former_id", former));
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        return (string)JsonNode.Parse(await answer.Content.ReadAsStringAsync())!["code"]!;
    }

    [Theory]
    [MemberData(nameof(Engines.Both), MemberType = typeof(Engines))]
    public async Task Nobody_can_squat_a_save_under_another_devices_advertising_id(string engine)
    {
        await using var backend = await RunningBackend.StartAsync(engine);
        const string SquatterKey = "the-squatters-key-0000000000000000";

        // Upload first under the victim's public id: refused, and nothing is stored under it.
        using (var squat = await Upload(backend, AdvertisingId, SquatterKey, Record(10)))
        {
            Assert.Equal(HttpStatusCode.BadRequest, squat.StatusCode);
            Assert.StartsWith("device_id should be a save id", await squat.Content.ReadAsStringAsync());
        }
        // Asks the store instead of the service, so a row written despite the 400 would show up
        // here.
        Assert.Null(await backend.Store.FindSaveAsync(AdvertisingId));

        // Redeem a code of one's own naming the victim's id: the farm is answered, nothing is stored for the victim.
        const string Squatter = "1111222233334444555566667777aaaa";
        (await Upload(backend, Squatter, SquatterKey, Record(10))).EnsureSuccessStatusCode();
        using (var redeem = await backend.Post("transfer-code/redeem", ("code", await CodeFor(backend, Squatter, SquatterKey)),
            ("device_id", AdvertisingId), ("device_key", SquatterKey)))
            Assert.Equal(HttpStatusCode.OK, redeem.StatusCode);
        Assert.Null(await backend.Store.FindSaveAsync(AdvertisingId));

        // The victim's own save id is random; its first upload is its own.
        (await Upload(backend, SaveId, Key, Record(20))).EnsureSuccessStatusCode();
        // The first upload bound the save id to Key. The squatter's record claims more play time,
        // yet the answer is 403: the key decides who may write, not the progress.
        using (var stranger = await Upload(backend, SaveId, SquatterKey, Record(30)))
            Assert.Equal(HttpStatusCode.Forbidden, stranger.StatusCode);
    }

    [Theory]
    [MemberData(nameof(Engines.Both), MemberType = typeof(Engines))]
    public async Task A_save_from_before_the_save_ids_moves_to_the_save_id_of_the_device_holding_its_key(string engine)
    {
        await using var backend = await RunningBackend.StartAsync(engine);
        // Both old rows go in before the restart. This one comes first because the second call
        // also takes the schema back a step, and the running service must get no requests after
        // that until it has restarted.
        await StoreTheOldWay(backend, AdvertisingId, Key, Record(500, money: 77), 500);
        const string Squatted = "aaaabbbb-cccc-4ddd-8eee-ffff00001111";
        await StoreTheOldWay(backend, Squatted, "the-squatters-key-0000000000000000", Record(9e9), 9e9);
        await backend.RestartAsync();

        // A code asked for under the save id, naming the old id, names the old farm: nothing is lost.
        string code = await CodeFor(backend, SaveId, Key, former: AdvertisingId);
        // No upload has been made under SaveId yet. Asking for the code was enough to move the
        // row, so the old id must already be empty.
        Assert.Null(await backend.Store.FindSaveAsync(AdvertisingId));
        using (var redeemed = await backend.Post("transfer-code/redeem", ("code", code)))
            Assert.Equal(Record(500, money: 77), await redeemed.Content.ReadAsStringAsync());
        (await Upload(backend, SaveId, Key, Record(560), former: AdvertisingId)).EnsureSuccessStatusCode();
        // This upload names the former id again although its row has moved. That must do no harm:
        // the save simply goes from 500 to 560.
        Assert.Equal(560, (await backend.Store.FindSaveAsync(SaveId))!.PlayTime);

        // An old save held under another key stays where it is; the device starts its own save. Its
        // impossible play time was cut to a century when the schema moved on.
        const string Other = "0123456789abcdef0123456789abcdef";
        (await Upload(backend, Other, Key, Record(5), former: Squatted)).EnsureSuccessStatusCode();
        // The device gets 5 and not the squatted row's time, because the key hash stored with that
        // row does not match Key.
        Assert.Equal(5, (await backend.Store.FindSaveAsync(Other))!.PlayTime);
        Assert.Equal(CloudSaves.MaxPlayTime, (await backend.Store.FindSaveAsync(Squatted))!.PlayTime);
    }

    /// <summary>A save as an installation before the save ids left it: under its advertising id, on a schema of two steps.</summary>
    private static async Task StoreTheOldWay(RunningBackend backend, string device, string key, string record, double playTime)
    {
        // Writes past the service, straight into its database. Pooling is off for SQLite so that
        // disposing the connection really closes the file, which is deleted when the test ends.
        await using DbConnection connection = backend.Engine == Engines.Postgres
            ? new NpgsqlConnection(backend.Database)
            : new SqliteConnection($"Data Source={backend.Database};Pooling=False");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        // The numbers of the step before: the restart applies step 3 to what is there.
        command.CommandText = "INSERT INTO saves (device_id, key_hash, record, play_time, updated_at) VALUES (@d, @k, @r, @p, 0)";
        // The key is stored as the SHA-256 hash of its UTF-8 bytes. This has to match the
        // service's own hashing, or the rightful device would not be recognised by its key.
        // Parameter names are given without the @ of the SQL; both providers match them.
        foreach (var (name, value) in new (string, object)[] { ("d", device), ("k", SHA256.HashData(Encoding.UTF8.GetBytes(key))), ("r", record), ("p", playTime) })
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        await command.ExecuteNonQueryAsync();
        // Only a play time above the cap takes the schema back, since only such a row needs the
        // migration to cut it. 9e9 seconds, about 285 years, does; 500 does not. At most one call
        // per database may do this, because the statements below fail once client_counts is gone.
        if (playTime > CloudSaves.MaxPlayTime)
        {
            command.Parameters.Clear();
            // Forgetting step 3 makes the next start apply it again. The tables must then look as
            // they did before it: no client_counts, a redeem_tries table, and no index on
            // transfer_codes_device. If one of these were left as it is, the step would meet a
            // schema it does not expect.
            command.CommandText = "DELETE FROM schema_migrations WHERE number = 3";
            await command.ExecuteNonQueryAsync();
            command.CommandText = "DROP TABLE client_counts";
            await command.ExecuteNonQueryAsync();
            command.CommandText = "CREATE TABLE redeem_tries (client TEXT NOT NULL, window_start BIGINT NOT NULL, tries INTEGER NOT NULL, PRIMARY KEY (client, window_start))";
            await command.ExecuteNonQueryAsync();
            command.CommandText = "DROP INDEX transfer_codes_device";
            await command.ExecuteNonQueryAsync();
        }
    }

    [Theory]
    [MemberData(nameof(Engines.Both), MemberType = typeof(Engines))]
    public async Task Play_time_grows_no_faster_than_the_clock_since_the_stored_save(string engine)
    {
        await using var backend = await RunningBackend.StartAsync(engine);
        // 1.79e308 is still a finite double, so it parses as a number and has to be refused for
        // its size.
        using (var century = await Upload(backend, SaveId, Key, Record(1.79e308)))
            Assert.Equal(HttpStatusCode.BadRequest, century.StatusCode);
        (await Upload(backend, SaveId, Key, Record(100))).EnsureSuccessStatusCode();

        double slack = Storage.BackendStore.PlayTimeSlack.TotalSeconds;
        // The clock has not moved since the upload of 100, so the slack is the whole allowance.
        // One second beyond it is refused, while exactly 100 + slack is accepted below.
        using (var tooFast = await Upload(backend, SaveId, Key, Record(100 + slack + 1)))
            Assert.Equal("totalPlayTime grew by more than the time since the stored save.", await tooFast.Content.ReadAsStringAsync());
        (await Upload(backend, SaveId, Key, Record(100 + slack))).EnsureSuccessStatusCode();

        // The stored time is now 100 + slack. Two hours add 7200 seconds and the slack is granted
        // anew on each upload, which makes 100 + 2 * slack + 7200 the highest value allowed.
        backend.Time.Now += TimeSpan.FromHours(2);
        (await Upload(backend, SaveId, Key, Record(100 + 2 * slack + 7200))).EnsureSuccessStatusCode();
        Assert.Equal(100 + 2 * slack + 7200, (await backend.Store.FindSaveAsync(SaveId))!.PlayTime);
    }

    /// <summary>
    /// The two accepted rows hold raw multi-byte UTF-8 and an escaped surrogate pair. The refused
    /// ones hold, in order, a lead byte without its continuation byte (C3 28), a surrogate encoded
    /// as bytes (ED A0 80), a lone escaped surrogate in a value, another in a property name, and a
    /// stray FF after the closing brace.
    /// </summary>
    public static TheoryData<string, int> Texts => new()
    {
        // Percent-encoded bytes of the record field, and the answer.
        { "%7B%22name%22%3A%22caf%C3%A9%20%F0%9F%8C%BD%22%2C%22totalPlayTime%22%3A1%7D", 200 },
        { "%7B%22name%22%3A%22%5Cud83c%5Cudf3d%22%2C%22totalPlayTime%22%3A1%7D", 200 },
        { "%7B%22name%22%3A%22caf%C3%28%22%2C%22totalPlayTime%22%3A1%7D", 400 },
        { "%7B%22name%22%3A%22%ED%A0%80%22%2C%22totalPlayTime%22%3A1%7D", 400 },
        { "%7B%22name%22%3A%22%5Cud800%22%2C%22totalPlayTime%22%3A1%7D", 400 },
        { "%7B%22%5Cudfff%22%3A1%2C%22totalPlayTime%22%3A1%7D", 400 },
        { "%7B%22totalPlayTime%22%3A1%7D%FF", 400 },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public async Task A_record_must_be_valid_utf8_json_and_is_kept_exactly(string encodedRecord, int status)
    {
        await using var backend = await RunningBackend.StartAsync();
        // The body is put together by hand because FormUrlEncodedContent takes strings and would
        // encode the percent signs again; invalid bytes could not be sent through it.
        using var answer = await backend.Client.PostAsync("cloud-save", new StringContent(
            $"device_id={SaveId}&device_key={Key}&record={encodedRecord}", Encoding.ASCII, "application/x-www-form-urlencoded"));
        Assert.Equal(status, (int)answer.StatusCode);
        var stored = await backend.Store.FindSaveAsync(SaveId);
        if (status == 200) Assert.Equal(Uri.UnescapeDataString(encodedRecord), stored!.Record);
        else Assert.Null(stored);
    }

    [Fact]
    public async Task Only_a_named_proxy_may_name_the_client()
    {
        var forged = new HttpRequestMessage(HttpMethod.Get, "ipAddress") { Headers = { { "X-Forwarded-For", "203.0.113.5" } } };
        await using (var elsewhere = await RunningBackend.StartAsync(tune: o => o with { TrustedProxies = [IPAddress.Parse("10.0.0.2")] }))
        using (var answer = await elsewhere.Client.SendAsync(forged))
            Assert.Equal("""{"ip":"127.0.0.1"}""", await answer.Content.ReadAsStringAsync());

        await using var here = await RunningBackend.StartAsync(tune: o => o with { TrustedProxies = [IPAddress.Loopback] });
        // Needs a new message, since HttpClient refuses to send the same HttpRequestMessage twice.
        using var named = await here.Client.SendAsync(new HttpRequestMessage(HttpMethod.Get, "ipAddress") { Headers = { { "X-Forwarded-For", "203.0.113.5" } } });
        Assert.Equal("""{"ip":"203.0.113.5"}""", await named.Content.ReadAsStringAsync());
    }

    [Theory]
    [MemberData(nameof(Engines.Both), MemberType = typeof(Engines))]
    public async Task Writes_are_limited_per_device_and_per_address_with_a_time_to_come_back(string engine)
    {
        // The two limits are small and far enough apart for the device limit to be reached first,
        // at the fourth write, and the address limit only at the eighth.
        await using var backend = await RunningBackend.StartAsync(engine, tune: o => o with
        {
            Quotas = o.Quotas with { WritesPerDevicePerMinute = 3, WritesPerAddressPerMinute = 7 },
        });
        for (int i = 0; i < 3; i++) (await backend.StoreDevice(("radio_id", "9999"), ("device_id", "hot-device"))).EnsureSuccessStatusCode();
        using (var fourth = await backend.StoreDevice(("radio_id", "9999"), ("device_id", "hot-device")))
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, fourth.StatusCode);
            // Quota windows last a minute, so the wait is at least one second and at most sixty.
            Assert.InRange(fourth.Headers.RetryAfter!.Delta!.Value.TotalSeconds, 1, 60);
        }
        // Another device from the same address still writes, until the address has had its seven (refused ones count too).
        (await Upload(backend, SaveId, Key, Record(1))).EnsureSuccessStatusCode();
        using (var fifth = await backend.StoreDevice(("radio_id", "9999"), ("device_id", "hot-device"))) Assert.Equal(HttpStatusCode.TooManyRequests, fifth.StatusCode);
        using (var sixth = await backend.StoreDevice(("radio_id", "9999"), ("device_id", "calm-device"))) Assert.Equal(HttpStatusCode.OK, sixth.StatusCode);
        // This is the address's eighth write: four by hot-device, the upload, hot-device again and
        // calm-device once make seven. The variable names do not count the upload. calm-device has
        // written only once, so the refusal can come only from the address limit, as the text
        // confirms.
        using (var seventh = await backend.StoreDevice(("radio_id", "9999"), ("device_id", "calm-device")))
            Assert.Equal("Too many requests from this address; try again shortly.", await seventh.Content.ReadAsStringAsync());
        // Reads are not writes.
        Assert.Equal("ok", await backend.Client.GetStringAsync("health"));

        // A minute later both limits have room again. The three accepted reports at one instant
        // made one visit and this one makes the second; the refused ones added none.
        backend.Time.Now += TimeSpan.FromMinutes(1);
        (await backend.StoreDevice(("radio_id", "9999"), ("device_id", "hot-device"))).EnsureSuccessStatusCode();
        // Reports a moment apart are one visit.
        Assert.Equal(2, (await backend.Store.FindDeviceAsync("9999", "hot-device"))!.Visits);
    }

    [Theory]
    [MemberData(nameof(Engines.Both), MemberType = typeof(Engines))]
    public async Task New_saves_codes_and_tries_are_kept_within_quotas_and_old_rows_are_swept(string engine)
    {
        await using var backend = await RunningBackend.StartAsync(engine, tune: o => o with
        {
            Quotas = o.Quotas with { NewSavesPerAddressPerDay = 2, LiveCodesPerDevice = 2 },
        });
        // Pads with zeros to 32 lowercase hex digits, the form of a save id: Id(1) is 31 zeros and
        // a 1.
        string Id(int n) => n.ToString("x32");
        (await Upload(backend, Id(1), Key, Record(1))).EnsureSuccessStatusCode();
        (await Upload(backend, Id(2), Key, Record(1))).EnsureSuccessStatusCode();
        using (var third = await Upload(backend, Id(3), Key, Record(1)))
        {
            // The limit counts new save ids from one address, not uploads. Id(3) would be the
            // third new one that day.
            Assert.Equal(HttpStatusCode.TooManyRequests, third.StatusCode);
            Assert.NotNull(third.Headers.RetryAfter);
        }
        // Saves already there go on being updated.
        (await Upload(backend, Id(1), Key, Record(2))).EnsureSuccessStatusCode();

        // A third code retires the oldest.
        var codes = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            codes.Add(await CodeFor(backend, Id(1), Key));
            // Each code gets its own second, so that it is certain which one is the oldest.
            backend.Time.Now += TimeSpan.FromSeconds(1);
        }
        string first = codes[0], second = codes[1], third2 = codes[2];
        using (var retired = await backend.Post("transfer-code/redeem", ("code", first))) Assert.Equal(HttpStatusCode.NotFound, retired.StatusCode);
        using (var kept = await backend.Post("transfer-code/redeem", ("code", second))) Assert.Equal(HttpStatusCode.OK, kept.StatusCode);
        // The first code's row is gone, and the second is still there although it was just
        // redeemed: redeeming does not use a code up.
        Assert.Equal(2, (await backend.Store.CountRowsAsync())["transfer_codes"]);

        // A day on: the codes have run out and the windows are old; the sweep clears both, and the address may start saves again.
        backend.Time.Now += TimeSpan.FromDays(1) + TimeSpan.FromMinutes(1);
        // Sweeps directly with the test's clock instead of waiting for the schedule, so the counts
        // are exact. The two codes are the second and third from above.
        var swept = await backend.Store.SweepAsync(backend.Time.Now);
        Assert.Equal(new Storage.Sweep(Codes: 2, Windows: 2), swept);
        var rows = await backend.Store.CountRowsAsync();
        Assert.Equal(0, rows["transfer_codes"]);
        Assert.Equal(0, rows["client_counts"]);
        using (var again = await backend.Post("transfer-code/redeem", ("code", third2))) Assert.Equal(HttpStatusCode.NotFound, again.StatusCode);
        (await Upload(backend, Id(3), Key, Record(1))).EnsureSuccessStatusCode();
    }

    [Fact]
    public async Task The_sweep_runs_on_its_own_schedule()
    {
        // The interval is real time, as the manual clock does not drive timers; the age of the
        // code is judged by the manual clock. The test needs both.
        await using var backend = await RunningBackend.StartAsync(tune: o => o with { SweepInterval = TimeSpan.FromMilliseconds(50) });
        (await Upload(backend, SaveId, Key, Record(1))).EnsureSuccessStatusCode();
        await CodeFor(backend, SaveId, Key);
        backend.Time.Now += TransferCodes.Lifetime;

        // The service adds lines from its own threads while this reads. Lines is a
        // ConcurrentQueue, whose enumeration works on a snapshot.
        bool Swept() => backend.Lines.Any(l => l.StartsWith("backend: swept 1 used-up transfer codes and ", StringComparison.Ordinal));
        // The deadline uses the system clock because backend.Time stands still and would never
        // reach it. If no sweep is logged within ten seconds, the loop ends and the assertion
        // below fails instead of hanging.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!Swept() && DateTime.UtcNow < until) await Task.Delay(20);
        Assert.True(Swept());
        Assert.Equal(0, (await backend.Store.CountRowsAsync())["transfer_codes"]);
    }
}

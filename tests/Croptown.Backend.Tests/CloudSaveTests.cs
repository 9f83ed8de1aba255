/*
 * Drives a running backend over HTTP through its save upload and transfer-code routes, then
 * compares the answers with what its store holds. A test starts its own RunningBackend, uploads
 * records built by Record and trades the save for a code with CodeFor, which needs an earlier
 * upload because a device without a save is answered 404. Tests that take an engine run once for
 * each entry of Engines.Both. Expiry and the hourly limit are reached by moving backend.Time.Now
 * forward, not by waiting. The last two tests need no backend and call TransferCodes directly.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Croptown.Backend.Tests;

/// <summary>
/// xunit runs the classes of one collection one after another and disposes the cluster fixture
/// after the last, so a class that uses a database engine has to join it by this name.
/// </summary>
[Collection(DatabaseTests.Name)]
public class CloudSaveTests
{
    private const string Device = "0f8e2a6c41d74b529c3e7a1d5e9b2f60";
    private const string Key = "k3y-of-this-device-only_0123456789";
    /// <summary>
    /// Well formed and as long as Key (34 characters), so a request with it is refused for not
    /// owning the save (403) and not for a malformed key (400).
    /// </summary>
    private const string OtherKey = "someone-elses-key-0000000000000000";

    /// <summary>
    /// The play time decides which save wins; the money only tells apart records of equal or
    /// similar play time. Stored and redeemed records are compared as whole strings, so the backend
    /// has to keep this text character for character.
    /// </summary>
    private static string Record(double playTime, float money = 120) =>
        $$"""{"money":{{money}},"unlockMoney":0,"timeQuit":"3/1/2026 9:00:00 AM","currentUnlocked":3,"level":2,"exp":40,"totalPlayTime":{{playTime}},"productNumbers":[4],"stackNumbers":[],"levels":[],"status":[-1]}""";

    /// <summary>
    /// Returns the answer unchecked, so that a test can expect a refusal. The key comes before the
    /// device here but after it in CodeFor, and both are strings, so swapped arguments still
    /// compile.
    /// </summary>
    private static Task<HttpResponseMessage> Upload(RunningBackend backend, string record, string key = Key, string device = Device) =>
        backend.Post("cloud-save", ("device_id", device), ("device_key", key), ("record", record));

    /// <summary>
    /// Asserts 200 before reading the code, so a call also proves that the device has a save and
    /// that the key owns it.
    /// </summary>
    private static async Task<string> CodeFor(RunningBackend backend, string device = Device, string key = Key)
    {
        using var answer = await backend.Post("transfer-code", ("device_id", device), ("device_key", key));
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        return (string)JsonNode.Parse(await answer.Content.ReadAsStringAsync())!["code"]!;
    }

    [Theory]
    [MemberData(nameof(Engines.Both), MemberType = typeof(Engines))]
    public async Task The_save_with_the_most_play_time_stays(string engine)
    {
        await using var backend = await RunningBackend.StartAsync(engine);

        (await Upload(backend, Record(100, money: 1))).EnsureSuccessStatusCode();
        using (var newer = await Upload(backend, Record(250, money: 2)))
            Assert.Equal("""{"stored":true}""", await newer.Content.ReadAsStringAsync());
        // 200 beats the first upload but not the 250 now stored, so the conflict shows that the
        // comparison is with the current save.
        using (var older = await Upload(backend, Record(200, money: 3)))
            Assert.Equal(HttpStatusCode.Conflict, older.StatusCode);
        Assert.Equal((Record(250, money: 2), 250.0), await Stored(backend));

        // The same play time is the same game saved again.
        (await Upload(backend, Record(250, money: 4))).EnsureSuccessStatusCode();
        Assert.Equal((Record(250, money: 4), 250.0), await Stored(backend));

        // Another key cannot overwrite the device's save, however long its play.
        using (var stranger = await Upload(backend, Record(9999), key: OtherKey))
            Assert.Equal(HttpStatusCode.Forbidden, stranger.StatusCode);
        Assert.Equal(250.0, (await Stored(backend)).PlayTime);
    }

    /// <summary>
    /// Reads the store directly instead of through a route, so a test sees what was kept whatever
    /// the answer said. The play time is held beside the record text, and both must agree.
    /// </summary>
    private static async Task<(string Record, double PlayTime)> Stored(RunningBackend backend, string device = Device)
    {
        var save = await backend.Store.FindSaveAsync(device);
        Assert.NotNull(save);
        return (save.Record, save.PlayTime);
    }

    /// <summary>
    /// The 400 rows fail in different ways: empty, not JSON, JSON but no object, play time absent,
    /// not a number, negative, and an object left unclosed. In the last row the padding alone is
    /// 262,144 characters, so size decides and the status is 413.
    /// </summary>
    public static TheoryData<string, int> BadRecords => new()
    {
        { "", 400 },
        { "not json", 400 },
        { "[1,2]", 400 },
        { """{"money":3}""", 400 },
        { """{"totalPlayTime":"long"}""", 400 },
        { """{"totalPlayTime":-1}""", 400 },
        { """{"totalPlayTime":12""", 400 },
        { $$"""{"totalPlayTime":1,"pad":"{{new string('x', 256 * 1024)}}"}""", 413 },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public async Task Refuses_what_is_not_a_save_record(string record, int status)
    {
        await using var backend = await RunningBackend.StartAsync();
        using var answer = await Upload(backend, record);
        Assert.Equal(status, (int)answer.StatusCode);
        Assert.Null(await backend.Store.FindSaveAsync(Device));
    }

    [Fact]
    public async Task Takes_a_record_close_to_the_cap_and_checks_the_device_and_key()
    {
        await using var backend = await RunningBackend.StartAsync();
        // The 61,440 quotes become 122,880 characters once each is escaped as \" in the JSON. A
        // URL-encoded form writes each such pair as %5C%22, 368,640 bytes in all, so a limit on
        // the request body must leave room for more than the record's own length.
        string large = $$"""{"totalPlayTime":5,"pad":"{{new string('"', 60 * 1024).Replace("\"", "\\\"")}}"}""";
        using (var answer = await Upload(backend, large)) Assert.Equal(HttpStatusCode.OK, answer.StatusCode);

        // The record is valid in both requests, so only the key or the device can cause the 400.
        using (var shortKey = await Upload(backend, Record(1), key: "short")) Assert.Equal(HttpStatusCode.BadRequest, shortKey.StatusCode);
        using (var badDevice = await Upload(backend, Record(1), device: "a b")) Assert.Equal(HttpStatusCode.BadRequest, badDevice.StatusCode);
    }

    [Theory]
    [MemberData(nameof(Engines.Both), MemberType = typeof(Engines))]
    public async Task A_transfer_code_moves_the_newest_save_once(string engine)
    {
        await using var backend = await RunningBackend.StartAsync(engine);
        using (var none = await backend.Post("transfer-code", ("device_id", Device), ("device_key", Key)))
            Assert.Equal(HttpStatusCode.NotFound, none.StatusCode);

        (await Upload(backend, Record(100))).EnsureSuccessStatusCode();
        string code = await CodeFor(backend);
        Assert.Equal(TransferCodes.Length, code.Length);
        Assert.All(code, c => Assert.Contains(c, TransferCodes.Alphabet));
        // The save exists and the key is well formed, so this is 403 where the request before the
        // first upload got 404.
        using (var stranger = await backend.Post("transfer-code", ("device_id", Device), ("device_key", OtherKey)))
            Assert.Equal(HttpStatusCode.Forbidden, stranger.StatusCode);

        // The code answers the save as it is when redeemed, typed in lower case with a dash.
        (await Upload(backend, Record(300))).EnsureSuccessStatusCode();
        using (var redeemed = await backend.Post("transfer-code/redeem", ("code", code[..5].ToLowerInvariant() + "-" + code[5..])))
        {
            Assert.Equal(HttpStatusCode.OK, redeemed.StatusCode);
            Assert.Equal("application/json", redeemed.Content.Headers.ContentType?.MediaType);
            // The code was made when the save stood at 100, yet 300 comes back: a code points to
            // the device's save and holds no copy of it.
            Assert.Equal(Record(300), await redeemed.Content.ReadAsStringAsync());
        }
        // A used code is answered 404, the same status as an expired one.
        using (var again = await backend.Post("transfer-code/redeem", ("code", code)))
            Assert.Equal(HttpStatusCode.NotFound, again.StatusCode);
        Assert.DoesNotContain(backend.Lines, l => l.Contains(code));
    }

    [Theory]
    [MemberData(nameof(Engines.Both), MemberType = typeof(Engines))]
    public async Task A_redeeming_device_keeps_the_restored_farm_as_its_save_whatever_its_play_time(string engine)
    {
        // The redeemer's own save has 5000 of play time against the farm's 100, so an ordinary
        // upload of the farm would be refused with 409; only redeeming may replace the longer
        // save. The last four characters, 7e15, appear again in the log line expected at the end.
        const string Redeemer = "5b1c9e4f2a734d088e6bc3f0a9d27e15", RedeemerKey = "the-redeemers-own-key_9876543210";
        await using var backend = await RunningBackend.StartAsync(engine);
        (await Upload(backend, Record(100, money: 1))).EnsureSuccessStatusCode();
        (await Upload(backend, Record(5000, money: 2), RedeemerKey, Redeemer)).EnsureSuccessStatusCode();

        // A redeemer named by halves or with a bad key is refused before the code is used up.
        string code = await CodeFor(backend);
        (string, string)[][] badRedeemers =
        [
            [("code", code), ("device_id", Redeemer)],
            [("code", code), ("device_key", RedeemerKey)],
            [("code", code), ("device_id", Redeemer), ("device_key", "short")],
        ];
        foreach (var fields in badRedeemers)
            using (var bad = await backend.Post("transfer-code/redeem", fields)) Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);

        // The same code still works after three refusals, which proves that the redeemer's fields
        // are checked before the code is spent.
        using (var redeemed = await backend.Post("transfer-code/redeem", ("code", code), ("device_id", Redeemer), ("device_key", RedeemerKey)))
            Assert.Equal(Record(100, money: 1), await redeemed.Content.ReadAsStringAsync());
        Assert.Equal((Record(100, money: 1), 100.0), await Stored(backend, Redeemer));
        // Redeeming copies the farm; the device that gave the code keeps its save.
        Assert.Equal((Record(100, money: 1), 100.0), await Stored(backend));

        // The restored farm plays on and goes up again; the newest play time still wins from here.
        (await Upload(backend, Record(150, money: 3), RedeemerKey, Redeemer)).EnsureSuccessStatusCode();
        // The code itself is dropped. The call matters for the assertion in CodeFor: the restored
        // save answers to the redeemer's own key.
        await CodeFor(backend, Redeemer, RedeemerKey);
        // 120 is more than the restored 100 but less than the 150 uploaded since, so the usual
        // rule refuses it.
        using (var older = await Upload(backend, Record(120), RedeemerKey, Redeemer))
            Assert.Equal(HttpStatusCode.Conflict, older.StatusCode);
        Assert.Equal((Record(150, money: 3), 150.0), await Stored(backend, Redeemer));

        // A device new to the backend starts its save with the farm; a wrong key gets the farm but leaves the save alone.
        const string Fresh = "e2d4c6b8a0f14e3d9c5b7a8f6e4d2c1b";
        using (var fresh = await backend.Post("transfer-code/redeem", ("code", await CodeFor(backend)), ("device_id", Fresh), ("device_key", RedeemerKey)))
            fresh.EnsureSuccessStatusCode();
        Assert.Equal((Record(100, money: 1), 100.0), await Stored(backend, Fresh));
        // The argument's CodeFor call finishes first, so each redeem here spends a new code for
        // the first device's farm, still at 100.
        using (var stranger = await backend.Post("transfer-code/redeem", ("code", await CodeFor(backend)), ("device_id", Redeemer), ("device_key", OtherKey)))
            Assert.Equal(Record(100, money: 1), await stranger.Content.ReadAsStringAsync());
        Assert.Equal((Record(150, money: 3), 150.0), await Stored(backend, Redeemer));
        Assert.Contains(backend.Lines, l => l.Contains("not stored for device ****7e15: another key holds its save"));
    }

    [Theory]
    [MemberData(nameof(Engines.Both), MemberType = typeof(Engines))]
    public async Task A_code_serves_24_hours_and_only_one_of_many_redeems_at_once(string engine)
    {
        await using var backend = await RunningBackend.StartAsync(engine);
        (await Upload(backend, Record(100))).EnsureSuccessStatusCode();
        string stale = await CodeFor(backend);
        // Exactly 24 hours later the code is already refused, so the limit itself is outside its
        // life.
        backend.Time.Now += TimeSpan.FromHours(24);
        using (var expired = await backend.Post("transfer-code/redeem", ("code", stale)))
            Assert.Equal(HttpStatusCode.NotFound, expired.StatusCode);

        string code = await CodeFor(backend);
        // Task.WhenAll enumerates the query and so starts all eight requests before it waits for
        // any. With the stale code before them, nine tries fall in one hour; adding more can meet
        // CloudSaves.RedeemTriesPerHour and turn a 404 into a 429.
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(async _ =>
        {
            using var answer = await backend.Post("transfer-code/redeem", ("code", code));
            return answer.StatusCode;
        }));
        Assert.Equal(1, answers.Count(s => s == HttpStatusCode.OK));
        // One success and seven 404s make up all eight, so no loser of the race got a server
        // error.
        Assert.Equal(7, answers.Count(s => s == HttpStatusCode.NotFound));
    }

    [Theory]
    [MemberData(nameof(Engines.Both), MemberType = typeof(Engines))]
    public async Task Redeem_tries_are_counted_per_address_in_the_database_that_every_instance_shares(string engine)
    {
        await using var backend = await RunningBackend.StartAsync(engine);
        await using var second = await backend.StartSecondAsync();
        using var secondClient = new HttpClient { BaseAddress = second.BaseAddress };
        (await Upload(backend, Record(100))).EnsureSuccessStatusCode();
        string code = await CodeFor(backend);

        // Even tries go to the first instance and odd ones to the second, so neither sees the full
        // number alone and only a shared count reaches the limit. Every third code is malformed
        // and the others have a valid form; both kinds must count.
        for (int i = 0; i < CloudSaves.RedeemTriesPerHour; i++)
        {
            var client = i % 2 == 0 ? backend.Client : secondClient;
            using var wrong = await client.PostAsync("transfer-code/redeem", new FormUrlEncodedContent([KeyValuePair.Create("code", i % 3 == 0 ? "nonsense" : "AAAAAAAAAA")]));
            Assert.NotEqual(HttpStatusCode.TooManyRequests, wrong.StatusCode);
        }
        // The code is right, so the 429 shows that the limit is applied before the code is looked
        // at. It also must not spend the code, which is redeemed an hour later.
        using (var eleventh = await secondClient.PostAsync("transfer-code/redeem", new FormUrlEncodedContent([KeyValuePair.Create("code", code)])))
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, eleventh.StatusCode);
            Assert.NotNull(eleventh.Headers.RetryAfter);
        }

        backend.Time.Now += TimeSpan.FromHours(1);
        using var later = await backend.Post("transfer-code/redeem", ("code", code));
        Assert.Equal(HttpStatusCode.OK, later.StatusCode);
    }

    /// <summary>
    /// Outer spaces and the dash are dropped and letters raised to upper case; what remains must be
    /// ten characters of the alphabet, or the result is null. The row ending in a line break has
    /// nine letters, and the break must not pass as the tenth.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFGHJK", "ABCDEFGHJK")]
    [InlineData(" abcde-fghjk ", "ABCDEFGHJK")]
    [InlineData("ABCDEFGHJ", null)]
    [InlineData("ABCDEFGHJKM", null)]
    [InlineData("ABCDEFGHJ0", null)]
    [InlineData("ABCDEFGHJI", null)]
    [InlineData("ABCDEFGHJL", null)]
    [InlineData("ABCDEFGHJ\n", null)]
    [InlineData(null, null)]
    public void Codes_are_read_as_typed_without_look_alikes(string? typed, string? code) => Assert.Equal(code, TransferCodes.Normalise(typed));

    [Fact]
    public void New_codes_use_the_whole_alphabet_and_nothing_else()
    {
        var seen = new HashSet<char>();
        for (int i = 0; i < 200; i++) seen.UnionWith(TransferCodes.NewCode());
        // 200 codes give 2,000 characters, so even a character drawn once in thirty is practically
        // certain to turn up. Both sides are sorted and compared as sequences; since the set holds
        // a character once, a duplicate in the alphabet would fail here too.
        Assert.Equal(TransferCodes.Alphabet.Order(), seen.Order());
        Assert.DoesNotContain(TransferCodes.Alphabet, c => c is '0' or 'O' or '1' or 'I' or 'L');
    }
}

/*
 * Tests the path of the game's events from upload to the operator's figures, the remote settings,
 * and the token that guards the admin API. Event builds one event as JSON, Send posts a batch for
 * an install, and Admin reads a figure back with the token; PutSettings changes what games get
 * from remote-settings. The expected figures are literal JSON with dates, so they depend on the
 * fixed start of the manual clock, 2026-03-01 09:00 UTC.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Croptown.Backend.Tests;

/// <summary>The game's events, the remote settings and the operator's data behind the admin token.</summary>
[Collection(DatabaseTests.Name)]
public class LiveOpsTests
{
    /// <summary>
    /// Has to be long: BackendOptions throws on a token such as "short-token".
    /// </summary>
    private const string Token = "a-long-operator-token-for-tests";
    /// <summary>
    /// Install ids of 32 hex digits. The dashed advertising id in BadBatches is refused in their
    /// place.
    /// </summary>
    private const string PlayerA = "0123456789abcdef0123456789abcdef", PlayerB = "fedcba9876543210fedcba9876543210";

    /// <summary>
    /// Label and value are left out when not given, not sent empty. Every call makes a new random
    /// id unless one is passed, so only events with a fixed id can count as repeats.
    /// </summary>
    private static string Event(string name, DateTimeOffset at, string session, string label = "", double? value = null, string? id = null)
    {
        var e = new JsonObject { ["id"] = id ?? Guid.NewGuid().ToString("N"), ["name"] = name, ["at"] = at.ToUnixTimeMilliseconds(), ["session"] = session };
        if (label.Length > 0) e["label"] = label;
        if (value is { } v) e["value"] = v;
        return e.ToJsonString();
    }

    /// <summary>
    /// The whole batch travels as one JSON array in a single form field, which is why it can be
    /// refused as a whole.
    /// </summary>
    private static Task<HttpResponseMessage> Send(RunningBackend backend, string install, params string[] events) =>
        backend.Post("events", ("install_id", install), ("events", "[" + string.Join(",", events) + "]"));

    private static async Task<JsonNode> Admin(RunningBackend backend, string path)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "admin/api/" + path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        using var answer = await backend.Client.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        return JsonNode.Parse(await answer.Content.ReadAsStringAsync())!;
    }

    /// <summary>
    /// Returns the answer unchecked, unlike Admin, because callers also test refusals. A null token
    /// sends no Authorization header at all.
    /// </summary>
    private static async Task<HttpResponseMessage> PutSettings(RunningBackend backend, string json, string? token = Token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Put, "admin/api/settings") { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await backend.Client.SendAsync(request);
    }

    [Theory]
    [MemberData(nameof(Engines.Both), MemberType = typeof(Engines))]
    public async Task Events_give_the_operators_figures_once_each_and_go_after_the_retention(string engine)
    {
        await using var backend = await RunningBackend.StartAsync(engine, adminToken: Token);
        // One day before the clock's start is 2026-02-28 09:00 UTC, the day and hour named in the
        // expected figures.
        var day0 = backend.Time.Now.AddDays(-1);
        // Kept as text so that the very same event, with the same id, can be sent a second time.
        string sentTwice = Event("entry_bought", day0.AddMinutes(2), "s1", "Corn field", 50, id: "repeated");
        (await Send(backend, PlayerA,
            Event("session_start", day0, "s1"), sentTwice, Event("ad", day0.AddMinutes(3), "s1", "rewarded"),
            Event("ad_reward", day0.AddMinutes(3), "s1", "income_boost", 1), Event("ad_reward", day0.AddMinutes(4), "s1", "income_boost", 0),
            Event("session_end", day0.AddMinutes(10), "s1", value: 600),
            Event("session_start", backend.Time.Now, "s2"), Event("entry_bought", backend.Time.Now, "s2", "Chicken pen", 200))).EnsureSuccessStatusCode();
        (await Send(backend, PlayerB,
            Event("session_start", day0, "s3"), Event("entry_bought", day0.AddMinutes(1), "s3", "Corn field", 50),
            Event("crash", day0.AddMinutes(4), "s3"))).EnsureSuccessStatusCode();
        // The answer to the first batch was lost: its events come again and count once.
        using (var again = await Send(backend, PlayerA, sentTwice))
            Assert.Equal("""{"stored":0,"skipped":0}""", await again.Content.ReadAsStringAsync());

        // Eight events from PlayerA and three from PlayerB make 11; the repeat adds nothing. The
        // sessions are s1, s2 and s3.
        Assert.Equal("""{"players":2,"sessions":3,"events":11}""", (await Admin(backend, "summary")).ToJsonString());
        var f = await Admin(backend, "figures");
        Assert.Equal("""[{"day":"2026-02-28","players":2},{"day":"2026-03-01","players":1}]""", f["playersPerDay"]!.ToJsonString());
        // Both players were first seen on 28 February, and only PlayerA came back on 1 March.
        Assert.Equal("""{"returned":1,"cohort":2}""", f["dayOne"]!.ToJsonString());
        // Nobody's first day is a week ago yet.
        Assert.Equal("""{"returned":0,"cohort":0}""", f["daySeven"]!.ToJsonString());
        Assert.Equal("""[{"entry":"Corn field","players":2},{"entry":"Chicken pen","players":1}]""", f["funnel"]!.ToJsonString());
        // The session_end value is in seconds: 600 is ten minutes, which falls in this bucket.
        Assert.Equal(1, (int)f["sessionLengths"]!.AsArray().Single(b => (string)b!["bucket"]! == "5-15 min")!["sessions"]!);
        Assert.Equal("""[{"hour":"2026-02-28 09:00","kind":"rewarded","ads":1}]""", f["adsPerHour"]!.ToJsonString());
        // Each ad_reward event counts as asked, and only the one with value 1 as paid.
        Assert.Equal("""[{"place":"income_boost","asked":2,"paid":1}]""", f["rewardedByPlace"]!.ToJsonString());
        Assert.Equal((3, 1), ((int)f["sessionsStarted"]!, (int)f["sessionsCrashed"]!));

        // Past the retention the next batch clears them; an event dated before it is skipped.
        backend.Time.Now = backend.Time.Now.AddDays(100);
        // day0 is now 101 days back. Too old an event is skipped and counted without failing its
        // batch, so the new one beside it is stored.
        using (var late = await Send(backend, PlayerB, Event("session_start", backend.Time.Now, "s4"), Event("level_up", day0, "s4", value: 2)))
            Assert.Equal("""{"stored":1,"skipped":1}""", await late.Content.ReadAsStringAsync());
        // Only the event just stored is left; the eleven earlier ones were cleared when this batch
        // arrived.
        Assert.Equal("""{"players":1,"sessions":1,"events":1}""", (await Admin(backend, "summary")).ToJsonString());
    }

    /// <summary>
    /// Each row breaks one rule, and its first text only names the case when the test fails. The
    /// last two sizes follow the limits in Events: one event over MaxBatch, and data whose text
    /// alone fills MaxDataLength before its JSON wrapping is added.
    /// </summary>
    public static TheoryData<string, string, string> BadBatches => new()
    {
        { "an advertising id", "0f8e2a6c-41d7-4b52-9c3e-7a1d5e9b2f60", """[{"id":"x","name":"ad","at":1,"session":"s"}]""" },
        { "not JSON", PlayerA, "[{" },
        { "not a list", PlayerA, """{"name":"ad"}""" },
        { "empty", PlayerA, "[]" },
        { "too many", PlayerA, "[" + string.Join(",", Enumerable.Repeat("""{"id":"x","name":"ad","at":1,"session":"s"}""", Events.MaxBatch + 1)) + "]" },
        { "no id", PlayerA, """[{"name":"ad","at":1,"session":"s"}]""" },
        { "a name with capitals", PlayerA, """[{"id":"x","name":"Ad","at":1,"session":"s"}]""" },
        { "a field of its own", PlayerA, """[{"id":"x","name":"ad","at":1,"session":"s","device_id":"abc"}]""" },
        { "a value that is text", PlayerA, """[{"id":"x","name":"ad","at":1,"session":"s","value":"1"}]""" },
        { "too much data", PlayerA, """[{"id":"x","name":"ad","at":1,"session":"s","data":{"a":"LONG"}}]""".Replace("LONG", new string('x', Events.MaxDataLength)) },
    };

    [Theory]
    [MemberData(nameof(BadBatches))]
    public async Task A_bad_batch_is_refused_whole_with_the_reason(string what, string install, string events)
    {
        await using var backend = await RunningBackend.StartAsync(adminToken: Token);
        using var answer = await backend.Post("events", ("install_id", install), ("events", events));
        Assert.True(answer.StatusCode == HttpStatusCode.BadRequest, what);
        Assert.NotEmpty(await answer.Content.ReadAsStringAsync());
        // Checked in the store, so that a batch stored before its refusal would be noticed.
        Assert.Equal(0, (await backend.Store.SummaryAsync()).Events);
    }

    [Fact]
    public async Task The_operators_data_answers_401_without_the_token()
    {
        await using var backend = await RunningBackend.StartAsync(adminToken: Token);
        // Tries all twenty pairs of four requests and five headers: none, a wrong token, the right
        // one with a letter added, the right one under another scheme, and the right one with no
        // scheme.
        foreach (var (method, path) in new[] { ("GET", "summary"), ("GET", "figures"), ("GET", "settings"), ("PUT", "settings") })
        foreach (string? header in new[] { null, "Bearer wrong-token", "Bearer " + Token + "x", "Basic " + Token, Token })
        {
            using var request = new HttpRequestMessage(new HttpMethod(method), "admin/api/" + path) { Content = new StringContent("{}", Encoding.UTF8, "application/json") };
            // Sends the text exactly as written, without HttpClient parsing it into a scheme and a
            // parameter first.
            if (header is not null) request.Headers.TryAddWithoutValidation("Authorization", header);
            using var answer = await backend.Client.SendAsync(request);
            Assert.True(answer.StatusCode == HttpStatusCode.Unauthorized, $"{method} {path} with {header ?? "no header"}: {answer.StatusCode}");
        }
        // The PUT requests carried a valid JSON object, so a null here shows that the token is
        // checked before anything is stored.
        Assert.Null(await backend.Store.FindRemoteSettingsAsync());
        Assert.DoesNotContain(backend.Lines, l => l.Contains(Token));

        // The page itself loads without the token: it is the sign-in.
        using var page = await backend.Client.GetAsync("admin");
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("script-src 'self'", page.Headers.GetValues("Content-Security-Policy").Single());
    }

    [Fact]
    public async Task Without_a_token_set_the_page_is_off()
    {
        await using var backend = await RunningBackend.StartAsync();
        // All three paths answer 404, not 401, so the admin API does not ask for a token that was
        // never set.
        foreach (string path in new[] { "admin", "admin/admin.js", "admin/api/summary" })
        {
            using var answer = await backend.Client.GetAsync(path);
            Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
        }
        Assert.Contains(backend.Lines, l => l.Contains("the operator's page is off"));

        // Creating the options already throws, so no server can start with a short token. The
        // message must not repeat the token, since it may end up in a log.
        var refusal = Assert.Throws<ArgumentException>(() => new BackendOptions { Database = "x.db", AdminToken = "short-token" });
        Assert.DoesNotContain("short-token", refusal.Message);
    }

    [Theory]
    [MemberData(nameof(Engines.Both), MemberType = typeof(Engines))]
    public async Task Remote_settings_are_stored_only_within_their_ranges(string engine)
    {
        await using var backend = await RunningBackend.StartAsync(engine, adminToken: Token);
        // With nothing stored yet, games still get a valid empty object.
        Assert.Equal("{}", await backend.Client.GetStringAsync("remote-settings"));

        string good = """{"boost_seconds":300,"price_factor":1.5,"tips_en":["Sell corn first."]}""";
        (await PutSettings(backend, good)).EnsureSuccessStatusCode();
        // Compares the exact text, so the order of keys and the way numbers are written must
        // survive storage.
        Assert.Equal(good, await backend.Client.GetStringAsync("remote-settings"));

        foreach (var (bad, reason) in new[]
        {
            ("""{"boost_seconds":5}""", "boost_seconds should be a number from 30 to 1800."),
            ("""{"price_factor":"2"}""", "price_factor should be a number from 0.5 to 2."),
            ("""{"tips_en":[""]}""", "tips_en should be a list of at most 12 texts of 1 to 120 characters."),
            ("""{"advertising_id":"x"}""", "advertising_id is not a setting."),
            ("[1]", "The settings should be a JSON object."),
            ("{", "The settings are not JSON."),
        })
        {
            using var answer = await PutSettings(backend, bad);
            Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
            Assert.Equal(reason, await answer.Content.ReadAsStringAsync());
        }
        // Six refused changes later the earlier settings are still served: a refusal replaces
        // nothing.
        Assert.Equal(good, await backend.Client.GetStringAsync("remote-settings"));
        var settings = await Admin(backend, "settings");
        Assert.Equal(300, (int)settings["values"]!["boost_seconds"]!);
        // The ranges also list settings that have no stored value, as this key was never set
        // above.
        Assert.Contains(settings["ranges"]!.AsArray(), r => (string)r!["key"]! == "show_interstitial_ads_interval");
    }
}

using Croptown.Backend;
using Croptown.Engine;
using Croptown.Game.Backend;

namespace Croptown.Game.Tests.Backend;

public sealed class API_ManagerTests : IDisposable
{
    private const string GameDataPath = "video_games/production/54";
    /// <summary>
    /// The first wait in game seconds; it doubles with each failure.
    /// </summary>
    private const double RetryWait = 3.0;
    /// <summary>
    /// xUnit makes a new instance for each test, so the Guid keeps one test's database apart from
    /// another's.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "croptown-client-" + Guid.NewGuid().ToString("N"));

    private const string Document = """
        {"game":[{"id":54,"name":"Croptown","flag_admob":1}],"score":[{"player":"Mai","score":7}],"tags_regular":[],"tags_reward":[{"tag":"spin"}]}
        """;

    public void Dispose()
    {
        // Only the test with the real service puts a database here, and deleting a folder that
        // doesn't exist would throw.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task Against_the_real_service_the_three_requests_fill_the_identity_and_the_game_data_once()
    {
        await using var service = await BackendServer.StartAsync(new BackendOptions { Database = Path.Combine(folder, "devices.db") });
        string address = service.BaseAddress.ToString();
        // One address keeps its trailing slash and the other loses it, so joining address and path
        // is tried both ways.
        using var client = new ClientWorld(address, address.TrimEnd('/'));
        Assert.Equal(3, client.Http.Pending); // all three are in flight together from creation on

        client.AwaitAnswers();

        Assert.Same(client.Api, API_Manager.instance);
        Assert.Equal("127.0.0.1", API_Manager.USER_IP);
        Assert.True(Guid.TryParse(API_Manager.ADVERTISING_ID, out _));
        Assert.Equal(API_Manager.ADVERTISING_ID, client.Host.World.Store.GetString(DeviceFacts.AdvertisingIdKey));
        // The device is looked up by the same pair of ids the client sent; one visit means the
        // upload was counted once.
        Assert.Equal(1, (await service.Store.FindDeviceAsync(API_Manager.RADIO_ID, API_Manager.ADVERTISING_ID))?.Visits);

        var game = Assert.Single(API_Manager.GameData!.game);
        Assert.Equal(54, game.id);
        Assert.Equal(1, client.Arrivals);
        // Two equal lines, because the address request and the device upload both answer with the
        // caller's address.
        Assert.Equal(new[] { """ip: {"ip":"127.0.0.1"}""", """ip: {"ip":"127.0.0.1"}""" }, client.Lines("ip: "));
        Assert.StartsWith("ggd: {\"game\":[{\"id\":54,", Assert.Single(client.Lines("ggd: ")));
        Assert.StartsWith("ggd parsed: Game: id: 54, name: Croptown, ", Assert.Single(client.Lines("ggd parsed: ")));
        Assert.Equal("USER_AGENT: " + API_Manager.USER_AGENT, Assert.Single(client.Lines("USER_AGENT: ")));

        // Nothing is asked again once the game data is in.
        client.Host.StepSeconds(10f);
        Assert.Equal(0, client.Http.Pending);
        Assert.Equal(1, client.Arrivals);
    }

    [Fact]
    public async Task The_game_data_is_asked_for_again_after_3_s_then_twice_as_long_each_time_until_a_usable_answer_arrives()
    {
        var answers = new (int, string)[]
        {
            (503, "busy"),
            (200, "<html>Sign in to the hotel network</html>"),
            (200, """{"score":[]}"""),
            (200, """{"game":[{"id":54,"id":55}]}"""),
            (200, Document),
        };
        await using var service = await ScriptedService.StartAsync((path, before) =>
            path == GameDataPath ? answers[Math.Min(before, answers.Length - 1)] : path == "store-device-id" ? (200, "{}") : (500, "down"));
        using var client = new ClientWorld(service.BaseAddress, service.BaseAddress);

        for (int attempt = 1; attempt < answers.Length; attempt++)
        {
            client.AwaitAnswers();
            Assert.Equal(attempt, service.Count(GameDataPath));
            Assert.Null(API_Manager.GameData);
            Assert.Equal(0, client.Arrivals);

            // Frame by frame, so the next request is seen in the frame that sends it, before any answer can land.
            double failedAt = client.Host.Time.SinceStart;
            double wait = RetryWait * Math.Pow(2, attempt - 1);
            while (client.Http.Pending == 0 && client.Host.Time.SinceStart - failedAt < wait * 2) client.Host.Step();
            Assert.Equal(1, client.Http.Pending);
            // Spread by up to a fifth either way, so that many players do not ask in step.
            Assert.InRange(client.Host.Time.SinceStart - failedAt, wait * 0.8 - 1e-4, wait * 1.2 + 1.0 / 60.0 + 1e-4);
        }
        client.AwaitAnswers();

        Assert.Equal(answers.Length, service.Count(GameDataPath));
        Assert.Equal(1, client.Arrivals);
        Assert.Equal("Croptown", API_Manager.GameData!.game[0].name);
        var failed = Assert.Single(client.Lines("ggd: the request failed ("));
        Assert.Contains("asking again in ", failed);
        Assert.DoesNotContain(" at ", failed);   // one line, no stack trace
        var unusable = client.Lines("error while fetching global game data: ");
        Assert.Equal(3, unusable.Count);
        Assert.Contains("the document holds no \"game\" entry.; ", unusable[1]);
        Assert.Contains("same key", unusable[2]);

        // A failed address lookup is dropped, and an answered device report is not sent again.
        Assert.Equal("", API_Manager.USER_IP);
        client.Host.StepSeconds(10f);
        Assert.Equal(1, service.Count("ipAddress"));
        Assert.Equal(1, service.Count("store-device-id"));
        Assert.Equal(answers.Length, service.Count(GameDataPath));
    }

    [Theory]
    [InlineData(503, 2)]
    [InlineData(429, 2)]
    [InlineData(400, 1)]
    public async Task The_device_report_is_sent_again_once_the_service_answers_but_a_refusal_is_not(int firstStatus, int reports)
    {
        await using var service = await ScriptedService.StartAsync((path, before) =>
            path == "store-device-id" ? (before == 0 ? (firstStatus, "no") : (200, """{"ip":"203.0.113.9"}""")) : (404, ""));
        using var client = new ClientWorld(service.BaseAddress, "");
        client.AwaitAnswers();
        Assert.Equal(1, service.Count("store-device-id"));

        client.Host.StepSeconds((float)(RetryWait * 1.2 + 0.1));
        client.AwaitAnswers();
        client.Host.StepSeconds(60f);
        client.AwaitAnswers();
        Assert.Equal(reports, service.Count("store-device-id"));
        Assert.Equal(reports == 2 ? "203.0.113.9" : "", API_Manager.USER_IP);
    }

    /// <summary>
    /// The address may stand under "ip" or "address" and have space around it. A number, an empty
    /// text or a repeated key is refused rather than guessed at.
    /// </summary>
    [Theory]
    [InlineData("""{"ip":"203.0.113.7"}""", "203.0.113.7")]
    [InlineData("""{"ip":"2001:db8::7"}""", "2001:db8::7")]
    [InlineData("""{"address":"198.51.100.2"}""", "198.51.100.2")]
    [InlineData("""{ "ip" : "198.51.100.3" }""" + "\n", "198.51.100.3")]
    [InlineData("not json", "")]
    [InlineData("{}", "")]
    [InlineData("""{"ip":5}""", "")]
    [InlineData("""{"ip":""}""", "")]
    [InlineData("""{"ip":"192.0.2.1","ip":"192.0.2.2"}""", "")]
    public async Task Both_device_answers_give_the_bare_address_or_leave_it_as_it_was(string answer, string address)
    {
        await using var service = await ScriptedService.StartAsync((path, _) =>
            path == "ipAddress" || path == "store-device-id" ? (200, answer) : (404, ""));
        using var client = new ClientWorld(service.BaseAddress, "");
        client.AwaitAnswers();

        Assert.Equal(address, API_Manager.USER_IP);
        // The raw answer is logged for both requests even when it holds no address; the complaint
        // then follows twice as well.
        Assert.Equal(2, client.Lines("ip: " + answer).Count);
        Assert.Equal(address == "" ? 2 : 0, client.Lines("ip: the answer holds no address").Count);

        var upload = service.Received.Single(r => r.Path == "store-device-id");
        Assert.Equal($"radio_id=9999&device_id={API_Manager.ADVERTISING_ID}", upload.Body);
    }

    [Fact]
    public void Without_service_addresses_nothing_is_asked_and_the_game_runs_without_game_data()
    {
        // An empty and a blank address must both count as not set.
        using var client = new ClientWorld("", " ");
        Assert.Equal(0, client.Http.Pending);
        // Ten seconds is well past the longest first retry of 3.6 s, so a retry planned by mistake
        // would show.
        client.Host.StepSeconds(10f);
        Assert.Equal(0, client.Http.Pending);
        Assert.Null(API_Manager.GameData);
        Assert.Equal(0, client.Arrivals);
        Assert.True(Guid.TryParse(API_Manager.ADVERTISING_ID, out _));
        Assert.Single(client.Lines("ip: no device service is set"));
        Assert.Single(client.Lines("ggd: no game-data service is set"));
    }

    [Fact]
    public void The_user_agent_is_escaped_built_once_and_cached()
    {
        using var client = new ClientWorld("", "");
        string agent = API_Manager.USER_AGENT;

        // Form-style escaping: a space becomes +, and the slash, semicolon and parentheses become
        // percent codes.
        Assert.Equal($"Corvella%2F{DeviceFacts.VersionName}+%28Linux%3B+Android+{DeviceFacts.OsRelease}%29+ExoPlayerLib%2FF2.11", agent);
        // The log shows the text before its parentheses are escaped, so they are put back here for
        // the comparison.
        Assert.Equal(new[] { "user agent: " + agent.Replace("%28", "(").Replace("%29", ")"), "user agent: contains (", "user agent: contains )" },
            client.Lines("user agent: "));
        // Same compares references: an equal string built anew would fail. The unchanged count of
        // three log lines also shows that nothing was rebuilt.
        Assert.Same(agent, API_Manager.USER_AGENT);
        Assert.Equal(3, client.Lines("user agent: ").Count);
    }

    [Fact]
    public void The_client_survives_scene_changes_and_a_later_duplicate_removes_itself()
    {
        using var client = new ClientWorld("", "");
        var first = client.Api;
        API_Manager? duplicate = null;
        // With load set to false the scene is only registered, so the duplicate stays null until
        // the scene is loaded below.
        client.Host.AddScene(1, scene => duplicate = scene.World.CreateObject("Backend again").AddBehaviour(new API_Manager()), load: false);

        client.Host.World.Scenes.Load(1);
        client.Host.Step(2);

        Assert.Same(first, API_Manager.instance);
        Assert.True(first.Exists());
        Assert.NotNull(duplicate);
        // The C# reference outlives the removed object, so only Exists tells that it has gone. The
        // null check before it proves that the duplicate was really created.
        Assert.False(duplicate.Exists());
        Assert.Single(client.Lines("ggd: no game-data service is set")); // the duplicate asked for nothing
    }
}

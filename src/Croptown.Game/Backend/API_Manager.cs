using System.Globalization;
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using Croptown.Engine;

namespace Croptown.Game.Backend;

/// <summary>
/// The game's backend client. At creation it looks up the public address, fetches this game's global
/// game data (asking again after 3 s, then after twice as long each time up to 5 min, until a usable
/// answer arrives) and reports the advertising identifier (sent again on the same waits until the
/// device service answers). Once the game data is in, <see cref="GlobalDataArrived"/> runs: that is what starts
/// advertising. Survives scene changes; a later duplicate removes itself.
/// </summary>
public class API_Manager : Behaviour
{
    /// <summary>This game's number at the game-data service.</summary>
    public const string GAME_ID = "54";

    /// <summary>The radio the device upload names.</summary>
    public const string RADIO_ID = "9999";

    /// <summary>Seconds (game time) between the first failed game-data request and the next one.</summary>
    public const float RetryDelay = 3f;

    /// <summary>The longest wait between two game-data requests.</summary>
    public const float MaxRetryDelay = 300f;

    public static API_Manager instance = null!;

    private static string user_ip = "";
    private static string advertising_id = "";
    private static string user_agent = "";

    /// <summary>Base address of the device service (ipAddress, store-device-id); blank skips both requests.</summary>
    public string deviceServiceAddress = "";

    /// <summary>Base address of the game-data service; blank leaves the game without game data, and so without advertising.</summary>
    public string gameDataServiceAddress = "";

    /// <summary>Runs once, when the global game data has been read into <see cref="GameData"/>.</summary>
    public readonly GameEvent GlobalDataArrived = new();

    private HttpService http = null!;
    private readonly Backoff retry = new(RetryDelay, MaxRetryDelay);
    private readonly Backoff reportRetry = new(RetryDelay, MaxRetryDelay);
    // Its own draws, so the spread of the waits does not shift the game's; from the run's seed, so a replay waits alike.
    private GameRandom jitter = null!;

    /// <summary>The public address as last reported by the device service; empty until it answers.</summary>
    public static string USER_IP
    {
        get => user_ip;
        set => user_ip = value ?? "";
    }

    /// <summary>This installation's advertising identifier.</summary>
    public static string ADVERTISING_ID
    {
        get => advertising_id;
        set => advertising_id = value ?? "";
    }

    /// <summary>The user-agent text, URL-escaped; built on the first read.</summary>
    public static string USER_AGENT => user_agent.Length > 0 ? user_agent : user_agent = BuildUserAgent();

    /// <summary>The last global game data read; null until the first usable answer.</summary>
    public static GlobalGameData? GameData { get; private set; }

    /// <summary>The operating system, taken at start: what the build facts below are read from.</summary>
    public static OperatingSystem versionInfo = Environment.OSVersion;

    /// <summary>The operating system's release.</summary>
    public static string RELEASE => DeviceFacts.OsRelease;
    /// <summary>The system the build stands on, as the runtime describes it.</summary>
    public static string BASE_OS => DeviceFacts.OsDescription;
    /// <summary>"REL": a released system, as every desktop system the game runs on is.</summary>
    public static string CODENAME => "REL";
    /// <summary>The system's own build number.</summary>
    public static string INCREMENTAL => DeviceFacts.OsBuild;
    /// <summary>The runtime version the game runs against, the desktop's API level.</summary>
    public static string SDK => DeviceFacts.RuntimeVersion.ToString();
    /// <summary>A desktop system reports no security patch date: empty.</summary>
    public static string SECURITY_PATCH => "";
    /// <summary>0 on a released runtime, 1 on a preview.</summary>
    public static int PREVIEW_SDK_INT => DeviceFacts.RuntimeIsPreview ? 1 : 0;
    /// <summary>The major version of the runtime.</summary>
    public static int SDK_INT => DeviceFacts.RuntimeVersion.Major;

    public static string GetVersionName() => DeviceFacts.VersionName;

    /// <summary>The advertising identifier, made and kept in the store on first use; empty when it cannot be read.</summary>
    public string AndroidAdvertiserId
    {
        get
        {
            try
            {
                return DeviceFacts.AdvertisingId(World.Store);
            }
            catch (Exception e)
            {
                Log.Error("error fetching adv id: " + e.Message);
                return "";
            }
        }
    }

    protected override void OnCreate()
    {
        if (!SceneSingleton.Claim(instance, this)) return;
        instance = this;
        user_ip = "";
        user_agent = "";
        GameData = null;
        versionInfo = Environment.OSVersion;
        http = World.GetService<HttpService>() ?? World.AddService(new HttpService());
        jitter = new GameRandom(World.Random.Seed ^ 0x4A17);

        if (IsBlank(deviceServiceAddress)) Log.Info("ip: no device service is set; the address lookup and the device upload are skipped");
        LookUpAddress();
        LoadGlobalGameData();
        LoadAndSaveAdvertisingID();
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null!;
    }

    /// <summary>Asks the game-data service for this game's record; the target of the retry.</summary>
    public void LoadGlobalGameData()
    {
        if (IsBlank(gameDataServiceAddress))
        {
            Log.Info("ggd: no game-data service is set; the game runs without advertising");
            return;
        }
        http.Get(Endpoint(gameDataServiceAddress, "video_games/production/" + GAME_ID)).Then(ReadGlobalGameData, failure =>
        {
            if (IsDestroyed) return;
            // An unreachable service is an offline player, not a fault: one line, no stack trace.
            AskAgainLater($"the request failed ({failure.Message})");
        });
    }

    /// <summary>Reads the advertising identifier into <see cref="ADVERTISING_ID"/> and reports it to the device service.</summary>
    public void LoadAndSaveAdvertisingID()
    {
        ADVERTISING_ID = AndroidAdvertiserId;
        ReportDevice();
    }

    // Sent again, on the same growing waits as the game data, until the device service answers:
    // a device that started while the backend was away is still counted once it is back.
    private void ReportDevice()
    {
        if (IsBlank(deviceServiceAddress)) return;
        http.PostForm(Endpoint(deviceServiceAddress, "store-device-id"), ("radio_id", RADIO_ID), ("device_id", ADVERTISING_ID))
            .Then(answer =>
            {
                reportRetry.Reset();
                ReadAddressAnswer(answer);
            }, failure =>
            {
                if (IsDestroyed) return;
                // A refusal of the identifier stays a refusal; only no answer, a busy or a failing service is asked again.
                if (failure.StatusCode is >= 400 and < 500 and not 429) return;
                float delay = reportRetry.NextDelay(jitter);
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"ip: the device report failed ({failure.Message}); sending it again in {delay:0} s."));
                CallLater(ReportDevice, delay);
            });
    }

    private void LookUpAddress()
    {
        if (IsBlank(deviceServiceAddress)) return;
        http.Get(Endpoint(deviceServiceAddress, "ipAddress")).Then(ReadAddressAnswer);
    }

    // Both device-service answers are {"ip":"<address>"}; a failed address lookup is left to the request log.
    private void ReadAddressAnswer(string answer)
    {
        if (IsDestroyed) return;
        Log.Debug("ip: " + answer);
        if (AddressIn(answer) is { } address) USER_IP = address;
        else Log.Warning("ip: the answer holds no address; USER_IP stays as it was");
    }

    private void ReadGlobalGameData(string answer)
    {
        if (IsDestroyed) return;
        Log.Debug("ggd: " + answer);
        GlobalGameData data;
        try
        {
            data = GlobalGameData.Parse(answer);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            // An unusable answer (a proxy's page, a broken document) is a failed attempt like any other.
            Log.Warning($"error while fetching global game data: {e.Message}; {e.StackTrace}");
            AskAgainLater("the answer is unusable");
            return;
        }
        retry.Reset();
        GameData = data;
        Log.Debug(string.Format("ggd parsed: {0}", data));
        Log.Debug("USER_AGENT: " + USER_AGENT);
        GlobalDataArrived.Invoke();
    }

    private void AskAgainLater(string why)
    {
        float delay = retry.NextDelay(jitter);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"ggd: {why}; asking again in {delay:0} s (attempt {retry.Failures + 1})."));
        CallLater(LoadGlobalGameData, delay);
    }

    /// <summary>The address of the answer's "ip" member (or of its only member), or null when it has none.</summary>
    internal static string? AddressIn(string answer)
    {
        try
        {
            if (JsonNode.Parse(answer) is not JsonObject members) return null;
            var value = members["ip"] ?? (members.Count == 1 ? members.GetAt(0).Value : null);
            return value is JsonValue text && text.GetValueKind() == JsonValueKind.String && text.GetValue<string>() is { Length: > 0 } address
                ? address : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    private static string BuildUserAgent()
    {
        string agent = WebUtility.UrlEncode($"Corvella/{GetVersionName()} (Linux; Android {RELEASE}) ExoPlayerLib/F2.11");
        Log.Debug("user agent: " + agent);
        // The escaping leaves parentheses as they are; they are escaped by hand.
        if (agent.Contains('('))
        {
            Log.Debug("user agent: contains (");
            agent = agent.Replace("(", "%28");
        }
        if (agent.Contains(')'))
        {
            Log.Debug("user agent: contains )");
            agent = agent.Replace(")", "%29");
        }
        return agent;
    }

    private static bool IsBlank(string address) => string.IsNullOrWhiteSpace(address);

    private static string Endpoint(string baseAddress, string path) => Endpoints.Of(baseAddress, path);
}

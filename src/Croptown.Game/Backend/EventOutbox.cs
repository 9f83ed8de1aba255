using System.Security.Cryptography;
using System.Text.Json;
using Croptown.Engine;

namespace Croptown.Game.Backend;

/// <summary>
/// Records the game's events and sends them to the backend in batches, in the background. Each event
/// carries this installation's random id and the session's; no advertising id or device key goes with
/// them. While the backend cannot be reached the events wait in the queue file, and past
/// <see cref="QueueCap"/> the oldest are dropped. A session that never reached its end (the game
/// stopped on an error or was killed) is reported as a crash at the next start. Survives scene
/// changes; a later duplicate removes itself.
/// </summary>
public class EventOutbox : Behaviour
{
    public const string InstallIdKey = "events.installId";
    public const string OpenSessionKey = "events.openSession";
    public const int QueueCap = 2000;
    public const int BatchSize = 50;
    /// <summary>Seconds between batches while events keep coming; a full batch waiting goes at once.</summary>
    public const float SendInterval = 20f;
    public const float SaveInterval = 5f;
    /// <summary>Errors past this many in one session are not recorded: a fault in every frame would fill the queue.</summary>
    public const int MaxErrorsPerSession = 20;

    public static EventOutbox? instance;

    /// <summary>Base address of the backend; blank keeps the events in the queue.</summary>
    public string serviceAddress = "";

    /// <summary>The queue's file; blank keeps it in memory.</summary>
    public string queueFile = "";

    private HttpService http = null!;
    private EventQueue queue = null!;
    private string installId = "";
    private string sessionId = "";
    private double sessionStart;
    private bool sending;
    private bool ended;
    private bool recordingError;
    private int errors;
    private double nextSendAt;
    private double nextSaveAt;
    private readonly Backoff retry = new(5f, 300f);

    public EventQueue Queue => queue;
    public string InstallId => installId;
    public string SessionId => sessionId;

    private bool Offline => string.IsNullOrWhiteSpace(serviceAddress);

    protected override void OnCreate()
    {
        if (!SceneSingleton.Claim(instance, this)) return;
        instance = this;
        http = World.GetService<HttpService>() ?? World.AddService(new HttpService());
        queue = new EventQueue(queueFile.Length > 0 ? queueFile : null, QueueCap);
        installId = InstallIdOf(World.Store);
        sessionId = Guid.NewGuid().ToString("N");
        sessionStart = Time.RealSinceStart;

        string open = World.Store.GetString(OpenSessionKey);
        if (open.Length > 0) Add("crash", open, "", null);
        World.Store.SetString(OpenSessionKey, sessionId);
        World.Store.SaveInBackground();
        Record("session_start", GameVersion());
        Log.Written += OnLog;
        nextSendAt = Time.RealSinceStart + 2.0;
    }

    protected override void OnDestroyed()
    {
        if (instance != this) return;
        instance = null;
        Log.Written -= OnLog;
    }

    /// <summary>Queues one event of this session: what it names (an entry, a kind) and its number (a price, seconds).</summary>
    public void Record(string name, string label = "", double? value = null) => Add(name, sessionId, label, value);

    protected override void OnFrame()
    {
        // A duplicate from a reloaded scene removes itself at the end of its first frame: it has no queue.
        if (instance != this) return;
        double now = Time.RealSinceStart;
        if (now >= nextSaveAt)
        {
            nextSaveAt = now + SaveInterval;
            queue.SaveInBackground();
        }
        if (!Offline && !sending && queue.Count > 0 && (now >= nextSendAt || queue.Count >= BatchSize && retry.Failures == 0)) Send();
    }

    protected override void OnAppQuit()
    {
        if (instance != this || ended) return;
        ended = true;
        Record("session_end", value: Math.Round(Time.RealSinceStart - sessionStart, 1));
        World.Store.SetString(OpenSessionKey, "");
        queue.Save();
        // The last batch goes out now; what does not arrive before the app ends waits in the file.
        if (!Offline && !sending) Send();
    }

    private void Send()
    {
        var (batch, mark) = queue.Oldest(BatchSize);
        sending = true;
        string body = "[" + string.Join(",", batch) + "]";
        http.PostForm(Endpoints.Of(serviceAddress, "events"), ("install_id", installId), ("events", body)).Then(_ =>
        {
            sending = false;
            retry.Reset();
            queue.Confirm(mark);
            nextSendAt = Time.RealSinceStart + SendInterval;
        }, failure =>
        {
            sending = false;
            if (failure.StatusCode is 400 or 413)
            {
                // The backend will never take this batch: sending it again would block the queue for good.
                queue.Confirm(mark);
                Log.Warning($"events: the backend refused a batch of {batch.Length} events for good ({failure.Message}); they are dropped");
                return;
            }
            float wait = retry.NextDelay();
            nextSendAt = Time.RealSinceStart + wait;
            Log.Info($"events: {batch.Length} events wait for the backend, trying again in {wait:0} s");
        });
    }

    private void Add(string name, string session, string label, double? value)
    {
        var fields = new Dictionary<string, object>
        {
            // Its own id: a batch whose answer was lost goes again, and the backend keeps each event once.
            ["id"] = Guid.NewGuid().ToString("N"),
            ["name"] = name,
            ["at"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
            ["session"] = session,
        };
        if (label.Length > 0) fields["label"] = label.Length > 120 ? label[..120] : label;
        if (value is { } v && double.IsFinite(v)) fields["value"] = v;
        queue.Add(JsonSerializer.Serialize(fields));
    }

    // Errors of the game (not of this recorder) become events.
    private void OnLog(LogLevel level, string line)
    {
        if (level != LogLevel.Error || recordingError || errors >= MaxErrorsPerSession) return;
        recordingError = true;
        try
        {
            errors++;
            Record("error", line.Split('\n', 2)[0]);
        }
        finally { recordingError = false; }
    }

    /// <summary>This installation's random id, made on first use: 32 hexadecimal digits that name no device and no person.</summary>
    private static string InstallIdOf(KeyValueStore store)
    {
        string id = store.GetString(InstallIdKey);
        if (id.Length == 32 && id.All(char.IsAsciiHexDigitLower)) return id;
        id = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        store.SetString(InstallIdKey, id);
        return id;
    }

    private static string GameVersion() =>
        typeof(EventOutbox).Assembly.GetName().Version?.ToString(3) ?? "";

}

using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Croptown.Engine;
using Croptown.Game.Backend;

namespace Croptown.Game.Core;

/// <summary>
/// The farm's copy at the backend, held under a save id and a key that this installation makes and
/// keeps to itself (never the advertising id, which other apps may know). After a save the record goes
/// up in the background, at most once a minute (a quit's save at once); a failed upload is tried again
/// later with a doubling wait; an upload the backend refuses because another key holds the save is
/// shown in the transfer panel. A transfer code moves the farm to another computer: redeeming one keeps
/// the local record aside under a dated key, puts the farm in its place and reloads the game.
/// Survives scene changes; a later duplicate removes itself.
/// </summary>
public class CloudSave : Behaviour
{
    /// <summary>This installation's secret: the backend ties the device's saves to it at the first upload.</summary>
    public const string DeviceKeyKey = "cloud.deviceKey";

    /// <summary>This installation's save id, random like the key: the backend knows the save by it.</summary>
    public const string SaveIdKey = "cloud.saveId";

    /// <summary>
    /// The advertising id that an installation from before the save ids kept its cloud save under. It
    /// goes with every request until one is answered, and the backend moves that save to the save id.
    /// </summary>
    public const string FormerIdKey = "cloud.formerId";

    public const double UploadInterval = 60;
    public const float FirstRetryWait = 5f;
    public const float LongestRetryWait = 300f;

    /// <summary>Transfer codes are this many characters of <see cref="CodeAlphabet"/>.</summary>
    public const int CodeLength = 10;

    /// <summary>The characters of a transfer code: letters and digits without look-alikes.</summary>
    public const string CodeAlphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";

    public static CloudSave? instance;

    /// <summary>Base address of the backend; blank keeps the saves on this computer only.</summary>
    public string serviceAddress = "";

    /// <summary>A transfer code to redeem once the game has started (the command line's).</summary>
    public string codeAtStart = "";

    private HttpService http = null!;
    // A record saved since the last upload: the store's newest goes up, read only when it is sent.
    private bool waiting;
    private bool sending;
    private bool quitting;
    private HttpCall? lastUpload;
    private double nextUploadAt;
    // One player's uploads, not a crowd's: the waits double without a random spread.
    private readonly Backoff retry = new(FirstRetryWait, LongestRetryWait);

    private bool Offline => string.IsNullOrWhiteSpace(serviceAddress);

    /// <summary>The backend refused the last upload because another key holds this save (403).</summary>
    public bool HeldUnderAnotherKey { get; private set; }

    protected override void OnCreate()
    {
        if (!SceneSingleton.Claim(instance, this)) return;
        instance = this;
        http = World.GetService<HttpService>() ?? World.AddService(new HttpService());
    }

    protected override void OnFirstFrame()
    {
        // The scene a redeem reloads builds a duplicate that removes itself; the code is this one's to redeem.
        if (instance != this || codeAtStart.Length == 0) return;
        string code = codeAtStart;
        codeAtStart = "";
        Redeem(code, problem => Log.Warning($"cloud: the transfer code was not redeemed: {problem.Reason}"));
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The save points call this once they have put a new record in the store.</summary>
    public void RecordSaved()
    {
        if (Offline) return;
        waiting = true;
        if (quitting) Upload();
    }

    protected override void OnFrame()
    {
        if (waiting && !sending && Time.RealSinceStart >= nextUploadAt) Upload();
    }

    // The quit's own save may come before or after this: either way it goes up at once.
    protected override void OnAppQuit()
    {
        quitting = true;
        if (waiting) Upload();
    }

    /// <summary>Uploads the farm as it is now, then asks for a code; <paramref name="shown"/> gets the code, <paramref name="failed"/> the problem.</summary>
    public void RequestTransferCode(Action<string> shown, Action<TransferProblem> failed)
    {
        if (Offline) { failed(NoBackend); return; }
        string record = JsonFields.ToJson(new GameData(World));
        http.PostForm(Endpoint("cloud-save"), Identity(("record", record))).Then(answer =>
        {
            if (!IsStoredAnswer(answer))
            {
                failed(new TransferProblem(TransferFailure.Unreachable, "the upload's answer is not the backend's"));
                return;
            }
            Uploaded();
            http.PostForm(Endpoint("transfer-code"), Identity()).Then(codeAnswer =>
            {
                if (CodeIn(codeAnswer) is { } code) shown(code);
                else failed(new TransferProblem(TransferFailure.Failed, "the answer holds no code"));
            }, failure => failed(ProblemOf(failure)));
        }, failure =>
        {
            if (failure.StatusCode == 403) HeldUnderAnotherKey = true;
            failed(ProblemOf(failure));
        });
    }

    /// <summary>
    /// Restores the farm the code names, keeping this computer's record aside, and reloads the game.
    /// The backend makes the restored farm this device's cloud save as well.
    /// </summary>
    public void Redeem(string code, Action<TransferProblem> failed)
    {
        if (Offline) { failed(NoBackend); return; }
        http.PostForm(Endpoint("transfer-code/redeem"), Identity(("code", code))).Then(record =>
        {
            if (!JsonFields.TryFromJson<GameData>(record, out _, out string? error))
            {
                failed(new TransferProblem(TransferFailure.Failed, $"the farm it names cannot be read ({error})"));
                return;
            }
            // A save of the replaced farm still waiting to go up would take the cloud copy back.
            waiting = false;
            var store = World.Store;
            if (store.HasKey(DataManager.Key)) store.KeepAside(DataManager.Key, "replaced by a transfer code");
            store.SetString(DataManager.Key, record);
            store.Save();
            Log.Info("cloud: the farm of the transfer code is restored; reloading the game");
            World.Scenes.Load(0);
        }, failure => failed(failure.StatusCode switch
        {
            404 => new TransferProblem(TransferFailure.Refused, "the code is unknown, used or expired"),
            429 => new TransferProblem(TransferFailure.TooManyTries, "too many tries; wait an hour"),
            _ => ProblemOf(failure),
        }));
    }

    private static readonly TransferProblem NoBackend = new(TransferFailure.Unreachable, "offline");

    // No answer at all is a status of 0; a redirect that was not followed counts as none.
    private static TransferProblem ProblemOf(HttpFailure failure) => failure.StatusCode switch
    {
        0 or (>= 300 and < 400) or >= 500 => new(TransferFailure.Unreachable, failure.Message),
        403 => new(TransferFailure.HeldUnderAnotherKey, "another key holds this farm's cloud save"),
        _ => new(TransferFailure.Failed, failure.Message),
    };

    private void Upload()
    {
        string record = World.Store.GetString(DataManager.Key);
        waiting = false;
        sending = true;
        // The backend takes one write of a device at a time and refuses one beside it (429): a quit's upload
        // while another is on the wire goes after it, or the older record would stay the cloud copy.
        var call = http.PostFormAfter(lastUpload, Endpoint("cloud-save"), Identity(("record", record)));
        lastUpload = call;
        call.Then(answer =>
        {
            // An upload that a later one followed tells nothing the later one will not.
            if (call != lastUpload) return;
            sending = false;
            // A captive portal or a proxy's page answers 200 too: only the backend's own answer counts.
            if (!IsStoredAnswer(answer))
            {
                RetryLater("the answer is not the backend's");
                return;
            }
            Uploaded();
            retry.Reset();
            nextUploadAt = Time.RealSinceStart + UploadInterval;
        }, failure =>
        {
            if (call != lastUpload) return;
            sending = false;
            if (failure.StatusCode is >= 400 and < 500 and not 429)
            {
                // Refused (a newer save is there, or another key holds it): the same record again changes nothing.
                if (failure.StatusCode == 403)
                {
                    HeldUnderAnotherKey = true;
                    Log.Warning("cloud: the backend holds this farm's cloud save under another key; it is not updated");
                }
                else Log.Info($"cloud: the backend kept its save ({failure.StatusCode})");
                nextUploadAt = Time.RealSinceStart + UploadInterval;
                return;
            }
            RetryLater(failure.Message);
        });
    }

    private void RetryLater(string why)
    {
        waiting = true;
        float wait = retry.NextDelay();
        nextUploadAt = Time.RealSinceStart + wait;
        Log.Info($"cloud: the upload failed, trying again in {wait:0} s: {why}");
    }

    // The backend has the save under the save id now: a save from before the ids has moved over.
    private void Uploaded()
    {
        HeldUnderAnotherKey = false;
        if (!World.Store.HasKey(FormerIdKey)) return;
        World.Store.DeleteKey(FormerIdKey);
        World.Store.Save();
    }

    private static bool IsStoredAnswer(string answer)
    {
        try
        {
            return JsonNode.Parse(answer)?["stored"] is JsonValue stored && stored.TryGetValue(out bool yes) && yes;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException) { return false; }
    }

    private static string? CodeIn(string answer)
    {
        try
        {
            return JsonNode.Parse(answer)?["code"] is JsonValue code && code.TryGetValue(out string? text) && text.Length > 0 ? text : null;
        }
        catch (JsonException) { return null; }
    }

    private (string, string)[] Identity(params (string, string)[] more)
    {
        string id = SaveId();
        string former = World.Store.GetString(FormerIdKey);
        return former.Length > 0
            ? [("device_id", id), ("device_key", DeviceKey()), ("former_id", former), .. more]
            : [("device_id", id), ("device_key", DeviceKey()), .. more];
    }

    private string SaveId()
    {
        var store = World.Store;
        string id = store.GetString(SaveIdKey);
        if (id.Length == 32 && id.All(char.IsAsciiHexDigitLower)) return id;
        // A key without a save id is an installation from before the ids: its save is under the advertising id.
        if (store.GetString(DeviceKeyKey).Length >= 32) store.SetString(FormerIdKey, DeviceFacts.AdvertisingId(store));
        id = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        store.SetString(SaveIdKey, id);
        store.Save();
        return id;
    }

    private string DeviceKey()
    {
        string key = World.Store.GetString(DeviceKeyKey);
        if (key.Length >= 32) return key;
        key = Convert.ToHexString(RandomNumberGenerator.GetBytes(24)).ToLowerInvariant();
        World.Store.SetString(DeviceKeyKey, key);
        World.Store.Save();
        return key;
    }

    private string Endpoint(string path) => Endpoints.Of(serviceAddress, path);
}

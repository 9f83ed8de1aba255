using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Croptown.Engine;
using Croptown.Game.Core;

namespace Croptown.Game.Backend;

/// <summary>
/// The farm's copy at the backend. After a save the record goes up in the background, at most once a
/// minute (a quit's save at once); a failed upload is tried again later with a doubling wait and is
/// never shown to the player. A transfer code moves the farm to another computer: redeeming one keeps
/// the local record aside under a dated key, puts the farm in its place and reloads the game.
/// Survives scene changes; a later duplicate removes itself.
/// </summary>
public class CloudSave : Behaviour
{
    /// <summary>This installation's secret: the backend ties the device's saves to it at the first upload.</summary>
    public const string DeviceKeyKey = "cloud.deviceKey";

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
    private double nextUploadAt;
    // One player's uploads, not a crowd's: the waits double without a random spread.
    private readonly Backoff retry = new(FirstRetryWait, LongestRetryWait);

    private bool Offline => string.IsNullOrWhiteSpace(serviceAddress);

    protected override void OnCreate()
    {
        if (!SceneSingleton.Claim(instance, this)) return;
        instance = this;
        http = World.GetService<HttpService>() ?? World.AddService(new HttpService());
    }

    protected override void OnFirstFrame()
    {
        if (codeAtStart.Length == 0) return;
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
        http.PostForm(Endpoint("cloud-save"), Identity(("record", record))).Then(_ =>
            http.PostForm(Endpoint("transfer-code"), Identity()).Then(answer =>
            {
                if (CodeIn(answer) is { } code) shown(code);
                else failed(new TransferProblem(TransferFailure.Failed, "the answer holds no code"));
            }, failure => failed(ProblemOf(failure))),
            failure => failed(ProblemOf(failure)));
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

    // No answer at all is a status of 0.
    private static TransferProblem ProblemOf(HttpFailure failure) =>
        new(failure.StatusCode is 0 or >= 500 ? TransferFailure.Unreachable : TransferFailure.Failed, failure.Message);

    private void Upload()
    {
        string record = World.Store.GetString(DataManager.Key);
        waiting = false;
        sending = true;
        http.PostForm(Endpoint("cloud-save"), Identity(("record", record))).Then(_ =>
        {
            sending = false;
            retry.Reset();
            nextUploadAt = Time.RealSinceStart + UploadInterval;
        }, failure =>
        {
            sending = false;
            if (failure.StatusCode is >= 400 and < 500)
            {
                // Refused for good (a newer save is there, or another key holds it): trying again changes nothing.
                Log.Info($"cloud: the backend kept its save ({failure.StatusCode})");
                nextUploadAt = Time.RealSinceStart + UploadInterval;
                return;
            }
            waiting = true;
            float wait = retry.NextDelay();
            nextUploadAt = Time.RealSinceStart + wait;
            Log.Info($"cloud: the upload failed, trying again in {wait:0} s: {failure.Message}");
        });
    }

    private static string? CodeIn(string answer)
    {
        try
        {
            return JsonNode.Parse(answer)?["code"] is JsonValue code && code.TryGetValue(out string? text) && text.Length > 0 ? text : null;
        }
        catch (JsonException) { return null; }
    }

    private (string, string)[] Identity(params (string, string)[] more) =>
        [("device_id", DeviceFacts.AdvertisingId(World.Store)), ("device_key", DeviceKey()), .. more];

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

using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Croptown.Engine;

namespace Croptown.App;

/// <summary>
/// How the program records a run and starts one again from a recording: the header's facts (version,
/// content, options, the save at the start), the default recordings of window runs, and the checks a
/// replay makes before it starts.
/// </summary>
internal static class RunRecording
{
    /// <summary>Window runs kept in the data directory's recordings folder.</summary>
    public const int KeptRuns = 5;

    private const string StoreKey = "store", AutoplayKey = "autoplay", StyleKey = "autoplayStyle", InputKey = "autoplayInput", DeveloperKey = "developer",
        SceneKey = "scene", RedeemKey = "redeemCode", BackendKey = "backend", WindowKey = "window";

    /// <summary>
    /// Store keys a recording or a bug report leaves out: the identity the installation made up for its cloud
    /// save (its secret key, its save id, the id it moved from) and for its game events (its install id, the
    /// open session's id) stays on the device; a replay makes its own.
    /// </summary>
    public static IReadOnlySet<string> Secrets { get; } = new HashSet<string>
    {
        Game.Core.CloudSave.DeviceKeyKey, Game.Core.CloudSave.SaveIdKey, Game.Core.CloudSave.FormerIdKey,
        Game.Backend.EventOutbox.InstallIdKey, Game.Backend.EventOutbox.OpenSessionKey,
    };

    /// <summary>The store's file text without <see cref="Secrets"/>; a text that is not the store's JSON is left out whole.</summary>
    public static string WithoutSecrets(string storeText)
    {
        try
        {
            if (JsonNode.Parse(storeText) is not JsonObject root) return "";
            foreach (var (_, section) in root)
                if (section is JsonObject values)
                    foreach (string key in Secrets) values.Remove(key);
            return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        }
        catch (JsonException e)
        {
            Log.Warning($"The save could not be read to leave its secrets out ({e.Message}); it is left out.");
            return "";
        }
    }

    public static string Folder(string dataDir) => Path.Combine(dataDir, "recordings");

    /// <summary>A new file for this window run in the recordings folder, the oldest beyond the last few removed.</summary>
    public static string NewDefaultFile(string dataDir)
    {
        string folder = Folder(dataDir);
        Directory.CreateDirectory(folder);
        var old = Directory.GetFiles(folder, "run-*.rec").Order(StringComparer.Ordinal).ToList();
        foreach (var file in old.Take(Math.Max(0, old.Count - (KeptRuns - 1))))
        {
            try { File.Delete(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"An old recording {file} could not be removed: {e.Message}"); }
        }
        string stamp = DateTime.Now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, $"run-{stamp}.rec");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"run-{stamp}-{n}.rec");
        return path;
    }

    /// <summary>The release version without the build's commit: what a replay must match.</summary>
    public static string ReleaseVersion(string version) => version.Split(' ')[0];

    /// <summary>
    /// A fingerprint of what shapes a run besides its inputs: the game's authored data files and the
    /// advertisement settings.
    /// </summary>
    public static string ContentFingerprint(AppSettings settings)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var game = typeof(Game.Core.GameManager).Assembly;
        foreach (string name in game.GetManifestResourceNames().Order(StringComparer.Ordinal))
        {
            using var stream = game.GetManifestResourceStream(name)!;
            using var bytes = new MemoryStream();
            stream.CopyTo(bytes);
            hash.AppendData(Encoding.UTF8.GetBytes(name));
            hash.AppendData(bytes.ToArray());
        }
        var ads = settings.Ads;
        hash.AppendData(Encoding.UTF8.GetBytes(FormattableString.Invariant(
            $"{settings.BannerUnit}|{settings.InterstitialUnit}|{settings.RewardedUnit}|{settings.AppOpenUnit}|{ads.StartSeconds}|{ads.LoadSeconds}|{ads.FillRate}|{ads.InterstitialSeconds}|{ads.RewardedSeconds}|{ads.AppOpenSeconds}|{ads.CloseAfterSeconds}|{ads.Reward.Type}|{ads.Reward.Amount}")));
        return Convert.ToHexStringLower(hash.GetHashAndReset())[..16];
    }

    public static RecordingHeader Header(AppOptions options, int seed, string backend, KeyValueStore store, AppSettings settings, DateTime start)
    {
        string saved = store.FilePath is { } file && File.Exists(file) ? WithoutSecrets(File.ReadAllText(file)) : "";
        return new RecordingHeader
        {
            Version = ReleaseVersion(Program.Version),
            Build = Program.Version,
            Content = ContentFingerprint(settings),
            Seed = seed,
            FrameSeconds = options.Headless || options.FixedStep ? HeadlessHost.FrameSeconds : 0f,
            Start = start,
            Run =
            {
                [StoreKey] = saved,
                [AutoplayKey] = options.Autoplay ? "1" : "",
                [StyleKey] = options.AutoplayStyle,
                [InputKey] = options.AutoplayInput,
                [DeveloperKey] = options.Developer ? "1" : "",
                [SceneKey] = options.StartScene?.ToString(CultureInfo.InvariantCulture) ?? "",
                [RedeemKey] = options.RedeemCode ?? "",
                [BackendKey] = backend,
                [WindowKey] = options.Headless ? "" : "1",
            },
        };
    }

    /// <summary>Reads a recording to replay; null, with the reason logged, when this program cannot play it.</summary>
    public static Recording? Load(string path, AppSettings settings)
    {
        Recording recording;
        try { recording = Recording.Read(path); }
        catch (RecordingRefused e)
        {
            Log.Error(e.Message);
            return null;
        }
        var h = recording.Header;
        string version = ReleaseVersion(Program.Version), content = ContentFingerprint(settings);
        if (h.Version != version || h.Content != content)
        {
            Log.Error($"{path} was recorded by Croptown {h.Build} with content {h.Content}; this is Croptown {Program.Version} with content {content}. "
                + (h.Version != version ? "Another version cannot replay it." : "Other content cannot replay it."));
            return null;
        }
        if (h.Build != Program.Version) Log.Info($"{path} was recorded by build {h.Build}; this is {Program.Version}.");
        Log.Info(FormattableString.Invariant(
            $"Replaying {path}: seed {h.Seed}, {recording.LastFrame} frames{(recording.Complete ? "" : " (cut short)")}, {recording.Checksums.Count} checksums."));
        return recording;
    }

    /// <summary>The recorded run's own options in place of the command line's.</summary>
    public static void StartAsRecorded(Recording recording, AppOptions options)
    {
        var run = recording.Header.Run;
        options.Seed = recording.Header.Seed;
        options.Autoplay = run.GetValueOrDefault(AutoplayKey) == "1";
        options.AutoplayStyle = run.GetValueOrDefault(StyleKey) is { Length: > 0 } style ? style : "full";
        options.AutoplayInput = run.GetValueOrDefault(InputKey) is { Length: > 0 } input ? input : "both";
        options.Developer = run.GetValueOrDefault(DeveloperKey) == "1";
        options.StartScene = int.TryParse(run.GetValueOrDefault(SceneKey), NumberStyles.None, CultureInfo.InvariantCulture, out int scene) ? scene : null;
        options.RedeemCode = run.GetValueOrDefault(RedeemKey) is { Length: > 0 } code ? code : null;
    }

    /// <summary>The backend address the recorded run used: the replay's requests must name it, though none is sent.</summary>
    public static string BackendOf(Recording recording) => recording.Header.Run.GetValueOrDefault(BackendKey) ?? "";

    /// <summary>Removes a replay's own data folder after a replay that matched; else says it stays.</summary>
    public static void ClearReplayFolder(string dataDir, bool matched)
    {
        if (!matched)
        {
            Console.Error.WriteLine($"The replay's data folder, with its log, stays in {dataDir}.");
            return;
        }
        try { Directory.Delete(dataDir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"The replay's data folder {dataDir} could not be removed: {e.Message}"); }
    }

    /// <summary>Puts the save the recorded run started from into a fresh data directory.</summary>
    public static void PlaceSave(Recording recording, string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        string saved = recording.Header.Run.GetValueOrDefault(StoreKey) ?? "";
        string file = Path.Combine(dataDir, KeyValueStore.FileName);
        if (saved.Length > 0) File.WriteAllText(file, saved);
        else if (File.Exists(file)) File.Delete(file);
    }
}

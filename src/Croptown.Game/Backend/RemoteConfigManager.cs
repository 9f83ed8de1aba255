using System.Text.Json;
using Croptown.Engine;

namespace Croptown.Game.Backend;

/// <summary>
/// The settings the operator can change without a release. <see cref="InitData"/> applies the last
/// good document kept in the store at once, then asks the backend for its current one and applies
/// and keeps that when it arrives. A value applies only within its range (remote-settings.json);
/// every other value, and every value of a document that is no JSON object, keeps the game's
/// built-in one, which each reader passes in from its own authored value.
/// </summary>
public class RemoteConfigManager : Behaviour
{
    public static RemoteConfigManager? instance;

    /// <summary>The name of the remote setting that holds the interval.</summary>
    public static readonly string Key_ConfigAds = "show_interstitial_ads_interval";
    public const string Key_PromptsAfterPlay = "prompts_after_play";
    public const string Key_FreeSpinCooldown = "free_spin_cooldown";
    public const string Key_BoostSeconds = "boost_seconds";
    public const string Key_PriceFactor = "price_factor";
    /// <summary>The loading tips of a language: this followed by the language's code ("en", "vi").</summary>
    public const string Key_Tips = "tips_";

    /// <summary>The store key of the last good document, for a start without the backend.</summary>
    public const string StoreKey = "remote.settings";

    /// <summary>The ranges the game accepts, as the operator's editor shows them.</summary>
    public static readonly IReadOnlyList<Range> Ranges = LoadRanges();

    private int default_ads_interval = 15;
    public int ads_interval;

    /// <summary>Base address of the backend; blank applies only the kept document.</summary>
    public string serviceAddress = "";

    private Dictionary<string, float> numbers = new();
    private Dictionary<string, string[]> texts = new();

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public void InitData()
    {
        ads_interval = default_ads_interval;
        string kept = World.Store.GetString(StoreKey);
        if (kept.Length > 0) Apply(kept, "the kept remote settings");
        if (string.IsNullOrWhiteSpace(serviceAddress)) return;
        var http = World.GetService<HttpService>() ?? World.AddService(new HttpService());
        http.Get(Endpoints.Of(serviceAddress, "remote-settings")).Then(answer =>
        {
            if (IsDestroyed || Apply(answer, "the backend's remote settings") is not { } good) return;
            World.Store.SetString(StoreKey, good);
            World.Store.SaveInBackground();
        }, failure => Log.Info($"remote settings: the backend cannot be reached ({failure.Message}); the kept settings stay"));
    }

    /// <summary>The setting's value when the operator set one, else <paramref name="builtIn"/>.</summary>
    public static float Number(string key, float builtIn) =>
        instance.Exists() && instance!.numbers.TryGetValue(key, out float value) ? value : builtIn;

    /// <summary>The setting's texts when the operator set any, else null.</summary>
    public static IReadOnlyList<string>? Texts(string key) =>
        instance.Exists() && instance!.texts.TryGetValue(key, out var value) && value.Length > 0 ? value : null;

    /// <summary>
    /// The texts of the setting in the document kept in <paramref name="store"/>, for the loading scene,
    /// which comes before the settings are asked for; null when there are none.
    /// </summary>
    public static IReadOnlyList<string>? KeptTexts(KeyValueStore store, string key)
    {
        string kept = store.GetString(StoreKey);
        if (kept.Length == 0) return null;
        try
        {
            using var document = JsonDocument.Parse(kept);
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty(key, out var value)) return null;
            var range = Ranges.FirstOrDefault(r => r.key == key);
            return range is not null && range.Accepts(value, out _, out var lines) && lines is { Length: > 0 } ? lines : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Applies the values of <paramref name="json"/> that lie within their ranges, in place of all
    /// applied before, and answers the document of those values to keep; a text that is no JSON
    /// object changes nothing and answers null.
    /// </summary>
    public string? Apply(string json, string source)
    {
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(json);
            root = document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            Log.Warning($"remote settings: {source} are not JSON ({e.Message}); nothing changes");
            return null;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"remote settings: {source} are no JSON object; nothing changes");
            return null;
        }

        var newNumbers = new Dictionary<string, float>();
        var newTexts = new Dictionary<string, string[]>();
        foreach (var field in root.EnumerateObject())
        {
            var range = Ranges.FirstOrDefault(r => r.key == field.Name);
            if (range is null)
            {
                Log.Info($"remote settings: {source} name '{field.Name}', which this version does not know; it is left out");
                continue;
            }
            if (range.Accepts(field.Value, out float number, out string[]? lines))
            {
                if (lines is null) newNumbers[range.key] = number;
                else newTexts[range.key] = lines;
            }
            else Log.Warning($"remote settings: {source} set '{field.Name}' to {field.Value.GetRawText()}, outside {range.Describe()}; the built-in value stays");
        }
        numbers = newNumbers;
        texts = newTexts;
        ads_interval = (int)Number(Key_ConfigAds, default_ads_interval);
        Log.Info($"remote settings: applied {newNumbers.Count + newTexts.Count} values of {source}");
        var good = new Dictionary<string, object>();
        foreach (var (key, value) in newNumbers) good[key] = value;
        foreach (var (key, value) in newTexts) good[key] = value;
        return JsonSerializer.Serialize(good);
    }

    // Built in beside the data files, but no content: the backend client reads it on its own.
    private static List<Range> LoadRanges()
    {
        using var stream = typeof(RemoteConfigManager).Assembly.GetManifestResourceStream("Croptown.Data.remote-settings.json")
            ?? throw new InvalidOperationException("The ranges of the remote settings are missing from the build.");
        return JsonSerializer.Deserialize<RangeFile>(stream, new JsonSerializerOptions { IncludeFields = true })?.settings
            ?? throw new InvalidOperationException("The ranges of the remote settings hold nothing.");
    }

    private sealed class RangeFile
    {
        public List<Range> settings = new();
    }

    /// <summary>One setting's range: a number from min to max, or up to maxCount texts of at most maxLength characters.</summary>
    public sealed class Range
    {
        public string key = "";
        public string kind = "";
        public float min;
        public float max;
        public int maxCount;
        public int maxLength;
        public string unit = "";
        public string label = "";

        public bool Accepts(JsonElement value, out float number, out string[]? lines)
        {
            number = 0f;
            lines = null;
            if (kind == "number")
                return value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out number) && number >= min && number <= max;
            if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() > maxCount) return false;
            var list = new List<string>();
            foreach (var item in value.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String || item.GetString() is not { Length: > 0 } text || text.Length > maxLength) return false;
                list.Add(text);
            }
            lines = list.ToArray();
            return true;
        }

        public string Describe() => kind == "number" ? $"{min} to {max}" : $"at most {maxCount} texts of {maxLength} characters";
    }
}

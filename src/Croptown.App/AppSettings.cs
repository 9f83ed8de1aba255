/*
 * Reads the window and advertisement settings from a JSON file into an object that already holds
 * its defaults. Load parses the file, picks the Window and Ads sections and passes each value
 * through the nested Reader, handing it the current field as the fallback. Reader checks kind and
 * range, and on a bad value logs the file, the setting and the value it uses instead. An absent
 * section or value keeps its default without a log line of its own.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Croptown.Engine;
using Croptown.Engine.Raylib;

namespace Croptown.App;

/// <summary>
/// The settings in appsettings.json beside the app. A missing file gives the defaults; a value that is
/// missing, of the wrong kind or out of range gets a log line and its default, the others still apply.
/// </summary>
internal sealed class AppSettings
{
    public const string FileName = "appsettings.json";

    /// <summary>
    /// These initial values are the defaults: Load hands them to Reader as fallbacks, so a default
    /// is changed here and nowhere else.
    /// </summary>
    public int WindowWidth = 1280;
    public int WindowHeight = 720;
    public bool Fullscreen;
    public Engine.Raylib.AntiAliasing AntiAliasing = Engine.Raylib.AntiAliasing.Auto;
    public RenderScale RenderScale = RenderScale.Auto();

    public string BannerUnit = "house-banner";
    public string InterstitialUnit = "house-interstitial";
    public string RewardedUnit = "house-rewarded";
    public string AppOpenUnit = "house-app-open";
    /// <summary>The house advertisements: seconds to load, share of loads filled, countdowns, self-close.</summary>
    public AdNetworkSettings Ads = new();

    /// <summary>
    /// Built from the program's own folder, not the current directory, so the same file is found
    /// wherever the app is started from.
    /// </summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>
    /// Gives back a usable object also when the file is missing, unreadable or not valid JSON; the
    /// log tells which.
    /// </summary>
    public static AppSettings Load(string path)
    {
        var settings = new AppSettings();
        if (!File.Exists(path))
        {
            Log.Warning($"There is no {FileName} at {path}; using the default settings.");
            return settings;
        }
        JsonObject root;
        try
        {
            // Comments and trailing commas are allowed because people edit this file by hand. The
            // cast gives null for an array, a plain value or a JSON null at the top level, and the
            // exception thrown for it lands in the catch below, like a syntax error.
            root = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
                ?? throw new JsonException("the top level is not an object");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"The settings file {path} cannot be read ({e.Message}); using the default settings.");
            return settings;
        }
        var reader = new Reader(path);
        // A null section is fine: each read from it then returns its fallback.
        var window = reader.Section(root, "Window");
        // The bounds repeat AppOptions.MinWidth, MinHeight and MaxSide; keep them the same so that
        // the file and --window accept the same sizes.
        settings.WindowWidth = reader.Int(window, "Window.Width", settings.WindowWidth, 320, 16384);
        settings.WindowHeight = reader.Int(window, "Window.Height", settings.WindowHeight, 240, 16384);
        settings.Fullscreen = reader.Bool(window, "Window.Fullscreen", settings.Fullscreen);
        settings.AntiAliasing = reader.AntiAliasing(window, "Window.AntiAliasing", settings.AntiAliasing);
        settings.RenderScale = reader.RenderScale(window, "Window.RenderScale", settings.RenderScale);
        var ads = reader.Section(root, "Ads");
        settings.BannerUnit = reader.Text(ads, "Ads.BannerUnit", settings.BannerUnit);
        settings.InterstitialUnit = reader.Text(ads, "Ads.InterstitialUnit", settings.InterstitialUnit);
        settings.RewardedUnit = reader.Text(ads, "Ads.RewardedUnit", settings.RewardedUnit);
        settings.AppOpenUnit = reader.Text(ads, "Ads.AppOpenUnit", settings.AppOpenUnit);
        var a = settings.Ads;
        a.LoadSeconds = reader.Float(ads, "Ads.LoadSeconds", a.LoadSeconds, 0f, 60f);
        a.FillRate = reader.Float(ads, "Ads.FillRate", a.FillRate, 0f, 1f);
        a.InterstitialSeconds = reader.Float(ads, "Ads.InterstitialSeconds", a.InterstitialSeconds, 0f, 120f);
        a.RewardedSeconds = reader.Float(ads, "Ads.RewardedSeconds", a.RewardedSeconds, 0f, 120f);
        a.AppOpenSeconds = reader.Float(ads, "Ads.AppOpenSeconds", a.AppOpenSeconds, 0f, 120f);
        // The only range here that reaches below zero: values down to -1 are accepted.
        a.CloseAfterSeconds = reader.Float(ads, "Ads.CloseAfterSeconds", a.CloseAfterSeconds, -1f, 120f);
        return settings;
    }

    /// <summary>
    /// The path serves only the log lines. Each typed method follows one order: absent gives the
    /// fallback silently, a good value is returned, anything else is logged as an error and gives
    /// the fallback.
    /// </summary>
    private sealed class Reader(string path)
    {
        public JsonObject? Section(JsonObject root, string name)
        {
            // A JSON null also comes back as a null node, so "Window": null counts as a missing
            // section and is not logged.
            var node = root[name];
            if (node is null) return null;
            if (node is JsonObject section) return section;
            Log.Error($"{path}: '{name}' should be an object; its settings keep their defaults.");
            return null;
        }

        public int Int(JsonObject? section, string name, int fallback, int min, int max)
        {
            var node = Value(section, name);
            if (node is null) return fallback;
            // Takes plain integers. A number written as 1280.0 is not read as an int and falls to
            // the next line, which accepts it because it has no fraction; 1280.5 is refused there.
            // The range is tested before the cast, so a huge number cannot overflow it.
            if (node is JsonValue v && v.TryGetValue<int>(out int i) && i >= min && i <= max) return i;
            if (node is JsonValue d && d.TryGetValue<double>(out double x) && x == Math.Floor(x) && x >= min && x <= max) return (int)x;
            Log.Error($"{path}: '{name}' should be a whole number from {min} to {max}, not {node.ToJsonString()}; using {fallback}.");
            return fallback;
        }

        public bool Bool(JsonObject? section, string name, bool fallback)
        {
            var node = Value(section, name);
            if (node is null) return fallback;
            // Only the JSON words true and false pass; the text "true" in quotes is refused.
            if (node is JsonValue v && v.TryGetValue<bool>(out bool b)) return b;
            Log.Error($"{path}: '{name}' should be true or false, not {node.ToJsonString()}; using {(fallback ? "true" : "false")}.");
            return fallback;
        }

        public float Float(JsonObject? section, string name, float fallback, float min, float max)
        {
            var node = Value(section, name);
            if (node is null) return fallback;
            // The range is tested on the double, both ends included, before it is narrowed to
            // float.
            if (node is JsonValue v && v.TryGetValue<double>(out double x) && double.IsFinite(x) && x >= min && x <= max) return (float)x;
            Log.Error($"{path}: '{name}' should be a number from {min} to {max}, not {node.ToJsonString()}; using {fallback}.");
            return fallback;
        }

        public Engine.Raylib.AntiAliasing AntiAliasing(JsonObject? section, string name, Engine.Raylib.AntiAliasing fallback)
        {
            var node = Value(section, name);
            if (node is null) return fallback;
            if (node is JsonValue v && v.TryGetValue<string>(out var text) && Engine.Raylib.AntiAliasingNames.TryParse(text, out var mode)) return mode;
            Log.Error($"{path}: '{name}' should be \"off\", \"2x\", \"4x\", \"smooth\" or \"auto\", not {node.ToJsonString()}; using \"{fallback.Name()}\".");
            return fallback;
        }

        /// <summary>"auto" or a number from 0.5 to 1 (as a number or a text).</summary>
        public RenderScale RenderScale(JsonObject? section, string name, RenderScale fallback)
        {
            var node = Value(section, name);
            if (node is null) return fallback;
            // A number is turned into text so that both forms go through one parser. The invariant
            // culture keeps 0.75 as "0.75", where some system languages would write a comma. Other
            // kinds, such as true or an object, become null.
            string? text = node is JsonValue v
                ? v.TryGetValue<string>(out var t) ? t : v.TryGetValue<double>(out double x) ? x.ToString(System.Globalization.CultureInfo.InvariantCulture) : null
                : null;
            if (Engine.RenderScale.TryParse(text, out var scale)) return scale;
            Log.Error($"{path}: '{name}' should be \"auto\" or a number from {Engine.RenderScale.Min} to {Engine.RenderScale.Max}, not {node.ToJsonString()}; using \"{fallback.Name}\".");
            return fallback;
        }

        public string Text(JsonObject? section, string name, string fallback)
        {
            var node = Value(section, name);
            if (node is null) return fallback;
            // An empty text is refused like a wrong kind, so a unit name cannot be blanked from
            // the file.
            if (node is JsonValue v && v.TryGetValue<string>(out var text) && text.Length > 0) return text;
            Log.Error($"{path}: '{name}' should be a text, not {node.ToJsonString()}; using \"{fallback}\".");
            return fallback;
        }

        /// <summary>
        /// The full name is used in messages and only the part after the first dot for the lookup:
        /// in "Window.Width" the dot is at 6, so the key starts at 7 and is "Width". A name without
        /// a dot gives -1 + 1 = 0 and is used whole. A missing section, a missing key and a JSON
        /// null all return null.
        /// </summary>
        private static JsonNode? Value(JsonObject? section, string name) => section?[name[(name.IndexOf('.') + 1)..]];
    }
}

using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Croptown.Engine;

/// <summary>
/// Floats, integers and texts by key, kept in one JSON file. Saving writes a temporary file, flushes it
/// to disk and renames it over the old one, keeping the previous file as a backup, so a crash at any
/// moment leaves the last saved state readable.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, int> ints = new();
    private readonly Dictionary<string, string> texts = new();
    private readonly string? path;

    private KeyValueStore(string? path) => this.path = path;

    public static KeyValueStore InMemory() => new(null);

    /// <summary>Opens the store in <paramref name="directory"/>, reading what was saved there.</summary>
    public static KeyValueStore Open(string directory)
    {
        Directory.CreateDirectory(directory);
        var store = new KeyValueStore(Path.Combine(directory, FileName));
        store.Load();
        return store;
    }

    public string? FilePath => path;
    public string BackupPath => path + ".bak";

    /// <summary>Runs between writing the temporary file and renaming it; tests crash the save here.</summary>
    internal Action? BeforeRename { get; set; }

    public bool HasKey(string key) => floats.ContainsKey(key) || ints.ContainsKey(key) || texts.ContainsKey(key);

    public void DeleteKey(string key)
    {
        floats.Remove(key);
        ints.Remove(key);
        texts.Remove(key);
    }

    public void DeleteAll()
    {
        floats.Clear();
        ints.Clear();
        texts.Clear();
    }

    public float GetFloat(string key, float fallback = 0f) => floats.TryGetValue(key, out var v) ? v : fallback;
    public int GetInt(string key, int fallback = 0) => ints.TryGetValue(key, out var v) ? v : fallback;
    public string GetString(string key, string fallback = "") => texts.TryGetValue(key, out var v) ? v : fallback;

    public void SetFloat(string key, float value) { DeleteKey(key); floats[key] = value; }
    public void SetInt(string key, int value) { DeleteKey(key); ints[key] = value; }
    public void SetString(string key, string value) { DeleteKey(key); texts[key] = value; }

    /// <summary>Every key, of any kind.</summary>
    public IEnumerable<string> Keys => floats.Keys.Concat(ints.Keys).Concat(texts.Keys);

    /// <summary>
    /// Keeps a copy of a text the game could not use (a damaged record) under a dated key and saves,
    /// so that overwriting the original later cannot lose it. Returns the new key, or null.
    /// </summary>
    public string? KeepAside(string key, string reason)
    {
        if (!texts.TryGetValue(key, out var text)) return null;
        string aside = $"{key}.damaged-{Stamp()}";
        texts[aside] = text;
        Save();
        Log.Warning($"The stored value '{key}' is unusable ({reason}); it was kept as '{aside}'.");
        return aside;
    }

    /// <summary>Writes everything to disk. A failure is logged and the previous file stays as it was.</summary>
    public bool Save()
    {
        if (path is null) return true;
        string temp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                    Serialise(writer);
                stream.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke();
            if (File.Exists(path)) File.Copy(path, BackupPath, overwrite: true);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The store could not be saved to {path}: {e.Message}");
            return false;
        }
    }

    private void Serialise(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("version", 1);
        w.WriteStartObject("floats");
        foreach (var (k, v) in floats)
        {
            if (float.IsFinite(v)) w.WriteNumber(k, v);
            else w.WriteString(k, v.ToString(CultureInfo.InvariantCulture));
        }
        w.WriteEndObject();
        w.WriteStartObject("ints");
        foreach (var (k, v) in ints) w.WriteNumber(k, v);
        w.WriteEndObject();
        w.WriteStartObject("texts");
        foreach (var (k, v) in texts) w.WriteString(k, v);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private void Load()
    {
        string file = path!;
        if (File.Exists(file))
        {
            if (TryRead(file, out var error)) return;
            string aside = $"{file}.damaged-{Stamp()}";
            try
            {
                File.Move(file, aside);
                Log.Error($"The store {file} cannot be read ({error}); it was moved to {aside}.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The store {file} cannot be read ({error}) nor moved aside: {e.Message}");
            }
        }
        if (File.Exists(BackupPath))
        {
            if (TryRead(BackupPath, out var backupError)) Log.Warning($"The store started from its backup {BackupPath}.");
            else Log.Error($"The backup {BackupPath} cannot be read either ({backupError}); the store starts empty.");
        }
    }

    private bool TryRead(string file, out string error)
    {
        DeleteAll();
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(file)) as JsonObject ?? throw new JsonException("not a JSON object");
            if (root["floats"] is JsonObject f)
                foreach (var (k, v) in f)
                    floats[k] = v!.GetValueKind() == JsonValueKind.String
                        ? float.Parse(v.GetValue<string>(), CultureInfo.InvariantCulture)
                        : v.GetValue<float>();
            if (root["ints"] is JsonObject i)
                foreach (var (k, v) in i) ints[k] = v!.GetValue<int>();
            if (root["texts"] is JsonObject t)
                foreach (var (k, v) in t) texts[k] = v!.GetValue<string>();
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException or IOException or UnauthorizedAccessException)
        {
            DeleteAll();
            error = e.Message;
            return false;
        }
    }

    private static string Stamp() => DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
}

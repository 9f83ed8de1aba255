using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Unicode;

namespace Croptown.Engine;

/// <summary>
/// Floats, integers and texts by key, kept in one JSON file. Saving writes a temporary file, flushes it
/// to disk, turns the previous file into the backup and renames the new one into place, so a crash at
/// any moment leaves the last saved state readable and the backup always holds the state before it.
/// Saving can also run on a background worker: the values are captured at the call, one write runs at
/// a time, and only the latest capture waiting is written. Only regular files are read: a device, a
/// pipe, a folder or a link to one in the store's place is moved aside, never read.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "prefs.json";

    /// <summary>A store file larger than this is not a store the game wrote: it is treated as damaged, unread.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, int> ints = new();
    private readonly Dictionary<string, Text> texts = new();
    private readonly string? path;
    /// <summary>The keys whose values the file last read held damaged.</summary>
    private readonly List<string> damagedKeys = new();

    // Background saving: the capture waiting to be written, and whether a worker is writing.
    private readonly object queueGate = new();
    private readonly object fileGate = new();
    private ArrayBufferWriter<byte>? queued;
    private bool writing;
    private ArrayBufferWriter<byte>? lastWritten;
    private volatile string? saveProblem;
    private bool backupFailing;

    // Captures are written into buffers used again once nobody needs them: not the one waiting, not one
    // being written, not the last written (the next write compares against it). Under queueGate.
    private readonly Stack<ArrayBufferWriter<byte>> spare = new();
    private Utf8JsonWriter? captureWriter;
    private readonly BackgroundWriter backgroundWriter;

    private KeyValueStore(string? path)
    {
        this.path = path;
        backgroundWriter = new BackgroundWriter(this);
    }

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
    private string TempPath => path + ".tmp";

    /// <summary>Why the last save failed, or null once a save has succeeded; the game shows a notice while it is set.</summary>
    public string? SaveProblem => saveProblem;

    /// <summary>Runs between writing the temporary file and renaming it; tests crash the save here.</summary>
    internal Action? BeforeRename { get; set; }

    /// <summary>Puts the temporary file on the disk, throwing when the disk reports a failure; tests make it fail.</summary>
    internal Action<FileStream> FlushToDisk { get; set; } = static stream => stream.Flush(flushToDisk: true);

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
    public string GetString(string key, string fallback = "") => texts.TryGetValue(key, out var v) ? v.Value : fallback;

    public void SetFloat(string key, float value) { DeleteKey(key); floats[key] = value; }
    public void SetInt(string key, int value) { DeleteKey(key); ints[key] = value; }
    public void SetString(string key, string value) => TextOf(key).Set(value);

    /// <summary>
    /// Sets a text given as UTF-8, for a text set again and again (the save record): the bytes are kept in
    /// a buffer the key reuses, and made a string only when somebody reads it. Throws on bytes that are not UTF-8.
    /// </summary>
    public void SetText(string key, ReadOnlySpan<byte> utf8)
    {
        if (!Utf8.IsValid(utf8)) throw new ArgumentException($"The text for '{key}' is not UTF-8.", nameof(utf8));
        TextOf(key).Set(utf8);
    }

    private Text TextOf(string key)
    {
        floats.Remove(key);
        ints.Remove(key);
        if (!texts.TryGetValue(key, out var text)) texts[key] = text = new Text();
        return text;
    }

    /// <summary>Every key, of any kind.</summary>
    public IEnumerable<string> Keys => floats.Keys.Concat(ints.Keys).Concat(texts.Keys);

    /// <summary>
    /// Keeps a copy of a text the game could not use (a damaged record) under a dated key and saves,
    /// so that overwriting the original later cannot lose it. Returns the new key, or null.
    /// </summary>
    public string? KeepAside(string key, string reason)
    {
        if (!texts.TryGetValue(key, out var text)) return null;
        string aside = AsideKey(key);
        SetString(aside, text.Value);
        Save();
        Log.Warning($"The stored value '{key}' cannot be used as it stands ({reason}); a copy was kept as '{aside}'.");
        return aside;
    }

    /// <summary>
    /// Writes everything to disk now, after any background write in progress; a capture still waiting
    /// is dropped, as this one is newer. Nothing is written when nothing changed since the last write.
    /// A failure is logged, kept in <see cref="SaveProblem"/>, and the previous file stays as it was.
    /// </summary>
    public bool Save()
    {
        if (path is null) return true;
        var snapshot = Serialise();
        lock (queueGate)
        {
            if (queued is not null) spare.Push(queued);
            queued = null;
        }
        lock (fileGate) return Write(snapshot);
    }

    /// <summary>Captures every value now and writes them on a background worker; returns at once.</summary>
    public void SaveInBackground()
    {
        if (path is null) return;
        var snapshot = Serialise();
        lock (queueGate)
        {
            if (queued is not null) spare.Push(queued);
            queued = snapshot;
            if (writing) return;   // the running worker takes the newest capture when it is done
            writing = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(backgroundWriter, preferLocal: false);
    }

    /// <summary>Waits until the background writes asked for so far are on disk (or have failed).</summary>
    public void WaitForBackgroundSaves()
    {
        lock (queueGate)
            while (writing) Monitor.Wait(queueGate);
    }

    /// <summary>The worker's one work item, queued again for each run, so starting the worker leaves nothing behind on the saving thread.</summary>
    private sealed class BackgroundWriter(KeyValueStore store) : IThreadPoolWorkItem
    {
        public void Execute() => store.WriteQueued();
    }

    private void WriteQueued()
    {
        while (true)
        {
            ArrayBufferWriter<byte> next;
            lock (queueGate)
            {
                if (queued is null)
                {
                    writing = false;
                    Monitor.PulseAll(queueGate);
                    return;
                }
                next = queued;
                queued = null;
            }
            try
            {
                lock (fileGate) Write(next);
            }
            catch (Exception e)
            {
                // The worker must live on: a fault here would leave every later background save waiting.
                saveProblem = e.Message;
                Log.Exception(e, "the background save");
            }
        }
    }

    // Under fileGate. The snapshot becomes the last written, or goes back to be captured into again.
    private bool Write(ArrayBufferWriter<byte> snapshot)
    {
        var done = snapshot;
        try
        {
            string file = path!;
            // An unchanged state is on disk already, unless the file went away since.
            if (lastWritten is not null && saveProblem is null && snapshot.WrittenSpan.SequenceEqual(lastWritten.WrittenSpan) && File.Exists(file)) return true;
            try
            {
                MakeFolderAgain(file);
                // Whatever a cut save or anything else left there goes first, itself: a link is not followed
                // into the file it points at, a pipe is not waited on.
                File.Delete(TempPath);
                // Unbuffered: the capture goes down in one write, and a buffer of the stream's own would be a copy.
                using (var stream = new FileStream(TempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
                {
                    stream.Write(snapshot.WrittenSpan);
                    FlushToDisk(stream);
                }
                BeforeRename?.Invoke();
                KeepAsBackup(file);
                File.Move(TempPath, file, overwrite: true);
                (done, lastWritten) = (lastWritten, snapshot);
                if (saveProblem is not null) Log.Info($"The store is saved again to {file}.");
                saveProblem = null;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Said once as an error; the retries that fail the same way go to the file only.
                if (saveProblem == e.Message) Log.Info($"The store still cannot be saved to {file}: {e.Message}");
                else Log.Error($"The store could not be saved to {file}: {e.Message}");
                saveProblem = e.Message;
                TryDelete(TempPath);
                return false;
            }
        }
        finally
        {
            if (done is not null) lock (queueGate) spare.Push(done);
        }
    }

    /// <summary>The data folder removed while the game runs is made again, so this save and the later ones land.</summary>
    private static void MakeFolderAgain(string file)
    {
        string folder = Path.GetDirectoryName(file)!;
        if (Directory.Exists(folder)) return;
        Directory.CreateDirectory(folder);
        Log.Warning($"The data folder {folder} was gone; it is made again.");
    }

    /// <summary>The file about to be replaced becomes the backup; if that fails, the save goes on without one.</summary>
    private void KeepAsBackup(string file)
    {
        if (!File.Exists(file)) return;
        try
        {
            File.Move(file, BackupPath, overwrite: true);
            if (backupFailing) Log.Info($"The backup {BackupPath} is written again.");
            backupFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!backupFailing) Log.Warning($"The backup {BackupPath} cannot be written ({e.Message}); saving without it.");
            backupFailing = true;
        }
    }

    private ArrayBufferWriter<byte> Serialise()
    {
        lock (queueGate)
        {
            var buffer = spare.Count > 0 ? spare.Pop() : new ArrayBufferWriter<byte>(1024);
            buffer.ResetWrittenCount();
            var w = captureWriter ??= new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true });
            w.Reset(buffer);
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
            foreach (var (k, v) in texts) v.WriteTo(w, k);
            w.WriteEndObject();
            w.WriteEndObject();
            w.Flush();
            return buffer;
        }
    }

    /// <summary>A text value: a string, or UTF-8 bytes in a buffer of its own, made a string when first read.</summary>
    private sealed class Text
    {
        private string? value;
        private byte[] utf8 = [];
        private int utf8Length = -1;   // -1: held as a string

        public string Value => value ??= Encoding.UTF8.GetString(utf8, 0, utf8Length);

        public void Set(string text)
        {
            value = text;
            utf8Length = -1;
        }

        public void Set(ReadOnlySpan<byte> text)
        {
            if (utf8.Length < text.Length) utf8 = new byte[(int)BitOperations.RoundUpToPowerOf2((uint)text.Length)];
            text.CopyTo(utf8);
            utf8Length = text.Length;
            value = null;
        }

        public void WriteTo(Utf8JsonWriter w, string key)
        {
            if (utf8Length >= 0) w.WriteString(key, utf8.AsSpan(0, utf8Length));
            else w.WriteString(key, value);
        }
    }

    private void Load()
    {
        string file = path!;
        // A folder in the store's place would fail every save of every session.
        if (Directory.Exists(file)) MoveAside(file, "it is a folder, not a file");
        if (File.Exists(file))
        {
            if (TryRead(file, out var error))
            {
                CheckBackup();
                return;
            }
            MoveAside(file, error);
        }
        else if (File.Exists(TempPath) && TryRead(TempPath, out _))
        {
            // A save stopped between its two renames: the temporary file is complete and the newest state.
            Log.Warning($"The store was found in its temporary file {TempPath} (a save was cut short); using it.");
            TryPromoteTemp(file);
            return;
        }
        if (File.Exists(BackupPath))
        {
            if (TryRead(BackupPath, out var backupError)) Log.Warning($"The store started from its backup {BackupPath}.");
            else
            {
                MoveAside(BackupPath, backupError);
                Log.Error("The store starts empty: neither it nor its backup can be read.");
            }
        }
    }

    /// <summary>
    /// A damaged backup is moved aside now, so the next save does not overwrite it. A sound one gives
    /// back the values the file held damaged, as they stood one save earlier.
    /// </summary>
    private void CheckBackup()
    {
        if (!File.Exists(BackupPath)) return;
        var probe = new KeyValueStore(null);
        if (!probe.TryRead(BackupPath, out var error))
        {
            MoveAside(BackupPath, error);
            return;
        }
        foreach (var key in damagedKeys)
            if (probe.CopyTo(key, this)) Log.Warning($"The stored value '{key}' is taken from the backup {BackupPath}.");
    }

    private bool CopyTo(string key, KeyValueStore to)
    {
        if (floats.TryGetValue(key, out float f)) to.SetFloat(key, f);
        else if (ints.TryGetValue(key, out int i)) to.SetInt(key, i);
        else if (texts.TryGetValue(key, out var text)) to.SetString(key, text.Value);
        else return false;
        return true;
    }

    private void TryPromoteTemp(string file)
    {
        try { File.Move(TempPath, file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The temporary store file cannot be renamed to {file}: {e.Message}");
        }
    }

    private static void MoveAside(string file, string error)
    {
        string aside = $"{file}.damaged-{Stamp()}";
        for (int n = 2; Path.Exists(aside); n++) aside = $"{file}.damaged-{Stamp()}-{n}";
        try
        {
            // A link is moved itself, never what it points at.
            if (Directory.Exists(file)) Directory.Move(file, aside);
            else File.Move(file, aside);
            Log.Error($"The store file {file} cannot be read ({error}); it was moved to {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The store file {file} cannot be read ({error}) nor moved aside: {e.Message}");
        }
    }

    /// <summary>
    /// Reads a store file. A file that is not a regular file of a sane size or is not a store (not JSON,
    /// a key twice, a section of the wrong kind, a name that is not text) fails whole; a single value of
    /// the wrong kind or of text that cannot be decoded drops that key alone, its text kept under a dated
    /// key (the backup may give the key back).
    /// </summary>
    private bool TryRead(string file, out string error)
    {
        DeleteAll();
        damagedKeys.Clear();
        try
        {
            using var doc = JsonDocument.Parse(ReadRegularFile(file));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not a JSON object");
            var sections = new HashSet<string>();
            var seen = new HashSet<string>();
            foreach (var section in root.EnumerateObject())
            {
                if (!sections.Add(section.Name)) throw new InvalidDataException($"the section '{section.Name}' appears twice");
                if (section.Name == "version") continue;
                if (section.Name is not ("floats" or "ints" or "texts")) continue;
                if (section.Value.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"'{section.Name}' is not an object");
                foreach (var entry in section.Value.EnumerateObject())
                {
                    if (!seen.Add(entry.Name)) throw new InvalidDataException($"the key '{entry.Name}' appears twice");
                    ReadValue(section.Name, entry.Name, entry.Value);
                }
            }
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            DeleteAll();
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// The bytes of a regular file, read to at most its size: a link counts only when it leads to one. A
    /// device or a pipe says it holds nothing, so a file that says so is not opened (a pipe would wait
    /// for a writer for ever), and one that gives more than it says (a device that never ends) is refused.
    /// </summary>
    private static ReadOnlyMemory<byte> ReadRegularFile(string file)
    {
        var info = new FileInfo(file);
        // A link's own size is that of the path it holds: the size that counts is the one at the end of the links.
        if (info.LinkTarget is not null)
            info = File.ResolveLinkTarget(file, returnFinalTarget: true) as FileInfo is { Exists: true } target
                ? target
                : throw new InvalidDataException("it is a link that leads to no file");
        long size = info.Length;
        if (size == 0) throw new InvalidDataException("it is empty, or a device or a pipe, not a regular file");
        if (size > MaxFileBytes) throw new InvalidDataException($"{size} bytes, more than a store can hold ({MaxFileBytes})");
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        var bytes = new byte[size + 1];
        int read = 0;
        while (read < bytes.Length && stream.Read(bytes, read, bytes.Length - read) is var n and > 0) read += n;
        if (read > size) throw new InvalidDataException($"it gives more than its {size} bytes: a device, not a regular file");
        return bytes.AsMemory(0, read);
    }

    private void ReadValue(string section, string key, JsonElement value)
    {
        switch (section)
        {
            case "floats" when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) && float.IsFinite(f):
                floats[key] = f;
                return;
            case "floats" when value.ValueKind == JsonValueKind.String && Decoded(value) is { } name
                && float.TryParse(name, NumberStyles.Float, CultureInfo.InvariantCulture, out float named):
                floats[key] = named;
                return;
            case "ints" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i):
                ints[key] = i;
                return;
            case "texts" when value.ValueKind == JsonValueKind.String && Decoded(value) is { } text:
                SetString(key, text);
                return;
        }
        string raw = RawText(value);
        string aside = AsideKey(key);
        SetString(aside, raw);
        damagedKeys.Add(key);
        Log.Warning($"The stored value '{key}' in '{section}' is unreadable ({Describe(raw)}); the key is dropped and its text kept as '{aside}'.");
    }

    /// <summary>A JSON string's text, or null when it holds bytes that are not UTF-8 or an escape of half a character pair.</summary>
    private static string? Decoded(JsonElement value)
    {
        try { return value.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>The value as written in the file; bytes that are not UTF-8 appear as \xNN, so the kept text shows what the file held.</summary>
    private static string RawText(JsonElement value)
    {
        var utf8 = JsonMarshal.GetRawUtf8Value(value);
        if (Utf8.IsValid(utf8)) return Encoding.UTF8.GetString(utf8);
        var text = new StringBuilder(utf8.Length + 16);
        while (!utf8.IsEmpty)
        {
            if (Rune.DecodeFromUtf8(utf8, out var rune, out int used) == OperationStatus.Done) text.Append(rune.ToString());
            else foreach (byte b in utf8[..used]) text.Append(CultureInfo.InvariantCulture, $"\\x{b:X2}");
            utf8 = utf8[used..];
        }
        return text.ToString();
    }

    private static string Describe(string raw) => raw.Length <= 40 ? raw : raw[..40] + "…";

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>A dated key not in use yet: two damaged values within one millisecond keep both texts.</summary>
    private string AsideKey(string key)
    {
        string aside = $"{key}.damaged-{Stamp()}";
        for (int n = 2; HasKey(aside); n++) aside = $"{key}.damaged-{Stamp()}-{n}";
        return aside;
    }

    private static string Stamp() => DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
}

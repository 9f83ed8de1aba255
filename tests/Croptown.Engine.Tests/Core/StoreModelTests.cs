/*
 * Replays arrays of 1 to 40 generated steps against a real KeyValueStore in a temporary folder.
 * Run applies each step to the store and to the dictionary side by side, and also tracks onDisk
 * and backup, what the main file and its .bak should hold. Contents reads the store back for the
 * comparison after each step. The two disk records are tested only through a step that opens the
 * store again, when Opened works out the new dictionary from them.
 */
using System.Text.Json.Nodes;
using CsCheck;

namespace Croptown.Engine.Tests.Core;

/// <summary>
/// Random runs of sets, deletes, saves, reopenings, damaged files and a removed folder, each step checked
/// against a plain dictionary: what the store holds, and what a reopening finds on disk (the last save,
/// else the backup, else nothing).
/// </summary>
public sealed class StoreModelTests : IDisposable
{
    /// <summary>
    /// Uses the memory-backed /dev/shm where there is one, as thousands of runs write files. The
    /// Guid keeps test processes that run at once out of each other's folder.
    /// </summary>
    private readonly string dir = Path.Combine(Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath(), "croptown-model-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The last run may have ended with RemoveFolder, and Directory.Delete throws when the
        // folder is missing.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    public const int Runs = 2000;

    private enum Op { SetFloat, SetInt, SetText, Delete, Save, SaveInBackground, Reopen, DamageFile, DamageText, RemoveFolder }

    /// <summary>
    /// No entry may be "\0", because Contents takes that text to mean that the key holds no text.
    /// </summary>
    private static readonly string[] Texts = ["", "plain", "Nâng cấp", "quote \" and back \\", "a pair 🍅", "two\nlines", new string('x', 300)];

    /// <summary>
    /// The bounds are inclusive, so roll has 101 values: 54 of them set a value, 16 save, and 98 to
    /// 100 remove the folder. With only five keys, a run often sets a key again under another kind
    /// or deletes one that is absent.
    /// </summary>
    private static readonly Gen<(Op Op, int Key, int Value)> Step =
        Gen.Select(Gen.Int[0, 100], Gen.Int[0, 4], Gen.Int[-1000, 1000], (roll, key, value) => (roll switch
        {
            < 18 => Op.SetFloat,
            < 36 => Op.SetInt,
            < 54 => Op.SetText,
            < 64 => Op.Delete,
            < 74 => Op.Save,
            < 80 => Op.SaveInBackground,
            < 88 => Op.Reopen,
            < 93 => Op.DamageFile,
            < 98 => Op.DamageText,
            _ => Op.RemoveFolder,
        }, key, value));

    /// <summary>A value as the model holds it: its kind and its text.</summary>
    private readonly record struct Value(char Kind, string Text);

    [Fact]
    public void Random_runs_of_the_store_match_a_dictionary_model()
    {
        // The setting is shared by the whole process, so the finally puts it back even when a run
        // fails.
        bool terminal = Log.ToStandardError;
        Log.ToStandardError = false;
        // One thread only: the runs share one folder and would delete each other's files.
        try { Step.Array[1, 40].Sample(Run, iter: Runs, threads: 1); }
        finally { Log.ToStandardError = terminal; }
    }

    private void Run((Op Op, int Key, int Value)[] steps)
    {
        // CsCheck calls this again and again, also to shrink a failure, so each run clears what
        // the one before left.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        string main = Path.Combine(dir, KeyValueStore.FileName);
        var store = KeyValueStore.Open(dir);
        var model = new Dictionary<string, Value>();
        // Null stands for a file that is not there.
        FileModel? onDisk = null, backup = null;
        // What this store instance last saved. It is null after each opening, and the model then
        // counts the next save as one that must write.
        Dictionary<string, Value>? lastWritten = null;

        foreach (var (op, k, v) in steps)
        {
            string key = "k" + k;
            switch (op)
            {
                case Op.SetFloat:
                    // Quarters between -250 and 250 are exact in a float, so the "R" texts can be
                    // compared without rounding.
                    store.SetFloat(key, v / 4f);
                    model[key] = new('f', (v / 4f).ToString("R", System.Globalization.CultureInfo.InvariantCulture));
                    break;
                case Op.SetInt:
                    store.SetInt(key, v);
                    model[key] = new('i', v.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    break;
                case Op.SetText:
                    // An example: v = -9 gives 9 % 7 = 2, the text "Nâng cấp". Math.Abs cannot
                    // overflow here, as v stays within 1000 of zero.
                    store.SetString(key, Texts[Math.Abs(v) % Texts.Length]);
                    model[key] = new('t', Texts[Math.Abs(v) % Texts.Length]);
                    break;
                case Op.Delete:
                    store.DeleteKey(key);
                    model.Remove(key);
                    break;
                case Op.Save or Op.SaveInBackground:
                    // Taken before the save, so that a write which was allowed but not required
                    // can still be noticed below.
                    byte[]? mainBefore = Bytes(main), backupBefore = Bytes(main + ".bak");
                    if (op == Op.Save) Assert.True(store.Save());
                    else
                    {
                        store.SaveInBackground();
                        store.WaitForBackgroundSaves();
                        Assert.Null(store.SaveProblem);
                    }
                    // A save may skip writing only what it wrote last, and only while that file is there; the
                    // reopenings check that what had to be written was.
                    bool mustWrite = lastWritten is null || !Same(lastWritten, model) || onDisk is null;
                    // The old main file becomes the backup; with no main file, the old backup
                    // stays. The right side is evaluated before either variable changes, so onDisk
                    // there is still the old one.
                    if (mustWrite || !Equal(mainBefore, Bytes(main)) || !Equal(backupBefore, Bytes(main + ".bak")))
                        (onDisk, backup) = (new(new(model), null), onDisk ?? backup);
                    // A copy, since later steps change the model in place.
                    lastWritten = new(model);
                    Assert.False(File.Exists(main + ".tmp"));
                    break;
                case Op.Reopen:
                    (store, lastWritten) = (KeyValueStore.Open(dir), null);
                    // Rebuilt from the disk records, so changes that were not saved vanish from
                    // the model too.
                    model = Opened(onDisk, backup);
                    break;
                // Without a main file the guard fails, no case matches, and the step only repeats
                // the comparison.
                case Op.DamageFile when onDisk is not null:
                    File.WriteAllText(main, "{\"version\":1,\"ints\":{\"k0\":1,\"k0\":2");
                    (store, lastWritten) = (KeyValueStore.Open(dir), null);
                    Assert.False(File.Exists(main));
                    onDisk = null;
                    model = Opened(onDisk, backup);
                    break;
                // FirstOrDefault gives a pair with a null key when the file has no text, so the
                // Key pattern skips the step then.
                case Op.DamageText when onDisk is { Damaged: null } && onDisk.Sound.FirstOrDefault(e => e.Value.Kind == 't') is { Key: not null } text:
                    // Half a character pair: a text nothing can decode, in a file that is otherwise sound.
                    var root = JsonNode.Parse(File.ReadAllText(main))!;
                    // The marker is swapped for the raw escape only after serialising, so the half
                    // pair reaches the file exactly as spelt.
                    root["texts"]![text.Key] = "@damaged@";
                    File.WriteAllText(main, root.ToJsonString().Replace("\"@damaged@\"", "\"\\ud800 half\"", StringComparison.Ordinal));
                    (store, lastWritten) = (KeyValueStore.Open(dir), null);
                    Assert.Contains(store.Keys, key => key.StartsWith(text.Key + ".damaged-", StringComparison.Ordinal));
                    var sound = new Dictionary<string, Value>(onDisk.Sound);
                    sound.Remove(text.Key);
                    // The damaged value stays in the file until a save replaces it, so a second
                    // opening must recover the key again.
                    onDisk = new(sound, text.Key);
                    model = Opened(onDisk, backup);
                    break;
                case Op.RemoveFolder:
                    // The open store keeps its values in memory, so the model stays as it is and
                    // the next save has to write it all.
                    if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
                    (onDisk, backup) = (null, null);
                    break;
            }
            Assert.Equal(Sorted(model), Sorted(Contents(store)));
        }
    }

    /// <summary>A store file: its sound values, and the key it holds damaged if any.</summary>
    private sealed record FileModel(Dictionary<string, Value> Sound, string? Damaged);

    /// <summary>What opening finds: the file's sound values, its damaged one taken from the backup if that holds it; else the backup.</summary>
    private static Dictionary<string, Value> Opened(FileModel? main, FileModel? backup)
    {
        // A copy again, so that later steps cannot change the disk record.
        if (main is null) return new(backup?.Sound ?? new());
        var values = new Dictionary<string, Value>(main.Sound);
        // The backup's value counts whatever its kind: a damaged text k2 can come back as the
        // integer k2 was one save earlier.
        if (main.Damaged is { } key && backup is not null && backup.Sound.TryGetValue(key, out var kept)) values[key] = kept;
        return values;
    }

    /// <summary>What the store holds, aside keys left out: each value by its kind.</summary>
    private static Dictionary<string, Value> Contents(KeyValueStore store)
    {
        var contents = new Dictionary<string, Value>();
        foreach (var key in store.Keys)
        {
            if (key.Contains(".damaged-", StringComparison.Ordinal)) continue;
            // Each kind is asked for with a default that no step can set: "\0" is not in Texts,
            // and int.MinValue is far below -1000. Getting the default back means the key holds
            // another kind, and what is neither text nor integer must be a float.
            if (store.GetString(key, "\0") is var text && text != "\0") contents[key] = new('t', text);
            else if (store.GetInt(key, int.MinValue) is var whole && whole != int.MinValue) contents[key] = new('i', whole.ToString(System.Globalization.CultureInfo.InvariantCulture));
            else contents[key] = new('f', store.GetFloat(key).ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        }
        return contents;
    }

    private static byte[]? Bytes(string file) => File.Exists(file) ? File.ReadAllBytes(file) : null;

    /// <summary>
    /// Two missing files are equal, but a missing file differs from an empty one.
    /// </summary>
    private static bool Equal(byte[]? a, byte[]? b) => a is null ? b is null : b is not null && a.AsSpan().SequenceEqual(b);

    private static bool Same(Dictionary<string, Value> a, Dictionary<string, Value> b) => Sorted(a).SequenceEqual(Sorted(b));

    /// <summary>
    /// A dictionary promises no order, so both sides are sorted by key before they are compared as
    /// lists.
    /// </summary>
    private static List<KeyValuePair<string, Value>> Sorted(Dictionary<string, Value> values) => values.OrderBy(e => e.Key, StringComparer.Ordinal).ToList();
}

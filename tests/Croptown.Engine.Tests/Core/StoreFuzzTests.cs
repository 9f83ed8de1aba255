using System.Text;
using CsCheck;

namespace Croptown.Engine.Tests.Core;

/// <summary>
/// Store files made by damaging a real one in the ways files get damaged: cut short, spliced, a value
/// of the wrong kind, extreme numbers, a key twice, deep nesting, stray bytes. Whatever the file, the
/// store opens without an exception, never loses a file, and holds either what the file says or the backup.
/// </summary>
public sealed class StoreFuzzTests : IDisposable
{
    // In memory where the system has it: ten thousand flushes to a real disk take too long.
    private readonly string dir = Path.Combine(Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath(), "croptown-fuzz-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    private static readonly string RealSave = MakeRealSave();
    private static readonly string BackupSave = RealSave.Replace("\"level\": 3", "\"level\": 2");

    private static string MakeRealSave()
    {
        var store = KeyValueStore.InMemory();
        store.SetFloat("SoundVolume", 0.8f);
        store.SetFloat("spinWait", float.PositiveInfinity);
        store.SetInt("level", 3);
        store.SetInt("language", 1);
        store.SetString("device.advertisingId", "6f1c2d9e-3b4a-4c5d-8e7f-0a1b2c3d4e5f");
        store.SetString("GameData", "{\"money\":1250.5,\"unlockMoney\":300,\"timeQuit\":\"12/24/2026 15:00:00\",\"currentUnlocked\":4,\"level\":3," +
            "\"exp\":40,\"freeSpinTime\":120,\"speedTime\":0,\"incomeTime\":30,\"firstRolled\":true,\"totalPlayTime\":900," +
            "\"productNumbers\":[4,2],\"stackNumbers\":[10,3],\"levels\":[1,0],\"status\":[-1,1,1]}");
        return Encoding.UTF8.GetString(Serialised(store));
    }

    private static byte[] Serialised(KeyValueStore store)
    {
        string temp = Path.Combine(Path.GetTempPath(), "croptown-fuzz-seed-" + Guid.NewGuid().ToString("N"));
        var disk = KeyValueStore.Open(temp);
        foreach (var key in store.Keys) CopyKey(store, disk, key);
        disk.Save();
        var bytes = File.ReadAllBytes(disk.FilePath!);
        Directory.Delete(temp, recursive: true);
        return bytes;
    }

    private static void CopyKey(KeyValueStore from, KeyValueStore to, string key)
    {
        if (from.GetInt(key, int.MinValue) is var i && i != int.MinValue) to.SetInt(key, i);
        else if (from.GetString(key, "\0") is var s && s != "\0") to.SetString(key, s);
        else to.SetFloat(key, from.GetFloat(key));
    }

    private static readonly Gen<(string Main, string? Backup)> Files =
        Gen.Select(TextDamage.Damaged(RealSave, times: 3), Gen.Int[0, 3], (main, b) => (main, b switch
        {
            0 => null,
            1 => (string?)"{ damaged",
            _ => BackupSave,
        }));

    [Fact]
    public void Any_damaged_file_opens_without_an_exception_and_keeps_the_file_or_the_backup()
    {
        // Ten thousand damaged files make forty thousand log lines; the terminal need not show them.
        bool terminal = Log.ToStandardError;
        Log.ToStandardError = false;
        try { Files.Sample(files => Check(files.Main, files.Backup), iter: 10_000, threads: 1); }
        finally { Log.ToStandardError = terminal; }
    }

    /// <summary>One small file of each kind of damage, so a fault shows by name without the generator.</summary>
    [Theory]
    [InlineData("{\"ints\":{\"level\":3}}\u0000", null)]
    [InlineData("{\"floats\":{\"a\":\"1e400\",\"b\":1e400}}", "{ damaged")]
    [InlineData("{\"ints\":{\"level\":3,\"level\":3}}", "backup")]
    [InlineData("{\"texts\":{\"GameData\":[[[[{}]]]]}}", null)]
    [InlineData("\"just a text\"", "backup")]
    public void Each_kind_of_damage_as_a_fixed_case(string main, string? backup) => Check(main, backup == "backup" ? BackupSave : backup);

    private void Check(string main, string? backup)
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        Directory.CreateDirectory(dir);
        string mainPath = Path.Combine(dir, KeyValueStore.FileName);
        File.WriteAllText(mainPath, main);
        if (backup is not null) File.WriteAllText(mainPath + ".bak", backup);

        var store = KeyValueStore.Open(dir);

        // No file is lost: the original bytes are still in the folder, in place or moved aside.
        Assert.Contains(Directory.GetFiles(dir), f => File.ReadAllText(f) == main);
        bool movedAside = !File.Exists(mainPath);
        if (movedAside && backup == BackupSave) Assert.Equal(2, store.GetInt("level"));
        if (movedAside && backup != BackupSave) Assert.Empty(store.Keys);

        // What was read saves and reads back the same.
        var keys = store.Keys.Order().ToArray();
        Assert.True(store.Save());
        var again = KeyValueStore.Open(dir);
        Assert.Equal(keys, again.Keys.Order().ToArray());
        foreach (var key in keys)
        {
            Assert.Equal(store.GetString(key, "\0"), again.GetString(key, "\0"));
            Assert.Equal(store.GetInt(key, -7), again.GetInt(key, -7));
            Assert.Equal(store.GetFloat(key, -7f), again.GetFloat(key, -7f));
        }
    }
}

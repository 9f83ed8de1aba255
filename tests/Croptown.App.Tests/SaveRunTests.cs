/*
 * Checks that progress outlives the process, by starting the app several times on one data folder
 * and reading the JSON report of each run. Report does this for the plain cases; KeyValueStore is
 * used directly to plant a sound or broken record before a run and to look at what is left after
 * it. The store has to be saved before the app starts, and opened anew afterwards to see what the
 * app wrote.
 */
using System.Text.Json.Nodes;
using Croptown.Engine;

namespace Croptown.App.Tests;

/// <summary>The save record across real runs of the app, headless, sharing one data folder.</summary>
public class SaveRunTests
{
    /// <summary>
    /// Each call overwrites report.json in the data folder, so the result is parsed and returned
    /// before another run can replace it.
    /// </summary>
    private static JsonNode Report(string dataDir, params string[] args)
    {
        string report = Path.Combine(dataDir, "report.json");
        var run = AppRun.Start(["--headless", "--scene", "1", "--seed", "5", "--report", report, .. args], dataDir: dataDir);
        Assert.True(run.ExitCode == 0, run.Output);
        // The damaged-record test comes through here as well, so a broken record must not be
        // logged as an error.
        Assert.DoesNotContain("[error]", run.Output);
        return JsonNode.Parse(File.ReadAllText(report))!;
    }

    [Fact]
    public void A_second_run_restores_what_the_first_saved_on_quit()
    {
        string dir = AppRun.NewDataDir();
        var first = Report(dir, "--autoplay", "--sim-seconds", "150");
        // With nothing unlocked, the values compared below could be those of a new game and the
        // test would show no restoring.
        Assert.True((int)first["currentUnlocked"]! >= 1, first.ToJsonString());

        // Thirty frames without autoplay are half a second of play, too short for the restored
        // values to move on.
        var second = Report(dir, "--frames", "30");
        Assert.Equal((int)first["level"]!, (int)second["level"]!);
        Assert.Equal((int)first["currentUnlocked"]!, (int)second["currentUnlocked"]!);
        Assert.Equal((double)first["money"]!, (double)second["money"]!, 2);
        Assert.Equal((double)first["currentExp"]!, (double)second["currentExp"]!, 2);
    }

    [Theory]
    [InlineData("a byte that is not text in the record")]
    [InlineData("a link to /dev/zero")]
    [InlineData("a named pipe")]
    [InlineData("a folder")]
    public void A_store_file_that_cannot_be_read_as_text_or_is_no_file_starts_from_the_backup(string what)
    {
        if (!OperatingSystem.IsLinux()) return;
        string dir = AppRun.NewDataDir();
        var store = KeyValueStore.Open(dir);
        // Level 7 and two unlocked entries differ from a new game's 1 and 0, so the report tells
        // whether the backup was used.
        store.SetString("GameData", Croptown.Engine.JsonFields.ToJson(new Croptown.Game.Core.GameData
        {
            money = 1234f, level = 7, currentUnlocked = 2, unlockMoney = 10f, timeQuit = "01/01/2026 12:00:00", status = [-1],
        }));
        store.Save();
        string main = store.FilePath!;
        // The backup is taken while the store is sound; then the main file goes, to leave its name
        // free for the case at hand.
        File.Copy(main, main + ".bak");
        byte[] sound = File.ReadAllBytes(main);
        File.Delete(main);
        switch (what)
        {
            case "a byte that is not text in the record":
                int at = System.Text.Encoding.UTF8.GetString(sound).IndexOf("{\\u0022money", StringComparison.Ordinal);
                Assert.True(at > 0);
                File.WriteAllBytes(main, [.. sound[..at], 0xFF, .. sound[at..]]);
                break;
            case "a link to /dev/zero": File.CreateSymbolicLink(main, "/dev/zero"); break;
            case "a named pipe": System.Diagnostics.Process.Start("mkfifo", main).WaitForExit(); break;
            case "a folder": Directory.CreateDirectory(main); break;
        }

        // /dev/zero has no end and opening a pipe to read waits for a writer, so a plain read
        // could hang; hence the time limit.
        var run = AppRun.Start(["--headless", "--scene", "1", "--seed", "5", "--frames", "30", "--report", Path.Combine(dir, "report.json")], dataDir: dir, timeoutSeconds: 60);
        Assert.True(run.ExitCode == 0, run.Output);
        var report = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "report.json")))!;
        Assert.Equal((7, 2), ((int)report["level"]!, (int)report["currentUnlocked"]!));
        Assert.True(File.Exists(main) && !Directory.Exists(main), "the quit saved no store file");
        // The damaged content may be kept as an entry in the folder or as a key in the store;
        // either one passes.
        Assert.NotEmpty(Directory.GetFileSystemEntries(dir, "*.damaged-*").Concat(KeyValueStore.Open(dir).Keys.Where(k => k.Contains(".damaged-"))));
    }

    [Fact]
    public void A_damaged_record_starts_a_new_game_and_its_text_is_kept()
    {
        string dir = AppRun.NewDataDir();
        var store = KeyValueStore.Open(dir);
        // The store file itself is sound here; the record's text breaks off after a comma, so
        // parsing that one value fails.
        store.SetString("GameData", "{\"money\": 5000, \"level\": 9, ");
        store.Save();

        var run = Report(dir, "--frames", "30");
        Assert.Equal(1, (int)run["level"]!);
        Assert.Equal(0, (int)run["currentUnlocked"]!);

        var after = KeyValueStore.Open(dir);
        var kept = after.Keys.Single(k => k.StartsWith("GameData.damaged-", StringComparison.Ordinal));
        Assert.Equal("{\"money\": 5000, \"level\": 9, ", after.GetString(kept));
        Assert.StartsWith("{", after.GetString("GameData")); // the quit wrote a fresh record beside it
    }
}

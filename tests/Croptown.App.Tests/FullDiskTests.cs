/*
 * Runs the app three times on one data folder, with space, without and with space again, and
 * compares the saved play time after each run. The runs build on each other: the first sets the
 * figure that the second must leave unchanged and the third must raise. Run starts the app through
 * a shell and returns its exit code; PlayTime reads the save back from the store.
 */
using System.Diagnostics;
using Croptown.Engine;
using Croptown.Engine.Tests.Core;
using Croptown.Game.Core;

namespace Croptown.App.Tests;

/// <summary>The real app on a full disk, its standard error on a full device too.</summary>
public class FullDiskTests
{
    [Fact]
    public void A_full_disk_neither_ends_the_game_nor_loses_the_save_and_the_next_run_after_space_returns_saves()
    {
        string dir = AppRun.NewDataDir();
        using var disk = SmallDisk.Mount(dir, 4 * 1024 * 1024);
        Assert.Equal(0, Run(dir, seed: 1));
        double first = PlayTime(dir);
        Assert.True(first >= 30, $"the first run kept {first} s of play");

        disk.Fill();
        // Without a real small disk, a directory holding the temporary file's name blocks the
        // write, and it must be gone before the third run.
        if (!disk.IsReal) Directory.CreateDirectory(Path.Combine(dir, KeyValueStore.FileName + ".tmp"));   // the save cannot be written
        Assert.Equal(0, Run(dir, seed: 2));
        Assert.Equal(first, PlayTime(dir), 3);

        disk.Free();
        if (!disk.IsReal) Directory.Delete(Path.Combine(dir, KeyValueStore.FileName + ".tmp"));
        Assert.Equal(0, Run(dir, seed: 3));
        // Of the 40 seconds played, at least 30 must be stored.
        Assert.True(PlayTime(dir) >= first + 30, $"{PlayTime(dir)} s of play after {first}");
        Assert.Empty(Directory.GetFiles(dir, "prefs.json.damaged-*"));
    }

    /// <summary>Forty seconds of headless play with standard error on /dev/full; the exit code.</summary>
    private static int Run(string dir, int seed)
    {
        var info = new ProcessStartInfo("sh") { UseShellExecute = false, RedirectStandardOutput = true, WorkingDirectory = AppRun.AppDirectory };
        info.ArgumentList.Add("-c");
        // The arguments added after this text become $0, $1 and $2, so paths with spaces need no
        // escaping. With exec the app replaces the shell, and its exit code is the one read.
        info.ArgumentList.Add("exec dotnet \"$0\" --data-dir \"$1\" --headless --autoplay --no-backend --sim-seconds 40 --seed \"$2\" 2>/dev/full");
        info.ArgumentList.Add(AppRun.AppDll);
        info.ArgumentList.Add(dir);
        info.ArgumentList.Add(seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var process = Process.Start(info)!;
        // Read before waiting, since a full output pipe would block the app.
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), output);
        return process.ExitCode;
    }

    private static double PlayTime(string dir)
    {
        var store = KeyValueStore.Open(dir);
        Assert.True(JsonFields.TryFromJson<GameData>(store.GetString(DataManager.Key), out var record, out var error), error);
        return record!.totalPlayTime;
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Croptown.Engine;
using Croptown.Game.Core;

namespace Croptown.App.Tests;

/// <summary>The real app killed (SIGKILL) at random moments, again and again, on one data folder.</summary>
public partial class KillRunTests
{
    /// <summary>
    /// The longest stretch of play an autosave may leave unsaved, as the saved play time counts it: with
    /// the slack of a frame, of the 0.1 s the log rounds to, and of the float play time's rounding
    /// (about 1 % per frame's addition at a thousand seconds).
    /// </summary>
    private const double AutosaveSeconds = DataManager.AutosaveSeconds * 1.01 + 0.2;

    [GeneratedRegex(@"Saving the game at (\d+(?:\.\d+)?) s of play")]
    private static partial Regex SavingLine();

    [Fact]
    public void Every_start_after_a_kill_loads_and_no_run_loses_more_than_one_autosave_interval()
    {
        string dir = AppRun.NewDataDir();
        var random = new Random(11);
        double stored = 0;
        int runsThatSaved = 0;
        for (int run = 0; run < 50; run++)
        {
            // Every third run dies anywhere from the start on (loading, building the scene, the first frames);
            // the others at a random moment of play after their first save, so a slow machine still plays.
            bool anywhere = run % 3 == 0;
            var (output, savedAt) = RunAndKill(dir, run, afterPlayStarts: !anywhere, killAfterMs: anywhere ? random.Next(50, 1500) : random.Next(0, 800));
            Assert.DoesNotContain("[error]", output);
            Assert.Empty(Directory.GetFiles(dir, "prefs.json.damaged-*"));

            double now = StoredPlayTime(dir);
            Assert.True(now >= stored, $"run {run}: the stored play time went back from {stored} to {now}");
            if (savedAt.Count > 0)
            {
                runsThatSaved++;
                // The first autosave comes within an interval of the start, and then one every interval.
                Assert.True(savedAt[0] - stored <= AutosaveSeconds, $"run {run}: first save at {savedAt[0]} after starting from {stored}");
                for (int i = 1; i < savedAt.Count; i++)
                    Assert.True(savedAt[i] - savedAt[i - 1] <= AutosaveSeconds, $"run {run}: saves at {savedAt[i - 1]} and {savedAt[i]}");
                // The kill may cut the last write short: the one before it is on disk (to the 0.1 s the log rounds to).
                double safe = savedAt.Count > 1 ? savedAt[^2] : stored;
                Assert.True(now >= safe - 0.06, $"run {run}: {now} stored, {safe} was saved");
            }
            stored = now;
        }
        Assert.True(runsThatSaved >= 30, $"only {runsThatSaved} runs saved before being killed");
        Assert.True(stored > 200, $"only {stored} s of play were kept over 50 runs");
    }

    private static (string Output, List<double> SavedAt) RunAndKill(string dir, int seed, bool afterPlayStarts, int killAfterMs)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppRun.AppDirectory,
        };
        foreach (var a in new[] { AppRun.AppDll, "--data-dir", dir, "--headless", "--autoplay", "--no-backend", "--sim-seconds", "36000",
                     "--seed", seed.ToString(CultureInfo.InvariantCulture), "--log-level", "debug" })
            info.ArgumentList.Add(a);
        var lines = new List<string>();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (afterPlayStarts)
        {
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (DateTime.UtcNow < deadline && !process.HasExited)
            {
                lock (lines) if (lines.Any(l => SavingLine().IsMatch(l))) break;
                Thread.Sleep(5);
            }
        }
        Thread.Sleep(killAfterMs);
        process.Kill();   // SIGKILL: no quit path, no save
        Assert.True(process.WaitForExit(10_000));
        process.WaitForExit();
        lock (lines)
        {
            var saved = lines.Select(l => SavingLine().Match(l)).Where(m => m.Success)
                .Select(m => double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
            return (string.Join('\n', lines), saved);
        }
    }

    private static double StoredPlayTime(string dir)
    {
        string file = Path.Combine(dir, KeyValueStore.FileName);
        if (!File.Exists(file) && !File.Exists(file + ".tmp")) return 0;
        // Opened as the game opens it: what the next start will find.
        var store = KeyValueStore.Open(dir);
        if (!store.HasKey(DataManager.Key)) return 0;
        Assert.True(JsonFields.TryFromJson<GameData>(store.GetString(DataManager.Key), out var record, out var error), error);
        return record!.totalPlayTime;
    }
}

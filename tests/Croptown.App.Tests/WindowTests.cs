using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Croptown.App.Tests;

/// <summary>The real app in a real window (under a private Xvfb), and headless.</summary>
public partial class WindowTests
{
    [WindowFact]
    public void Draws_the_frames_writes_a_screenshot_that_is_not_blank_and_quits_through_the_saving_path()
    {
        string shot = Path.Combine(Path.GetTempPath(), $"croptown-{Guid.NewGuid():N}.png");
        var run = AppRun.Start(["--frames", "150", "--screenshot", shot, "--seed", "5"], XServer.Display);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Quitting after 150 frames.", run.Output);
        var (width, height, pixels) = Png.Read(shot);
        Assert.Equal((1280, 720), (width, height));
        var counts = pixels.GroupBy(p => p).Select(g => g.Count()).OrderDescending().ToList();
        Assert.True(counts.Count >= 200, $"only {counts.Count} colours in the picture");
        Assert.True(counts[0] <= 0.9 * pixels.Length, $"one colour covers {100.0 * counts[0] / pixels.Length:F0} % of the picture");
        // The normal quit path saved the store and the log went to the data folder.
        Assert.True(File.Exists(Path.Combine(run.DataDir, "prefs.json")), run.Output);
        Assert.Contains("Quitting after 150 frames.", File.ReadAllText(Path.Combine(run.DataDir, "logs", "croptown.log")));
        File.Delete(shot);
    }

    [WindowFact]
    public void The_loading_scene_draws_its_bar_part_way_filled()
    {
        string shot = Path.Combine(Path.GetTempPath(), $"croptown-{Guid.NewGuid():N}.png");
        var run = AppRun.Start(["--frames", "15", "--screenshot", shot], XServer.Display);
        Assert.True(run.ExitCode == 0, run.Output);

        var (width, _, pixels) = Png.Read(shot);
        File.Delete(shot);
        // The bar's row (its middle, at 1280 × 720): the filled part is amber, the rest the cream track.
        const uint amber = 0xF4B41AFF, cream = 0xF3EBD3FF;
        int row = 533, filled = 0, empty = 0, firstEmpty = -1, lastFilled = -1;
        for (int x = 0; x < width; x++)
        {
            uint p = pixels[row * width + x];
            if (p == amber) { filled++; lastFilled = x; }
            else if (p == cream) { empty++; if (firstEmpty < 0) firstEmpty = x; }
        }
        Assert.True(filled + empty > 500, $"the bar is not where it should be ({filled} amber, {empty} cream pixels)");
        float fill = filled / (float)(filled + empty);
        Assert.InRange(fill, 0.02f, 0.98f);
        Assert.True(lastFilled < firstEmpty, "the bar fills from the left");
    }

    [WindowFact]
    public void The_Vietnamese_line_has_real_glyphs_and_a_missing_one_is_reported()
    {
        var vietnamese = AppRun.Start(["--check-glyphs", "Nâng cấp miễn phí"], XServer.Display);
        Assert.True(vietnamese.ExitCode == 0, vietnamese.Output);
        Assert.Contains("Fonts: Inter", vietnamese.Output);
        Assert.Contains("every character of \"Nâng cấp miễn phí\" has a glyph in Inter", vietnamese.Output);

        var chinese = AppRun.Start(["--check-glyphs", "a中b"], XServer.Display);
        Assert.Equal(3, chinese.ExitCode);
        Assert.Contains("U+4E2D", chinese.Output);
    }

    [WindowTheory]
    [InlineData("D", -1, 0)]
    [InlineData("A", 1, 0)]
    [InlineData("W", 0, -1)]
    [InlineData("S", 0, 1)]
    [InlineData(null, 0, 0)]
    public void Held_movement_keys_walk_the_character(string? key, int dx, int dz)
    {
        var args = new List<string> { "--scene", "2", "--frames", "80" };
        if (key is not null) args.AddRange(["--script-keys", $"{key}:5-65"]);
        var run = AppRun.Start(args, XServer.Display);

        Assert.True(run.ExitCode == 0, run.Output);
        var (x, z) = WalkerEnd(run.Output);
        // About a second of walking at 5 m/s; the sign of each axis is what matters.
        Assert.Equal(dx, Math.Abs(x) < 1f ? 0 : Math.Sign(x));
        Assert.Equal(dz, Math.Abs(z) < 1f ? 0 : Math.Sign(z));
        if (dx != 0 || dz != 0) Assert.True(MathF.Max(MathF.Abs(x), MathF.Abs(z)) > 2f, run.Output);
    }

    [Fact]
    public void Headless_runs_600_frames_through_the_loading_scene_into_the_game_and_reports_the_run()
    {
        string report = Path.Combine(Path.GetTempPath(), $"croptown-{Guid.NewGuid():N}.json");
        var run = AppRun.Start(["--headless", "--frames", "600", "--seed", "3", "--report", report]);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Ran 600 frames (10.0 s of game time)", run.Output);
        var loading = run.Output.IndexOf("Scene Loading (0) loaded.", StringComparison.Ordinal);
        Assert.True(loading >= 0 && run.Output.IndexOf("Scene Game (1) loaded.", loading, StringComparison.Ordinal) > loading, run.Output);
        Assert.DoesNotContain("[error]", run.Output);

        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(report))!;
        File.Delete(report);
        Assert.Equal(600, (long)json["frames"]!);
        Assert.Equal(10.0, (double)json["gameSeconds"]!, 3);
        Assert.True((int)json["unlockEntries"]! > 0, json.ToJsonString());
        Assert.True((double)json["updateMsP99"]! > 0 && (double)json["wallSeconds"]! > 0, json.ToJsonString());
        foreach (var field in new[] { "money", "level", "currentExp", "currentUnlocked", "customersSpawned", "customersServed",
                                      "goodsProduced", "goodsSold", "adsShown", "updateMsMean", "allocatedBytesPerFrame", "liveObjects" })
            Assert.NotNull(json[field]);
    }

    [Fact]
    public void SIGTERM_quits_through_the_saving_path()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        var run = AppRun.Start(["--headless"], whileRunning: (process, output) =>
        {
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (!output().Contains("Running headless without a frame limit") && waited.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(50);
            Thread.Sleep(300);
            Assert.Equal(0, Kill(process.Id, 15));
        });

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("SIGTERM received; quitting.", run.Output);
        Assert.Contains("Quitting on a signal.", run.Output);
        Assert.True(File.Exists(Path.Combine(run.DataDir, "prefs.json")), run.Output);
    }

    [Theory]
    [InlineData(new[] { "--frames", "0" }, "--frames takes a whole number of at least 1")]
    [InlineData(new[] { "--window", "100x100" }, "--window takes WIDTHxHEIGHT")]
    [InlineData(new[] { "--sim-seconds", "5" }, "--sim-seconds works with --headless only")]
    [InlineData(new[] { "--bogus" }, "Unknown option '--bogus'")]
    public void A_bad_command_line_says_what_is_wrong_and_exits_2(string[] args, string message)
    {
        var run = AppRun.Start(args);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Output);
    }

    [Fact]
    public void Without_a_display_the_window_host_says_so_instead_of_crashing()
    {
        if (!OperatingSystem.IsLinux()) return;
        var run = AppRun.Start(["--frames", "1"]);   // started without DISPLAY
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("There is no display to open a window on", run.Output);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var run = AppRun.Start(["--help"]);
        Assert.Equal(0, run.ExitCode);
        foreach (var option in new[] { "--data-dir", "--seed", "--window", "--fullscreen", "--frames", "--screenshot", "--headless",
                                       "--sim-seconds", "--autoplay", "--report", "--backend", "--no-backend", "--help", "--script-keys", "--scene", "--check-glyphs" })
            Assert.Contains(option, run.Output);
    }

    private static (float X, float Z) WalkerEnd(string output)
    {
        var match = WalkerLine().Match(output);
        Assert.True(match.Success, "The walker did not report where it stopped:\n" + output);
        return (float.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    [GeneratedRegex(@"The walker stopped at \((-?[\d.]+), (-?[\d.]+)\)\.")]
    private static partial Regex WalkerLine();

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}

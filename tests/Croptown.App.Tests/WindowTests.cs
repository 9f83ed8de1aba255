/*
 * Starts the app with command lines of many kinds and checks exit codes, printed lines, pictures
 * and saved files. Tests marked WindowFact or WindowTheory pass XServer.Display to open a real
 * window; most others run headless or end before a window is needed. Keys and taps are scripted by
 * time on the command line, and fixed steps of 1/60 s make the outcome exact. WalkerEnd reads the
 * walker's last position from the output, and Kill sends the signal for the SIGTERM test.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Croptown.Engine.Raylib;

namespace Croptown.App.Tests;

/// <summary>The real app in a real window (under a private Xvfb), and headless.</summary>
public partial class WindowTests
{
    [WindowFact]
    public void Draws_the_frames_writes_a_screenshot_that_is_not_blank_and_quits_through_the_saving_path()
    {
        // A new GUID in the name keeps test runs that share the temporary folder from overwriting
        // each other's picture.
        string shot = Path.Combine(Path.GetTempPath(), $"croptown-{Guid.NewGuid():N}.png");
        var run = AppRun.Start(["--frames", "150", "--screenshot", shot, "--seed", "5"], XServer.Display);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Quitting after 150 frames.", run.Output);
        var (width, height, pixels) = Png.Read(shot);
        Assert.Equal((1280, 720), (width, height));
        // Pixels per colour, the commonest first, so counts[0] is the largest area of one colour.
        var counts = pixels.GroupBy(p => p).Select(g => g.Count()).OrderDescending().ToList();
        Assert.True(counts.Count >= 200, $"only {counts.Count} colours in the picture");
        // Of the 921,600 pixels at most 829,440 may share one colour, so a cleared frame with
        // little drawn on it fails.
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
        // The second frame draws the load under way; the game scene is built at its end.
        var run = AppRun.Start(["--frames", "2", "--screenshot", shot], XServer.Display);
        Assert.True(run.ExitCode == 0, run.Output);

        var (width, _, pixels) = Png.Read(shot);
        File.Delete(shot);
        // A row of the bar above its percentage (at 1280 × 720): the filled part is gold, the rest the sand track.
        const uint amber = 0xF6B829FF, cream = 0xD9CDB8FF;
        // The value -1 means that no such pixel has been seen yet, which the scan below relies on.
        int row = 650, filled = 0, empty = 0, firstEmpty = -1, lastFilled = -1;
        for (int x = 0; x < width; x++)
        {
            // Pixels lie row by row, so the row's offset is row times width. Colours must match
            // exactly; blended edge pixels count as neither.
            uint p = pixels[row * width + x];
            if (p == amber) { filled++; lastFilled = x; }
            // The track's round left end shows beside the fill's; the empty part starts after the fill.
            else if (p == cream) { empty++; if (firstEmpty < 0 && lastFilled >= 0) firstEmpty = x; }
        }
        Assert.True(filled + empty > 300, $"the bar is not where it should be ({filled} amber, {empty} cream pixels)");
        // The share of the bar that is gold: 100 gold and 300 sand pixels give 0.25.
        float fill = filled / (float)(filled + empty);
        // The limits shut out an empty and a full bar, either of which would mean the picture
        // missed the load under way.
        Assert.InRange(fill, 0.02f, 0.98f);
        // Gold found again after the first sand pixel would put lastFilled beyond firstEmpty and
        // fail. So would a row with no sand after the gold, where firstEmpty is still -1.
        Assert.True(lastFilled < firstEmpty, "the bar fills from the left");
    }

    [WindowFact]
    public void The_Vietnamese_line_has_real_glyphs_and_a_missing_one_is_reported()
    {
        var vietnamese = AppRun.Start(["--check-glyphs", "Nâng cấp miễn phí"], XServer.Display);
        Assert.True(vietnamese.ExitCode == 0, vietnamese.Output);
        Assert.Contains("Fonts: Inter", vietnamese.Output);
        Assert.Contains("every character of \"Nâng cấp miễn phí\" has a glyph in Inter", vietnamese.Output);

        // One missing character between two present ones must be enough for exit code 3, and the
        // message names it by its code point.
        var chinese = AppRun.Start(["--check-glyphs", "a中b"], XServer.Display);
        Assert.Equal(3, chinese.ExitCode);
        Assert.Contains("U+4E2D", chinese.Output);
    }

    /// <summary>
    /// The signs are world axes, so D walks towards negative x. The row without a key is the
    /// control: the walker must not move by itself.
    /// </summary>
    [WindowTheory]
    [InlineData("D", -1, 0)]
    [InlineData("A", 1, 0)]
    [InlineData("W", 0, -1)]
    [InlineData("S", 0, 1)]
    [InlineData(null, 0, 0)]
    public void Held_movement_keys_walk_the_character(string? key, int dx, int dz)
    {
        // Eighty steps are 1.33 s, so the key, let go at 1.1 s, is up before the run ends and the
        // walker has stopped.
        var args = new List<string> { "--scene", "2", "--frames", "80", "--fixed-step" };
        if (key is not null) args.AddRange(["--script-keys", $"{key}:0.1-1.1"]);
        var run = AppRun.Start(args, XServer.Display);

        Assert.True(run.ExitCode == 0, run.Output);
        var (x, z) = WalkerEnd(run.Output);
        // A second of walking at 5 m/s in fixed 1/60 s steps: exactly 5 m along the key's axis.
        Assert.Equal((5f * dx, 5f * dz), (x, z));
    }

    [Fact]
    public void Headless_a_scripted_key_is_let_go_when_its_span_ends()
    {
        var run = AppRun.Start(["--headless", "--scene", "2", "--seconds", "3", "--script-keys", "D:0.5-1.5", "--no-backend"]);

        Assert.True(run.ExitCode == 0, run.Output);
        // Three seconds at 60 frames a second make 180 frames.
        Assert.Contains("Quitting after 3 s of play (180 frames).", run.Output);
        // One second of walking, not the two and a half seconds to the end of the run.
        Assert.Equal((-5f, 0f), WalkerEnd(run.Output));
    }

    [Fact]
    public void Scripted_taps_open_the_transfer_code_through_the_settings_and_a_missing_button_is_named()
    {
        // A farm already saved: no welcome wheel comes up over the settings.
        string dir = AppRun.NewDataDir();
        // A short first run on the same folder is what leaves that save behind.
        Assert.Equal(0, AppRun.Start(["--headless", "--scene", "1", "--seconds", "1", "--no-backend"], dataDir: dir).ExitCode);

        // The taps are listed out of order on purpose: their times decide, with the settings at
        // 0.5 s, the missing button at 1 s, then the transfer code and last the get code button.
        // The missing one must not stop the later taps.
        var run = AppRun.Start(["--headless", "--scene", "1", "--seconds", "4", "--no-backend",
            "--script-taps", "Get code@3.5,Settings button@0.5,Nowhere@1,Transfer code@2.5"], dataDir: dir);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("--script-taps: at 1 s there is no active button named 'Nowhere'.", run.Output);
        // Each tap finds its button only if the one before it opened what it sits on.
        Assert.Contains("--script-taps: tapped 'Transfer code' at 2.5", run.Output);
        Assert.Contains("--script-taps: tapped 'Get code' at 3.5", run.Output);
        // Without a backend the request cannot succeed, so the offline answer shows that the last
        // tap reached the code behind its button.
        Assert.Contains("cloud: transfer code: offline", run.Output);
    }

    [WindowFact]
    public void A_window_run_of_seconds_with_fixed_steps_lasts_that_much_play()
    {
        var run = AppRun.Start(["--scene", "2", "--seconds", "1.5", "--fixed-step", "--no-backend"], XServer.Display);
        Assert.True(run.ExitCode == 0, run.Output);
        // 1.5 s in steps of 1/60 s are 90 frames, however fast the window really draws.
        Assert.Contains("Quitting after 1.5 s of play (90 frames).", run.Output);
    }

    [WindowFact]
    public void F11_goes_borderless_through_the_display_settings_and_back()
    {
        // Two separate presses within the one second of the run: the first goes borderless, the
        // second comes back.
        var run = AppRun.Start(["--scene", "2", "--frames", "60", "--fixed-step", "--script-keys", "F11:0.2-0.3,F11:0.6-0.7", "--no-backend"], XServer.Display);

        Assert.True(run.ExitCode == 0, run.Output);
        int borderless = run.Output.IndexOf("Display: Borderless", StringComparison.Ordinal);
        Assert.True(borderless >= 0, run.Output);
        // The search starts at the borderless line, so a windowed line printed earlier does not
        // count; if none follows, the result is -1 and the check fails.
        Assert.True(run.Output.IndexOf("Display: Windowed", borderless, StringComparison.Ordinal) > borderless, run.Output);
    }

    [WindowFact]
    public void F12_saves_a_screenshot_into_the_data_folder_and_says_where()
    {
        // The key is held for a tenth of a second, about six frames, yet must give a single
        // picture.
        var run = AppRun.Start(["--scene", "2", "--frames", "40", "--fixed-step", "--script-keys", "F12:0.2-0.3", "--no-backend"], XServer.Display);

        Assert.True(run.ExitCode == 0, run.Output);
        var shots = Directory.GetFiles(Path.Combine(run.DataDir, "screenshots"), "croptown-*.png");
        var shot = Assert.Single(shots);   // one press, one picture
        Assert.Contains($"Screenshot saved to {shot}.", run.Output);
        var (width, height, pixels) = Png.Read(shot);
        Assert.Equal((1280, 720), (width, height));
        Assert.True(pixels.Distinct().Count() > 50, "the screenshot is blank");
    }

    [Fact]
    public void A_report_that_cannot_be_written_fails_the_run()
    {
        // GetTempFileName creates a file, and no path below a file can be created, whatever rights
        // the user has.
        string notAFolder = Path.GetTempFileName();
        try
        {
            var run = AppRun.Start(["--headless", "--frames", "10", "--no-backend", "--report", Path.Combine(notAFolder, "r.json")]);
            // The ten frames themselves run well; the lost report alone turns the exit code into
            // 1.
            Assert.Equal(1, run.ExitCode);
            Assert.Contains("The report could not be written to", run.Output);
        }
        finally
        {
            File.Delete(notAFolder);
        }
    }

    [Fact]
    public void A_damaged_settings_file_still_lets_the_built_in_backend_start()
    {
        // The settings file lies beside the app, so it is broken in a copy; the app the other
        // tests start stays whole.
        string app = AppRun.CopyOfTheApp();
        try
        {
            File.WriteAllText(Path.Combine(app, "appsettings.json"), "{ \"Window\": { broken");
            // There is no --no-backend here, because the start of the built-in backend is what is
            // being checked.
            var run = AppRun.Start(["--headless", "--frames", "300"], appDirectory: app);

            Assert.True(run.ExitCode == 0, run.Output);
            Assert.Contains("cannot be read", run.Output);
            Assert.Contains("Backend started at http://127.0.0.1:", run.Output);
            Assert.DoesNotContain("cannot start", run.Output);
        }
        finally
        {
            Directory.Delete(app, true);
        }
    }

    [Fact]
    public void Headless_runs_600_frames_through_the_loading_scene_into_the_game_and_reports_the_run()
    {
        string report = Path.Combine(Path.GetTempPath(), $"croptown-{Guid.NewGuid():N}.json");
        var run = AppRun.Start(["--headless", "--frames", "600", "--seed", "3", "--report", report]);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Ran 600 frames (10.0 s of game time)", run.Output);
        var loading = run.Output.IndexOf("Scene Loading (0) loaded.", StringComparison.Ordinal);
        // Searching on from the loading line proves the order of the two scenes as well as their
        // presence.
        Assert.True(loading >= 0 && run.Output.IndexOf("Scene Game (1) loaded.", loading, StringComparison.Ordinal) > loading, run.Output);
        Assert.DoesNotContain("[error]", run.Output);

        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(report))!;
        File.Delete(report);
        Assert.Equal(600, (long)json["frames"]!);
        Assert.Equal(10.0, (double)json["gameSeconds"]!, 3);
        Assert.True((int)json["unlockEntries"]! > 0, json.ToJsonString());
        Assert.True((double)json["updateMsP99"]! > 0 && (double)json["wallSeconds"]! > 0, json.ToJsonString());
        // How long the start took to the game scene's first frame.
        Assert.True((double)json["firstGameFrameMs"]! > 0, json.ToJsonString());
        // A field that is absent and one that is written as null both read as null here, so each
        // must have a value, though which one is not checked.
        foreach (var field in new[] { "money", "level", "currentExp", "currentUnlocked", "customersSpawned", "customersServed",
                                      "goodsProduced", "goodsSold", "adsShown", "updateMsMean", "allocatedBytesPerFrame", "liveObjects" })
            Assert.NotNull(json[field]);
    }

    [Fact]
    public void SIGTERM_quits_through_the_saving_path()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        // Without a frame limit the run has no end of its own, so the signal sent from the
        // callback is what stops it.
        var run = AppRun.Start(["--headless"], whileRunning: (process, output) =>
        {
            // The output is asked for again on each pass. After 60 s the wait gives up and the
            // signal is sent regardless, leaving the checks below to report the failure.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (!output().Contains("Running headless without a frame limit") && waited.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(50);
            // The awaited line is printed as the run begins; the pause gives the loop time to get
            // going before the signal.
            Thread.Sleep(300);
            Assert.Equal(0, Kill(process.Id, 15));
        });

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("SIGTERM received; quitting.", run.Output);
        Assert.Contains("Quitting on a signal.", run.Output);
        Assert.True(File.Exists(Path.Combine(run.DataDir, "prefs.json")), run.Output);
    }

    /// <summary>
    /// One row for each kind of mistake: a number below its range, a size too small, an option
    /// without the one it depends on, an empty value and an unknown name.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "0" }, "--frames takes a whole number from 1 to 2147483647")]
    [InlineData(new[] { "--window", "100x100" }, "--window takes WIDTHxHEIGHT from 320x240")]
    [InlineData(new[] { "--sim-seconds", "5" }, "--sim-seconds works with --headless only")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir takes a folder, not an empty text.")]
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
        Assert.DoesNotContain("Backend started", run.Output);   // told before anything starts
        // The folder must not exist afterwards, which shows that the display is checked before
        // anything is written.
        Assert.False(Directory.Exists(run.DataDir), "the data folder was made for a run that cannot start");
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var run = AppRun.Start(["--help"]);
        Assert.Equal(0, run.ExitCode);
        // The names are listed by hand, so a new option is covered once it is added here. F12 is a
        // key, but the help should mention it too.
        foreach (var option in new[] { "--data-dir", "--seed", "--window", "--fullscreen", "--frames", "--screenshot", "--headless",
                                       "--sim-seconds", "--seconds", "--fixed-step", "--version", "--autoplay", "--report", "--backend", "--no-backend", "--help",
                                       "--script-keys", "--scene", "--check-glyphs", "F12" })
            Assert.Contains(option, run.Output);
    }

    [Fact]
    public void The_picture_check_tells_a_blank_frame_from_a_drawn_one()
    {
        string blank = Path.Combine(Path.GetTempPath(), $"croptown-{Guid.NewGuid():N}.png");
        // The image is made in main memory and needs no window. It is native memory, so
        // UnloadImage has to free it.
        var image = Raylib_cs.Raylib.GenImageColor(320, 240, Raylib_cs.Color.SkyBlue);
        Assert.True(Raylib_cs.Raylib.ExportImage(image, blank));
        Raylib_cs.Raylib.UnloadImage(image);
        try
        {
            var run = AppRun.Start(["--check-picture", blank]);
            Assert.Equal(4, run.ExitCode);
            Assert.Contains("1 colours, the commonest covers 100 %; blank.", run.Output);
            // A picture that is not there gets the same exit code as a blank one.
            Assert.Equal(4, AppRun.Start(["--check-picture", blank + ".missing"]).ExitCode);
        }
        finally
        {
            File.Delete(blank);
        }
    }

    [Fact]
    public void Version_names_the_release()
    {
        var run = AppRun.Start(["--version"]);
        Assert.Equal(0, run.ExitCode);
        // The pattern is tied to the start of the output, so nothing may be printed before the
        // version.
        Assert.Matches(@"^Croptown \d+\.\d+\.\d+", run.Output);
    }

    [Fact]
    public void Without_a_sound_card_one_line_says_so_and_no_ALSA_noise_follows()
    {
        // On a machine with a sound card there is no reason text and nothing to check, so the test
        // ends as passed.
        if (!OperatingSystem.IsLinux() || RaylibAudioDevice.NoSoundCardReason() is null) return;
        // The loop needs the window only to reach the audio device; the first frames suffice.
        if (XServer.Unavailable is not null) return;
        var run = AppRun.Start(["--frames", "3", "--no-backend"], XServer.Display);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("There is no sound card", run.Output);
        Assert.DoesNotContain("ALSA", run.Output);
    }

    private static (float X, float Z) WalkerEnd(string output)
    {
        var match = WalkerLine().Match(output);
        Assert.True(match.Success, "The walker did not report where it stopped:\n" + output);
        // The app writes a decimal point, which parsing by the machine's own culture could
        // misread; the groups are x and z in that order.
        return (float.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Both numbers may be negative. WalkerEnd fails with the whole output if the app's wording no
    /// longer fits this pattern.
    /// </summary>
    [GeneratedRegex(@"The walker stopped at \((-?[\d.]+), (-?[\d.]+)\)\.")]
    private static partial Regex WalkerLine();

    /// <summary>
    /// The C library's kill returns 0 when the signal was sent, which is what the SIGTERM test
    /// asserts.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}

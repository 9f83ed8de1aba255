/*
 * Runs the app headless as a separate process and checks how much it prints at different log
 * levels. The first test compares the terminal with the log file of the same run, since info lines
 * belong only in the file. The second checks that debug output can be switched on, that the error
 * level leaves a single line, and that an unknown level is refused.
 */
namespace Croptown.App.Tests;

/// <summary>What a player sees in the terminal: a banner, then only warnings and errors.</summary>
public class TerminalTests
{
    [Fact]
    public void Two_minutes_of_play_print_the_banner_and_little_else_and_the_file_keeps_the_info_lines()
    {
        var run = AppRun.Start(["--headless", "--autoplay", "--sim-seconds", "120", "--seed", "1"], logLevel: null);
        Assert.True(run.ExitCode == 0, run.Output);
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("Croptown ", lines[0]);
        Assert.Contains("log in ", lines[0]);
        // The banner counts as one of the five, which leaves room for four warnings or other
        // lines.
        Assert.True(lines.Length <= 5, $"{lines.Length} lines:\n{run.Output}");
        Assert.DoesNotContain("[debug]", run.Output);

        string log = File.ReadAllText(Path.Combine(run.DataDir, "logs", "croptown.log"));
        Assert.Contains("Scene Game (1) loaded", log);
        Assert.DoesNotContain("[debug]", log);
    }

    [Fact]
    public void The_developer_option_and_a_log_level_bring_the_debug_lines_back()
    {
        // Each option is tried in a run of its own, so neither can pass on the strength of the
        // other.
        foreach (var option in new[] { new[] { "--developer" }, new[] { "--log-level", "debug" } })
        {
            var run = AppRun.Start(["--headless", "--autoplay", "--sim-seconds", "20", "--seed", "1", "--no-backend", .. option], logLevel: null);
            Assert.True(run.ExitCode == 0, run.Output);
            Assert.Contains("[debug]", run.Output);
        }
        var quiet = AppRun.Start(["--headless", "--frames", "30", "--no-backend", "--log-level", "error"], logLevel: null);
        Assert.Single(quiet.Output.Split("\n", StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--log-level takes debug, info, warning or error", AppRun.Start(["--log-level", "loud"], logLevel: null).Output);
    }
}

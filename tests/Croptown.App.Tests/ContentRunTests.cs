/*
 * Starts the real app through AppRun and judges it from outside, by its exit code and its output.
 * Both tests first export the built-in content to a new folder and then edit the JSON files there,
 * so the order is export, run, edit, run again. The first test compares a check of the folder with
 * a game started on it, and the second edits the folder while a windowed game is playing from it.
 */
namespace Croptown.App.Tests;

public class ContentRunTests
{
    [Fact]
    public void Exported_content_checks_and_plays_and_a_broken_copy_is_refused_alike_by_the_check_and_the_game()
    {
        string folder = Path.Combine(AppRun.NewDataDir(), "mod");
        var export = AppRun.Start(["--export-content", folder]);
        Assert.Equal(0, export.ExitCode);
        Assert.True(File.Exists(Path.Combine(folder, "goods.json")), export.Output);

        var check = AppRun.Start(["--check-content", folder]);
        Assert.Equal((0, true), (check.ExitCode, check.Output.Contains("passes its check")));
        var play = AppRun.Start(["--content", folder, "--headless", "--sim-seconds", "2", "--no-backend"]);
        Assert.Equal(0, play.ExitCode);
        Assert.Contains("Playing from the content in", play.Output);

        string goods = Path.Combine(folder, "goods.json");
        // Replace changes nothing when the exact text is absent, and the check would then pass and
        // the exit code 2 below would not come.
        File.WriteAllText(goods, File.ReadAllText(goods).Replace("\"model\": \"jam\"", "\"model\": \"jar\""));
        const string fault = "goods.json: goods 12 (Jam): its model 'jar' is none of";

        var refused = AppRun.Start(["--check-content", folder]);
        Assert.Equal(2, refused.ExitCode);
        Assert.Contains(fault, refused.Output);
        var notStarted = AppRun.Start(["--content", folder, "--headless", "--sim-seconds", "2", "--no-backend"]);
        Assert.Equal(2, notStarted.ExitCode);
        Assert.Equal(refused.Output.Trim(), notStarted.Output.Trim());
        Assert.False(Directory.Exists(notStarted.DataDir), "a refused start makes no data folder");
    }

    [Fact]
    public void In_the_window_a_developer_s_saved_changes_to_the_content_play_at_once_or_are_refused_with_their_lines()
    {
        string folder = Path.Combine(AppRun.NewDataDir(), "mod");
        Assert.Equal(0, AppRun.Start(["--export-content", folder]).ExitCode);
        string templates = Path.Combine(folder, "templates.json");
        const string played = "changed and passes its check: the game is saved and the farm built again from it";
        const string refused = "templates.json: field: its growTime 0 must be above 0";
        static void WaitFor(Func<string> output, string text)
        {
            // Running out of time does not fail here: the wait just ends, and the assertions after
            // the run report the missing text.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!output().Contains(text) && DateTime.UtcNow < deadline) Thread.Sleep(50);
        }

        var run = AppRun.Start(["--content", folder, "--developer", "--no-backend", "--seconds", "12", "--log-level", "info"], XServer.Display, (_, output) =>
        {
            WaitFor(output, "Scene Game (1) loaded.");
            // Saved only after the scene has loaded, so that the change meets a running game.
            File.WriteAllText(templates, File.ReadAllText(templates).Replace("\"growTime\": 8,", "\"growTime\": 4,"));
            WaitFor(output, played);
            // This matches only the text left by the first edit, with growTime at 4, so the two
            // edits cannot change places.
            File.WriteAllText(templates, File.ReadAllText(templates).Replace("\"plantTime\": 1.5, \"growTime\": 4,", "\"plantTime\": 1.5, \"growTime\": 0,"));
            WaitFor(output, refused);
        }, logLevel: null);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains(played, run.Output);
        Assert.Contains(refused, run.Output);
        // The refused change left the game as it was: one build from the start, one from the change.
        Assert.Equal(2, run.Output.Split("Scene Game (1) loaded.").Length - 1);
    }
}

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
}

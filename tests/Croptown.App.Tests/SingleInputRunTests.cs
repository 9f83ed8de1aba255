using System.Text.Json.Nodes;

namespace Croptown.App.Tests;

/// <summary>
/// The game can be played with one input alone: the bot, limited to the keyboard, the gamepad or the mouse,
/// plays a new farm from the welcome wheel through the first level-up and an advertisement to the third
/// entry bought, and the run's counts show that no other input was touched.
/// </summary>
public class SingleInputRunTests
{
    [Theory]
    [InlineData("keys", "keyFrames")]
    [InlineData("pad", "padFrames")]
    [InlineData("mouse", "pointerFrames")]
    public void One_input_alone_reaches_the_third_entry(string input, string used)
    {
        string dataDir = AppRun.NewDataDir();
        string report = Path.Combine(dataDir, "report.json");
        var run = AppRun.Start(["--headless", "--autoplay", "--autoplay-style", "frugal", "--autoplay-input", input, "--sim-seconds", "600", "--seed", "1",
            "--report", report], dataDir: dataDir);
        Assert.True(run.ExitCode == 0, run.Output);
        var json = JsonNode.Parse(File.ReadAllText(report))!;
        var entries = json["purchases"]!.AsArray().Where(p => (string?)p!["kind"] == "entry").Select(p => (string?)p!["name"]).ToList();
        Assert.True(entries.Count >= 3, $"{input}: bought {string.Join(", ", entries)}");
        Assert.True((int)json["level"]! >= 2, "a level-up popup was answered");
        Assert.True((int)json["adsShown"]! >= 1, "an advertisement was shown and closed");
        foreach (var kind in new[] { "keyFrames", "padFrames", "pointerFrames" })
        {
            long frames = (long)json[kind]!;
            if (kind == used) Assert.True(frames > 100, $"{input}: {kind} {frames}");
            else Assert.True(frames == 0, $"{input} alone, yet {kind} {frames}");
        }
    }
}

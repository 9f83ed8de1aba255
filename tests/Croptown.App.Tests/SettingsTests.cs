/*
 * Checks how AppSettings and DataDirectory treat good, bad and missing input. xUnit makes a new
 * instance for each test case, so each starts with an empty folder and an empty list of log lines.
 * The constructor subscribes to the static Log.Written event, Load writes a settings file and
 * reads it back, and the tests then check both the values and the complaints gathered by Record.
 * Dispose undoes the subscription and removes the folder.
 */
using Croptown.Engine;
using Croptown.Engine.Raylib;

namespace Croptown.App.Tests;

[Collection("Log")]
public class SettingsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("croptown-settings").FullName;
    private readonly List<string> lines = new();
    // Other test classes log from their own threads at the same time: keep only this one's lines.
    private readonly int thread = Environment.CurrentManagedThreadId;

    public SettingsTests() => Log.Written += Record;

    private void Record(LogLevel level, string message)
    {
        // The tests here are synchronous, so they log on the thread that built the instance. An
        // async test could go on after an await on another thread and lose its lines.
        if (Environment.CurrentManagedThreadId == thread) lock (lines) lines.Add(message);
    }

    public void Dispose()
    {
        // The event is static and would otherwise keep this instance alive and go on calling it.
        Log.Written -= Record;
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Calling this twice in one test replaces the file, but the log lines of both loads add up in
    /// the list.
    /// </summary>
    private AppSettings Load(string json)
    {
        string path = Path.Combine(folder, AppSettings.FileName);
        File.WriteAllText(path, json);
        return AppSettings.Load(path);
    }

    [Fact]
    public void The_shipped_file_reads_without_a_complaint()
    {
        var settings = AppSettings.Load(AppSettings.DefaultPath);
        Assert.Equal((1280, 720, false), (settings.WindowWidth, settings.WindowHeight, settings.Fullscreen));
        Assert.Empty(lines);
    }

    [Fact]
    public void Good_values_apply_and_bad_ones_fall_back_each_on_its_own_with_a_log_line()
    {
        // The width is good and stays 1600. "tall" falls back to 720, 1 is not taken for true,
        // "8x" becomes Auto, and a scale of 2 is over the limit of 1 and becomes automatic.
        var settings = Load("""{ "Window": { "Width": 1600, "Height": "tall", "Fullscreen": 1, "AntiAliasing": "8x", "RenderScale": 2 } }""");
        Assert.Equal((1600, 720, false, AntiAliasing.Auto, true), (settings.WindowWidth, settings.WindowHeight, settings.Fullscreen, settings.AntiAliasing, settings.RenderScale.Automatic));
        Assert.Contains(lines, l => l.Contains("'Window.Height' should be a whole number from 240 to 16384"));
        Assert.Contains(lines, l => l.Contains("'Window.Fullscreen' should be true or false"));
        Assert.Contains(lines, l => l.Contains("'Window.AntiAliasing' should be \"off\", \"2x\", \"4x\", \"smooth\" or \"auto\", not \"8x\"; using \"auto\""));
        Assert.Contains(lines, l => l.Contains("'Window.RenderScale' should be \"auto\" or a number from 0.5 to 1, not 2; using \"auto\""));
        // The scale may be a number or the same number as text, and the names of the anti-aliasing
        // modes ignore case.
        Assert.Equal(0.75f, Load("""{ "Window": { "RenderScale": 0.75 } }""").RenderScale.Current);
        Assert.Equal(0.6f, Load("""{ "Window": { "RenderScale": "0.6" } }""").RenderScale.Current);
        Assert.Equal(AntiAliasing.Samples2, Load("""{ "Window": { "AntiAliasing": "2X" } }""").AntiAliasing);
    }

    /// <summary>
    /// The rows go from the outside in: no JSON at all, JSON that is not an object, a section of
    /// the wrong type, and a single width below 320.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "cannot be read")]
    [InlineData("[1, 2]", "cannot be read")]
    [InlineData("""{ "Window": 5 }""", "'Window' should be an object")]
    [InlineData("""{ "Window": { "Width": 100 } }""", "'Window.Width' should be a whole number from 320")]
    public void A_damaged_file_gives_the_defaults(string json, string complaint)
    {
        var settings = Load(json);
        Assert.Equal((1280, 720), (settings.WindowWidth, settings.WindowHeight));
        Assert.Contains(lines, l => l.Contains(complaint));
    }

    [Fact]
    public void A_missing_file_gives_the_defaults()
    {
        // Load would create the file, so AppSettings is called directly with a name nobody wrote.
        var settings = AppSettings.Load(Path.Combine(folder, "none.json"));
        Assert.Equal(1280, settings.WindowWidth);
        Assert.Contains(lines, l => l.Contains("There is no appsettings.json"));
    }

    [Fact]
    public void The_data_folder_follows_XDG_DATA_HOME_when_it_is_absolute()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The variable belongs to the whole process, so it is put back even when an assertion
        // fails; a null here removes it again.
        string? old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/data/here");
            Assert.Equal("/data/here/croptown", DataDirectory.Default());
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/path");
            // A relative path is ignored and the usual place under the home folder is used, of
            // which the test knows just the end.
            Assert.EndsWith("/.local/share/croptown", DataDirectory.Default());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
        }
    }
}

/// <summary>
/// Tests in this collection do not run in parallel with other collections, which matters because
/// they use a static log event and an environment variable of the process.
/// </summary>
[CollectionDefinition("Log", DisableParallelization = true)]
public class LogCollection;

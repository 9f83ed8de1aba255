using Croptown.Engine;
using Croptown.Game.Core;

namespace Croptown.App;

/// <summary>
/// Runs the world frame after frame until something asks to stop (the frame limit, the game, the
/// window, a signal), then quits the one way that saves: the quit notification, then the store.
/// </summary>
internal abstract class Host(World world, AppOptions options, QuitSignals signals, int firstScene)
{
    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private readonly FrameStats stats = new();

    protected World World { get; } = world;
    protected AppOptions Options { get; } = options;

    /// <summary>Frames run so far.</summary>
    protected long Frame { get; private set; }

    /// <summary>Drawing figures of the window's frames; none headless.</summary>
    protected RenderStats Render { get; } = new();

    /// <summary>Opens what the host needs, runs until told to stop, quits; returns the exit code.</summary>
    public abstract int Run();

    /// <summary>Builds the first scene, once the host's services (drawing, sound) are in place for it.</summary>
    protected void LoadFirstScene()
    {
        World.Scenes.Loaded.AddListener(() => Log.Info($"Scene {World.Scenes.Active} loaded."));
        World.Scenes.LoadNow(firstScene);
    }

    /// <summary>Frames to run, or null for no limit.</summary>
    protected virtual long? FrameLimit => Options.Frames;

    /// <summary>Holds scripted keys on top of whatever the host read this frame, then commits the input.</summary>
    protected void CommitInput()
    {
        if (Options.ScriptKeys is { } script)
            foreach (var key in Keys)
                if (key != Key.None && script.Holds(key, Frame)) World.Input.SetKey(key, true);
        World.Input.Commit();
    }

    /// <summary>Runs one frame; its time and allocations go into the run report.</summary>
    protected void Step(float seconds)
    {
        stats.BeginFrame();
        World.Step(seconds);
        stats.EndFrame();
        Frame++;
    }

    /// <summary>Whether the frame just run is the last one.</summary>
    protected bool ShouldStop(bool hostWantsToClose = false)
    {
        string? why =
            FrameLimit is long limit && Frame >= limit ? $"after {Frame} frames" :
            World.App.QuitRequested ? "as the game asked" :
            signals.Requested ? "on a signal" :
            hostWantsToClose ? "as the window was closed" : null;
        if (why is null) return false;
        Log.Info($"Quitting {why}.");
        return true;
    }

    protected void Quit()
    {
        World.NotifyQuit();
        World.Store.Save();
        // The quit's cloud upload is on the wire: a moment for it to land, never a hang on a dead network.
        World.GetService<HttpService>()?.WaitForAnswers(TimeSpan.FromSeconds(3));
        if (Options.Report is null && Options.PacingChart is null) return;
        var report = Capture();
        if (Options.Report is { } file) Write(file, "Report", report.ToJson());
        if (Options.PacingChart is { } chart) Write(chart, "Pacing chart", PacingChart.Svg([report], Options.Seed is int seed ? $"Pacing of seed {seed}" : "Pacing"));
    }

    private RunReport Capture()
    {
        var report = RunReport.Capture(World);
        report.frames = Frame;
        report.wallSeconds = stats.WallSeconds;
        report.updateMsMean = stats.MeanMs;
        report.updateMsP99 = stats.P99Ms;
        report.allocatedBytesPerFrame = stats.AllocatedBytesPerFrame;
        report.renderMsMean = Render.DrawMsMean;
        report.swapMsMean = Render.SwapMsMean;
        report.drawCalls = Render.DrawCallsMean;
        report.frameIntervalMsP99 = Render.IntervalMsP99;
        return report;
    }

    private static void Write(string file, string what, string text)
    {
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(file));
            if (folder is not null) Directory.CreateDirectory(folder);
            File.WriteAllText(file, text);
            Log.Info($"{what} written to {file}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The {what.ToLowerInvariant()} could not be written to {file}: {e.Message}");
        }
    }
}

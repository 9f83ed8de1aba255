using Croptown.Engine;
using Croptown.Game.Content.Scenes;
using Croptown.Game.Core;

namespace Croptown.App;

/// <summary>
/// Runs the world frame after frame until something asks to stop (the frame limit, the game, the
/// window, a signal), then quits the one way that saves: the quit notification, then the store.
/// </summary>
internal abstract class Host(World world, AppOptions options, QuitSignals signals, int firstScene)
{
    private readonly FrameStats stats = new();

    protected World World { get; private set; } = world;

    /// <summary>The reports of the sessions played before the current one, joined; none in a run of one session.</summary>
    private RunReport? earlierSessions;
    protected AppOptions Options { get; } = options;

    /// <summary>Frames run so far.</summary>
    protected long Frame { get; private set; }

    /// <summary>Seconds of game time the frames so far have moved the world by.</summary>
    protected double PlayedSeconds { get; private set; }

    /// <summary>Whether the host reads a real keyboard into the input every frame (so it also lets go of keys).</summary>
    protected virtual bool ReadsKeyboard => false;
    /// <summary>Drawing figures of the window's frames; none headless.</summary>
    protected RenderStats Render { get; } = new();

    /// <summary>Opens what the host needs, runs until told to stop, quits; returns the exit code.</summary>
    public abstract int Run();

    /// <summary>Runs once the host's own start (the window, the sound device) is done, before the first scene loads.</summary>
    public Action? BeforeFirstScene { get; set; }

    /// <summary>Builds the first scene, once the host's services (drawing, sound) are in place for it.</summary>
    protected void LoadFirstScene()
    {
        BeforeFirstScene?.Invoke();
        World.Scenes.CollectAfterLoad = true;
        World.Scenes.Loaded.AddListener(() => Log.Info($"Scene {World.Scenes.Active} loaded."));
        World.Scenes.LoadNow(firstScene);
    }

    /// <summary>
    /// Holds scripted keys and taps scripted buttons on top of whatever the host read this frame, then commits the input. A key
    /// whose span has ended is let go here when no keyboard read does it.
    /// </summary>
    protected void CommitInput()
    {
        if (Options.ScriptKeys is { } script)
            foreach (var key in script.Keys)
            {
                if (script.Holds(key, PlayedSeconds)) World.Input.SetKey(key, true);
                else if (!ReadsKeyboard) World.Input.SetKey(key, false);
            }
        Options.ScriptTaps?.Apply(World, PlayedSeconds);
        World.Input.Commit();
    }

    /// <summary>Milliseconds from the process's start to the end of the game scene's first frame, once it has run.</summary>
    private double firstGameFrameMs;
    private Scene? builtBefore;

    /// <summary>Milliseconds the frame just stepped spent drawing (inside the world's step); none headless.</summary>
    protected virtual double DrawnMs => 0;

    /// <summary>Runs one frame; its update time (drawing left out) and allocations go into the run report.</summary>
    protected void Step(float seconds)
    {
        stats.BeginFrame();
        World.Step(seconds);
        stats.EndFrame(DrawnMs);
        // A scene is built at the end of a frame: its first frame is the next one.
        var active = World.Scenes.Active;
        if (firstGameFrameMs == 0 && active?.BuildIndex == GameScenes.Game && active == builtBefore)
        {
            firstGameFrameMs = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            Log.Info(FormattableString.Invariant($"The game scene's first frame ended {firstGameFrameMs:0} ms after the process started."));
        }
        builtBefore = active;
        Frame++;
        PlayedSeconds += seconds;
    }

    /// <summary>Whether the frame just run is the last one.</summary>
    protected bool ShouldStop(bool hostWantsToClose = false)
    {
        string? why =
            Options.Frames is long limit && Frame >= limit ? $"after {Frame} frames" :
            // A hair of slack: 1/60 s steps do not add up to a round number exactly.
            Options.PlaySeconds is double s && PlayedSeconds >= s - 1e-6 ? FormattableString.Invariant($"after {PlayedSeconds:0.###} s of play ({Frame} frames)") :
            World.App.QuitRequested ? "as the game asked" :
            signals.Requested ? "on a signal" :
            hostWantsToClose ? "as the window was closed" : null;
        if (why is null) return false;
        Log.Info($"Quitting {why}.");
        return true;
    }

    /// <summary>Quits through the saving path; false when the run report asked for could not be written.</summary>
    protected bool Quit()
    {
        Close();
        if (Options.Report is null && Options.PacingChart is null) return true;
        var report = Capture();
        bool written = Options.Report is not { } file || Write(file, "Report", report.ToJson());
        return (Options.PacingChart is not { } chart
            || Write(chart, "Pacing chart", PacingChart.Svg([report], Options.Seed is int seed ? $"Pacing of seed {seed}" : "Pacing"))) && written;
    }

    /// <summary>The quit notification, then the store: the one way a game is closed and saved.</summary>
    private void Close()
    {
        World.NotifyQuit();
        World.Store.Save();
        // The quit's cloud upload is on the wire: a moment for it to land, never a hang on a dead network.
        World.GetService<HttpService>()?.WaitForAnswers(TimeSpan.FromSeconds(3));
    }

    /// <summary>
    /// Ends this session as a player quits (saving), and goes on with <paramref name="next"/>, a new
    /// world on the same data folder, as the game started again. Its report joins the run's.
    /// </summary>
    protected void StartAgain(World next)
    {
        Close();
        var session = RunReport.Capture(World);
        if (earlierSessions is null) earlierSessions = session;
        else earlierSessions.Append(session);
        // The closed world's calls in flight have nobody to answer to.
        World.GetService<HttpService>()?.Dispose();
        World = next;
    }

    private RunReport Capture()
    {
        var report = RunReport.Capture(World);
        if (earlierSessions is not null)
        {
            earlierSessions.Append(report);
            report = earlierSessions;
        }
        report.frames = Frame;
        report.wallSeconds = stats.WallSeconds;
        report.updateMsMean = stats.MeanMs;
        report.updateMsP99 = stats.P99Ms;
        report.allocatedBytesPerFrame = stats.AllocatedBytesPerFrame;
        report.renderMsMean = Render.DrawMsMean;
        report.swapMsMean = Render.SwapMsMean;
        report.drawCalls = Render.DrawCallsMean;
        report.frameIntervalMsP99 = Render.IntervalMsP99;
        report.firstGameFrameMs = firstGameFrameMs;
        return report;
    }

    private static bool Write(string file, string what, string text)
    {
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(file));
            if (folder is not null) Directory.CreateDirectory(folder);
            File.WriteAllText(file, text);
            Log.Info($"{what} written to {file}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The {what.ToLowerInvariant()} could not be written to {file}: {e.Message}");
            return false;
        }
    }
}

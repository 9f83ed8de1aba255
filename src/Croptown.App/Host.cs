using Croptown.Engine;
using Croptown.Game.Content.Scenes;
using Croptown.Engine.Raylib;
using Croptown.Game.Core;

namespace Croptown.App;

/// <summary>
/// Runs the world frame after frame until something asks to stop (the frame limit, the game, the
/// window, a signal), then quits the one way that saves: the quit notification, then the store.
/// </summary>
internal abstract class Host(World world, AppOptions options, QuitSignals signals, int firstScene, string dataDir)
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

    /// <summary>Writes the run as it goes (--record, or a window run's own recording); none when it is not recorded.</summary>
    public RunRecorder? Recorder { get; set; }

    /// <summary>The file <see cref="Recorder"/> writes, which a bug report takes a copy of.</summary>
    public string? RecordingFile { get; set; }

    /// <summary>Plays a recording back in place of the player's input and the outside world (--replay).</summary>
    public RunPlayer? Player { get; set; }

    /// <summary>Where a replay first went apart from its recording; null while it matches.</summary>
    private string? desync;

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
    /// Makes the input of the frame about to run and gives back its length: the mouse wheel's
    /// <paramref name="notches"/> scroll a scroll view under the pointer, or else go to the game; scripted keys
    /// are held and scripted buttons tapped on top of whatever the host read (a key whose span has ended is let
    /// go here when no keyboard read does it); then the input is committed, F11 applied and the window's being
    /// in the <paramref name="background"/> told. A replay puts the recorded frame in place of what the host
    /// read and of the scripts. A recording takes the frame as the game will see it.
    /// </summary>
    protected float PrepareFrame(float seconds, float notches = 0f, bool background = false)
    {
        if (Player is not null) seconds = Player.BeforeStep(out notches, out background);
        // A notch away from the player shows what is above.
        if (notches != 0f && !Display.Of(World).ScrollAt(World.Input.PointerPosition, -notches * GameWindow.PixelsPerNotch))
            World.Input.TurnWheel(notches);
        if (Player is null)
        {
            if (Options.ScriptKeys is { } script)
                foreach (var key in script.Keys)
                {
                    if (script.Holds(key, PlayedSeconds)) World.Input.SetKey(key, true);
                    else if (!ReadsKeyboard) World.Input.SetKey(key, false);
                }
            Options.ScriptTaps?.Apply(World, PlayedSeconds);
        }
        World.Input.Commit();
        // Through the settings, so the settings window shows the mode F11 chose.
        if (World.Input.WasPressed(Key.F11)) DisplaySettings.Of(World).ToggleFullscreen();
        World.NotifyPause(background);
        return Recorder?.BeforeStep(seconds, notches) ?? seconds;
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
        Recorder?.AfterStep();
        if (Player is not null) desync ??= Player.AfterStep();
    }

    /// <summary>
    /// On F9 or the game's asking, writes a bug report and tells the game where; call once the frame is drawn,
    /// for its screenshot. A replay writes none but tells the game as the recorded run did, so it plays on alike.
    /// </summary>
    protected void AnswerBugReport()
    {
        if (!World.Input.WasPressed(Key.F9) && !World.App.BugReportRequested) return;
        World.App.BugReportRequested = false;
        if (Player is not null)
        {
            World.App.TellBugReport("(a replay writes no bug report)");
            return;
        }
        Recorder?.Flush();
        var (width, height) = WindowSize;
        if (BugReport.Write(dataDir, RecordingFile, TakeScreenshot, BugReport.Facts(Renderer, width, height)) is { } path)
            World.App.TellBugReport(path);
    }

    /// <summary>Writes what the window shows to <paramref name="file"/>; false without a window.</summary>
    protected virtual bool TakeScreenshot(string file) => false;

    /// <summary>The graphics renderer's name; empty without a window.</summary>
    protected virtual string Renderer => "";

    /// <summary>The window's size in pixels; 0 by 0 without one.</summary>
    protected virtual (int Width, int Height) WindowSize => (0, 0);

    /// <summary>Whether the frame just run is the last one.</summary>
    protected bool ShouldStop(bool hostWantsToClose = false)
    {
        string? why =
            Options.Frames is long limit && Frame >= limit ? $"after {Frame} frames" :
            // A hair of slack: 1/60 s steps do not add up to a round number exactly.
            Options.PlaySeconds is double s && PlayedSeconds >= s - 1e-6 ? FormattableString.Invariant($"after {PlayedSeconds:0.###} s of play ({Frame} frames)") :
            desync is not null ? "as the replay went apart from its recording" :
            Player is { Done: true } ? $"at the recording's end ({Frame} frames)" :
            World.App.QuitRequested ? "as the game asked" :
            signals.Requested ? "on a signal" :
            hostWantsToClose ? "as the window was closed" : null;
        if (why is null) return false;
        Log.Info($"Quitting {why}.");
        return true;
    }

    /// <summary>
    /// Quits through the saving path and gives the exit code: 0, 1 when the run report asked for could not be
    /// written, 5 when a replay went apart from its recording.
    /// </summary>
    protected int Quit()
    {
        Close();
        int code = desync is null ? 0 : 5;
        if (Options.Report is null && Options.PacingChart is null) return code;
        var report = Capture();
        bool written = Options.Report is not { } file || Write(file, "Report", report.ToJson());
        written = (Options.PacingChart is not { } chart
            || Write(chart, "Pacing chart", PacingChart.Svg([report], Options.Seed is int seed ? $"Pacing of seed {seed}" : "Pacing"))) && written;
        return code != 0 ? code : written ? 0 : 1;
    }

    private void ReportReplay()
    {
        if (desync is not null) Log.Error(desync);
        else if (Player!.Compared == 0) Log.Warning($"The replay ran {Frame} frames but reached none of the recording's checksums.");
        else Log.Info($"The replay matched its recording: {Player.Compared} checksums over {Frame} frames.");
    }

    /// <summary>The quit notification, then the store: the one way a game is closed and saved.</summary>
    private void Close()
    {
        // The recording's last checksum is of the state the frames left, before the quit's own saving.
        Recorder?.End();
        if (Player is not null) ReportReplay();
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

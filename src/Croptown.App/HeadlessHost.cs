using Croptown.Engine;

namespace Croptown.App;

/// <summary>No window and no audio device: fixed 1/60 s frames, as fast as the machine runs them.</summary>
/// <remarks>
/// With sessions, each session ends as a player quits (saving), the game's wall clock moves on by the
/// break, and a new world starts from the data folder (<paramref name="nextSession"/> builds it).
/// </remarks>
internal sealed class HeadlessHost(World world, AppOptions options, QuitSignals signals, int firstScene, string dataDir, Func<int, World>? nextSession = null)
    : Host(world, options, signals, firstScene, dataDir)
{
    public const float FrameSeconds = 1f / 60f;

    public override int Run()
    {
        if (Options.Frames is null && Options.PlaySeconds is null) Log.Info("Running headless without a frame limit; stop with Ctrl+C.");
        World.AddService(new AudioService(new NullAudioDevice()));
        LoadFirstScene();
        var started = System.Diagnostics.Stopwatch.StartNew();
        int session = 1;
        double sessionStart = 0;
        while (true)
        {
            Step(PrepareFrame(FrameSeconds));
            AnswerBugReport();
            if (ShouldStop()) break;
            if (Options.Sessions is not { } sessions || nextSession is null || PlayedSeconds - sessionStart < sessions.Play - 1e-6) continue;
            // A hair of slack as for the run's length: 1/60 s steps do not add up to a round number.
            Log.Info(FormattableString.Invariant($"Session {session} ends after {PlayedSeconds - sessionStart:0.#} s of play; the clock moves on by {sessions.Break:0} s."));
            // The next session's clock starts where this one's stopped, plus the break: a function of the run.
            var resume = World.WallClock.Now + TimeSpan.FromSeconds(sessions.Break);
            var next = nextSession(++session);
            next.WallClock.FollowRun(next.Time, resume);
            StartAgain(next);
            World.AddService(new AudioService(new NullAudioDevice()));
            LoadFirstScene();
            sessionStart = PlayedSeconds;
        }
        int code = Quit();
        Log.Info(FormattableString.Invariant(
            $"Ran {Frame} frames ({PlayedSeconds:F1} s of game time) in {started.Elapsed.TotalSeconds:F2} s."));
        return code;
    }
}

using Croptown.Engine;

namespace Croptown.App;

/// <summary>No window and no audio device: fixed 1/60 s frames, as fast as the machine runs them.</summary>
internal sealed class HeadlessHost(World world, AppOptions options, QuitSignals signals, int firstScene)
    : Host(world, options, signals, firstScene)
{
    public const float FrameSeconds = 1f / 60f;

    protected override long? FrameLimit
    {
        get
        {
            long? bySeconds = Options.SimSeconds is double s ? (long)Math.Ceiling(s / FrameSeconds - 1e-6) : null;
            return (Options.Frames, bySeconds) switch
            {
                (long a, long b) => Math.Min(a, b),
                (long a, null) => a,
                (null, long b) => b,
                _ => null,
            };
        }
    }

    public override int Run()
    {
        if (FrameLimit is null) Log.Info("Running headless without a frame limit; stop with Ctrl+C.");
        World.AddService(new AudioService(new NullAudioDevice()));
        LoadFirstScene();
        var started = System.Diagnostics.Stopwatch.StartNew();
        do
        {
            CommitInput();
            Step(FrameSeconds);
        } while (!ShouldStop());
        Quit();
        Log.Info(FormattableString.Invariant(
            $"Ran {Frame} frames ({Frame * FrameSeconds:F1} s of game time) in {started.Elapsed.TotalSeconds:F2} s."));
        return 0;
    }
}

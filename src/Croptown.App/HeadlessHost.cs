using Croptown.Engine;

namespace Croptown.App;

/// <summary>No window and no audio device: fixed 1/60 s frames, as fast as the machine runs them.</summary>
internal sealed class HeadlessHost(World world, AppOptions options, QuitSignals signals, int firstScene, string dataDir)
    : Host(world, options, signals, firstScene, dataDir)
{
    public const float FrameSeconds = 1f / 60f;

    public override int Run()
    {
        if (Options.Frames is null && Options.PlaySeconds is null) Log.Info("Running headless without a frame limit; stop with Ctrl+C.");
        World.AddService(new AudioService(new NullAudioDevice()));
        LoadFirstScene();
        var started = System.Diagnostics.Stopwatch.StartNew();
        do
        {
            Step(PrepareFrame(FrameSeconds));
            AnswerBugReport();
        } while (!ShouldStop());
        int code = Quit();
        Log.Info(FormattableString.Invariant(
            $"Ran {Frame} frames ({PlayedSeconds:F1} s of game time) in {started.Elapsed.TotalSeconds:F2} s."));
        return code;
    }
}

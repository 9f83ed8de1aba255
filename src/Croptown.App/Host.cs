using Croptown.Engine;

namespace Croptown.App;

/// <summary>
/// Runs the world frame after frame until something asks to stop (the frame limit, the game, the
/// window, a signal), then quits the one way that saves: the quit notification, then the store.
/// </summary>
internal abstract class Host(Engine.World world, AppOptions options, QuitSignals signals, int firstScene)
{
    private static readonly Key[] Keys = Enum.GetValues<Key>();

    protected Engine.World World { get; } = world;
    protected AppOptions Options { get; } = options;

    /// <summary>Frames run so far.</summary>
    protected long Frame { get; private set; }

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

    protected void Step(float seconds)
    {
        World.Step(seconds);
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
    }
}

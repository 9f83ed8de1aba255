namespace Croptown.Engine;

/// <summary>Application-wide flags the host reads and the game sets.</summary>
public sealed class AppState
{
    /// <summary>Frames per second the host paces to; -1 leaves it to the host.</summary>
    public int TargetFrameRate { get; set; } = -1;
    public bool QuitRequested { get; private set; }
    public bool Paused { get; internal set; }
    internal bool QuitNotified { get; set; }

    /// <summary>Where the network stands; the desktop watches the interfaces off the game thread, tests set it.</summary>
    public Func<Reachability> ReachabilitySource { get; set; } = NetworkReachability.Watched;
    public Reachability Reachability => ReachabilitySource();

    /// <summary>Asks the host to end the run after this frame; the quit notification runs first.</summary>
    public void Quit() => QuitRequested = true;
}

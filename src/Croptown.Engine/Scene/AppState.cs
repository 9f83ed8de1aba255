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

    /// <summary>Asks the host for a bug report after this frame (the host also makes one on F9).</summary>
    public void RequestBugReport() => BugReportRequested = true;

    /// <summary>A bug report has been asked for and not yet made; the host clears it when it makes one.</summary>
    public bool BugReportRequested { get; set; }

    /// <summary>Where the last bug report went, once <see cref="BugReportWritten"/> has run.</summary>
    public string LastBugReport { get; private set; } = "";

    /// <summary>Runs when the host has written a bug report, so the game can say where.</summary>
    public GameEvent BugReportWritten { get; } = new();

    /// <summary>The host tells where the bug report went.</summary>
    public void TellBugReport(string path)
    {
        LastBugReport = path;
        BugReportWritten.Invoke();
    }

    /// <summary>Asks the host to end the run after this frame; the quit notification runs first.</summary>
    public void Quit() => QuitRequested = true;
}

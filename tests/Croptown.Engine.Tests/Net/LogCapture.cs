namespace Croptown.Engine.Tests.Net;

/// <summary>
/// Collects the log lines written while it is open. Tests of other classes run in parallel and log
/// too, so callers pick their own lines out by content.
/// </summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Line)> lines = new();

    public LogCapture() => Log.Written += OnWritten;

    public void Dispose() => Log.Written -= OnWritten;

    public List<string> Matching(string part, LogLevel? level = null)
    {
        lock (lines)
            return lines.Where(l => l.Line.Contains(part) && (level is null || l.Level == level)).Select(l => l.Line).ToList();
    }

    private void OnWritten(LogLevel level, string line)
    {
        lock (lines) lines.Add((level, line));
    }
}

using System.Diagnostics;

namespace Croptown.App.Tests;

/// <summary>
/// A private Xvfb server for the window tests, started once for the whole run. Xvfb picks a free
/// display number itself and prints it when it is ready (-displayfd), so parallel runs cannot collide.
/// </summary>
internal static class XServer
{
    private static readonly Lazy<(string? Display, string? Problem)> server = new(Start);

    /// <summary>The display to use, e.g. ":94".</summary>
    public static string Display => server.Value.Display ?? throw new InvalidOperationException(server.Value.Problem);

    /// <summary>Why the window tests cannot run here, or null when they can.</summary>
    public static string? Unavailable => FindXvfb() is null
        ? "Xvfb is not installed (apt-get install -y xvfb libgl1-mesa-dri); the window tests need it."
        : null;

    private static string? FindXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string path = Path.Combine(dir, "Xvfb");
            if (File.Exists(path)) return path;
        }
        return null;
    }

    private static (string?, string?) Start()
    {
        string? xvfb = FindXvfb();
        if (xvfb is null) return (null, Unavailable);
        var info = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            try { process.Kill(); } catch (InvalidOperationException) { }
            return (null, "Xvfb did not start within 20 s.");
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { process.Kill(); process.WaitForExit(5000); } catch (InvalidOperationException) { }
            process.Dispose();
        };
        return (":" + line.Result.Trim(), null);
    }
}

/// <summary>A test that opens the real window; skipped, saying why, where no Xvfb can be started.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (XServer.Unavailable is { } why) Skip = why;
    }
}

public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (XServer.Unavailable is { } why) Skip = why;
    }
}

using System.Diagnostics;
using System.Text;

namespace Croptown.App.Tests;

/// <summary>Runs the built app (its own output folder, as a user would) and collects what it printed.</summary>
internal sealed class AppRun
{
    public int ExitCode { get; private init; }
    public string Output { get; private init; } = "";
    public string DataDir { get; private init; } = "";

    /// <summary>The app's output folder in the same configuration as these tests.</summary>
    public static string AppDirectory { get; } = FindAppDirectory();

    public static string AppDll => Path.Combine(AppDirectory, "Croptown.dll");

    /// <summary>
    /// Starts the app with <paramref name="args"/> (plus a fresh data folder) and waits for it to end. The
    /// terminal shows lines from <paramref name="logLevel"/> up (the tests read the info lines); null
    /// leaves the app's own default.
    /// </summary>
    /// <remarks><paramref name="appDirectory"/> runs a copy of the app from elsewhere (default: its output folder).</remarks>
    public static AppRun Start(IEnumerable<string> args, string? display = null, Action<Process, Func<string>>? whileRunning = null, int timeoutSeconds = 120,
        string? dataDir = null, string? appDirectory = null, string? logLevel = "info")
    {
        dataDir ??= NewDataDir();
        appDirectory ??= AppDirectory;
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = appDirectory,
        };
        info.ArgumentList.Add(Path.Combine(appDirectory, "Croptown.dll"));
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataDir);
        foreach (var a in args) info.ArgumentList.Add(a);
        if (logLevel is not null)
        {
            info.ArgumentList.Add("--log-level");
            info.ArgumentList.Add(logLevel);
        }
        if (display is not null) info.Environment["DISPLAY"] = display;
        else info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");   // raylib opens its window through X11 here

        var output = new StringBuilder();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        whileRunning?.Invoke(process, () => { lock (output) return output.ToString(); });
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The app did not end within {timeoutSeconds} s. Output:\n{output}");
        }
        process.WaitForExit();
        lock (output) return new AppRun { ExitCode = process.ExitCode, Output = output.ToString(), DataDir = dataDir };
    }

    /// <summary>A copy of the app's output folder in a temporary folder, to run with files of a test's own beside it.</summary>
    public static string CopyOfTheApp()
    {
        string copy = Path.Combine(Path.GetTempPath(), "croptown-tests", "app-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(AppDirectory, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(copy, Path.GetRelativePath(AppDirectory, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return copy;
    }

    public static string NewDataDir() => Path.Combine(Path.GetTempPath(), "croptown-tests", Guid.NewGuid().ToString("N"));

    private static string FindAppDirectory()
    {
        // tests/Croptown.App.Tests/bin/<Configuration>/<framework>/ → src/Croptown.App/bin/<Configuration>/<framework>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name, configuration = here.Parent!.Name;
        for (var dir = here; dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Croptown.slnx")))
                return Path.Combine(dir.FullName, "src", "Croptown.App", "bin", configuration, framework);
        throw new DirectoryNotFoundException("The repository root (Croptown.slnx) is not above " + here.FullName);
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Croptown.Engine;

namespace Croptown.App;

/// <summary>
/// What an error that stops the game leaves behind: a crash-&lt;time&gt;.txt in the data folder (version,
/// system, the exception, the last lines of the log), a short message where no terminal shows the log, and
/// a note the next start gives once.
/// </summary>
internal static class CrashReport
{
    /// <summary>Lines of the log copied into a report: the moments before the error.</summary>
    public const int LogLines = 40;

    /// <summary>Beside the reports, naming the newest one until a start has told of it.</summary>
    public const string NoticeFile = "crash-unread.txt";

    private static int kept;

    /// <summary>From here on an exception no code catches, on any thread, leaves a report before the process ends.</summary>
    public static void KeepUnhandled(string dataDir, bool showMessage) =>
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception exception) Keep(dataDir, exception, showMessage);
        };

    /// <summary>
    /// Writes the report of <paramref name="exception"/> and, with <paramref name="showMessage"/>, tells the
    /// player where it is. Only the first error of a run is reported. Returns the report's path, or null when
    /// it could not be written (the log says why).
    /// </summary>
    public static string? Keep(string dataDir, Exception exception, bool showMessage)
    {
        if (Interlocked.Exchange(ref kept, 1) != 0) return null;
        string? path = Write(dataDir, exception, DataDirectory.LogFile(dataDir), DateTime.Now);
        if (path is not null) Log.Error($"The game stopped on an error; a report is in {path}.");
        if (showMessage) ShowMessage(path is null
            ? "Croptown stopped on an error. The log in the data folder says more."
            : $"Croptown stopped on an error.\n\nA report was kept in\n{path}");
        return path;
    }

    /// <summary>The report itself, and the note for the next start. Returns its path, or null when it could not be written.</summary>
    public static string? Write(string dataDir, Exception exception, string logFile, DateTime now)
    {
        string stamp = now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        string path = Path.Combine(dataDir, $"crash-{stamp}.txt");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(dataDir, $"crash-{stamp}-{n}.txt");
        var text = new StringBuilder()
            .AppendLine("Croptown crash report")
            .AppendLine(CultureInfo.InvariantCulture, $"Time: {now.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture)}")
            .AppendLine(CultureInfo.InvariantCulture, $"Version: {Program.Version}")
            .AppendLine(CultureInfo.InvariantCulture, $"System: {DeviceFacts.OsDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription}")
            .AppendLine()
            .AppendLine("Exception:")
            .AppendLine(exception.ToString())
            .AppendLine()
            .AppendLine(CultureInfo.InvariantCulture, $"Last lines of {logFile}:")
            .AppendLine(LastLines(logFile));
        try
        {
            Directory.CreateDirectory(dataDir);
            File.WriteAllText(path, text.ToString());
            File.WriteAllText(Path.Combine(dataDir, NoticeFile), path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The crash report could not be written to {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The report kept by an earlier run that no start has told of yet, and forgets it: the next start says
    /// nothing more. Null when there is none.
    /// </summary>
    public static string? TakeUnread(string dataDir)
    {
        string notice = Path.Combine(dataDir, NoticeFile);
        try
        {
            if (!File.Exists(notice)) return null;
            string report = File.ReadAllText(notice).Trim();
            File.Delete(notice);
            return report.Length > 0 ? report : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The note of an earlier crash report ({notice}) cannot be read: {e.Message}");
            return null;
        }
    }

    private static string LastLines(string logFile)
    {
        try
        {
            // The log stays open for writing; share it.
            using var stream = new FileStream(logFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            var last = new Queue<string>(LogLines);
            while (reader.ReadLine() is { } line)
            {
                if (last.Count == LogLines) last.Dequeue();
                last.Enqueue(line);
            }
            return last.Count == 0 ? "(the log is empty)" : string.Join(Environment.NewLine, last);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"(the log cannot be read: {e.Message})";
        }
    }

    /// <summary>A message box on Windows, a dialog on macOS, a desktop notification on Linux where notify-send is there.</summary>
    private static void ShowMessage(string text)
    {
        try
        {
            if (OperatingSystem.IsWindows())
                MessageBoxW(0, text, "Croptown", IconError);
            else if (OperatingSystem.IsMacOS())
                // The text goes in as an argument, never into the script.
                Run("osascript", "-e", "on run argv", "-e",
                    "display dialog (item 1 of argv) with title \"Croptown\" buttons {\"OK\"} default button 1 with icon stop",
                    "-e", "end run", text);
            else
                Run("notify-send", "--app-name=Croptown", "--urgency=critical", "--icon=croptown", "Croptown stopped on an error", text);
        }
        catch (System.ComponentModel.Win32Exception e) when (OperatingSystem.IsLinux())
        {
            // Not every desktop has notify-send; the log has the report's place.
            Log.Info($"No desktop notification of the crash: {e.Message}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"The crash could not be shown on the desktop: {e.Message}");
        }
    }

    private static void Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info);
        // The dialog waits for the player; a notification returns at once.
        process?.WaitForExit();
    }

    private const uint IconError = 0x10;

    [DllImport("user32.dll", CharSet = CharSet.Unicode)]
    private static extern int MessageBoxW(nint window, string text, string caption, uint type);
}

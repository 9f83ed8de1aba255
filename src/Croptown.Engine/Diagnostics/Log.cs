using System.Globalization;

namespace Croptown.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The debug log: every line to standard error and, once a file is set, to that file as well.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static StreamWriter? file;

    /// <summary>Raised for each line; tests and the report listen here.</summary>
    public static event Action<LogLevel, string>? Written;

    /// <summary>Off by default in tests so their output stays readable; the app turns it on.</summary>
    public static bool ToStandardError { get; set; } = true;

    public static int ErrorCount { get; private set; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string where) => Write(LogLevel.Error, $"Exception in {where}: {e}");

    /// <summary>Appends to <paramref name="path"/> from now on (its folder is made if needed).</summary>
    public static void ToFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"[warning] The log file {path} cannot be opened: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    private static void Write(LogLevel level, string message)
    {
        string line = level switch
        {
            LogLevel.Warning => "[warning] " + message,
            LogLevel.Error => "[error] " + message,
            _ => message,
        };
        lock (gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            if (ToStandardError) Console.Error.WriteLine(line);
            file?.WriteLine(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture) + line);
        }
        Written?.Invoke(level, message);
    }
}

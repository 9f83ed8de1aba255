using System.Globalization;
using System.Text;

namespace Croptown.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The log: lines to standard error and, once a file is set, to that file, each with its own lowest
/// level. Logging never throws: a line that cannot be written is dropped and counted, and the count is
/// reported once writing works again. Long lines are cut, control characters escaped, a line repeated
/// back to back is written once with its count, and the file is rotated by size. The file is opened
/// again when it is removed, and left unwritten while its disk is nearly full, so that the log never
/// takes the room a save needs.
/// </summary>
public static class Log
{
    /// <summary>Longest message written; the rest is cut (the listeners of <see cref="Written"/> get it whole).</summary>
    public const int MaxMessageLength = 2048;

    /// <summary>The file is rotated when a line would take it past this size.</summary>
    public const long MaxFileBytes = 5L * 1024 * 1024;

    /// <summary>Rotated files kept beside the current one: .1 (newer) and .2.</summary>
    public const int KeptOldFiles = 2;

    /// <summary>Below this much free space on its disk the file is not written: the room is the save's.</summary>
    public const long MinFreeBytes = 1024 * 1024;

    /// <summary>The file's presence and its disk's free space are looked at after this many bytes or this many milliseconds.</summary>
    private const long CheckEveryBytes = 64 * 1024;
    private const long CheckEveryMilliseconds = 1000;

    private static readonly object gate = new();
    private static string? filePath;
    private static FileStream? file;
    private static TextWriter? terminal;
    private static string? lastLine;
    private static LogLevel lastLevel;
    private static int repeats;
    private static int terminalDropped, fileDropped;
    private static long writtenSinceCheck, nextCheckAt;
    private static bool diskLow;

    /// <summary>Raised for each line of any level, with the message as given; tests and the report listen here.</summary>
    public static event Action<LogLevel, string>? Written;

    /// <summary>Whether lines go to standard error at all.</summary>
    public static bool ToStandardError { get; set; } = true;

    /// <summary>The lowest level written to standard error.</summary>
    public static LogLevel TerminalLevel { get; set; } = LogLevel.Info;

    /// <summary>The lowest level written to the file.</summary>
    public static LogLevel FileLevel { get; set; } = LogLevel.Info;

    public static int ErrorCount { get; private set; }

    /// <summary>Lines that could not be written since the last report of them.</summary>
    public static int DroppedLines { get { lock (gate) return terminalDropped + fileDropped; } }

    /// <summary>Whether a line of the level would reach a sink or a listener: for callers that would format one often.</summary>
    public static bool Wants(LogLevel level)
    {
        lock (gate)
            if ((ToStandardError && level >= TerminalLevel) || (filePath is not null && level >= FileLevel)) return true;
        return Written is not null;
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>An info line that the terminal shows whatever its level: the start-up banner.</summary>
    public static void Announce(string message) => Write(LogLevel.Info, message, announce: true);

    public static void Exception(Exception e, string where) => Write(LogLevel.Error, $"Exception in {where}: {e}");

    /// <summary>Appends to <paramref name="path"/> from now on (its folder is made if needed).</summary>
    public static void ToFile(string path)
    {
        lock (gate)
        {
            CloseFileLocked();
            filePath = Path.GetFullPath(path);
            (writtenSinceCheck, nextCheckAt, diskLow) = (0, 0, false);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
                OpenFileLocked();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TryTerminal($"[warning] The log file {path} cannot be opened: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (gate)
        {
            FlushRepeatsLocked();
            CloseFileLocked();
            filePath = null;
        }
    }

    /// <summary>Where standard-error lines go; tests swap in a failing writer. Null is the process's standard error.</summary>
    internal static void UseTerminal(TextWriter? writer)
    {
        lock (gate) terminal = writer;
    }

    private static void Write(LogLevel level, string message, bool announce = false)
    {
        lock (gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            // A line no sink keeps (the debug lines, usually) costs no cleaning and breaks no run of repeats.
            bool kept = announce || (ToStandardError && level >= TerminalLevel) || (filePath is not null && level >= FileLevel);
            if (kept) KeepLocked(level, message, announce);
        }
        try { Written?.Invoke(level, message); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A listener's fault is not the writer's: the line has been written already.
        }
    }

    private static void KeepLocked(LogLevel level, string message, bool announce)
    {
        string line = Prefix(level) + Clean(message);
        if (!announce && line == lastLine && level == lastLevel)
            repeats++;
        else
        {
            FlushRepeatsLocked();
            lastLine = announce ? null : line;
            lastLevel = level;
            Emit(level, line, announce);
        }
    }

    private static void FlushRepeatsLocked()
    {
        if (repeats == 0) return;
        string note = Prefix(lastLevel) + $"… repeated {repeats} more time{(repeats == 1 ? "" : "s")}";
        repeats = 0;
        Emit(lastLevel, note, announce: false);
    }

    private static void Emit(LogLevel level, string line, bool announce)
    {
        if (ToStandardError && (announce || level >= TerminalLevel)) TryTerminal(line);
        if (filePath is not null && level >= FileLevel) TryFile(line);
    }

    private static void TryTerminal(string line)
    {
        try
        {
            var writer = terminal ?? Console.Error;
            if (terminalDropped > 0)
            {
                writer.WriteLine(DroppedNote(terminalDropped));
                terminalDropped = 0;
            }
            writer.WriteLine(line);
            writer.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            terminalDropped++;
        }
    }

    private static void TryFile(string line)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(Stamp() + line + "\n");
        try
        {
            writtenSinceCheck += bytes.Length;
            CheckFileLocked();
            if (diskLow)
            {
                fileDropped++;
                return;
            }
            if (file!.Length + bytes.Length > MaxFileBytes) RotateLocked();
            if (fileDropped > 0)
            {
                file!.Write(Encoding.UTF8.GetBytes(Stamp() + DroppedNote(fileDropped) + "\n"));
                fileDropped = 0;
            }
            file!.Write(bytes);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NullReferenceException)
        {
            fileDropped++;
        }
    }

    /// <summary>
    /// Now and then: opens the file again when it (or its folder) was removed, and stops or resumes
    /// writing by the free space of its disk, saying so once each way.
    /// </summary>
    private static void CheckFileLocked()
    {
        long now = Environment.TickCount64;
        if (writtenSinceCheck < CheckEveryBytes && now < nextCheckAt) return;
        writtenSinceCheck = 0;
        nextCheckAt = now + CheckEveryMilliseconds;
        string path = filePath!;
        bool gone = !File.Exists(path);
        if (file is null || gone)
        {
            // Also after an open that failed: the file is tried again at each check.
            CloseFileLocked();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            OpenFileLocked();
            if (gone) file!.Write(Encoding.UTF8.GetBytes(Stamp() + $"[warning] The log file {path} was gone; it is started again.\n"));
        }
        long free = FreeBytes(path);
        if (free < MinFreeBytes == diskLow) return;
        diskLow = !diskLow;
        string note = diskLow
            ? $"[warning] The disk of the log has {free} bytes free, less than {MinFreeBytes}: the log file is not written until there is room again, which is kept for the saves."
            : "The disk of the log has room again: the log file is written again.";
        if (ToStandardError) TryTerminal(note);
        if (!diskLow) return;
        // Said in the file too, as its last line for now; the lines left out are counted and reported when writing resumes.
        file!.Write(Encoding.UTF8.GetBytes(Stamp() + note + "\n"));
    }

    /// <summary>The free space of the disk holding <paramref name="path"/>; unknown counts as plenty.</summary>
    private static long FreeBytes(string path)
    {
        try
        {
            string dir = Path.GetDirectoryName(path)!;
            return new DriveInfo(OperatingSystem.IsWindows() ? Path.GetPathRoot(dir)! : dir).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return long.MaxValue;
        }
    }

    /// <summary>croptown.log → croptown.log.1 → croptown.log.2; the oldest is dropped.</summary>
    private static void RotateLocked()
    {
        CloseFileLocked();
        string path = filePath!;
        try
        {
            for (int i = KeptOldFiles; i >= 1; i--)
            {
                string from = i == 1 ? path : $"{path}.{i - 1}";
                if (File.Exists(from)) File.Move(from, $"{path}.{i}", overwrite: true);
            }
        }
        finally
        {
            OpenFileLocked();
        }
    }

    private static void OpenFileLocked() =>
        // Unbuffered: a line that fails is lost alone, it does not sit in a buffer that fails again.
        file = new FileStream(filePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);

    private static void CloseFileLocked()
    {
        try { file?.Dispose(); }
        catch (IOException) { }
        file = null;
    }

    private static string Stamp() => DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture);

    private static string DroppedNote(int count) =>
        $"[warning] {count} log line{(count == 1 ? " was" : "s were")} dropped: the log could not be written.";

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Debug => "[debug] ",
        LogLevel.Warning => "[warning] ",
        LogLevel.Error => "[error] ",
        _ => "",
    };

    /// <summary>Cuts a long message and escapes control characters, so one line of the log is one line.</summary>
    internal static string Clean(string message)
    {
        bool cut = message.Length > MaxMessageLength;
        var text = cut ? message.AsSpan(0, MaxMessageLength) : message.AsSpan();
        bool plain = true;
        foreach (char c in text)
            if (char.IsControl(c) && c != '\t') { plain = false; break; }
        if (plain && !cut) return message;
        var sb = new StringBuilder(text.Length + 32);
        foreach (char c in text)
        {
            if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else if (char.IsControl(c) && c != '\t') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        if (cut) sb.Append(CultureInfo.InvariantCulture, $"… ({message.Length - MaxMessageLength} more characters)");
        return sb.ToString();
    }
}

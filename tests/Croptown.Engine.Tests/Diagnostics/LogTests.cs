/*
 * Exercises the process-wide Log through real sinks: a StringWriter standing as the terminal and a
 * file in a temporary folder. xunit builds a new instance for each test, so the constructor gives
 * every test its own folder and an empty terminal, and Dispose closes the file, puts the levels
 * back and deletes the folder. Tests set levels and sinks, log through the static methods, then
 * read back the file and the terminal text. Because Log is static, a setting or listener left
 * behind would change the outcome of a later test.
 */
namespace Croptown.Engine.Tests.Diagnostics;

/// <summary>
/// Holds no code; xunit ties it to the test class through the shared name string, so both
/// attributes must use the same one.
/// </summary>
[CollectionDefinition(nameof(LogTests), DisableParallelization = true)]
public sealed class LogCollection;

/// <summary>The log is one per process: these tests run alone and put its sinks back afterwards.</summary>
[Collection(nameof(LogTests))]
public sealed class LogTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "croptown-log-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter terminal = new();
    /// <summary>
    /// Read in a field initializer, which runs before the constructor body, so it holds the values
    /// from before the constructor changes them.
    /// </summary>
    private readonly (LogLevel, LogLevel, bool) saved = (Log.TerminalLevel, Log.FileLevel, Log.ToStandardError);

    public LogTests()
    {
        Directory.CreateDirectory(dir);
        Log.UseTerminal(terminal);
        Log.ToStandardError = true;
    }

    private string FilePath => Path.Combine(dir, "game.log");

    public void Dispose()
    {
        // Closed before the folder goes, as an open file can block the delete. Several tests have
        // closed it already, so a second CloseFile must do no harm.
        Log.CloseFile();
        Log.UseTerminal(null);
        (Log.TerminalLevel, Log.FileLevel, Log.ToStandardError) = saved;
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_level_is_wanted_only_where_a_sink_keeps_it_or_somebody_listens()
    {
        (Log.TerminalLevel, Log.FileLevel) = (LogLevel.Info, LogLevel.Info);
        // No file is open yet, so the terminal's Info level decides alone.
        Assert.False(Log.Wants(LogLevel.Debug));
        Assert.True(Log.Wants(LogLevel.Info));
        // With the terminal off and no file open, even a warning has nowhere to go.
        Log.ToStandardError = false;
        Assert.False(Log.Wants(LogLevel.Warning));

        Log.ToFile(FilePath);
        Assert.True(Log.Wants(LogLevel.Info));
        Assert.False(Log.Wants(LogLevel.Debug));
        // The level is looked up at the call, so raising the detail takes effect without reopening
        // the file.
        Log.FileLevel = LogLevel.Debug;
        Assert.True(Log.Wants(LogLevel.Debug));
        // FileLevel stays at Debug, but a level without an open file counts for nothing.
        Log.CloseFile();
        Assert.False(Log.Wants(LogLevel.Debug));

        // Does nothing with the line; being attached is enough to make Debug wanted. It is
        // detached in the finally block because the event is static.
        Action<LogLevel, string> listener = (_, _) => { };
        Log.Written += listener;
        try { Assert.True(Log.Wants(LogLevel.Debug)); }
        finally { Log.Written -= listener; }
    }

    [Fact]
    public void A_full_disk_drops_lines_without_throwing_and_the_loss_is_reported_once_writing_works()
    {
        // A Linux device that opens normally and fails each write for lack of space.
        Log.ToFile("/dev/full");
        Log.UseTerminal(new FullTerminal());
        for (int i = 0; i < 10; i++) Log.Error($"cannot write {i}");
        Log.Exception(new InvalidOperationException("boom"), "a handler that logs again");
        // Ten errors and one exception make 11 entries, lost on two sinks: 22 at the least.
        Assert.True(Log.DroppedLines >= 22);

        // Both sinks work again from here. The first warning brings out the loss report, and the
        // second shows that it is not repeated.
        Log.UseTerminal(terminal);
        Log.ToFile(FilePath);
        Log.Warning("written again");
        Log.Warning("and again");
        // Read while the log still has the file open, so the lines must reach it without waiting
        // for CloseFile.
        string file = File.ReadAllText(FilePath);
        Assert.Single(Lines(file, "log lines were dropped"));
        Assert.Contains("written again", file);
        Assert.Single(Lines(terminal.ToString(), "log lines were dropped"));
        Assert.Equal(0, Log.DroppedLines);
    }

    [Fact]
    public void The_file_is_rotated_by_size_and_two_old_files_are_kept()
    {
        Log.ToFile(FilePath);
        string line = new('x', 2000);
        // Each line is longer than 2000 characters, so the total passes three full files. At least
        // a fourth is needed, and the oldest must therefore have been dropped.
        for (int i = 0; i < 3 * Log.MaxFileBytes / 2000 + 10; i++) Log.Info($"{i} {line}");
        Log.CloseFile();
        var files = Directory.GetFiles(dir).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "game.log", "game.log.1", "game.log.2" }, files);
        // The limit holds to the byte, so rotation has to come before the line that would cross
        // it.
        Assert.All(Directory.GetFiles(dir), f => Assert.True(new FileInfo(f).Length <= Log.MaxFileBytes));
    }

    /// <summary>
    /// Tab is the one control character here that is kept. Of a colour sequence just the escape
    /// character is replaced, and the "[31m" after it remains as ordinary text.
    /// </summary>
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("two\nlines\r\n", "two\\nlines\\r\\n")]
    [InlineData("bell\u0007 and escape\u001b[31m", "bell\\u0007 and escape\\u001b[31m")]
    [InlineData("tab\tstays", "tab\tstays")]
    public void Control_characters_are_escaped_so_a_line_stays_a_line(string message, string written) =>
        Assert.Equal(written, Log.Clean(message));

    [Fact]
    public void A_long_text_is_cut_with_a_note_of_what_was_left_out()
    {
        string cleaned = Log.Clean(new string('a', 20_000_000));
        Assert.StartsWith(new string('a', Log.MaxMessageLength) + "…", cleaned);
        Assert.EndsWith($"({20_000_000 - Log.MaxMessageLength} more characters)", cleaned);
    }

    [Fact]
    public void A_line_repeated_back_to_back_is_written_once_with_its_count()
    {
        Log.ToFile(FilePath);
        // The first of five is written and four are counted. The count comes out when a different
        // line arrives or, as for the last pair, when the file is closed.
        for (int i = 0; i < 5; i++) Log.Warning("the same warning");
        Log.Warning("another one");
        Log.Warning("another one");
        Log.CloseFile();
        // Drops the 24 characters in front of the level tag, so the comparison starts at the tag.
        var lines = File.ReadAllLines(FilePath).Select(l => l[24..]).ToArray();
        Assert.Equal(new[]
        {
            "[warning] the same warning", "[warning] … repeated 4 more times", "[warning] another one", "[warning] … repeated 1 more time",
        }, lines);
    }

    [Fact]
    public void Each_sink_keeps_its_own_lowest_level_and_the_banner_always_shows()
    {
        Log.TerminalLevel = LogLevel.Warning;
        Log.FileLevel = LogLevel.Info;
        Log.ToFile(FilePath);
        Log.Debug("a debug text");
        Log.Info("an info line");
        Log.Warning("a warning line");
        Log.Announce("the banner");
        Log.CloseFile();
        string file = File.ReadAllText(FilePath), shown = terminal.ToString();
        Assert.DoesNotContain("a debug text", file + shown);
        Assert.Contains("an info line", file);
        Assert.DoesNotContain("an info line", shown);
        Assert.Contains("a warning line", shown);
        Assert.Contains("the banner", shown);

        Log.FileLevel = LogLevel.Debug;
        Log.ToFile(FilePath);
        Log.Debug("now it is kept");
        Log.CloseFile();
        Assert.Contains("[debug] now it is kept", File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_log_file_removed_with_its_folder_is_started_again()
    {
        string folder = Path.Combine(dir, "logs");
        // The folder does not exist yet, so ToFile has to create it.
        Log.ToFile(Path.Combine(folder, "game.log"));
        Log.Info("before");
        Directory.Delete(folder, recursive: true);
        // Past the bytes after which the file is looked at again.
        for (int i = 0; i < 40; i++) Log.Info($"after {i} {new string('x', 2000)}");
        Log.CloseFile();
        string file = File.ReadAllText(Path.Combine(folder, "game.log"));
        Assert.Contains("was gone; it is started again", file);
        Assert.Contains("after 39", file);
    }

    [Fact]
    public void On_a_nearly_full_disk_the_log_stops_writing_and_says_so_once_leaving_the_room_to_the_saves()
    {
        string disk = Path.Combine(dir, "disk");
        // Disposed when the method ends, which is before Dispose deletes the folder around it.
        using var small = Core.SmallDisk.Mount(disk, 4 * 1024 * 1024);
        if (!small.IsReal) return;   // needs a disk of its own
        string log = Path.Combine(disk, "game.log");
        Log.ToFile(log);
        Log.Info("plenty of room");
        // Leave half of what the log keeps free.
        using (var filler = File.Create(Path.Combine(disk, "filler")))
        {
            var block = new byte[64 * 1024];
            while (new DriveInfo(disk).AvailableFreeSpace > Log.MinFreeBytes / 2) filler.Write(block);
        }
        long free = new DriveInfo(disk).AvailableFreeSpace;
        string line = new('x', 1000);
        // About 2 MB of text is offered, while the check below lets at most 128 KiB of the disk
        // go.
        for (int i = 0; i < 2000; i++) Log.Info($"low {i} {line}");
        Assert.True(new DriveInfo(disk).AvailableFreeSpace >= free - 128 * 1024, "the log took the room");
        Assert.Single(Lines(terminal.ToString(), "the log file is not written until there is room again"));
        Assert.Single(Lines(File.ReadAllText(log), "the log file is not written until there is room again"));

        File.Delete(Path.Combine(disk, "filler"));
        // Writing need not resume with the very first line; the last one has to arrive, and the
        // gap is reported once.
        for (int i = 0; i < 100; i++) Log.Info($"room {i} {line}");
        Log.CloseFile();
        string file = File.ReadAllText(log);
        Assert.Contains("room 99", file);
        Assert.Single(Lines(file, "log lines were dropped"));
        Assert.Single(Lines(terminal.ToString(), "the log file is written again"));
    }

    /// <summary>Standard error redirected to a full disk.</summary>
    private sealed class FullTerminal : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        /// <summary>
        /// The other TextWriter overloads end up here for any text that is not empty, so this one
        /// override fails them all.
        /// </summary>
        public override void Write(char value) => throw new IOException("No space left on device");
    }

    private static string[] Lines(string text, string part) => text.Split('\n').Where(l => l.Contains(part)).ToArray();
}

/*
 * Checks how a crash report is written and how the next start of the app tells of it. Forced
 * supplies an exception that was really thrown, and CrashReport.Write puts it into a folder
 * together with the end of a log. Two tests call Write directly in a temporary folder that Dispose
 * deletes; the third writes a report into a data folder and then starts the app twice on it.
 */
using System.Runtime.CompilerServices;

namespace Croptown.App.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, never side by side.
/// </summary>
[Collection("Log")]
public class CrashReportTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no test finds another's reports here.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("croptown-crash").FullName;
    /// <summary>
    /// A fixed moment lets the tests spell out the whole file name.
    /// </summary>
    private static readonly DateTime When = new(2027, 1, 3, 20, 15, 2);

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// Inlining would take this method's frame out of the stack trace, where the first test looks
    /// for its name.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DeepInThePlay() => throw new InvalidOperationException("the shelf lost its goods");

    /// <summary>
    /// The exception is thrown and caught because one that is only constructed has no stack trace
    /// to report.
    /// </summary>
    private static Exception Forced()
    {
        try
        {
            DeepInThePlay();
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
        // The compiler does not know that DeepInThePlay always throws and demands an end to this
        // path.
        throw new InvalidOperationException("unreachable");
    }

    [Fact]
    public void A_forced_exception_leaves_a_report_with_the_version_the_system_the_exception_and_the_last_log_lines()
    {
        string log = Path.Combine(folder, "logs", "croptown.log");
        Directory.CreateDirectory(Path.GetDirectoryName(log)!);
        File.WriteAllLines(log, Enumerable.Range(1, 100).Select(i => $"2027-01-03 20:15:01.000 [info] line {i}"));

        string path = CrashReport.Write(folder, Forced(), log, When)!;

        Assert.Equal(Path.Combine(folder, "crash-2027-01-03_20-15-02.txt"), path);
        string report = File.ReadAllText(path);
        Assert.Contains($"Version: {Program.Version}", report);
        Assert.Matches(@"System: .+\((X64|Arm64|X86|Arm)\), \.NET \d+", report);
        Assert.Contains("System.InvalidOperationException: the shelf lost its goods", report);
        Assert.Contains(nameof(DeepInThePlay), report);
        var lines = report.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        int first = lines.FindIndex(l => l.StartsWith("Last lines of", StringComparison.Ordinal));
        Assert.Equal(Enumerable.Range(100 - CrashReport.LogLines + 1, CrashReport.LogLines).Select(i => $"2027-01-03 20:15:01.000 [info] line {i}"),
            lines.Skip(first + 1).Take(CrashReport.LogLines));

        // A second crash in the same second keeps the first report.
        Assert.Equal(Path.Combine(folder, "crash-2027-01-03_20-15-02-2.txt"), CrashReport.Write(folder, Forced(), log, When));
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void Without_a_log_the_report_says_so_and_an_unwritable_folder_gives_null_not_a_second_crash()
    {
        string path = CrashReport.Write(folder, Forced(), Path.Combine(folder, "no-such.log"), When)!;
        Assert.Contains("(the log cannot be read:", File.ReadAllText(path));

        // A plain file where a folder is expected makes the write fail whatever rights the test
        // runs with.
        string aFile = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(aFile, "");
        Assert.Null(CrashReport.Write(aFile, Forced(), Path.Combine(folder, "no-such.log"), When));
    }

    [Fact]
    public void The_next_start_says_once_that_a_report_was_kept_and_where()
    {
        string dataDir = AppRun.NewDataDir();
        string path = CrashReport.Write(dataDir, Forced(), DataDirectory.LogFile(dataDir), When)!;
        string[] quickRun = ["--headless", "--frames", "5", "--no-backend"];

        var next = AppRun.Start(quickRun, dataDir: dataDir, logLevel: null);
        Assert.True(next.ExitCode == 0, next.Output);
        Assert.Contains($"The last run stopped on an error; its report is in {path}.", next.Output);
        Assert.True(File.Exists(path));

        // The same data folder still holds the report, so the silence must come from the first
        // start having told of it.
        var after = AppRun.Start(quickRun, dataDir: dataDir, logLevel: null);
        Assert.True(after.ExitCode == 0, after.Output);
        Assert.DoesNotContain("stopped on an error", after.Output);
    }
}

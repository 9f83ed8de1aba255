using System.Globalization;
using System.IO.Compression;
using System.Runtime.InteropServices;
using Croptown.Engine;

namespace Croptown.App;

/// <summary>
/// The archive a player sends when something went wrong: the recording so far, the log, the save (without
/// the device's secret), a screenshot when there is a window, and the machine's facts, in
/// bug-reports/&lt;time&gt;.zip of the data folder.
/// </summary>
internal static class BugReport
{
    public const string RecordingEntry = "recording.rec", LogEntry = "croptown.log", SaveEntry = "save.json", ScreenshotEntry = "screenshot.png", FactsEntry = "facts.txt";

    public static string Folder(string dataDir) => Path.Combine(dataDir, "bug-reports");

    /// <summary>Writes the archive; its path, or null (logged) when it could not be written.</summary>
    /// <param name="screenshot">Writes a screenshot to the file given; false when there is none.</param>
    public static string? Write(string dataDir, string? recording, Func<string, bool> screenshot, string facts)
    {
        string folder = Folder(dataDir);
        string stamp = DateTime.Now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, $"{stamp}.zip");
        string picture = Path.Combine(Path.GetTempPath(), $"croptown-bug-{Guid.NewGuid():N}.png");
        try
        {
            Directory.CreateDirectory(folder);
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stamp}-{n}.zip");
            using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
            {
                if (recording is not null) AddShared(zip, recording, RecordingEntry);
                AddShared(zip, DataDirectory.LogFile(dataDir), LogEntry);
                string save = Path.Combine(dataDir, KeyValueStore.FileName);
                if (File.Exists(save))
                {
                    using var text = new StreamWriter(zip.CreateEntry(SaveEntry).Open());
                    text.Write(RunRecording.WithoutSecrets(File.ReadAllText(save)));
                }
                if (screenshot(picture)) zip.CreateEntryFromFile(picture, ScreenshotEntry);
                using var writer = new StreamWriter(zip.CreateEntry(FactsEntry).Open());
                writer.Write(facts);
            }
            Log.Info($"Bug report written to {path}.");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The bug report could not be written to {path}: {e.Message}");
            return null;
        }
        finally
        {
            try { File.Delete(picture); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Debug($"The bug report's picture {picture} stays: {e.Message}"); }
        }
    }

    /// <summary>What the machine is: the version, the system, the graphics and the window.</summary>
    public static string Facts(string renderer, int width, int height) => string.Join('\n',
        $"version: Croptown {Program.Version}",
        $"system: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})",
        $"runtime: {RuntimeInformation.FrameworkDescription}",
        $"graphics renderer: {(renderer.Length > 0 ? renderer : "none")}",
        $"window: {(width > 0 ? $"{width}x{height}" : "none (headless)")}",
        $"processors: {Environment.ProcessorCount}",
        $"written: {DateTime.Now.ToString("O", CultureInfo.InvariantCulture)}") + "\n";

    // Files the game still writes (the log, the recording) are read beside their writer.
    private static void AddShared(ZipArchive zip, string file, string entry)
    {
        if (!File.Exists(file)) return;
        using var source = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var target = zip.CreateEntry(entry).Open();
        source.CopyTo(target);
    }
}

namespace Croptown.App;

/// <summary>The per-user folder of the save record, the settings and the log.</summary>
internal static class DataDirectory
{
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Croptown");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Croptown");
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The XDG rules ignore a relative path.
        return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? Path.Combine(xdg, "croptown")
            : Path.Combine(home, ".local", "share", "croptown");
    }

    public static string LogFile(string dataDir) => Path.Combine(dataDir, "logs", "croptown.log");
}

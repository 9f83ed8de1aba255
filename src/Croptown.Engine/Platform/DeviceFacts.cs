using System.Reflection;
using System.Runtime.InteropServices;

namespace Croptown.Engine;

/// <summary>What the game may tell its backend about the machine it runs on.</summary>
public static class DeviceFacts
{
    /// <summary>The store key under which the advertising identifier is kept.</summary>
    public const string AdvertisingIdKey = "device.advertisingId";

    /// <summary>The operating system's release number (the kernel's on Linux, the build's on Windows).</summary>
    public static string OsRelease => Environment.OSVersion.Version.ToString();

    /// <summary>The operating system as the runtime describes it, such as "Linux 6.1.0-18-amd64 #1 SMP ...".</summary>
    public static string OsDescription => RuntimeInformation.OSDescription;

    /// <summary>The operating system's own build number: the kernel's patch level on Linux, the build on Windows.</summary>
    public static string OsBuild => Environment.OSVersion.Version.Build.ToString();

    /// <summary>The version of the runtime the game runs on, the desktop's counterpart of an API level.</summary>
    public static Version RuntimeVersion => Environment.Version;

    /// <summary>The runtime is a preview build.</summary>
    public static bool RuntimeIsPreview => RuntimeInformation.FrameworkDescription.Contains("preview", StringComparison.OrdinalIgnoreCase);

    /// <summary>The application's version name, from the entry assembly.</summary>
    public static string VersionName => VersionNameOf(Assembly.GetEntryAssembly());

    /// <summary>
    /// An assembly's informational version without the source revision the build appends after '+';
    /// its plain version when it has none.
    /// </summary>
    public static string VersionNameOf(Assembly? assembly)
    {
        string? informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(informational))
        {
            int plus = informational.IndexOf('+');
            return plus > 0 ? informational[..plus] : informational;
        }
        return assembly?.GetName().Version?.ToString(3) ?? "0.0.0";
    }

    /// <summary>
    /// This installation's advertising identifier: a random UUID made the first time it is asked for and
    /// saved in <paramref name="store"/> at once, so it stays the same from run to run. It does not come
    /// from the game's seeded random numbers, which repeat between installations.
    /// </summary>
    public static string AdvertisingId(KeyValueStore store)
    {
        string kept = store.GetString(AdvertisingIdKey);
        if (Guid.TryParseExact(kept, "D", out _)) return kept;
        if (store.HasKey(AdvertisingIdKey))
            Log.Warning($"The stored value '{AdvertisingIdKey}' is not a UUID; a new advertising identifier replaces it.");
        string made = Guid.NewGuid().ToString("D");
        store.SetString(AdvertisingIdKey, made);
        store.Save();
        return made;
    }
}

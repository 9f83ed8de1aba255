namespace Croptown.Backend;

/// <summary>What the device service accepts as identifiers, and how it writes them to its log.</summary>
public static class DeviceIds
{
    public const int MaxRadioIdLength = 32;
    public const int MaxDeviceIdLength = 64;
    /// <summary>128 bits in hex: what a key must hold at least.</summary>
    public const int MinDeviceKeyLength = 32;

    /// <summary>Save ids are 128 to 256 bits in lower-case hex, made by the device.</summary>
    public const int MinSaveIdLength = 32;
    public const int MaxDeviceKeyLength = 128;

    /// <summary>Why the pair cannot be recorded, or null when both are acceptable.</summary>
    public static string? Problem(string? radioId, string? deviceId) =>
        TokenProblem("radio_id", radioId, MaxRadioIdLength) ?? TokenProblem("device_id", deviceId, MaxDeviceIdLength);

    /// <summary>Why the device and its key cannot stand for a cloud save, or null when both are acceptable.</summary>
    public static string? KeyProblem(string? deviceId, string? deviceKey)
    {
        string? problem = TokenProblem("device_id", deviceId, MaxDeviceIdLength) ?? TokenProblem("device_key", deviceKey, MaxDeviceKeyLength);
        return problem ?? (deviceKey!.Length < MinDeviceKeyLength ? $"device_key is shorter than {MinDeviceKeyLength} characters." : null);
    }

    /// <summary>Why the id a save from before the save ids is kept under cannot be one, or null when it can.</summary>
    public static string? FormerIdProblem(string? formerId) => TokenProblem("former_id", formerId, MaxDeviceIdLength);

    /// <summary>
    /// Whether the id can start a new cloud save: random lower-case hex of 128 bits or more, which an
    /// advertising id (a UUID with its dashes) never is. Saves from before the save ids stay under
    /// their old ids until their device moves them.
    /// </summary>
    public static bool IsSaveId(string id) =>
        id.Length is >= MinSaveIdLength and <= MaxDeviceIdLength && id.All(char.IsAsciiHexDigitLower);

    /// <summary>
    /// A device identifier for the log: only its last four characters, so a log never holds an
    /// identifier that tracks a player across apps.
    /// </summary>
    public static string Mask(string? deviceId)
    {
        if (string.IsNullOrEmpty(deviceId)) return "(none)";
        return deviceId.Length <= 8 ? new string('*', deviceId.Length) : "****" + LogText.Escape(deviceId[^4..]);
    }

    // Letters, digits, '-' and '_' cover the advertising identifiers of every platform the game knows.
    private static string? TokenProblem(string name, string? value, int maxLength)
    {
        if (string.IsNullOrEmpty(value)) return $"{name} is missing.";
        if (value.Length > maxLength) return $"{name} is longer than {maxLength} characters.";
        foreach (char c in value)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
                return $"{name} may hold only letters, digits, '-' and '_'.";
        return null;
    }
}

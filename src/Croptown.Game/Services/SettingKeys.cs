/*
 * Store keys shared by PlayerSettings, which writes them, and readers such as SoundManager, which
 * looks values up each frame.
 */
namespace Croptown.Game.Services;

/// <summary>The store keys of the player's settings; stored files rely on these exact texts.</summary>
public static class SettingKeys
{
    /// <summary>
    /// Only exactly 1 counts as on: volume 0.3 stores 1 here and 0.3 under the volume key.
    /// </summary>
    public const string Music = "music";
    public const string Sound = "sound";
    public const string Language = "language";
    public const string MusicVolume = "musicVolume";
    public const string SoundVolume = "soundVolume";
    public const string WindowMode = "windowMode";
    /// <summary>
    /// Loaded only when the height is stored too.
    /// </summary>
    public const string WindowWidth = "windowWidth";
    public const string WindowHeight = "windowHeight";
    public const string VerticalSync = "verticalSync";
    public const string FrameCap = "frameCap";
    public const string DisplayScale = "displayScale";
    public const string CameraZoom = "cameraZoom";
    public const string KeyBindings = "keyBindings";
}

namespace Croptown.Game.Services;

/// <summary>The store keys of the player's settings; stored files rely on these exact texts.</summary>
public static class SettingKeys
{
    public const string Music = "music";
    public const string Sound = "sound";
    public const string Language = "language";
}

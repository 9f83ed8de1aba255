namespace Croptown.Game.Ads;

/// <summary>The ad unit identifiers of the four formats: build configuration, read from the app's settings.</summary>
public sealed record AdUnits(string Banner, string Interstitial, string Rewarded, string AppOpen)
{
    /// <summary>The units of the desktop ad network's house advertisements.</summary>
    public static readonly AdUnits House = new(
        "/house/croptown/banner",
        "/house/croptown/interstitial",
        "/house/croptown/rewarded",
        "/house/croptown/app-open");
}

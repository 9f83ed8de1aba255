using System.Numerics;

namespace Croptown.Engine;

/// <summary>The kinds of advertisement the network serves.</summary>
public enum AdFormat { Banner, Interstitial, Rewarded, AppOpen }

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition { Top, Bottom }

/// <summary>Which way the screen is turned; an app-open advertisement is made for one of them.</summary>
public enum ScreenOrientation { Portrait, Landscape }

/// <summary>Why a load or a show failed, in words for the log.</summary>
public sealed record AdError(string Message)
{
    public override string ToString() => Message;
}

/// <summary>What an advertisement earned: a currency code and a value in millionths of a unit.</summary>
public readonly record struct AdRevenue(string CurrencyCode, long Value);

/// <summary>What watching a rewarded advertisement to its end grants.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>A banner's size in screen pixels.</summary>
public readonly record struct BannerSize(int Width, int Height)
{
    /// <summary>
    /// A banner across the whole width of a screen, its height following the screen's shorter side
    /// (7 % of it, from 40 to 64 pixels: 50 on a 720-pixel screen), so it reads on a phone and takes
    /// little of the play.
    /// </summary>
    public static BannerSize FullWidth(Vector2 screen)
    {
        int width = Math.Max(1, (int)MathF.Round(screen.X));
        float shorter = MathF.Min(screen.X, screen.Y);
        int height = (int)Math.Clamp(MathF.Round(shorter * 0.07f), 40f, 64f);
        return new BannerSize(width, height);
    }
}

/// <summary>What a load asks the network for. Keywords steer which house advertisement comes back.</summary>
public sealed class AdQuery
{
    public AdQuery(params string[] keywords) => Keywords = keywords;

    public IReadOnlyList<string> Keywords { get; }
}

/// <summary>One advertisement of the network's own: what the overlay or the banner shows.</summary>
/// <param name="Topic">Picked first when a query names it among its keywords.</param>
/// <param name="Picture">A picture of the world's sprite book shown beside the words; none for no picture.</param>
/// <param name="Action">The caption of the advertisement's button ("Learn more"); empty for no button.</param>
public sealed record HouseAd(string Headline, string Body, Colour Background, string Topic = "", string? Picture = null, string Action = "");

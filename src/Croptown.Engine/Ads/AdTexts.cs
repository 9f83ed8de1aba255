using System.Globalization;

namespace Croptown.Engine;

/// <summary>
/// The words of the network's own views: its house advertisements and the labels around them. A game
/// that speaks another language hands the network its own; the defaults are English.
/// </summary>
/// <remarks>
/// A loaded advertisement remembers its place in <see cref="HouseAds"/> and takes its words when it comes
/// in front, so texts in another language list the same advertisements in the same order.
/// </remarks>
public sealed record AdTexts
{
    private static readonly Colour PlainBackground = new(0.3f, 0.3f, 0.35f);

    /// <summary>The network's own English words.</summary>
    public static AdTexts English { get; } = new();

    /// <summary>The corner label of a full-screen advertisement, and the headline of a plain one.</summary>
    public string Advertisement { get; init; } = "Advertisement";

    /// <summary>The label at the start of a banner strip.</summary>
    public string BannerBadge { get; init; } = "Ad";

    /// <summary>An interstitial's countdown; {0} is the whole seconds left.</summary>
    public string EndsIn { get; init; } = "Ends in {0} s";

    /// <summary>A rewarded advertisement's countdown; {0} is the whole seconds left.</summary>
    public string RewardIn { get; init; } = "Reward in {0} s";

    /// <summary>What a rewarded advertisement says once its countdown has run out.</summary>
    public string RewardEarned { get; init; } = "Reward earned";

    /// <summary>The advertisements the network serves; an empty list serves a plain one.</summary>
    public IReadOnlyList<HouseAd> HouseAds { get; init; } = new HouseAd[]
    {
        new("Save for a rainy day", "Put some coins aside: they grow like crops.", new Colour(0.16f, 0.38f, 0.62f), Action: "Learn more"),
        new("Take a break", "Stretch, drink some water, look out of the window.", new Colour(0.2f, 0.52f, 0.34f), "break", Action: "Remind me"),
        new("Thank you for playing", "Advertisements keep this game free.", new Colour(0.62f, 0.3f, 0.22f), Action: "Learn more"),
    };

    /// <summary>The house advertisement at <paramref name="index"/>, or a plain one when the list has no such place.</summary>
    public HouseAd HouseAdAt(int index) =>
        index >= 0 && index < HouseAds.Count ? HouseAds[index] : new HouseAd(Advertisement, "", PlainBackground);

    /// <summary>A countdown line for <paramref name="seconds"/> whole seconds.</summary>
    public string Countdown(bool rewarded, int seconds) =>
        seconds > 0 ? string.Format(CultureInfo.InvariantCulture, rewarded ? RewardIn : EndsIn, seconds)
        : rewarded ? RewardEarned : "";

    /// <summary>
    /// These texts with every empty label, and every countdown that cannot take its number, replaced by the
    /// English one, with a log line for each fix.
    /// </summary>
    internal AdTexts Checked()
    {
        var english = English;
        return this with
        {
            Advertisement = Word(Advertisement, english.Advertisement, nameof(Advertisement)),
            BannerBadge = Word(BannerBadge, english.BannerBadge, nameof(BannerBadge)),
            EndsIn = Format(EndsIn, english.EndsIn, nameof(EndsIn)),
            RewardIn = Format(RewardIn, english.RewardIn, nameof(RewardIn)),
            RewardEarned = Word(RewardEarned, english.RewardEarned, nameof(RewardEarned)),
            HouseAds = HouseAds ?? Array.Empty<HouseAd>(),
        };
    }

    private static string Word(string? text, string english, string name)
    {
        if (!string.IsNullOrWhiteSpace(text)) return text;
        Log.Warning($"The ad network's {name} text is empty; using \"{english}\".");
        return english;
    }

    private static string Format(string? text, string english, string name)
    {
        text = Word(text, english, name);
        try
        {
            string.Format(CultureInfo.InvariantCulture, text, 0);
            if (text.Contains("{0", StringComparison.Ordinal)) return text;
        }
        catch (FormatException) { }
        Log.Warning($"The ad network's {name} text \"{text}\" has no place for its number; using \"{english}\".");
        return english;
    }
}

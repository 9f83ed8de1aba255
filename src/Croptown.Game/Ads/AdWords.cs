using Croptown.Engine;
using Croptown.Game.Content.Screens;
using Croptown.Game.Services;

namespace Croptown.Game.Ads;

/// <summary>The ad network's words from the language table, so its advertisements speak the game's language.</summary>
public static class AdWords
{
    /// <summary>The house advertisements, in the same order in every language.</summary>
    private static readonly (int Headline, int Body, Colour Background, string Topic)[] HouseAds =
    {
        (TextRows.AdYoursHeadline, TextRows.AdYoursBody, DisplayPalette.AdOcean, ""),
        (TextRows.AdBreakHeadline, TextRows.AdBreakBody, DisplayPalette.AdMeadow, "break"),
        (TextRows.AdThanksHeadline, TextRows.AdThanksBody, DisplayPalette.AdBrick, ""),
    };

    /// <summary>The network's words in the current language of <paramref name="languages"/>.</summary>
    public static AdTexts In(LanguageManager languages) => new()
    {
        Advertisement = languages.GetText(TextRows.Advertisement),
        BannerBadge = languages.GetText(TextRows.AdBadge),
        EndsIn = languages.GetText(TextRows.AdEndsIn),
        RewardIn = languages.GetText(TextRows.AdRewardIn),
        RewardEarned = languages.GetText(TextRows.AdRewardEarned),
        HouseAds = Array.ConvertAll(HouseAds, ad =>
            new HouseAd(languages.GetText(ad.Headline), languages.GetText(ad.Body), ad.Background, ad.Topic)),
    };
}

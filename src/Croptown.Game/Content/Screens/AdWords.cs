using Croptown.Engine;
using Croptown.Game.Services;

namespace Croptown.Game.Content.Screens;

/// <summary>The ad network's words from the language table, so its advertisements speak the game's language.</summary>
public static class AdWords
{
    /// <summary>The house advertisements, in the same order in every language.</summary>
    private static readonly (int Headline, int Body, Colour Background, string Topic, string Picture, int Action)[] HouseAds =
    {
        (TextRows.AdSavingsHeadline, TextRows.AdSavingsBody, DisplayPalette.AdOcean, "", Icons.Coin, TextRows.AdLearnMore),
        (TextRows.AdBreakHeadline, TextRows.AdBreakBody, DisplayPalette.AdMeadow, "break", Icons.Cup, TextRows.AdRemindMe),
        (TextRows.AdThanksHeadline, TextRows.AdThanksBody, DisplayPalette.AdBrick, "", Icons.Heart, TextRows.AdLearnMore),
    };

    /// <summary>The ad network speaks the language of <paramref name="languages"/> from its creation on, and after every switch.</summary>
    public static void Follow(LanguageManager languages, World world) =>
        languages.TextsChanged += () => AdNetwork.Of(world).Texts = In(languages);

    /// <summary>The network's words in the current language of <paramref name="languages"/>.</summary>
    public static AdTexts In(LanguageManager languages) => new()
    {
        Advertisement = languages.GetText(TextRows.Advertisement),
        BannerBadge = languages.GetText(TextRows.AdBadge),
        EndsIn = languages.GetText(TextRows.AdEndsIn),
        RewardIn = languages.GetText(TextRows.AdRewardIn),
        RewardEarned = languages.GetText(TextRows.AdRewardEarned),
        HouseAds = Array.ConvertAll(HouseAds, ad =>
            new HouseAd(languages.GetText(ad.Headline), languages.GetText(ad.Body), ad.Background, ad.Topic, ad.Picture, languages.GetText(ad.Action))),
    };
}

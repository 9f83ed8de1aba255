/*
 * Runs one language switch there and back against a live banner and two interstitials on the
 * desktop ad network. The ad world's extra step adds a language manager, hooked to the ad wording,
 * and the UI manager whose ChangeLanguage flips the language. Label texts are then read by
 * position: the tag first, the slogan second, an interstitial's countdown fourth.
 */
using Croptown.Engine;
using Croptown.Game.Content.Data;
using Croptown.Game.Content.Screens;
using Croptown.Game.Services;
using Croptown.Game.UI;

namespace Croptown.Game.Tests.Ads;

public class AdLanguageTests
{
    /// <summary>
    /// Which slogan is shown isn't fixed by the test, so it checks membership: the keys are the
    /// Vietnamese wordings, the values their English counterparts.
    /// </summary>
    private static readonly Dictionary<string, string> EnglishOf = new()
    {
        ["Để dành cho ngày mưa"] = "Save for a rainy day",
        ["Nghỉ ngơi một chút"] = "Take a break",
        ["Cảm ơn bạn đã chơi"] = "Thank you for playing",
    };

    private static List<string> Words(GameObject shown) =>
        shown.GetBehavioursInChildren<TextLabel>().Select(l => l.Text).ToList();

    [Fact]
    public void Switching_the_language_rewords_the_banner_at_once_and_the_next_interstitial_and_back()
    {
        UIManager ui = null!;
        using var ads = new AdWorld(extra: w =>
        {
            AdWords.Follow(w.CreateObject("Language Manager").AddBehaviour(new LanguageManager { file = GameContent.BuiltIn.Language }), w);
            var canvas = w.CreateObject("Canvas");
            canvas.AddBehaviour<Canvas>();
            ui = canvas.AddBehaviour(new UIManager { vnmeseImage = w.CreateObject("Flag", canvas.Transform) });
        }).Started();
        var banner = ads.Manager.bannerView!;
        Assert.Equal("Ad", Words(banner.Strip!.GameObject)[0]);
        Assert.Contains(Words(banner.Strip.GameObject)[1], EnglishOf.Values);

        ui.ChangeLanguage(); // to Vietnamese, with an interstitial loaded in English waiting
        var bannerWords = Words(banner.Strip.GameObject);
        Assert.Equal("Quảng cáo", bannerWords[0]);
        Assert.Contains(bannerWords[1], EnglishOf.Keys);
        ads.Manager.ShowInterstitialAd();
        ads.Host.Step();
        var shown = Words(ads.Network.Overlay!);
        // The 2 seconds are the ad world's InterstitialSeconds, read one frame after showing,
        // before the countdown drops.
        Assert.Equal(("Quảng cáo", "Kết thúc sau 2 giây"), (shown[0], shown[3]));
        Assert.Contains(shown[1], EnglishOf.Keys);
        ads.CloseAd();

        ui.ChangeLanguage(); // back to English: the same banner advertisement, in its English words
        // Looking up the Vietnamese slogan read earlier proves the advertisement stayed the same
        // and only its words changed.
        Assert.Equal(new[] { "Ad", EnglishOf[bannerWords[1]] }, Words(banner.Strip.GameObject).Take(2));
        ads.Until(() => ads.Manager.CanShowInterstitialAd());
        ads.Manager.ShowInterstitialAd();
        ads.Host.Step();
        shown = Words(ads.Network.Overlay!);
        Assert.Equal(("Advertisement", "Ends in 2 s"), (shown[0], shown[3]));
        Assert.Contains(shown[1], EnglishOf.Values);
    }
}

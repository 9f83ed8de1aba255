using System.Globalization;
using Croptown.Engine;
using Croptown.Game.Core;
using Croptown.Game.Services;

namespace Croptown.Game.UI;

/// <summary>
/// The interstitial prompt: once a game timer comes within five seconds of <see cref="time"/>, a ring
/// with an advertisement icon counts the seconds down; when it has run out an interstitial
/// advertisement is shown and the timers start over. Driven by idle time, or by play time with
/// <see cref="play"/>. A blocking popup (the game's <c>draggable</c> off) hides it.
/// </summary>
public class InactiveTimer : Behaviour
{
    /// <summary>Seconds of warning before the advertisement.</summary>
    public const float Warning = 5f;

    /// <summary>The countdown ring.</summary>
    public Image? image;
    /// <summary>The ring's background.</summary>
    public Image? bg;
    /// <summary>Whole seconds left.</summary>
    public TextLabel? text;
    public Image? adIcon;
    /// <summary>Timer value at which the advertisement is shown; the ring shows from <c>time</c> − 5 on.</summary>
    public float time;
    /// <summary>Driven by <c>playTimer</c>; otherwise by <c>inactiveTimer</c>.</summary>
    public bool play;

    /// <summary>Shows an interstitial advertisement after the given delay (the ad bridge's normal advertisement).</summary>
    public Action<float>? showInterstitial;

    private int shownSeconds = -1;
    private bool reportedNoAds;

    protected override void OnFrame()
    {
        var gm = GameManager.instance;
        if (!gm.Exists()) return;
        float t = play ? gm.playTimer : gm.inactiveTimer;
        if (!(t >= time - Warning && gm.draggable))
        {
            if (image is not null) image.FillAmount = 1f;
            Show(false);
            return;
        }

        // The idle prompt holds the play timer at its own threshold while it shows.
        if (!play) gm.playTimer = time;
        Show(true);
        Captions.Say(TextRows.CaptionAdSoon);
        float fill = 1f - (t - (time - Warning)) / Warning;
        if (image is not null) image.FillAmount = fill;
        int seconds = (int)(time - t) + 1;
        if (text is not null && seconds != shownSeconds)
        {
            shownSeconds = seconds;
            text.Text = seconds.ToString(CultureInfo.InvariantCulture);
        }
        if (fill > 0f) return;

        gm.inactiveTimer = 0f;
        if (image is not null) image.FillAmount = 1f;
        ShowInterstitial();
        UIManager.ResetAdTimers();
        Show(false);
    }

    private void ShowInterstitial()
    {
        if (showInterstitial is not null)
        {
            showInterstitial(0f);
            return;
        }
        if (reportedNoAds) return;
        reportedNoAds = true;
        Log.Warning($"The prompt {GameObject.Name} has no advertisement to show; its timers start over without one.");
    }

    private void Show(bool shown)
    {
        bg?.GameObject.SetActive(shown);
        image?.GameObject.SetActive(shown);
        text?.GameObject.SetActive(shown);
        adIcon?.GameObject.SetActive(shown);
    }
}

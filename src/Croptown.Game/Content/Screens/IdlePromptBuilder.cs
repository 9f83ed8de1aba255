using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Services;
using Croptown.Game.UI;
using static Croptown.Game.Content.Screens.DisplayKit;

namespace Croptown.Game.Content.Screens;

/// <summary>
/// Builds the two interstitial prompts: a countdown ring with an advertisement icon, once for idle time
/// (30 s without a touch) and once for play time (165 s). They share a place; only one shows at a time,
/// since the idle prompt holds the play timer below the play prompt's ring while it shows. Under them
/// stands the button that invites the next interstitial sooner.
/// </summary>
/// <remarks>
/// The pacing: the timers count from 150 s of play on and from 15 s after each advertisement, so a new
/// game sees no interstitial in its first three minutes and play brings one at most every three minutes
/// (15 + 165 s); real idleness still brings the idle one after 30 s.
/// </remarks>
public static class IdlePromptBuilder
{
    public const float IdleSeconds = 30f;
    public const float PlaySeconds = 165f;
    /// <summary>Seconds of play before either prompt counts (the game manager's <c>promptsAfterPlay</c>).</summary>
    public const float PromptsAfterPlay = 150f;
    /// <summary>
    /// Seconds after an advertisement before either prompt counts (the game manager's <c>promptsAfterAd</c>):
    /// with the idle prompt's 30 s, interstitials come at least three minutes apart.
    /// </summary>
    public const float PromptsAfterAd = 150f;

    /// <summary>
    /// Both prompts, centred <paramref name="position"/> from the middle of <paramref name="parent"/>'s
    /// right edge. Their <see cref="InactiveTimer.showInterstitial"/> is for the caller to point at the ad bridge.
    /// </summary>
    public static IdlePrompts Build(World world, Transform parent, Vector2? position = null)
    {
        // Below the upgrade button's caption, with the invitation under it.
        var at = position ?? new Vector2(-120f, 110f);
        var right = new Vector2(1f, 0.5f);
        var place = Box(world, "Interstitial prompts", parent, right, right, new(0.5f, 0.5f), at, new(170f, 170f));
        var idle = Prompt(world, place.Transform, "Idle prompt", IdleSeconds, play: false);
        var play = Prompt(world, place.Transform, "Play prompt", PlaySeconds, play: true);
        return new IdlePrompts(idle, play, place, InviteButton(world, parent, at + new Vector2(0f, -210f)));
    }

    /// <summary>A round button with a bobbing advertisement picture: pressed, it brings the play prompt's countdown forward.</summary>
    private static Button InviteButton(World world, Transform parent, Vector2 at)
    {
        var right = new Vector2(1f, 0.5f);
        var box = Box(world, "Interstitial invitation", parent, right, right, new(0.5f, 0.5f), at, new(150f, 150f));
        var button = PressButton(box, DisplayPalette.Plum, corner: 75f);
        var screen = Picture(world, "Screen", box.Transform, new(0f, 16f), 96f, Icons.Advert);
        screen.GameObject.AddBehaviour(new UpDown { movementDistance = 10f, movementDuration = 0.6f });
        var caption = Box(world, "Caption", box.Transform, new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 4f), new(240f, 56f));
        Localised(world, "Watch", caption.Transform, MinTextSize, Colour.White, TextRows.WatchAd, outline: true);
        return button;
    }

    private static InactiveTimer Prompt(World world, Transform place, string name, float time, bool play)
    {
        var box = Stretch(world, name, place);
        var bg = Picture(Stretch(world, "Background", box.Transform), Icons.Disc, DisplayPalette.RingBack);
        var ring = Picture(Stretch(world, "Ring", box.Transform, Insets.All(6f)), Icons.Ring, DisplayPalette.Ribbon);
        ring.FillMethod = FillMethod.Radial;
        ring.FillOrigin = FillOrigin.Top;
        var seconds = Label(world, "Seconds", box.Transform, 80f, Colour.White, BoldOutlined);
        var icon = Picture(Box(world, "Advertisement", box.Transform, new(0f, 1f), new(0f, 1f), new(0.5f, 0.5f), new(14f, -14f), new(72f, 72f)), Icons.Advert);

        var prompt = box.GameObject.AddBehaviour(new InactiveTimer { image = ring, bg = bg, text = seconds, adIcon = icon, time = time, play = play });
        foreach (var part in new GameObject[] { bg.GameObject, ring.GameObject, seconds.GameObject, icon.GameObject }) part.SetActive(false);
        return prompt;
    }
}

/// <summary>The idle-driven and the play-driven interstitial prompt, the place they share and the invitation button.</summary>
public sealed record IdlePrompts(InactiveTimer Idle, InactiveTimer Play, RectBox Place, Button Invite)
{
    /// <summary>Points both prompts at the advertisement they show when their ring has run down.</summary>
    public void Connect(Action<float, string> showInterstitial)
    {
        Idle.showInterstitial = delay => showInterstitial(delay, "idle prompt");
        Play.showInterstitial = delay => showInterstitial(delay, "play prompt");
    }

    /// <summary>The invitation asks the display to bring the next interstitial forward.</summary>
    public void Connect(UIManager ui) => Invite.OnClick.AddListener(ui.OnClickInter);
}

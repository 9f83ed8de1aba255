/*
 * Runs the player's settings and tap-to-walk in the game scene built by FitTests.Game. Its
 * settings callback writes stored values that the game then starts with, while later changes go
 * through the live PlayerSettings object. Effects are read from the scene after stepping: mark
 * colours, the caption strip, the camera blend and the farmer's position. Captions.instance and
 * GameManager.instance are static, so they are read after the game has been built.
 */
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Agents;
using Croptown.Game.Core;
using Croptown.Game.Places;
using Croptown.Game.Services;
using Croptown.Game.Tests.Content.Screens;
using Croptown.Game.UI;

namespace Croptown.Game.Tests.UI;

/// <summary>The settings that make the game easier to see, read, hear and play, in the game scene.</summary>
public class EasierPlayTests
{
    [Fact]
    public void The_settings_are_kept_and_odd_stored_values_fall_back()
    {
        // A stored text size of 5 falls back to 1 and is not clamped, and a colour vision value of
        // 7 becomes Off. By contrast, SetTextSize(9) further down is clamped to MaxTextSize.
        var host = FitTests.Game(1280, 720, 1f, settings: s =>
        {
            s.SetFloat(SettingKeys.TextSize, 5f);
            s.SetInt(SettingKeys.ColourVision, 7);
        });
        var settings = Captions.instance!.settings;
        Assert.Equal((1f, ColourVision.Off, false, false), (settings.TextSize, settings.ColourVision, settings.Captions, settings.CalmMode));

        settings.SetTextSize(1.75f);
        settings.SetColourVision(ColourVision.BlueYellow);
        settings.SetCaptions(true);
        settings.SetCalmMode(true);
        Assert.Equal(1.75f, Display.Of(host.World).TextScale);
        // A second settings object on the same world has to read back what the setters stored,
        // which shows that they write through at once.
        var again = new PlayerSettings(host.World);
        Assert.Equal((1.75f, ColourVision.BlueYellow, true, true), (again.TextSize, again.ColourVision, again.Captions, again.CalmMode));
        settings.SetTextSize(9f);
        Assert.Equal(PlayerSettings.MaxTextSize, settings.TextSize);

        // The marks take the new colours on the next frame, those out of sight when they next show.
        host.Step();
        var marks = host.World.FindBehaviours<StateMark>();
        Assert.NotEmpty(marks);
        Assert.All(marks.Where(m => m.GameObject.ActiveInHierarchy), m => Assert.All(m.models, r => Assert.Equal(StatePalette.Of(m.state, ColourVision.BlueYellow), r.Colour)));
        var shelfMark = marks.First(m => m.state == MarkState.NeedsGoods);
        settings.SetColourVision(ColourVision.RedGreen);
        // Hidden before the step, the mark misses the frame in which the others are recoloured. It
        // must have the new colour as soon as it is shown, without a further step.
        shelfMark.GameObject.SetActive(false);
        host.Step();
        shelfMark.GameObject.SetActive(true);
        Assert.Equal(StatePalette.Of(MarkState.NeedsGoods, ColourVision.RedGreen), shelfMark.models[0].Colour);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_advertisement_countdown_is_captioned_while_captions_are_on(bool on)
    {
        var host = FitTests.Game(1280, 720, 1f, settings: s => s.SetInt(SettingKeys.Captions, on ? 1 : 0));
        var captions = Captions.instance!;
        var prompt = host.World.FindBehaviours<InactiveTimer>().First(t => t.play);
        // Puts the play timer 3 seconds short of the prompt, inside the countdown, so the test
        // need not play through the whole wait.
        GameManager.instance.playTimer = prompt.time - 3f;
        host.Step(3);
        Assert.Equal(on, captions.strip.GameObject.ActiveInHierarchy);
        if (!on) return;
        Assert.Equal(LanguageManager.instance.GetText(TextRows.CaptionAdSoon), captions.label.Text);
        // Above the banner, and gone a while after its sound.
        Assert.True(captions.strip.ScreenRect.Min.Y >= AdNetwork.Of(host.World).BottomBannerHeight);
        // Takes the timer back out of the countdown, so that no new caption keeps the strip up
        // while ShowSeconds runs out.
        GameManager.instance.playTimer = 0f;
        host.StepSeconds(Captions.ShowSeconds + 0.5f);
        Assert.False(captions.strip.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Calm_mode_buys_a_pad_without_the_burst_and_cuts_the_camera(bool calm)
    {
        var host = FitTests.Game(1280, 720, 1f, settings: s => s.SetInt(SettingKeys.CalmMode, calm ? 1 : 0));
        var pad = GameManager.Pad(GameManager.instance.unlockOrder[0])!;
        host.World.Find("Player")!.Transform.Position = pad.Transform.Position;
        bool burst = false;
        // The burst is looked for on each check and remembered, since it may be gone by the end.
        // It is sampled before the pad is tested, so the frame of the purchase counts too.
        Assert.True(host.StepUntil(() =>
        {
            burst |= host.World.Find("Rainbow burst") is not null;
            return !pad.ActiveInHierarchy;
        }, 10f));
        host.StepSeconds(0.5f);
        Assert.Equal(!calm, burst);
        Assert.Equal(calm ? 0f : 1f, host.World.FindBehaviour<CameraBrain>()!.BlendSeconds);
    }

    [Fact]
    public void A_tap_on_the_ground_walks_the_farmer_there_and_a_walking_key_takes_over()
    {
        var host = FitTests.Game(1280, 720, 1f);
        var player = host.World.Find("Player")!;
        var brain = host.World.FindBehaviour<CameraBrain>()!;
        var goal = player.Transform.Position + new Vector3(3f, 0f, -2f);
        // The goal is projected to the screen and tapped there, with a step between press and
        // release so that a frame sees the press. Arrival is measured on X and Z only, leaving
        // height out.
        var at = brain.WorldToScreen(goal);
        host.PointerPress(new Vector2(at.X, at.Y));
        host.Step();
        host.PointerRelease();
        Assert.True(host.StepUntil(() => Vector2.Distance(new(player.Transform.Position.X, player.Transform.Position.Z), new(goal.X, goal.Z)) < TapToWalk.Arrival, 6f));
        host.StepSeconds(0.5f);
        Assert.Null(player.GetBehaviour<TapToWalk>()!.Target);

        // A second walk, cut short by a key.
        at = brain.WorldToScreen(goal + new Vector3(-6f, 0f, 0f));
        host.PointerPress(new Vector2(at.X, at.Y));
        host.Step();
        host.PointerRelease();
        // After 0.3 s the farmer is still on the way, as the goal lies 6 units off. The target
        // must exist here, or the null check after the key press would prove nothing.
        host.StepSeconds(0.3f);
        Assert.NotNull(player.GetBehaviour<TapToWalk>()!.Target);
        host.HoldKey(Key.S);
        host.Step(2);
        Assert.Null(player.GetBehaviour<TapToWalk>()!.Target);
    }
}

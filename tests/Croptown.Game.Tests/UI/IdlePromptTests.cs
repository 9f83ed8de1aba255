/*
 * Drives the idle and play advertisement prompts inside a stepped HUD and checks when a ring
 * appears, counts down and asks for an interstitial. Prompts builds both timers while the fixture
 * assembles the canvas, connects them to a callback that counts requests, then takes one frame and
 * moves playTime past the first minute. The tests step time or touch the screen and compare the
 * timers held by GM with the ring's fill, its label and the request count.
 */
using System.Numerics;
using Croptown.Game.Content.Screens;
using Croptown.Game.UI;

namespace Croptown.Game.Tests.UI;

public class IdlePromptTests
{
    private sealed class Prompts
    {
        public readonly HudFixture F;
        public IdlePrompts Built = null!;
        public int Shown;

        public Prompts(float idleTime = IdlePromptBuilder.IdleSeconds)
        {
            F = new HudFixture(extra: (w, h) =>
            {
                Built = IdlePromptBuilder.Build(w, h.Hud.Canvas.Transform);
                // The threshold is replaced before the first frame, so no step runs with the one
                // it was built with.
                Built.Idle.time = idleTime;
                Built.Connect((delay, _) =>
                {
                    Assert.Equal(0f, delay);
                    Shown++;
                });
            });
            F.Step();
            F.GM.playTime = 61f; // past the first minute of this run, when the timers may run
        }

        public InactiveTimer Idle => Built.Idle;
        public InactiveTimer Play => Built.Play;

        /// <summary>
        /// True only when all four parts are active, so asserting false proves that at least one
        /// part is hidden, not that all are.
        /// </summary>
        public static bool Visible(InactiveTimer p) => p.image!.GameObject.ActiveInHierarchy && p.bg!.GameObject.ActiveInHierarchy
            && p.text!.GameObject.ActiveInHierarchy && p.adIcon!.GameObject.ActiveInHierarchy;
    }

    [Fact]
    public void The_idle_ring_counts_the_last_five_seconds_down_and_then_shows_an_interstitial()
    {
        var p = new Prompts();
        p.F.StepSeconds(24.9f);
        Assert.False(Prompts.Visible(p.Idle));

        p.F.StepSeconds(0.2f);
        Assert.True(Prompts.Visible(p.Idle));
        Assert.Equal("5", p.Idle.text!.Text);
        Assert.Equal(30f, p.F.GM.playTimer); // held at the idle prompt's threshold
        Assert.False(Prompts.Visible(p.Play));

        p.F.StepSeconds(2.5f);
        Assert.Equal("3", p.Idle.text.Text);
        // About 27.6 s have been counted, so the fill is near 1 − 2.6 / 5 = 0.48.
        Assert.InRange(p.Idle.image!.FillAmount, 0.44f, 0.52f);
        Assert.Equal(0, p.Shown);

        p.F.StepSeconds(2.5f);
        Assert.Equal(1, p.Shown);
        Assert.False(Prompts.Visible(p.Idle));
        Assert.Equal(1f, p.Idle.image.FillAmount);
        Assert.True(p.F.GM.interTimer < 0.1f);
        Assert.True(p.F.GM.inactiveTimer < 0.1f && p.F.GM.playTimer < 0.1f);

        p.F.StepSeconds(14.5f); // nothing counts for 15 s after an advertisement
        Assert.Equal(0f, p.F.GM.inactiveTimer);
    }

    [Fact]
    public void A_touch_hides_the_ring_and_starts_the_idle_count_over_while_the_play_timer_keeps_its_held_value()
    {
        var p = new Prompts();
        p.F.StepSeconds(26f);
        Assert.True(Prompts.Visible(p.Idle));
        p.F.Host.PointerPress(new Vector2(640f, 200f));
        p.F.Step();
        p.F.Host.PointerRelease();
        p.F.Step();
        Assert.False(Prompts.Visible(p.Idle));
        Assert.True(p.F.GM.inactiveTimer < 0.05f);
        Assert.InRange(p.F.GM.playTimer, 30f, 30.05f);
        Assert.Equal(0, p.Shown);
    }

    /// <summary>
    /// The ring opens five seconds before the threshold: 32 opens at 27 and stalls at 30, while 36
    /// would open at 31, past the cap.
    /// </summary>
    [Theory]
    [InlineData(32f, true)]   // shown, but the capped idle timer never reaches it
    [InlineData(36f, false)]  // never even shown
    public void An_idle_prompt_beyond_the_cap_of_thirty_seconds_never_fires(float time, bool ringShown)
    {
        var p = new Prompts(idleTime: time);
        p.F.StepSeconds(45f);
        Assert.Equal(30f, p.F.GM.inactiveTimer);
        Assert.Equal(ringShown, Prompts.Visible(p.Idle));
        if (ringShown)
        {
            Assert.Equal(0.4f, p.Idle.image!.FillAmount, 3); // 1 − (30 − 27) / 5
            // Exactly 2 s remain, yet the label reads 3: it stands one above the whole seconds
            // left, just as 2.4 s left reads 3.
            Assert.Equal("3", p.Idle.text!.Text);
        }
        Assert.Equal(0, p.Shown);
    }

    [Fact]
    public void The_invite_button_starts_the_play_prompt_and_a_blocking_popup_hides_it_and_stops_the_clock()
    {
        var p = new Prompts();
        p.Play.time = 45f; // the invite button brings forward a play prompt of at most 45 s
        p.F.GM.interTimer = 50f;
        p.F.UI.OnClickInter();
        p.F.Step();
        Assert.True(Prompts.Visible(p.Play));
        Assert.Equal("5", p.Play.text!.Text);

        p.F.GM.draggable = false;
        p.F.Step();
        Assert.False(Prompts.Visible(p.Play));
        float held = p.F.GM.playTimer;
        p.F.StepSeconds(10f);
        Assert.Equal(held, p.F.GM.playTimer);
        Assert.Equal(0, p.Shown);

        p.F.GM.draggable = true;
        // The play timer goes on from its held value near 40, so the five seconds left to 45 are
        // enough for one request.
        p.F.StepSeconds(5.1f);
        Assert.Equal(1, p.Shown);
    }
}

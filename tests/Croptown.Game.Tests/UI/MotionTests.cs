/*
 * Exercises small motion behaviours (pops, pulses, spins, camera-facing labels, timed removal)
 * inside a HudFixture world. A test builds its objects in the fixture's extra callback, which has
 * run by the time the constructor returns, so the captured variables can be used straight after
 * it. The test then steps simulated frames or seconds and reads transforms at moments chosen
 * around the delays and durations it set. Changing a duration therefore means moving the sample
 * times with it.
 */
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Motion;
using Croptown.Game.Services;
using Croptown.Game.UI;

namespace Croptown.Game.Tests.UI;

/// <summary>The small motion components on the display fixture.</summary>
public class MotionTests
{
    /// <summary>
    /// The position is set before the caller adds a motion behaviour, so the resting place is
    /// already there when that behaviour first reads the box.
    /// </summary>
    private static RectBox Element(World w, HudFixture f, string name, Vector2 position)
    {
        var box = w.CreateObject(name, f.Hud.Canvas.Transform).AddBehaviour<RectBox>();
        box.AnchoredPosition = position;
        return box;
    }

    [Fact]
    public void A_pressed_button_clicks_and_squashes_even_while_the_game_is_paused()
    {
        Button button = null!;
        var f = new HudFixture(extra: (w, h) =>
        {
            var box = w.CreateObject("Button", h.Hud.Canvas.Transform).AddBehaviour<RectBox>();
            button = box.GameObject.AddBehaviour<Button>();
            box.GameObject.AddBehaviour<ButtonAnimation>().Bind(button);
        });
        f.Step();
        // Pausing comes before the click, so a squash that ran on the stopped game clock would
        // still be at full size four frames later and miss the range below.
        f.UI.PauseGame();
        button.Click();
        Assert.Same(f.Sound.Entry(SoundId.Click), f.Sound.sound.Clip);
        f.Step(4);
        Assert.InRange(button.Transform.LocalScale.X, 0.79f, 0.95f);
        f.Step(12);
        // Compared without tolerance: sixteen frames after the click the animation must have ended
        // on a scale of exactly one, not merely near it.
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void An_in_place_pop_starts_invisible_then_grows_from_a_sixth_short_to_past_full_size_and_settles()
    {
        RectBox box = null!;
        var f = new HudFixture(extra: (w, h) =>
        {
            box = Element(w, h, "Badge", Vector2.Zero);
            // With a delay of 0.5 s the samples fall at 0.45 s (still hidden), 0.55 s (just begun,
            // from about 0.833), 1.05 s (near the 1.2 peak) and 1.6 s (settled at 1).
            box.GameObject.AddBehaviour(new PopOut { inplace = true, delay = 0.5f });
        });
        var t = box.Transform;
        Assert.Equal(Vector3.Zero, t.LocalScale);
        f.StepSeconds(0.45f);
        Assert.Equal(Vector3.Zero, t.LocalScale);
        f.StepSeconds(0.1f);
        Assert.InRange(t.LocalScale.X, 1f / 1.2f - 1e-4f, 1f); // growing from 1 / 1.2
        f.StepSeconds(0.5f);
        Assert.InRange(t.LocalScale.X, 1.15f, 1.2f);
        f.StepSeconds(0.55f);
        Assert.Equal(1f, t.LocalScale.X, 3);
    }

    [Fact]
    public void A_sliding_pop_closed_before_its_delay_goes_back_to_its_place()
    {
        RectBox box = null!;
        var f = new HudFixture(extra: (w, h) =>
        {
            box = Element(w, h, "Panel", new Vector2(0f, 40f));
            box.GameObject.AddBehaviour(new PopOut { delay = 1f });
            // Switched off during setup so that the test decides when the panel opens; the
            // activation further down is what starts the pop.
            box.GameObject.SetActive(false);
        });
        f.Step();
        box.GameObject.SetActive(true);
        // No step lies between the activation and this check, so the panel must jump below the
        // screen on being enabled. A jump one frame late would show it in place for a moment.
        Assert.True(box.Transform.Position.Y < -f.Host.Input.ScreenSize.Y / 2f); // well below the screen
        box.GameObject.SetActive(false);
        Assert.Equal(new Vector2(0f, 40f), box.AnchoredPosition);

        box.GameObject.SetActive(true);
        // Opening again after the early close must still find the true resting place, not the one
        // below the screen. The 2.2 s cover the 1 s delay and the slide.
        f.StepSeconds(2.2f);
        Assert.Equal(40f, box.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Stopping_a_pulse_leaves_a_reward_in_flight_to_land()
    {
        ScaleLoop pulse = null!;
        var f = new HudFixture(extra: (w, h) =>
        {
            var badge = Element(w, h, "Badge", Vector2.Zero);
            pulse = badge.GameObject.AddBehaviour(new ScaleLoop { target = badge.Transform, scaleFactor = 1.5f, scaleDuration = 0.5f });
        });
        f.StepSeconds(0.3f);
        Assert.True(pulse.target!.LocalScale.X > 1.05f);
        float money = f.GM.money;
        f.Effects.GetMoneyEffect(40f, f.Player.Transform);
        f.Step();
        // The reward is already flying when the pulse stops. If stopping cancelled more than the
        // pulse's own tween, the flight would never land and the 40 would be missing at the end.
        pulse.OnClick();
        float stopped = pulse.target.LocalScale.X;
        f.StepSeconds(0.2f);
        Assert.Equal(stopped, pulse.target.LocalScale.X); // stopped where it was
        f.StepSeconds(1.6f);
        Assert.Equal(money + 40f, f.GM.money);
    }

    [Fact]
    public void A_spin_turns_the_whole_way_and_a_new_one_on_reopening_replaces_the_one_under_way()
    {
        GameObject coin = null!;
        var f = new HudFixture(extra: (w, _) =>
        {
            coin = w.CreateObject("Coin");
            coin.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
            coin.AddBehaviour(new SpinAnimation { spinDuration = 1f, spinAxis = new Vector3(0f, 1f, 0f) });
        });
        var tweens = f.World.Tweens();
        f.Step();
        Assert.Equal(1, tweens.Count);
        f.StepSeconds(0.5f);
        // Half of a 1 s turn from 30 degrees is 30 + 180 = 210. A turn taken as the shortest way
        // between equal angles would not move at all.
        Assert.Equal(210f, coin.Transform.EulerAngles.Y, 0); // half of a whole turn, not the short way
        coin.SetActive(false);
        // Reopening starts a fresh whole turn from about 210 degrees, which is why the coin ends
        // at 210 again. The count staying at 1 shows that the old tween was replaced and not
        // joined by a second.
        coin.SetActive(true);
        Assert.Equal(1, tweens.Count);
        f.StepSeconds(1.1f);
        Assert.False(coin.IsTweening());
        Assert.Equal(210f, coin.Transform.EulerAngles.Y, 0);
    }

    [Fact]
    public void A_tumbler_turns_about_x_and_keeps_its_parents_heading()
    {
        GameObject parent = null!, wheel = null!;
        var f = new HudFixture(extra: (w, _) =>
        {
            parent = w.CreateObject("Truck");
            parent.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
            wheel = w.CreateObject("Wheel", parent.Transform);
            wheel.AddBehaviour(new SpinTransform { rotationSpeed = 30f });
        });
        f.Host.Step(1, 0.25f);
        // The truck turns after the first of four quarter-second steps. The wheel must read 30
        // degrees per second times 1 s about x, and the new heading of 120; a heading remembered
        // from the start would give 90.
        parent.Transform.EulerAngles = new Vector3(0f, 120f, 0f);
        f.Host.Step(3, 0.25f);
        var e = wheel.Transform.EulerAngles;
        Assert.Equal(30f, e.X, 1);
        Assert.Equal(120f, e.Y, 1);
    }

    [Fact]
    public void A_world_label_turns_its_readable_side_to_the_camera()
    {
        GameObject label = null!, camera = null!;
        var f = new HudFixture(extra: (w, _) =>
        {
            camera = w.CreateObject("Main Camera");
            camera.Tag = "MainCamera";
            camera.Transform.Position = new Vector3(0f, 10f, 10f);
            label = w.CreateObject("Price");
            label.Transform.Position = new Vector3(2f, 0f, 0f);
            label.AddBehaviour<WorldLabel>();
            label.AddBehaviour<LookAtCamera>();
        });
        f.Step(2);
        // The label's forward axis has to point away from the camera, so its readable side is the
        // back of that axis. A dot product above 0.9999 allows less than one degree of error.
        var away = Vector3.Normalize(label.Transform.Position - camera.Transform.Position);
        Assert.True(Vector3.Dot(away, label.Transform.Forward) > 0.9999f);
    }

    [Fact]
    public void Put_in_place_once_a_second_after_it_appears_and_gone_after_its_time()
    {
        GameObject holder = null!, child = null!, puff = null!;
        KeepInplace keep = null!;
        var f = new HudFixture(extra: (w, _) =>
        {
            holder = w.CreateObject("Holder");
            child = w.CreateObject("Model", holder.Transform);
            keep = holder.AddBehaviour(new KeepInplace { pos = new Vector3(0f, 1f, 0f) });
            puff = w.CreateObject("Dust");
            puff.AddBehaviour(new SelfDestroy { time = 0.5f });
        });
        f.StepSeconds(0.4f);
        Assert.Equal(Vector3.Zero, child.Transform.LocalPosition);
        Assert.True(puff.Exists());
        f.StepSeconds(0.7f);
        Assert.False(puff.Exists());
        Assert.Equal(new Vector3(0f, 1f, 0f), child.Transform.LocalPosition);
        Assert.True(keep.IsDestroyed);
        // The component has removed itself by now, so moving the child back must stick. One that
        // kept correcting would return it to (0, 1, 0) within the next second.
        child.Transform.LocalPosition = Vector3.Zero;
        f.StepSeconds(1f);
        Assert.Equal(Vector3.Zero, child.Transform.LocalPosition);
    }
}

/*
 * Drives an on-screen joystick through simulated pointer, key and gamepad input and checks the
 * axes it reports. The constructor puts the joystick on a play area filling the canvas, and xUnit
 * builds a fresh instance for each test case, so no press or held key carries over. Input set on
 * the host takes effect when Step runs a frame. Together the tests fix an order of sources: a
 * dragged pointer, then keys, then the gamepad stick, then the game's own steering.
 */
using System.Numerics;

namespace Croptown.Engine.Tests.Ui;

public class JoystickTests
{
    // A 1000 × 1000 screen drawn at half the reference size: the 100 unit radius is 50 pixels.
    private readonly DisplayFixture f = new(new(1000, 1000), new(2000, 2000));
    private readonly Joystick stick;

    public JoystickTests()
    {
        var area = f.World.CreateObject("Play area", f.Canvas.Transform).AddBehaviour<RectBox>();
        area.FillParent();
        stick = area.GameObject.AddBehaviour<Joystick>();
        // Controls are drawn after the play area, so they are above it.
        var clicks = new List<string>();
        // Position and size are in reference units from the canvas centre, so at half scale the
        // button's centre lands on pixel 500 + 800 × 0.5 = 900 both ways.
        f.Button("Menu", new(800, 800), new(200, 200), clicks);
    }

    /// <summary>
    /// The axes are the drag over the 50 pixel radius, once its length is cut to that radius: (30,
    /// 40) is 50 long and gives (0.6, 0.8); (300, 400) keeps its direction and gives the same.
    /// </summary>
    [Theory]
    [InlineData(20f, 0f, 0.4f, 0f)]
    [InlineData(0f, -50f, 0f, -1f)]
    [InlineData(30f, 40f, 0.6f, 0.8f)]
    [InlineData(300f, 400f, 0.6f, 0.8f)] // beyond the radius: the knob stops at its edge
    [InlineData(-500f, 0f, -1f, 0f)]
    public void Dragging_gives_the_knob_offset_over_the_radius_inside_the_unit_disc(float dx, float dy, float h, float v)
    {
        Assert.Equal(50f, stick.RadiusInPixels, 4);
        var start = new Vector2(300, 300);
        f.Host.PointerPress(start);
        f.Host.Step();
        Assert.True(stick.IsHeld);
        // The base settles where the press lands, so a press without movement reads as zero.
        Assert.Equal(start, stick.BasePosition);
        Assert.Equal(Vector2.Zero, stick.Axes);
        Assert.False(f.Display.PointerOverControl);

        f.Host.PointerMove(start + new Vector2(dx, dy));
        f.Host.Step();
        Assert.Equal(h, stick.Horizontal, 4);
        Assert.Equal(v, stick.Vertical, 4);
        Assert.True(stick.Axes.Length() <= 1f + 1e-5f);
        VectorAssert.Near(start + stick.Axes * 50f, stick.KnobPosition);
        Assert.Equal(start, stick.BasePosition);

        f.Host.PointerRelease();
        f.Host.Step();
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Axes);
    }

    [Fact]
    public void A_press_on_a_control_never_moves_the_joystick()
    {
        f.Host.PointerPress(new(900, 900)); // on the menu button
        f.Host.Step();
        // The pointer slides off the button onto the play area while still down. The press belongs
        // to where it began, so the joystick must not pick it up halfway.
        f.Host.PointerMove(new(600, 900));
        f.Host.Step();
        Assert.True(f.Display.PointerOverControl);
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Axes);

        f.Host.PointerRelease();
        f.Host.Step();
        f.Host.Step();
        Assert.False(f.Display.PointerOverControl);
    }

    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.Left }, -1f, 0f)]
    [InlineData(new[] { Key.W, Key.D }, 0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.Down, Key.A }, -0.70710677f, -0.70710677f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)] // opposite keys cancel
    [InlineData(new[] { Key.Up, Key.W, Key.Right }, 0.70710677f, 0.70710677f)] // a key and its arrow count once
    public void Movement_keys_drive_the_axes_with_diagonals_normalised(Key[] keys, float h, float v)
    {
        foreach (var key in keys) f.Host.HoldKey(key);
        f.Host.Step();
        Assert.Equal(h, stick.Horizontal, 5);
        Assert.Equal(v, stick.Vertical, 5);
        Assert.False(stick.IsHeld);

        foreach (var key in keys) f.Host.ReleaseKey(key);
        f.Host.Step();
        Assert.Equal(Vector2.Zero, stick.Axes);
    }

    [Fact]
    public void The_pointer_wins_over_keys_and_keys_over_the_gamepad_stick()
    {
        f.Host.SetJoystick(0.3f, -0.4f);
        f.Host.Step();
        Assert.Equal(new Vector2(0.3f, -0.4f), stick.Axes);

        f.Host.HoldKey(Key.D);
        f.Host.Step();
        // The key replaces the gamepad's (0.3, -0.4) rather than adding to it.
        Assert.Equal(new Vector2(1, 0), stick.Axes);

        f.Host.PointerPress(new(300, 300));
        f.Host.Step();
        // 25 pixels up over a radius of 50 gives 0.5, although D and the gamepad stick are still
        // held.
        f.Host.PointerMove(new(300, 325));
        f.Host.Step();
        VectorAssert.Near(new Vector2(0, 0.5f), stick.Axes);

        f.Host.PointerRelease();
        // D has to come up as well, or it would outrank the gamepad stick.
        f.Host.ReleaseKey(Key.D);
        f.Host.SetJoystick(3f, 4f); // an out-of-range stick is kept inside the disc
        f.Host.Step();
        VectorAssert.Near(new Vector2(0.6f, 0.8f), stick.Axes);
    }

    [Fact]
    public void Deactivating_the_joystick_while_held_lets_it_go()
    {
        f.Host.PointerPress(new(300, 300));
        f.Host.Step();
        f.Host.PointerMove(new(350, 300));
        f.Host.Step();
        Assert.Equal(1f, stick.Horizontal, 4);

        stick.GameObject.SetActive(false);
        // Checked before the next step: deactivating clears the hold at once, not a frame later.
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Axes);
        f.Host.Step();
        Assert.Empty(f.Display.Joysticks);
    }

    [Fact]
    public void A_short_press_that_barely_moves_is_a_tap_and_a_drag_is_none()
    {
        f.Host.PointerPress(new(300, 300));
        f.Host.Step();
        // About 7 pixels of travel still count as a tap, which reports the press point and not the
        // release point.
        f.Host.PointerMove(new(306, 304));
        f.Host.Step();
        f.Host.PointerRelease();
        f.Host.Step();
        Assert.Equal(new Vector2(300, 300), stick.TakeTap());
        // Taking a tap uses it up, so one press is not answered twice.
        Assert.Null(stick.TakeTap());

        f.Host.PointerPress(new(300, 300));
        f.Host.Step();
        f.Host.PointerMove(new(340, 300));
        f.Host.Step();
        f.Host.PointerRelease();
        f.Host.Step();
        Assert.Null(stick.TakeTap());

        // Held past the time of a tap: a hold, not a tap.
        f.Host.PointerPress(new(300, 300));
        // Turns seconds into frames at 60 a second; the 5 extra frames carry the hold past the
        // limit even though the cast rounds down.
        f.Host.Step((int)(Joystick.TapSeconds * 60f) + 5);
        f.Host.PointerRelease();
        f.Host.Step();
        Assert.Null(stick.TakeTap());
    }

    [Fact]
    public void The_games_steering_drives_the_axes_only_while_nothing_else_does()
    {
        // Set once here, yet in force again at the unmoved press below: the other sources override
        // the steering without erasing it.
        stick.Steering = new Vector2(0f, 1f);
        f.Host.Step();
        Assert.Equal(new Vector2(0f, 1f), stick.Axes);

        f.Host.SetJoystick(0.5f, 0f);
        f.Host.Step();
        Assert.Equal(new Vector2(0.5f, 0f), stick.Axes);

        f.Host.SetJoystick(0f, 0f);
        f.Host.HoldKey(Key.A);
        f.Host.Step();
        Assert.Equal(new Vector2(-1f, 0f), stick.Axes);

        // A press that has not moved keeps the walk going; a drag takes over.
        f.Host.ReleaseKey(Key.A);
        f.Host.PointerPress(new(300, 300));
        f.Host.Step();
        Assert.Equal(new Vector2(0f, 1f), stick.Axes);
        f.Host.PointerMove(new(325, 300));
        f.Host.Step();
        VectorAssert.Near(new Vector2(0.5f, 0f), stick.Axes);
    }
}

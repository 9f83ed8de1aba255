using System.Numerics;

namespace Croptown.Engine.Tests.Ui;

public class ModalFocusTests
{
    /// <summary>A play-area joystick, a button beside it, and a closed layer over both with a grid of buttons.</summary>
    private sealed class Screen
    {
        public readonly DisplayFixture F = new(new Vector2(1000, 800));
        public readonly List<string> Clicks = new();
        public readonly Joystick Stick;
        public readonly Button Below;
        public readonly GameObject Layer;

        public Screen()
        {
            var area = F.World.CreateObject("Play area", F.Canvas.Transform).AddBehaviour<RectBox>();
            area.FillParent();
            Stick = area.GameObject.AddBehaviour<Joystick>();
            // The screen's centre is (500, 400), so the button's middle is at (100, 700), where
            // the tests tap.
            Below = F.Button("Below", new(-400f, 300f), new(100f, 100f), Clicks);
            var layer = F.World.CreateObject("Layer", F.Canvas.Transform).AddBehaviour<RectBox>();
            layer.FillParent();
            // The image covers the whole screen and blocks the pointer, so a tap between the
            // layer's buttons does not fall through to the joystick.
            layer.GameObject.AddBehaviour(new Image { BlocksPointer = true });
            layer.GameObject.AddBehaviour<ModalLayer>();
            // Top row: A B; bottom row: C D; E far right and a little low.
            F.Button("A", new(-100f, 100f), new(120f, 80f), Clicks, layer.Transform);
            F.Button("B", new(100f, 100f), new(120f, 80f), Clicks, layer.Transform);
            F.Button("C", new(-100f, -100f), new(120f, 80f), Clicks, layer.Transform);
            F.Button("D", new(100f, -100f), new(120f, 80f), Clicks, layer.Transform);
            // Seen from B it lies 300 to the right and 40 down, so it is reached by going right
            // although not exactly level.
            F.Button("E", new(400f, 60f), new(120f, 80f), Clicks, layer.Transform);
            Layer = layer.GameObject;
            Layer.SetActive(false);
            // One frame with the layer closed, so each test starts from a display that has already
            // run.
            F.Host.Step();
        }

        public string? Focused => F.Display.FocusedButton?.GameObject.Name;

        public void Tap(Key key)
        {
            // Down for one frame and up for the next, so a second tap of the same key counts as a
            // new press.
            F.Host.HoldKey(key);
            F.Host.Step();
            F.Host.ReleaseKey(key);
            F.Host.Step();
        }
    }

    [Fact]
    public void Under_a_layer_nothing_below_takes_the_pointer_the_keys_or_the_stick()
    {
        var s = new Screen();
        s.F.Tap(new Vector2(100f, 700f));
        Assert.Equal(new[] { "Below" }, s.Clicks);

        // A drag on the play area is under way when the layer comes up: it lets go.
        s.F.Host.PointerPress(new Vector2(500f, 100f));
        s.F.Host.Step();
        s.F.Host.PointerMove(new Vector2(560f, 100f));
        s.F.Host.Step();
        Assert.True(s.Stick.IsHeld);
        // The pointer is still down at this point, so it is the layer and not a release that ends
        // the drag.
        s.Layer.SetActive(true);
        s.F.Host.Step();
        Assert.False(s.Stick.IsHeld);
        Assert.Equal(Vector2.Zero, s.Stick.Axes);
        s.F.Host.PointerRelease();
        s.F.Host.Step();

        // The same tap that clicked Below earlier now adds nothing to the list.
        s.F.Tap(new Vector2(100f, 700f));
        s.F.Host.HoldKey(Key.D);
        s.F.Display.GamepadStick = new Vector2(1f, 0f);
        s.F.Host.Step();
        Assert.Equal(new[] { "Below" }, s.Clicks);
        Assert.Equal(Vector2.Zero, s.Stick.Axes);

        // Gone again: the key still held walks at once.
        s.F.Display.GamepadStick = Vector2.Zero;
        s.Layer.SetActive(false);
        s.F.Host.Step();
        Assert.Equal(new Vector2(1f, 0f), s.Stick.Axes);
    }

    [Theory]
    [InlineData(Key.Right, "B")]
    [InlineData(Key.Down, "C")]
    [InlineData(Key.PadDown, "C")]
    [InlineData(Key.Left, "A")] // nothing to the left: focus stays
    public void Focus_moves_to_the_nearest_button_in_the_pressed_direction_within_the_layer(Key key, string expected)
    {
        var s = new Screen();
        s.Layer.SetActive(true);
        s.F.Host.Step();
        Assert.Equal("A", s.Focused); // a layer that names no main button opens on its first
        Assert.True(s.F.Display.FocusVisible);
        s.Tap(key);
        Assert.Equal(expected, s.Focused);
    }

    [Fact]
    public void Straight_ahead_wins_over_nearer_but_aside_and_enter_or_a_press_the_focused_button()
    {
        var s = new Screen();
        s.Layer.SetActive(true);
        s.Tap(Key.Right);
        Assert.Equal("B", s.Focused);
        s.Tap(Key.Right);
        Assert.Equal("E", s.Focused);
        s.Tap(Key.Down);
        Assert.Equal("D", s.Focused);
        s.Tap(Key.Enter);
        s.F.Display.GamepadStick = new Vector2(-1f, 0f);
        s.F.Host.Step(3); // held: one move, not one a frame
        s.F.Display.GamepadStick = Vector2.Zero;
        Assert.Equal("C", s.Focused);
        s.Tap(Key.PadA);
        Assert.Equal(new[] { "D", "C" }, s.Clicks);
    }

    [Fact]
    public void Focus_skips_what_cannot_be_pressed_leaves_a_closed_layer_and_hides_on_a_pointer_press()
    {
        var s = new Screen();
        s.Layer.SetActive(true);
        s.Layer.Transform.GetChild(1).GameObject.GetBehaviour<Button>()!.Interactable = false; // B
        s.Tap(Key.Tab);
        Assert.Equal("C", s.Focused);

        s.Layer.SetActive(false);
        s.F.Host.Step();
        Assert.Null(s.Focused);
        s.Tap(Key.Tab); // without a layer the display's own buttons take focus
        Assert.Equal("Below", s.Focused);
        s.F.Host.PointerPress(new Vector2(900f, 100f));
        s.F.Host.Step();
        Assert.False(s.F.Display.FocusVisible);
    }

    [Fact]
    public void A_layer_opens_on_its_main_button_enter_presses_it_and_focus_falls_back_to_its_close_button()
    {
        var s = new Screen();
        var layer = s.Layer.GetBehaviour<ModalLayer>()!;
        Button Named(string name) => s.Layer.GetBehavioursInChildren<Button>(includeInactive: true).Single(b => b.GameObject.Name == name);
        layer.MainButton = Named("D");
        layer.CloseButton = Named("C");
        s.Tap(Key.Tab); // focus outside, on the display's own button
        Assert.Equal("Below", s.Focused);

        s.Layer.SetActive(true);
        s.F.Host.Step();
        Assert.Equal("D", s.Focused);
        Assert.True(s.F.Display.FocusVisible);
        // A pointer press hides the ring, but Enter still answers the layer.
        s.F.Tap(new Vector2(20f, 20f));
        s.Tap(Key.Enter);
        Assert.Equal(new[] { "D" }, s.Clicks);

        // The main button locks: focus goes to the close button; with both locked, to none, until one unlocks.
        layer.MainButton.Interactable = false;
        s.F.Host.Step();
        Assert.Equal("C", s.Focused);
        layer.CloseButton.Interactable = false;
        s.F.Host.Step();
        Assert.Null(s.Focused);
        s.Tap(Key.Enter); // nor does Enter pick another button of the layer
        Assert.Null(s.Focused);
        layer.MainButton.Interactable = true;
        s.F.Host.Step();
        Assert.Equal("D", s.Focused);

        // Closed, focus goes back where it was.
        s.Layer.SetActive(false);
        s.F.Host.Step();
        Assert.Equal("Below", s.Focused);
    }

    [Fact]
    public void Enter_does_nothing_without_a_layer_until_focus_is_shown_nor_while_a_field_takes_typing()
    {
        var s = new Screen();
        s.Tap(Key.Enter);
        Assert.Empty(s.Clicks);

        var fieldBox = s.F.Element("Field", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, -300f), new(200f, 60f), s.Layer.Transform);
        fieldBox.GameObject.AddBehaviour<TextField>();
        s.Layer.SetActive(true);
        s.F.Host.Step();
        s.F.Tap(fieldBox.ScreenRect.Centre);
        Assert.NotNull(s.F.Display.FocusedField);
        s.Tap(Key.Enter);
        Assert.Empty(s.Clicks);
    }
}

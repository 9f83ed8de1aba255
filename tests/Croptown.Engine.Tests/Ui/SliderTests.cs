/*
 * Checks a Slider driven by the pointer and by keys. Make builds the fixture, the slider and a
 * list that records the values Changed reports. The tests then put input on the host, step it so
 * that the input takes effect, and read the slider's Value.
 */
using System.Numerics;

namespace Croptown.Engine.Tests.Ui;

public class SliderTests
{
    private static (DisplayFixture F, Slider Slider, List<float> Changes) Make()
    {
        var f = new DisplayFixture(new Vector2(1000, 800));
        var box = f.Element("Slider", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400f, 40f)); // x 300 to 700
        var slider = box.GameObject.AddBehaviour(new Slider { Min = 0.75f, Max = 1.5f, Step = 0.05f });
        var changes = new List<float>();
        // Subscribed before the first step, so the later count of 3 also shows that starting up
        // reports no change.
        slider.Changed += changes.Add;
        f.Host.Step();
        return (f, slider, changes);
    }

    [Fact]
    public void A_press_sets_the_value_from_the_pointer_and_a_drag_follows_it_in_whole_steps_within_the_range()
    {
        var (f, slider, changes) = Make();
        // (540 - 300) / 400 = 0.6 of a range 0.75 wide gives 0.75 + 0.45 = 1.2.
        f.Host.PointerPress(new Vector2(540f, 400f));
        f.Host.Step();
        Assert.Equal(1.2f, slider.Value, 3); // three fifths across
        f.Host.PointerMove(new Vector2(455f, 400f)); // 0.75 + 0.29: to the nearest step
        f.Host.Step();
        Assert.Equal(1.05f, slider.Value, 3);
        f.Host.PointerMove(new Vector2(900f, 400f)); // past the end
        f.Host.Step();
        Assert.Equal(1.5f, slider.Value, 3);
        f.Host.PointerRelease();
        f.Host.Step();
        Assert.Equal(3, changes.Count);

        // Show moves the slider without raising Changed; (0.9 - 0.75) / 0.75 = 0.2.
        slider.Show(0.9f);
        Assert.Equal(3, changes.Count); // shown, not changed
        Assert.Equal(0.2f, slider.Fraction, 3);
    }

    [Fact]
    public void With_focus_on_it_left_and_right_move_it_a_step_instead_of_the_focus()
    {
        var (f, slider, _) = Make();
        var layer = f.World.CreateObject("Layer", f.Canvas.Transform).AddBehaviour<RectBox>();
        layer.FillParent();
        layer.GameObject.AddBehaviour<ModalLayer>();
        slider.Transform.SetParent(layer.Transform);
        slider.Show(1f);
        f.Host.Step();
        f.Host.HoldKey(Key.Tab);
        f.Host.Step();
        f.Host.ReleaseKey(Key.Tab);
        f.Host.Step();
        Assert.Equal(slider.Button, f.Display.FocusedButton);

        foreach (var (key, expected) in new[] { (Key.Right, 1.05f), (Key.Right, 1.1f), (Key.PadLeft, 1.05f) })
        {
            f.Host.HoldKey(key);
            f.Host.Step();
            // Letting go between turns makes the second Right a new press, so each turn moves one
            // step of 0.05.
            f.Host.ReleaseKey(key);
            f.Host.Step();
            Assert.Equal(expected, slider.Value, 3);
        }
        Assert.Equal(slider.Button, f.Display.FocusedButton);
    }
}

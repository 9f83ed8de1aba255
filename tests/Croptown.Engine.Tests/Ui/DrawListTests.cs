/*
 * Checks what Display.CollectDrawList hands to a renderer: which visuals are listed, in what
 * order, and with which clip and tint. Each test builds a small hierarchy, collects it into the
 * shared list and compares the names as one string of object and visual type. Tints are read while
 * collecting, but a press has to pass through a frame first. The last test leaves the list aside
 * and checks text measures and world labels.
 */
using System.Numerics;

namespace Croptown.Engine.Tests.Ui;

public class DrawListTests
{
    private readonly DisplayFixture f = new(new(1000, 1000));
    /// <summary>
    /// Reused between calls within a test: collecting replaces the old contents, or the exact name
    /// comparisons would fail.
    /// </summary>
    private readonly List<DrawItem> items = new();

    private static string Names(List<DrawItem> list) => string.Join(" ", list.Select(i => $"{i.Box.GameObject.Name}:{i.Visual.GetType().Name}"));

    [Fact]
    public void Drawing_follows_the_hierarchy_and_skips_what_is_hidden()
    {
        var panel = f.Element("Panel", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(600, 600));
        panel.GameObject.AddBehaviour<Image>();
        var title = f.Element("Title", new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(600, 80), panel.Transform);
        title.GameObject.AddBehaviour<Image>();
        title.GameObject.AddBehaviour<TextLabel>().Text = "Level up";
        // A label without text yields no item.
        var empty = f.Element("Empty", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(10, 10), panel.Transform);
        empty.GameObject.AddBehaviour<TextLabel>();
        var hidden = f.Element("Hidden", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(10, 10), panel.Transform);
        hidden.GameObject.AddBehaviour<Image>().Enabled = false;
        var off = f.Element("Off", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(10, 10), title.Transform);
        off.GameObject.AddBehaviour<Image>();
        off.GameObject.SetActive(false);
        var badge = f.Element("Badge", new(1, 1), new(0.5f, 0.5f), Vector2.Zero, new(40, 40));
        badge.GameObject.AddBehaviour<Image>().Sprite = "coin";

        f.Display.CollectDrawList(items);
        // Parents come before children and earlier siblings before later ones; on Title the image
        // precedes the label, as they were added.
        Assert.Equal("Panel:Image Title:Image Title:TextLabel Badge:Image", Names(items));
        Assert.All(items, i => Assert.Null(i.Clip));
        Assert.Equal("coin", ((Image)items[^1].Visual).Sprite);
    }

    [Fact]
    public void Scroll_views_clip_their_content_and_drop_what_lies_wholly_outside()
    {
        var viewBox = f.Element("View", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 400));
        viewBox.GameObject.AddBehaviour<Image>();
        var view = viewBox.GameObject.AddBehaviour<ScrollView>();
        // Content hangs from the view's top edge at 700 and reaches down to -300, so Inside spans
        // 600 to 700 and Outside -300 to -200, wholly below the view's bottom at 300.
        var content = f.Element("Content", new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(400, 1000), viewBox.Transform);
        view.Content = content;
        var inside = f.Element("Inside", new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(400, 100), content.Transform);
        inside.GameObject.AddBehaviour<Image>();
        var outside = f.Element("Outside", new(0.5f, 0), new(0.5f, 0), Vector2.Zero, new(400, 100), content.Transform);
        outside.GameObject.AddBehaviour<Image>();

        f.Display.CollectDrawList(items);
        Assert.Equal("View:Image Inside:Image", Names(items));
        // The view's own image is not clipped by the view; the clip starts with its content.
        Assert.Null(items[0].Clip);
        Assert.Equal(new Box2(new(300, 300), new(700, 700)), items[1].Clip);
    }

    [Fact]
    public void Button_images_carry_the_pressed_and_disabled_tints_and_a_held_joystick_is_drawn_in_its_place()
    {
        var area = f.World.CreateObject("Area", f.Canvas.Transform).AddBehaviour<RectBox>();
        area.FillParent();
        var stick = area.GameObject.AddBehaviour<Joystick>();
        // An offset of 300 from the centre at 500 puts the button's middle at (800, 800), where
        // the first press lands.
        var button = f.Button("Button", new(300, 300), new(100, 100), new List<string>());

        f.Host.PointerPress(new(800, 800));
        f.Host.Step();
        f.Display.CollectDrawList(items);
        // A joystick that is not held yields no item, and a press on the button does not start it.
        Assert.Equal("Button:Image", Names(items));
        Assert.Equal(button.PressedTint, items[0].Tint);

        f.Host.PointerRelease();
        f.Host.Step();
        f.Host.PointerPress(new(500, 500));
        f.Host.Step();
        f.Display.CollectDrawList(items);
        // The joystick's area was created before the button, so once held it is listed first and
        // drawn beneath it.
        Assert.Equal("Area:Joystick Button:Image", Names(items));
        Assert.Same(stick, items[0].Visual);
        Assert.Equal(Colour.White, items[1].Tint);

        // No frame is stepped here: the next collection already sees the disabled tint.
        button.Interactable = false;
        f.Display.CollectDrawList(items);
        Assert.Equal(button.DisabledTint, items[1].Tint);
    }

    [Fact]
    public void What_a_button_holds_takes_its_tint_and_what_lies_beside_it_does_not()
    {
        var button = f.Button("Button", new(300, 300), new(100, 100), new List<string>());
        var caption = f.Element("Caption", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(80, 40), button.Transform);
        caption.GameObject.AddBehaviour<TextLabel>().Text = "Buy";
        var beside = f.Element("Beside", new(0.5f, 0.5f), new(0.5f, 0.5f), new(-300, -300), new(40, 40));
        beside.GameObject.AddBehaviour<Image>();

        button.Interactable = false;
        f.Display.CollectDrawList(items);
        Assert.Equal("Button:Image Caption:TextLabel Beside:Image", Names(items));
        // The caption has no button of its own and takes the tint from its parent, while Beside
        // hangs from the canvas and stays white.
        Assert.Equal(new[] { button.DisabledTint, button.DisabledTint, Colour.White }, items.Select(i => i.Tint));
    }

    [Fact]
    public void Text_sizes_and_world_labels_are_ready_for_the_renderers()
    {
        // Both ratios are 1/2, so the scale factor is 0.5 whatever the match.
        var scaled = new DisplayFixture(new(1000, 500), new(2000, 1000));
        var box = scaled.Element("Label", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300, 60));
        var label = box.GameObject.AddBehaviour<TextLabel>();
        label.FontSize = 40;
        label.OutlineWidth = 4;
        box.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        // 40 × 0.5 canvas scale × 1.5 local scale = 30; the outline goes the same way, 4 × 0.5 ×
        // 1.5 = 3.
        Assert.Equal(30f, label.ScreenFontSize, 4);
        Assert.Equal(3f, label.ScreenOutlineWidth, 4);
        Assert.True(label.HasOutline);
        // A null text is stored as an empty one, so readers need no null check.
        label.Text = null!;
        Assert.Equal("", label.Text);

        var price = scaled.World.CreateObject("Price").AddBehaviour<WorldLabel>();
        price.Text = "200";
        // World labels are listed as soon as they are added and drop out as soon as they are
        // disabled, with no frame between.
        Assert.Contains(price, scaled.Display.WorldLabels);
        price.Enabled = false;
        Assert.DoesNotContain(price, scaled.Display.WorldLabels);
    }
}

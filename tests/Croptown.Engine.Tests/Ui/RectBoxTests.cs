/*
 * Checks how RectBox turns anchors, pivot, size and anchored position into a rectangle on the
 * screen, and how it works back from a pixel position. DisplayFixture takes a screen size and a
 * reference size, and their ratio becomes the canvas scale factor. AnchoredPosition, SizeDelta and
 * Size are in canvas units, while Transform.Position and ScreenRect are in pixels counted from the
 * bottom-left corner. Each test builds its own fixture, so no layout carries over from one to the
 * next.
 */
using System.Numerics;

namespace Croptown.Engine.Tests.Ui;

/// <summary>
/// With both anchors at one point, the pivot lands at parent corner + anchor × parent size +
/// anchored position, and the rectangle spreads around it by pivot × size. The sums below follow
/// this rule.
/// </summary>
public class RectBoxTests
{
    /// <summary>
    /// Third row: the top-right anchor is at (1080, 1920), so (-20, -30) puts the pivot at (1060,
    /// 1890). A pivot of (1, 1) then sets the bottom-left corner a whole 100 × 40 px box away, at
    /// (960, 1850).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2> Placements => new()
    {
        // anchor, pivot, anchored position, expected pivot in pixels, expected bottom-left corner in pixels
        { new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(540, 960), new(490, 940) },
        { new(0, 0), new(0, 0), new(20, 30), new(20, 30), new(20, 30) },
        { new(1, 1), new(1, 1), new(-20, -30), new(1060, 1890), new(960, 1850) },
        { new(0, 1), new(0, 1), new(10, -10), new(10, 1910), new(10, 1870) },
        { new(0.5f, 0), new(0.5f, 0), new(0, 100), new(540, 100), new(490, 100) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_and_pivot_place_the_rectangle_in_screen_pixels(Vector2 anchor, Vector2 pivot, Vector2 anchored, Vector2 pivotPixels, Vector2 cornerPixels)
    {
        // A 1080 × 1920 screen drawn at half the reference size: canvas units are half pixels.
        var f = new DisplayFixture(new(1080, 1920), new(2160, 3840));
        Assert.Equal(0.5f, f.Canvas.ScaleFactor, 5);
        // The table is in pixels, so the offset is doubled into units; 200 × 80 units come out as
        // 100 × 40 px.
        var box = f.Element("Box", anchor, pivot, anchored * 2f, new(200, 80));

        VectorAssert.Near(pivotPixels, box.Transform.Position);
        VectorAssert.Near(cornerPixels, box.ScreenRect.Min);
        VectorAssert.Near(cornerPixels + new Vector2(100, 40), box.ScreenRect.Max);

        // And back: putting the object at a pixel position gives the anchored position that leads there.
        box.Transform.Position = new Vector3(pivotPixels + new Vector2(50, -25), 0f);
        // At half scale the move of (50, -25) px is (100, -50) units.
        VectorAssert.Near(anchored * 2f + new Vector2(100, -50), box.AnchoredPosition);
    }

    [Fact]
    public void Anchored_y_of_minus_the_screen_height_puts_a_panel_below_the_screen()
    {
        var f = new DisplayFixture(new(1080, 1920), new(1080, 1920));
        var panel = f.Element("Panel", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 100), new(900, 1200));
        Assert.True(panel.ScreenRect.Min.Y > 0f);

        var old = panel.AnchoredPosition;
        // The centre goes to 960 - 1920 = -960, and half the height of 1200 puts the top edge at
        // -360. With this centred anchor and pivot it holds for panels less than 1920 high.
        panel.AnchoredPosition = new Vector2(old.X, -f.Host.Input.ScreenSize.Y);
        Assert.True(panel.ScreenRect.Max.Y < 0f, $"top edge at {panel.ScreenRect.Max.Y}");
        Assert.Equal(old.X, panel.AnchoredPosition.X);

        panel.AnchoredPosition = old;
        VectorAssert.Near(new Vector2(540, 1060), panel.Transform.Position);
    }

    [Fact]
    public void World_positions_of_nested_elements_are_screen_pixels()
    {
        // Width and height agree on the scale: 1280 / 1920 = 720 / 1080 = 2/3 px per unit.
        var f = new DisplayFixture(new(1280, 720), new(1920, 1080));
        var panel = f.Element("Panel", new(0, 0), new(0, 0), new(300, 150), new(600, 300));
        var icon = f.Element("Icon", new(1, 1), new(0.5f, 0.5f), new(-30, -30), new(60, 60), panel.Transform);

        // Panel corner at (300, 150) units = (200, 100) px; icon 30 units in from its top-right corner (900, 450).
        VectorAssert.Near(new Vector2(580, 280), icon.Transform.Position);

        // A flight sets the pixel position directly; the element's rectangle follows it.
        icon.Transform.Position = new Vector3(640, 360, 0);
        VectorAssert.Near(new Vector2(640, 360), icon.ScreenRect.Centre);
        // Moving leaves the size alone: 60 units × 2/3 = 40 px.
        Assert.Equal(40f, icon.ScreenRect.Width, 3);
    }

    [Fact]
    public void Stretched_anchors_size_the_rectangle_from_the_parent_and_follow_it()
    {
        // Matched on the height: a wider screen makes a wider canvas at the same scale.
        var f = new DisplayFixture(new(1000, 500), new(1000, 500), match: 1f);
        var strip = f.World.CreateObject("Strip", f.Canvas.Transform).AddBehaviour<RectBox>();
        strip.AnchorMin = new(0, 1);
        strip.AnchorMax = new(1, 1);
        strip.Pivot = new(0.5f, 1);
        // SizeDelta is added to the span between the anchors: 1000 - 40 = 960 wide, and 0 + 60 =
        // 60 high because both anchors sit on the top edge.
        strip.SizeDelta = new(-40, 60);
        strip.AnchoredPosition = Vector2.Zero;
        Assert.Equal(new Vector2(960, 60), strip.Size);
        // The strip hangs from the top edge with 20 px free at either side, so its lower edge is
        // at 500 - 60 = 440.
        VectorAssert.Near(new Vector2(20, 440), strip.ScreenRect.Min);

        var fill = f.World.CreateObject("Fill", strip.Transform).AddBehaviour<RectBox>();
        fill.FillParent();
        Assert.Equal(strip.ScreenRect, fill.ScreenRect);

        f.Host.Input.ScreenSize = new(2000, 500);
        // The step lets the canvas take up the new screen size before anything is read. The height
        // is still 500, so the scale stays 1 and the strip grows to 2000 - 40 = 1960.
        f.Host.Step();
        Assert.Equal(1f, f.Canvas.ScaleFactor, 5);
        Assert.Equal(new Vector2(1960, 60), strip.Size);
        VectorAssert.Near(new Vector2(20, 440), strip.ScreenRect.Min);
        VectorAssert.Near(new Vector2(1980, 500), strip.ScreenRect.Max);
        Assert.Equal(strip.ScreenRect, fill.ScreenRect);

        // Setting Size works back to SizeDelta by taking off the anchor span, now 2000 wide and 0
        // high.
        strip.Size = new(100, 10);
        Assert.Equal(new Vector2(100 - 2000, 10), strip.SizeDelta);
    }

    [Fact]
    public void Changing_anchors_or_pivot_keeps_the_anchored_position()
    {
        var f = new DisplayFixture(new(1000, 1000), new(1000, 1000));
        var box = f.Element("Box", new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, 20), new(100, 100));
        // The anchor goes from (500, 500) to (0, 0) while the offset stays, so the box jumps from
        // (510, 520) to (10, 20).
        box.AnchorMin = box.AnchorMax = new(0, 0);
        Assert.Equal(new Vector2(10, 20), box.AnchoredPosition);
        VectorAssert.Near(new Vector2(10, 20), box.Transform.Position);

        // The pivot point stays at (10, 20) and the rectangle shifts around it: its bottom-left
        // corner goes from (-40, -30) to (10, 20).
        box.Pivot = new(0, 0);
        Assert.Equal(new Vector2(10, 20), box.AnchoredPosition);
        VectorAssert.Near(new Vector2(10, 20), box.ScreenRect.Min);
    }

    [Fact]
    public void Reparenting_keeps_the_screen_position_or_the_anchored_position_as_asked()
    {
        var f = new DisplayFixture(new(1000, 1000), new(1000, 1000));
        var left = f.Element("Left", new(0, 0), new(0, 0), new(100, 100), new(200, 200));
        var right = f.Element("Right", new(1, 1), new(1, 1), new(-100, -100), new(200, 200));
        var item = f.Element("Item", new(0, 0), new(0, 0), new(10, 10), new(20, 20), left.Transform);
        VectorAssert.Near(new Vector2(110, 110), item.Transform.Position);

        // Right's bottom-left corner is at 1000 - 100 - 200 = 700 on both axes, so holding the
        // pixel position rewrites the offset to 110 - 700 = -590.
        item.Transform.SetParent(right.Transform, keepWorldPose: true);
        VectorAssert.Near(new Vector2(110, 110), item.Transform.Position);
        VectorAssert.Near(new Vector2(110 - 700, 110 - 700), item.AnchoredPosition);

        // The offset of -590 survives this move, so it is set afresh before the next one.
        item.Transform.SetParent(left.Transform, keepWorldPose: false);
        // Built templates are placed this way: their anchored position is kept against the new parent.
        item.AnchoredPosition = new(10, 10);
        item.Transform.SetParent(right.Transform, keepWorldPose: false);
        Assert.Equal(new Vector2(10, 10), item.AnchoredPosition);
        VectorAssert.Near(new Vector2(710, 710), item.Transform.Position);
    }

    [Fact]
    public void Templates_keep_their_anchored_layout_under_the_parent_they_are_built_into()
    {
        var f = new DisplayFixture(new(1280, 720), new(1920, 1080));
        var icon = new Prefab("Icon", world =>
        {
            // The root has no parent while it is built, so its anchors can be resolved against the
            // canvas only once it is instantiated.
            var root = world.CreateObject("Icon").AddBehaviour<RectBox>();
            root.AnchorMin = root.AnchorMax = new(0, 0);
            root.SizeDelta = new(60, 60);
            root.AnchoredPosition = new(90, 90);
            var glow = world.CreateObject("Glow", root.Transform).AddBehaviour<RectBox>();
            glow.AnchorMin = glow.AnchorMax = new(1, 1);
            return root.GameObject;
        });

        var placed = f.World.Instantiate(icon, f.Canvas.Transform).GetBehaviour<RectBox>()!;
        Assert.Equal(new Vector2(90, 90), placed.AnchoredPosition);
        VectorAssert.Near(new Vector2(60, 60), placed.Transform.Position); // 90 units at 2/3 px per unit
        // The glow sits on the root's top-right corner, 30 units or 20 px from its centre: 60 + 20
        // = 80.
        VectorAssert.Near(new Vector2(80, 80), placed.Transform.GetChild(0).Position);

        // A flight starts from a screen point: the position given is the pixel position.
        var flown = f.World.Instantiate(icon, new Vector3(400, 300, 0), Quaternion.Identity, f.Canvas.Transform);
        VectorAssert.Near(new Vector2(400, 300), flown.GetBehaviour<RectBox>()!.ScreenRect.Centre);
    }

    [Fact]
    public void A_parent_given_a_rectangle_after_its_children_lays_them_out_by_their_anchors()
    {
        var f = new DisplayFixture(new(1000, 1000), new(1000, 1000));
        var group = f.World.CreateObject("Group", f.Canvas.Transform);
        var child = f.World.CreateObject("Child", group.Transform).AddBehaviour<RectBox>();
        // The group has no rectangle yet when the child gets its anchors and offset.
        child.AnchorMin = child.AnchorMax = new(1, 1);
        child.AnchoredPosition = new(-5, -5);

        var box = group.AddBehaviour<RectBox>();
        box.SizeDelta = new(200, 200);
        // The group is centred on 500 and reaches 100 to each side, so its top-right corner is
        // (600, 600), less 5.
        VectorAssert.Near(new Vector2(595, 595), child.Transform.Position);
        Assert.Equal(new Vector2(-5, -5), child.AnchoredPosition);
    }

    [Fact]
    public void Turned_and_scaled_elements_hit_only_their_own_shape()
    {
        var f = new DisplayFixture(new(1000, 1000), new(1000, 1000));
        var bar = f.Element("Bar", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 40));
        // The bar covers x 300 to 700 and y 480 to 520; a quarter turn swaps these extents around
        // (500, 500).
        Assert.True(bar.Contains(new(690, 500)));

        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Assert.Equal(90f, bar.ScreenRotation, 3);
        Assert.False(bar.Contains(new(690, 500)));
        Assert.True(bar.Contains(new(500, 690)));
        // ScreenRect is the upright box around the turned bar; the wider tolerance leaves room for
        // rounding in the rotation.
        VectorAssert.Near(new Vector2(480, 300), bar.ScreenRect.Min, 0.01f);

        bar.Transform.LocalScale = Vector3.Zero;
        // Scaled to nothing, the bar misses even its own centre.
        Assert.False(bar.Contains(new(500, 500)));
    }
}

/*
 * Checks which element receives a pointer press and when a press becomes a click. The search runs
 * from the topmost drawn element down, across canvases by sort order, and stops at the first one
 * that blocks. A press found on a child goes up to its button, and that button owns it until
 * release unless a drag turns it into scrolling. Tests tap or move the pointer through the fixture
 * and compare the shared list of clicked names, so both the number and the order of clicks matter.
 */
using System.Numerics;

namespace Croptown.Engine.Tests.Ui;

public class PointerTests
{
    /// <summary>
    /// One unit is one pixel, and an offset of zero is the screen's centre at (500, 500).
    /// </summary>
    private readonly DisplayFixture f = new(new(1000, 1000));
    private readonly List<string> clicks = new();

    [Fact]
    public void A_click_goes_to_the_topmost_button_only()
    {
        // Below spans x 400 to 600 and Above 450 to 650, so 560 lies in both and 420 in Below
        // alone.
        f.Button("Below", Vector2.Zero, new(200, 200), clicks);
        var above = f.Button("Above", new(50, 0), new(200, 200), clicks);

        f.Tap(new(560, 500)); // both overlap here; Above is drawn later
        f.Tap(new(420, 500)); // only Below
        Assert.Equal(new[] { "Above", "Below" }, clicks);

        // Sibling order is drawing order: moving Above first puts Below on top.
        above.Transform.SetSiblingIndex(0);
        f.Tap(new(560, 500));
        Assert.Equal("Below", clicks[^1]);
    }

    [Fact]
    public void Inactive_disabled_and_non_interactable_buttons_get_no_click()
    {
        var below = f.Button("Below", Vector2.Zero, new(200, 200), clicks);
        var above = f.Button("Above", Vector2.Zero, new(200, 200), clicks);

        above.GameObject.SetActive(false);
        f.Tap(new(500, 500));
        Assert.Equal(new[] { "Below" }, clicks);

        // Not interactable: it still takes the press, so the button under it gets nothing either.
        above.GameObject.SetActive(true);
        above.Interactable = false;
        f.Tap(new(500, 500));
        Assert.Equal(new[] { "Below" }, clicks);
        // Even a button that cannot be clicked counts as a control, so the press does not reach
        // the game. The flag still holds in the frame of the release, the last one that Tap steps.
        Assert.True(f.Display.PointerOverControl);
        Assert.Equal(above.DisabledTint, above.Tint);

        below.Interactable = false;
        above.Interactable = true;
        above.Enabled = false; // a disabled button lets its image swallow the press
        f.Tap(new(500, 500));
        Assert.Equal(new[] { "Below" }, clicks);
        // Calling Click directly obeys the same rule and reports by its result that nothing was
        // clicked.
        Assert.False(below.Click());
    }

    [Fact]
    public void Presses_on_a_button_s_children_reach_the_button()
    {
        var button = f.Button("Button", Vector2.Zero, new(200, 100), clicks);
        // The button's left edge is at 400, so the icon covers x 410 to 450.
        var icon = f.Element("Icon", new(0, 0.5f), new(0, 0.5f), new(10, 0), new(40, 40), button.Transform);
        icon.GameObject.AddBehaviour<Image>();
        // The label is as large as the button and drawn last, so it lies over the icon too; it
        // lets both taps through.
        var label = f.Element("Label", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), button.Transform);
        label.GameObject.AddBehaviour<TextLabel>().Text = "Buy";

        f.Tap(new(420, 500)); // on the icon
        f.Tap(new(560, 500)); // on the label, which does not catch the pointer
        Assert.Equal(new[] { "Button", "Button" }, clicks);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_same_button()
    {
        var button = f.Button("Button", Vector2.Zero, new(100, 100), clicks);
        f.Host.PointerPress(new(500, 500));
        f.Host.Step();
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedTint, button.Tint);
        Assert.Same(button, f.Display.PressedButton);

        // The button spans 450 to 550, so the release happens well outside it.
        f.Host.PointerMove(new(800, 800));
        f.Host.Step();
        f.Host.PointerRelease();
        f.Host.Step();
        Assert.Empty(clicks);
        Assert.False(button.IsPressed);

        // Wandering off and coming back before letting go still clicks.
        f.Host.PointerPress(new(500, 500));
        f.Host.Step();
        f.Host.PointerMove(new(800, 800));
        f.Host.Step();
        // The button keeps the press while the pointer is away, so a release at 510, back inside,
        // completes the click.
        f.Host.PointerMove(new(510, 510));
        f.Host.Step();
        f.Host.PointerRelease();
        f.Host.Step();
        Assert.Equal(new[] { "Button" }, clicks);
    }

    [Fact]
    public void A_blocking_image_above_a_button_takes_the_press_and_one_that_does_not_block_lets_it_through()
    {
        f.Button("Button", Vector2.Zero, new(200, 200), clicks);
        var veil = f.Element("Veil", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(1000, 1000));
        var image = veil.GameObject.AddBehaviour<Image>();
        image.Colour = Colour.Black.WithAlpha(0.5f);

        f.Tap(new(500, 500));
        Assert.Empty(clicks);
        // The veil is found although half transparent: BlocksPointer and Enabled decide this, not
        // the colour's alpha.
        Assert.Same(veil, f.Display.ElementAt(new(500, 500)));

        image.BlocksPointer = false;
        f.Tap(new(500, 500));
        image.BlocksPointer = true;
        image.Enabled = false;
        f.Tap(new(500, 500));
        // One click from each tap: first with blocking switched off, then with the image disabled
        // while blocking is on again.
        Assert.Equal(new[] { "Button", "Button" }, clicks);
    }

    [Fact]
    public void A_higher_canvas_gets_the_pointer_first()
    {
        f.Button("Game", Vector2.Zero, new(200, 200), clicks);
        var overlay = f.World.CreateObject("Overlay").AddBehaviour<Canvas>();
        // The same reference as the fixture's canvas, so Close lies exactly over the middle of
        // Game.
        overlay.ReferenceResolution = new(1000, 1000);
        overlay.SortOrder = 10;
        f.Button("Close", Vector2.Zero, new(100, 100), clicks, overlay.Transform);

        f.Tap(new(500, 500));
        // Below the first canvas's order the overlay is asked after Game, which covers Close
        // completely and takes the tap.
        overlay.SortOrder = -1;
        f.Tap(new(500, 500));
        Assert.Equal(new[] { "Close", "Game" }, clicks);
    }

    [Fact]
    public void Scroll_content_is_not_clickable_outside_the_viewport()
    {
        var (view, content) = ScrollFixture(rows: 10);
        // Row 0 sits at the top of the viewport; rows from 4 on hang below it.
        f.Tap(new(500, 640));
        Assert.Equal(new[] { "Row 0" }, clicks);

        f.Tap(new(500, 250)); // row 4 is there, below the viewport's bottom edge at 300
        Assert.Single(clicks);
        // The viewport has no image of its own and its content is cut off at the edge, so nothing
        // is found here.
        Assert.Null(f.Display.ElementAt(new(500, 250)));

        // Scrolled to the bottom, row 9 is in view where row 3 was.
        view.NormalizedPosition = 0f;
        // The content has moved up by 600, which puts row 9 at y 300 to 400.
        f.Tap(new(500, 340));
        Assert.Equal("Row 9", clicks[^1]);
        Assert.Equal(300f, content.ScreenRect.Min.Y, 3);
    }

    [Fact]
    public void Dragging_over_a_scroll_view_scrolls_it_and_cancels_the_click()
    {
        var (view, _) = ScrollFixture(rows: 10);
        Assert.Equal(600f, view.ScrollRange); // 10 rows of 100 in a 400 high view

        f.Host.PointerPress(new(500, 640));
        f.Host.Step();
        f.Host.PointerMove(new(500, 645)); // under the threshold: still a press
        f.Host.Step();
        Assert.Equal(1f, view.NormalizedPosition);
        f.Host.PointerMove(new(500, 790)); // 150 px up from the press
        f.Host.Step();
        // The distance counts from the press at 640, not from the last frame's 645, so the pixels
        // within the threshold are not lost: 1 - 150 / 600 = 0.75.
        Assert.Equal(1f - 150f / 600f, view.NormalizedPosition, 4);
        f.Host.PointerRelease();
        f.Host.Step();
        Assert.Empty(clicks);

        Assert.True(f.Display.ScrollAt(new(500, 500), 1000f));
        // 450 of the 600 were left to scroll, so a step of 1000 stops at the end.
        Assert.Equal(0f, view.NormalizedPosition);
        // The point lies outside the view, and the false result tells the caller that nothing
        // there scrolls.
        Assert.False(f.Display.ScrollAt(new(50, 50), 10f));
    }

    /// <summary>A 400 × 400 viewport centred on the screen (y 300 to 700) over a list of 100 high rows.</summary>
    private (ScrollView View, RectBox Content) ScrollFixture(int rows)
    {
        var viewBox = f.Element("View", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 400));
        var view = viewBox.GameObject.AddBehaviour<ScrollView>();
        var content = f.World.CreateObject("Content", viewBox.Transform).AddBehaviour<RectBox>();
        // The anchors span the viewport's width, so a SizeDelta of zero gives 400 wide rows their
        // full room; the height comes from the fitting list, growing down from the top pivot.
        content.AnchorMin = new(0, 1);
        content.AnchorMax = new(1, 1);
        content.Pivot = new(0.5f, 1);
        content.SizeDelta = new(0, 0);
        var list = content.GameObject.AddBehaviour<VerticalList>();
        list.FitHeight = true;
        view.Content = content;
        for (int i = 0; i < rows; i++)
        {
            var row = f.Button($"Row {i}", Vector2.Zero, new(400, 100), clicks, content.Transform);
            row.Box.AnchorMin = row.Box.AnchorMax = new(0, 1);
        }
        // The list gets its height from being laid out in a frame; before that the scroll range
        // would not reflect the rows.
        f.Host.Step();
        return (view, content);
    }
}

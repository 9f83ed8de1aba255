/*
 * Checks where vertical lists, scroll views and fitted panels put their boxes, by comparing screen
 * rectangles with sums worked out by hand. The shared fixture draws one pixel per unit with y
 * growing upwards, so the expected values are plain units. The list tests build their tree through
 * List and read it back through RectOf. A list is laid out either by a direct LayOut call or as
 * part of a Step, so its rectangles are read after one of those.
 */
using System.Numerics;

namespace Croptown.Engine.Tests.Ui;

public class LayoutTests
{
    private readonly DisplayFixture f = new(new(1000, 1000));

    /// <summary>A 300 × 500 list with its bottom-left corner at (100, 100), padding 10 left, 20 right, 30 top, 40 bottom.</summary>
    private VerticalList List(Alignment alignment, params Vector2[] childSizes)
    {
        var box = f.Element("List", new(0, 0), new(0, 0), new(100, 100), new(300, 500));
        var list = box.GameObject.AddBehaviour<VerticalList>();
        list.Spacing = 5;
        list.Padding = new Insets(10, 20, 30, 40);
        list.ChildAlignment = alignment;
        for (int i = 0; i < childSizes.Length; i++)
        {
            // Children keep their own pivots and anchors; the list only places them.
            var pivot = i % 2 == 0 ? new Vector2(0.5f, 0.5f) : new Vector2(0, 1);
            f.Element($"Child {i}", new(0.5f, 0.5f), pivot, Vector2.Zero, childSizes[i], box.Transform);
        }
        return list;
    }

    /// <summary>
    /// The index is the child's current place among its siblings, so after a reorder the same
    /// number names another box.
    /// </summary>
    private static Box2 RectOf(VerticalList list, int child) => list.Transform.GetChild(child).GameObject.GetBehaviour<RectBox>()!.ScreenRect;

    /// <summary>
    /// The expected values are left and top edge, child by child. For Centre the middle of the
    /// inner area is (245, 355): the stack starts at 355 + 80 = 435, the second child at 435 - 50 -
    /// 5 = 380, and the 100 wide child's left edge is 245 - 50 = 195.
    /// </summary>
    [Theory]
    // Inner area: x 110 to 380, y 140 to 570. Children 100 × 50, 200 × 80, 50 × 20 stacked with 5 between: 160 tall.
    [InlineData(Alignment.TopLeft, new[] { 110f, 570f, 110f, 515f, 110f, 430f })]
    [InlineData(Alignment.Top, new[] { 195f, 570f, 145f, 515f, 220f, 430f })]
    [InlineData(Alignment.BottomRight, new[] { 280f, 300f, 180f, 245f, 330f, 160f })]
    [InlineData(Alignment.Centre, new[] { 195f, 435f, 145f, 380f, 220f, 295f })]
    public void A_vertical_list_stacks_its_children_top_down_inside_its_padding(Alignment alignment, float[] leftTops)
    {
        var list = List(alignment, new(100, 50), new(200, 80), new(50, 20));
        list.LayOut();
        for (int i = 0; i < 3; i++)
        {
            var r = RectOf(list, i);
            VectorAssert.Near(new Vector2(leftTops[2 * i], leftTops[2 * i + 1]), new Vector2(r.Min.X, r.Max.Y));
        }
    }

    [Fact]
    public void Inactive_children_take_no_room_and_the_display_lays_out_every_frame()
    {
        var list = List(Alignment.TopLeft, new(100, 50), new(200, 80), new(50, 20));
        f.Host.Step();
        list.Transform.GetChild(1).GameObject.SetActive(false);
        f.Host.Step();
        // The hidden child's spacing goes with it: 570 - 50 - 5 = 515, where it was 430.
        Assert.Equal(515f, RectOf(list, 2).Max.Y, 3);

        list.Transform.GetChild(2).SetSiblingIndex(0);
        f.Host.Step();
        Assert.Equal(570f, RectOf(list, 0).Max.Y, 3);
        Assert.Equal(20f, RectOf(list, 0).Height, 3);
        Assert.Equal(570f - 25f, RectOf(list, 1).Max.Y, 3);
    }

    [Fact]
    public void A_fitting_list_is_as_tall_as_its_children_and_padding()
    {
        var list = List(Alignment.TopLeft, new(100, 50), new(200, 80));
        // With the pivot on the top edge, a change of height leaves that edge at 600; with the
        // bottom-left pivot set in List the top would move instead.
        list.Box.Pivot = new(0, 1);
        list.Box.AnchoredPosition = new(100, 600); // grows downwards from its top edge
        list.FitHeight = true;
        list.LayOut();
        Assert.Equal(30f + 50f + 5f + 80f + 40f, list.Box.Size.Y, 3);
        Assert.Equal(600f, list.Box.ScreenRect.Max.Y, 3);
        Assert.Equal(570f, RectOf(list, 0).Max.Y, 3);
    }

    /// <summary>
    /// Position 1 shows the top of the content and 0 its bottom. The view spans y 300 to 700, so
    /// the content's top is 700 + (1 - position) × 600, which is 1000 at 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 700f)]
    [InlineData(0f, 1300f)] // 1000 of content in a 400 high view: 600 to scroll
    [InlineData(0.5f, 1000f)]
    [InlineData(7f, 700f)] // clamped
    public void A_scroll_view_places_its_content_by_the_normalised_position(float position, float contentTop)
    {
        var viewBox = f.Element("View", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 400));
        var view = viewBox.GameObject.AddBehaviour<ScrollView>();
        // The -123 offset has to be replaced by the scroll position; added to it, the tops would
        // be out by 123.
        var content = f.Element("Content", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -123), new(400, 1000), viewBox.Transform);
        view.Content = content;
        view.NormalizedPosition = position;
        Assert.Equal(contentTop, content.ScreenRect.Max.Y, 3);
        Assert.Equal(Math.Clamp(position, 0f, 1f), view.NormalizedPosition);
    }

    [Fact]
    public void Content_shorter_than_its_view_stays_at_the_top_and_does_not_scroll()
    {
        var viewBox = f.Element("View", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 400));
        var view = viewBox.GameObject.AddBehaviour<ScrollView>();
        var content = f.Element("Content", new(0.5f, 1f), new(0.5f, 1f), Vector2.Zero, new(400, 100), viewBox.Transform);
        view.Content = content;
        // Position 0 asks for the bottom, but 100 of content in a 400 high view leaves no range,
        // so the top stays at 700.
        view.NormalizedPosition = 0f;
        Assert.Equal(0f, view.ScrollRange);
        Assert.Equal(700f, content.ScreenRect.Max.Y, 3);
        view.ScrollBy(50f);
        Assert.Equal(700f, content.ScreenRect.Max.Y, 3);
    }

    /// <summary>
    /// The larger of margin and banner is kept free above and below, not their sum: (600 - 2 × 20)
    /// / 1000 = 0.56 without a banner, (600 - 2 × 100) / 1000 = 0.4 with one. The smaller of the
    /// width and height ratios wins, capped at 1.
    /// </summary>
    [Theory]
    [InlineData(400f, 1000f, 0f, 0.56f)]   // too tall: shrinks to the height less the margins
    [InlineData(1000f, 200f, 0f, 0.76f)]   // too wide: to the width
    [InlineData(300f, 200f, 0f, 1f)]       // fits: never grows
    [InlineData(400f, 1000f, 100f, 0.4f)]  // a banner of 100 px is kept free at the bottom, and as much at the top
    public void A_fitted_element_draws_smaller_until_it_fits_its_parent_less_the_margin(float width, float height, float banner, float scale)
    {
        var small = new DisplayFixture(new Vector2(800, 600));
        var box = small.Element("Panel", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(width, height));
        var fit = box.GameObject.AddBehaviour(new FitInParent { Margin = 20f, CoveredBelow = () => banner });
        small.Host.Step();
        Assert.Equal(scale, fit.Scale, 3);
        VectorAssert.Near(new Vector2(400f, 300f), box.ScreenRect.Centre);
        Assert.Equal(height * scale, box.ScreenRect.Height, 2);

        // Hidden, it takes its own size back; shown again, it is fitted before it is drawn.
        box.GameObject.SetActive(false);
        Assert.Equal(1f, box.Transform.LocalScale.X);
        box.GameObject.SetActive(true);
        var items = new List<DrawItem>();
        // No step runs after the panel is shown again, so the fit has to be in place once the draw
        // list is collected, or the panel would be drawn one frame at full size.
        small.Display.CollectDrawList(items);
        Assert.Equal(scale, box.Transform.LocalScale.X, 3);
    }
}


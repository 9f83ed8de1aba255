using System.Numerics;

namespace Croptown.Engine.Tests.Ui;

public class OverdrawTests
{
    private static readonly Colour Shade = new(0.08f, 0.1f, 0.16f, 0.45f);
    private static readonly Box2 Screen = new(Vector2.Zero, new(1000, 1000));

    private readonly DisplayFixture f = new(new(1000, 1000));
    private readonly List<DrawItem> items = new();
    private readonly Overdraw overdraw = new();

    /// <summary>A popup as the game builds one: a shade over the screen, then a rounded panel with a soft shadow.</summary>
    private (Image Shade, Image Panel) Popup(string name, Vector2 size)
    {
        var root = f.Element(name, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        root.FillParent();
        var shade = root.GameObject.AddBehaviour<Image>();
        shade.Colour = Shade;
        var panelBox = f.Element("Panel", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, size, root.Transform);
        var panel = panelBox.GameObject.AddBehaviour<Image>();
        panel.CornerRadius = 40f;
        panel.ShadowColour = new Colour(0.16f, 0.1f, 0.05f, 0.16f);
        panel.ShadowOffset = new Vector2(0, -16);
        panel.ShadowSoftness = 36f;
        return (shade, panel);
    }

    private Image Child(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var image = f.Element(name, new(0.5f, 0.5f), new(0.5f, 0.5f), position, size, parent).GameObject.AddBehaviour<Image>();
        image.Colour = Colour.Red;
        return image;
    }

    /// <summary>The names of what is drawn, after deciding; every draw's area is an image's.</summary>
    private string Shown()
    {
        f.Display.CollectDrawList(items);
        overdraw.Clear();
        foreach (var item in items) overdraw.Add(Overdraw.Of((Image)item.Visual, item.Tint, item.Clip));
        overdraw.Decide(Screen);
        return string.Join(" ", items.Where((_, i) => overdraw.IsShown(i)).Select(i => $"{i.Box.Transform.Parent!.GameObject.Name}/{i.Box.GameObject.Name}"));
    }

    private static Vector3 Blend(Vector3 under, Colour c) => under * (1f - c.A) + new Vector3(c.R, c.G, c.B) * c.A;

    [Fact]
    public void A_popup_over_another_hides_the_panel_under_it_and_its_shade_folds_into_the_top_one()
    {
        var (_, lowPanel) = Popup("Level up", new(500, 600));
        Child("Button", lowPanel.Transform, new(0, -200), new(300, 100)).ShadowColour = Colour.Black;
        var edge = Child("Edge", lowPanel.Transform, new(0, 400), new(100, 100));   // reaches out over the top panel's edge
        var (_, top) = Popup("Wheel", new(600, 800));
        Child("Wedge", top.Transform, Vector2.Zero, new(400, 400));

        Assert.Equal("Canvas/Level up Panel/Edge Canvas/Wheel Wheel/Panel Panel/Wedge", Shown());

        // The first shade is folded away only where the edge that shows between them does not part the two.
        edge.GameObject.SetActive(false);
        Assert.Equal("Canvas/Wheel Wheel/Panel Panel/Wedge", Shown());
        int topShade = items.FindIndex(i => i.Box.GameObject.Name == "Wheel");
        AssertComposed(Shade, Shade, overdraw.LayerColour(topShade));
        // The shade and the scene under everything leave out the top panel but for its round corners, in whole pixels.
        var inner = new Box2(new(214, 114), new(786, 886));
        Assert.Equal(inner, overdraw.LayerHole(topShade));
        Assert.Equal(inner, overdraw.Hole(Screen));
        Assert.Null(overdraw.LayerColour(items.FindIndex(i => i.Box.GameObject.Name == "Panel")));
    }

    /// <summary>The folded colour leaves any picture as the two layers blended in turn would.</summary>
    private static void AssertComposed(Colour under, Colour over, Colour? folded)
    {
        Assert.NotNull(folded);
        foreach (var ground in new[] { Vector3.Zero, Vector3.One, new Vector3(0.2f, 0.7f, 0.4f) })
        {
            Vector3 twice = Blend(Blend(ground, under), over), once = Blend(ground, folded.Value);
            Assert.True(Vector3.Distance(twice, once) < 1e-5f, $"over {ground}: {twice} against {once}");
        }
    }

    public static TheoryData<string, Action<Image>> TopPanelsThatHideNothing => new()
    {
        { "translucent", p => p.Colour = Colour.White.WithAlpha(0.9f) },
        { "a picture, which may have clear parts", p => p.Sprite = "card" },
        { "filled part way", p => { p.FillMethod = FillMethod.Vertical; p.FillAmount = 0.99f; } },
        { "turned", p => p.Transform.LocalRotation = Rotation.Euler(new(0, 0, 10)) },
        { "a disabled button, tinted to half its alpha", p => p.Box.GameObject.AddBehaviour<Button>().Interactable = false },
    };

    [Theory]
    [MemberData(nameof(TopPanelsThatHideNothing))]
    public void Only_a_flat_opaque_upright_rectangle_hides_what_is_under_it(string why, Action<Image> spoil)
    {
        Child("Under", f.Canvas.Transform, Vector2.Zero, new(200, 200));
        var top = Child("Top", f.Canvas.Transform, Vector2.Zero, new(400, 400));
        Assert.Equal("Canvas/Top", Shown());
        spoil(top);
        string shown = Shown();
        Assert.True(shown == "Canvas/Under Canvas/Top", $"{why}: {shown}");
    }

    [Theory]
    [InlineData(0f, 0f, 200f, true)]      // well inside
    [InlineData(130f, 130f, 100f, false)] // into a rounded corner, which paints less than its box
    [InlineData(0f, 260f, 100f, false)]   // past the top edge
    public void Rounded_corners_hide_only_what_lies_clear_of_them(float x, float y, float size, bool hidden)
    {
        Child("Under", f.Canvas.Transform, new(x, y), new(size, size));
        var top = Child("Top", f.Canvas.Transform, Vector2.Zero, new(400, 400));
        top.CornerRadius = 60f;
        Assert.Equal(hidden ? "Canvas/Top" : "Canvas/Under Canvas/Top", Shown());
    }

    [Fact]
    public void What_lies_off_the_screen_is_left_out_and_a_draw_partly_on_it_is_hidden_by_what_covers_that_part()
    {
        Child("Off", f.Canvas.Transform, new(700, 0), new(200, 200));
        Child("Half", f.Canvas.Transform, new(-550, 0), new(200, 200));   // 150 px of its 200 off the left edge
        var cover = Child("Cover", f.Canvas.Transform, new(-300, 0), new(300, 300));
        Assert.Equal("Canvas/Half Canvas/Cover", Shown());
        cover.Box.AnchoredPosition = new(-380, 0);   // over the part on the screen only
        Assert.Equal("Canvas/Cover", Shown());
    }

    [Fact]
    public void Shades_fold_only_into_one_of_the_same_area_with_nothing_shown_between()
    {
        var a = Child("A", f.Canvas.Transform, Vector2.Zero, new(1000, 1000));
        a.Colour = Shade;
        var between = Child("Between", f.Canvas.Transform, Vector2.Zero, new(50, 50));
        var b = Child("B", f.Canvas.Transform, Vector2.Zero, new(1000, 1000));
        var glow = new Colour(1f, 0.8f, 0.2f, 0.3f);
        b.Colour = glow;
        Assert.Equal("Canvas/A Canvas/Between Canvas/B", Shown());
        between.Enabled = false;
        Assert.Equal("Canvas/B", Shown());
        AssertComposed(Shade, glow, overdraw.LayerColour(items.FindIndex(i => i.Box.GameObject.Name == "B")));
        b.Box.SizeDelta = new(1000, 900);
        Assert.Equal("Canvas/A Canvas/B", Shown());
        b.Box.SizeDelta = new(1000, 1000);
        b.CornerRadius = 20f;   // no longer plain: it paints less than its box
        Assert.Equal("Canvas/A Canvas/B", Shown());
    }

    [Theory]
    [InlineData(40f, 40f, 60f, 60f, 4)]      // inside: a frame of four
    [InlineData(-10f, 40f, 60f, 60f, 3)]     // over the left edge
    [InlineData(50f, 50f, 150f, 150f, 2)]    // over a corner
    [InlineData(120f, 0f, 150f, 100f, 1)]    // beside it: the whole area
    [InlineData(-10f, -10f, 110f, 110f, 0)]  // over all of it
    public void The_parts_around_a_hole_cover_the_rest_of_the_area_once(float x0, float y0, float x1, float y1, int expected)
    {
        var area = new Box2(Vector2.Zero, new(100, 100));
        var hole = new Box2(new(x0, y0), new(x1, y1));
        Span<Box2> pieces = stackalloc Box2[4];
        int count = Overdraw.Around(area, hole, pieces);
        Assert.Equal(expected, count);
        // Every point of a grid lies in the hole or in exactly one piece, never outside the area.
        for (float x = 0.5f; x < 100f; x += 5f)
            for (float y = 0.5f; y < 100f; y += 5f)
            {
                var point = new Vector2(x, y);
                int inPieces = 0;
                for (int i = 0; i < count; i++)
                    if (point.X > pieces[i].Min.X && point.X < pieces[i].Max.X && point.Y > pieces[i].Min.Y && point.Y < pieces[i].Max.Y) inPieces++;
                Assert.Equal(hole.Contains(point) ? 0 : 1, inPieces);
            }
        for (int i = 0; i < count; i++) Assert.Equal(pieces[i], pieces[i].Intersect(area));
    }
}

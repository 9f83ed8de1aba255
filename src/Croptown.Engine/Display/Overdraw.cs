using System.Numerics;

namespace Croptown.Engine;

/// <summary>
/// Picks the display's draws a player could see, for a renderer that pays for every pixel it fills (a
/// software one above all): a draw that lies off the screen or wholly under what a later draw paints
/// opaquely is left out, and a plain layer (a flat, unturned, square rectangle) right under another
/// over the same area folds its colour into that one, so two stacked shades cost one. What is drawn
/// under an opaque box (a shade, the scene's picture) can also leave that box out (<see cref="Hole"/>).
/// </summary>
/// <remarks>
/// Fill it with <see cref="Add"/> in drawing order, then <see cref="Decide"/>; the lists are kept from
/// frame to frame.
/// </remarks>
public sealed class Overdraw
{
    // A rounded rectangle surely paints its rectangle less this share of the corner radius on every side:
    // that inner box's corners lie inside the corner arcs, also when they are drawn as short chords.
    private const float CornerInset = 0.35f;

    private readonly List<Area> areas = new();
    private readonly List<bool> shown = new();
    private readonly List<Colour> colours = new();
    private readonly List<Box2> painted = new();
    private readonly List<Box2?> holes = new();

    /// <summary>One draw as far as covering goes.</summary>
    /// <param name="Touches">The screen area the draw may touch (y up, pixels).</param>
    /// <param name="Paints">An area every pixel of which the draw paints opaquely, or null.</param>
    /// <param name="Layer">The colour of a plain layer that paints exactly <paramref name="Touches"/>, or null for any other draw.</param>
    public readonly record struct Area(Box2 Touches, Box2? Paints = null, Colour? Layer = null);

    public void Clear() => areas.Clear();

    public void Add(Area area) => areas.Add(area);

    /// <summary>Whether draw <paramref name="index"/> is to be drawn, once <see cref="Decide"/> has run.</summary>
    public bool IsShown(int index) => shown[index];

    /// <summary>The colour a shown plain layer is drawn in: its own, with the layers folded under it composed in; null for other draws.</summary>
    public Colour? LayerColour(int index) => areas[index].Layer is null ? null : colours[index];

    /// <summary>
    /// Whole pixels (y up) of a shown plain layer that later draws paint over opaquely, the largest such
    /// box, so the layer need not fill them; null when there is none.
    /// </summary>
    public Box2? LayerHole(int index) => holes[index];

    /// <summary>The largest box of whole pixels of <paramref name="area"/> that the shown draws paint opaquely, so what is drawn before them all need not fill it; null when there is none.</summary>
    public Box2? Hole(Box2 area) => LargestPainted(area);

    /// <summary>Decides every draw added since <see cref="Clear"/>, from the last (topmost) down.</summary>
    public void Decide(Box2 screen)
    {
        painted.Clear();
        shown.Clear();
        colours.Clear();
        holes.Clear();
        for (int i = 0; i < areas.Count; i++)
        {
            shown.Add(false);
            colours.Add(areas[i].Layer ?? Colour.Clear);
            holes.Add(null);
        }
        int above = -1;   // the nearest shown draw above the one looked at
        for (int i = areas.Count - 1; i >= 0; i--)
        {
            var area = areas[i];
            if (!Visible(area.Touches, screen)) continue;
            if (area.Layer is { } layer && above >= 0 && areas[above].Layer is not null && areas[above].Touches == area.Touches)
            {
                colours[above] = Composite(layer, colours[above]);
                continue;
            }
            shown[i] = true;
            above = i;
            if (area.Layer is not null) holes[i] = LargestPainted(area.Touches);
            if (area.Paints is { } paints && paints.Width > 0f && paints.Height > 0f) painted.Add(paints);
        }
    }

    private bool Visible(Box2 touches, Box2 screen)
    {
        var onScreen = touches.Intersect(screen);
        if (onScreen.Width <= 0f || onScreen.Height <= 0f) return false;
        for (int i = 0; i < painted.Count; i++)
            if (Inside(onScreen, painted[i])) return false;
        return true;
    }

    private Box2? LargestPainted(Box2 area)
    {
        Box2? best = null;
        float bestArea = 0f;
        for (int i = 0; i < painted.Count; i++)
        {
            var common = WholePixels(painted[i].Intersect(area));
            float size = common.Width * common.Height;
            if (size > bestArea)
            {
                bestArea = size;
                best = common;
            }
        }
        return best;
    }

    // Inward to whole pixels: every pixel whose centre lies inside is painted by what paints the box.
    private static Box2 WholePixels(Box2 box)
    {
        var min = new Vector2(MathF.Ceiling(box.Min.X), MathF.Ceiling(box.Min.Y));
        return new Box2(min, Vector2.Max(min, new Vector2(MathF.Floor(box.Max.X), MathF.Floor(box.Max.Y))));
    }

    /// <summary>
    /// Fills <paramref name="pieces"/> with the parts of <paramref name="area"/> outside <paramref name="hole"/>:
    /// below, above, left and right of it, none overlapping another, empty ones left out; returns how many.
    /// </summary>
    public static int Around(Box2 area, Box2 hole, Span<Box2> pieces)
    {
        int count = 0;
        float low = MathF.Min(MathF.Max(hole.Min.Y, area.Min.Y), area.Max.Y), high = MathF.Max(MathF.Min(hole.Max.Y, area.Max.Y), low);
        float left = MathF.Min(MathF.Max(hole.Min.X, area.Min.X), area.Max.X), right = MathF.Max(MathF.Min(hole.Max.X, area.Max.X), left);
        AddPiece(new Box2(area.Min, new Vector2(area.Max.X, low)), pieces, ref count);
        AddPiece(new Box2(new Vector2(area.Min.X, high), area.Max), pieces, ref count);
        AddPiece(new Box2(new Vector2(area.Min.X, low), new Vector2(left, high)), pieces, ref count);
        AddPiece(new Box2(new Vector2(right, low), new Vector2(area.Max.X, high)), pieces, ref count);
        return count;
    }

    private static void AddPiece(Box2 piece, Span<Box2> pieces, ref int count)
    {
        if (piece.Width > 0f && piece.Height > 0f) pieces[count++] = piece;
    }

    private static bool Inside(Box2 inner, Box2 outer) =>
        inner.Min.X >= outer.Min.X && inner.Min.Y >= outer.Min.Y && inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y;

    /// <summary>The one colour that, blended over a picture, leaves it as <paramref name="under"/> then <paramref name="over"/> blended in turn would.</summary>
    public static Colour Composite(Colour under, Colour over)
    {
        float keep = (1f - under.A) * (1f - over.A);
        float a = 1f - keep;
        if (a <= 0f) return Colour.Clear;
        float wu = under.A * (1f - over.A) / a, wo = over.A / a;
        return new Colour(under.R * wu + over.R * wo, under.G * wu + over.G * wo, under.B * wu + over.B * wo, a);
    }

    // What an image covers ----------------------------------------------------------------------

    /// <summary>An image's area as drawn with <paramref name="tint"/>, clipped to <paramref name="clip"/>.</summary>
    public static Area Of(Image image, Colour tint, Box2? clip)
    {
        var box = image.Box;
        var local = box.LocalRect;
        var touches = ScreenBounds(box, Footprint(image, local));
        var colour = image.Colour * tint;
        Box2? paints = null;
        Colour? layer = null;
        if (PaintsWhole(image, tint) && Unturned(box))
        {
            paints = ScreenBounds(box, SolidPart(image, local));
            if (clip is { } c) paints = paints.Value.Intersect(c);
        }
        if (image.Sprite is null && clip is null && image.FillMethod == FillMethod.None && image.ShadowColour.A <= 0f
            && image.CornerRadius <= 0.5f && Unturned(box))
            layer = colour;
        if (clip is { } cut) touches = touches.Intersect(cut);
        return new Area(touches, paints, layer);
    }

    /// <summary>Whether the image paints all of its rounded rectangle in one opaque colour, so nothing drawn under it shows there.</summary>
    public static bool PaintsWhole(Image image, Colour tint) =>
        image.Sprite is null && (image.Colour * tint).A >= 1f && image.FillMethod != FillMethod.Radial
        && image.FilledPart == new Box2(Vector2.Zero, Vector2.One);

    /// <summary>
    /// The part of a rounded rectangle of the image's (in its own units) that it surely paints: all of it
    /// when square, else inset at the corners.
    /// </summary>
    public static Box2 SolidPart(Image image, Box2 local)
    {
        float corner = MathF.Min(image.CornerRadius, MathF.Min(local.Width, local.Height) * 0.5f);
        if (corner <= 0.5f) return local;
        var inset = new Vector2(corner * CornerInset);
        return new Box2(local.Min + inset, local.Max - inset);
    }

    /// <summary>The image's rectangle with its shadow, in its own units.</summary>
    private static Box2 Footprint(Image image, Box2 local)
    {
        if (image.ShadowColour.A <= 0f || image.FillMethod == FillMethod.Radial) return local;
        var grow = new Vector2(MathF.Max(0f, image.ShadowSoftness) * 0.5f);
        var shadow = new Box2(local.Min + image.ShadowOffset - grow, local.Max + image.ShadowOffset + grow);
        return new Box2(Vector2.Min(local.Min, shadow.Min), Vector2.Max(local.Max, shadow.Max));
    }

    private static Box2 ScreenBounds(RectBox box, Box2 local)
    {
        Vector2 a = box.ToScreen(local.Min), b = box.ToScreen(new Vector2(local.Min.X, local.Max.Y));
        Vector2 c = box.ToScreen(local.Max), d = box.ToScreen(new Vector2(local.Max.X, local.Min.Y));
        return new Box2(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    // Sides that stay upright on the screen: a turned rectangle paints less than its bounds.
    private static bool Unturned(RectBox box)
    {
        var m = box.Transform.LocalToWorld;
        return MathF.Abs(m.M12) < 1e-4f && MathF.Abs(m.M21) < 1e-4f;
    }
}

using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Croptown.Engine.Raylib;

/// <summary>
/// Draws the display over the 3D picture: world labels standing in the world, then every
/// canvas's images (pictures or flat colour, round corners, fills), text labels (with outlines), held
/// joysticks and the blinking caret of the text field that has the keyboard, in drawing order, clipped to
/// their scroll views, and last the ring round the focused button. The display works in pixels with y up;
/// raylib in y down.
/// </summary>
public sealed unsafe class DisplayDrawer
{
    private readonly FontSet fonts;
    private readonly WorldTextDrawer worldText;
    private readonly List<DrawItem> items = new();
    private readonly Overdraw overdraw = new();
    private readonly SpriteTextures sprites;
    private readonly List<Vector2> polygon = new();
    private readonly List<Vector2> clipped = new();
    private readonly List<Vector2> outline = new();
    private readonly HashSet<string> missing = new(StringComparer.Ordinal);
    private SpriteBook? book;
    private Box2 screen;
    private Box2? scissor;
    private int height;
    private float textScale = 1f;
    // The text being fitted to its box, and its measure made once, so fitting makes no garbage per frame.
    private TextElement? measured;
    private float measuredRoom;
    private readonly Func<float, Vector2> measureBlock;

    public DisplayDrawer(FontSet fonts, SpriteTextures sprites)
    {
        this.fonts = fonts;
        this.sprites = sprites;
        worldText = new WorldTextDrawer(fonts);
        measureBlock = MeasureBlock;
    }

    /// <summary>
    /// Collects what the display will draw this frame and decides what of it shows, before anything is
    /// drawn: what comes before the display can leave out <see cref="Hole"/>.
    /// </summary>
    public void Prepare(Display display, int screenWidth, int screenHeight)
    {
        height = screenHeight;
        textScale = display.TextScale;
        screen = new Box2(Vector2.Zero, new Vector2(screenWidth, screenHeight));
        display.CollectDrawList(items);
        overdraw.Clear();
        foreach (var item in items) overdraw.Add(AreaOf(item));
        overdraw.Decide(screen);
    }

    /// <summary>The largest box of whole screen pixels (y up) the prepared display paints opaquely, or null.</summary>
    public Box2? Hole => overdraw.Hole(screen);

    /// <summary>Draws the prepared display over a scene drawn at <paramref name="sceneScale"/> of the screen's resolution.</summary>
    public void Draw(Display display, SceneRenderer scene, SpriteBook book, float sceneScale = 1f)
    {
        this.book = book;
        worldText.Draw(display.WorldLabels, scene.ViewProjection, scene.PixelsPerUnit / sceneScale, height, textScale);
        for (int i = 0; i < items.Count; i++)
        {
            if (!overdraw.IsShown(i)) continue;
            var item = items[i];
            SetClip(item.Clip);
            switch (item.Visual)
            {
                case Image image when overdraw.LayerColour(i) is { } layer: DrawLayer(item.Box.ScreenRect, layer, overdraw.LayerHole(i)); break;
                case Image image: DrawImage(image, item.Tint); break;
                case TextLabel label: DrawLabel(label, item.Box.ScreenRect, item.Tint); break;
                case Joystick joystick: DrawJoystick(joystick); break;
                case TextField field: DrawCaret(field, item.Box.ScreenRect, item.Tint); break;
            }
        }
        SetClip(null);
        DrawFocus(display);
    }

    /// <summary>A bright ring round the button that key or gamepad focus is on, over everything.</summary>
    private void DrawFocus(Display display)
    {
        if (!display.FocusVisible || display.FocusedButton is not { } button || !button.GameObject.ActiveInHierarchy) return;
        var r = button.Box.ScreenRect;
        float pad = 6f, thick = 5f;
        var rect = new Rectangle(r.Min.X - pad, height - r.Max.Y - pad, r.Width + 2f * pad, r.Height + 2f * pad);
        DrawRectangleLinesEx(new Rectangle(rect.X - 2f, rect.Y - 2f, rect.Width + 4f, rect.Height + 4f), 2f, new Color(40, 30, 20, 200));
        DrawRectangleLinesEx(rect, thick, new Color(255, 236, 64, 255));
    }

    private Vector2 Down(Vector2 up) => new(up.X, height - up.Y);

    // Anywhere: what is drawn where it moves (a held joystick, a caret) is left out only under an opaque whole screen.
    private static readonly Box2 Anywhere = new(new Vector2(float.MinValue), new Vector2(float.MaxValue));

    private Overdraw.Area AreaOf(DrawItem item)
    {
        switch (item.Visual)
        {
            case Image image: return Overdraw.Of(image, item.Tint, item.Clip);
            case TextLabel label:
                var rect = item.Box.ScreenRect;
                var touches = TextBounds(label, rect, item.Tint);
                return new Overdraw.Area(item.Clip is { } clip ? touches.Intersect(clip) : touches);
            default: return new Overdraw.Area(Anywhere);
        }
    }

    private void SetClip(Box2? clip)
    {
        if (clip == scissor) return;
        if (scissor is not null) EndScissorMode();
        scissor = clip;
        if (clip is { } c)
        {
            int x = (int)MathF.Floor(c.Min.X), top = (int)MathF.Floor(height - c.Max.Y);
            BeginScissorMode(x, top, Math.Max(0, (int)MathF.Ceiling(c.Max.X) - x), Math.Max(0, (int)MathF.Ceiling(height - c.Min.Y) - top));
        }
    }

    // Images --------------------------------------------------------------------------------

    /// <summary>
    /// A plain layer in its colour (with the layers folded under it composed in), less the pixels of
    /// <paramref name="hole"/>, which an opaque draw after it covers.
    /// </summary>
    private void DrawLayer(Box2 rect, Colour layer, Box2? hole)
    {
        var colour = SceneRenderer.ToColor(layer);
        if (colour.A == 0) return;
        Span<Box2> pieces = stackalloc Box2[4];
        int count = hole is { } h ? Overdraw.Around(rect, h, pieces) : 1;
        if (hole is null) pieces[0] = rect;
        for (int i = 0; i < count; i++)
        {
            var p = pieces[i];
            DrawRectangleRec(new Rectangle(p.Min.X, height - p.Max.Y, p.Width, p.Height), colour);
        }
    }

    private void DrawImage(Image image, Colour tint)
    {
        var colour = SceneRenderer.ToColor(image.Colour * tint);
        if (colour.A == 0) return;
        var box = image.Box;
        var local = box.LocalRect;
        if (local.Width <= 0f || local.Height <= 0f) return;
        uint texture = Rlgl.GetTextureIdDefault();
        if (image.Sprite is { } name)
        {
            if (sprites.TryGet(name, out var picture)) texture = picture.Id;
            else if (book!.Contains(name)) return;   // made before the next frame
            else if (missing.Add(name)) Log.Warning($"The display shows a picture named '{name}' that was never drawn; it shows as a flat rectangle.");
        }

        if (image.ShadowColour.A > 0f && image.FillMethod != FillMethod.Radial) DrawShadow(image, box, local, tint);

        polygon.Clear();
        if (image.FillMethod == FillMethod.Radial)
        {
            if (image.FillAmount <= 0f) return;
            polygon.Add(local.Centre);
            RadialBorder(image, local);
        }
        else
        {
            Outline(local, MathF.Min(image.CornerRadius, MathF.Min(local.Width, local.Height) * 0.5f));
            var part = image.FilledPart;
            if (part.Width <= 0f || part.Height <= 0f) return;
            var shown = new Box2(local.PointAt(part.Min), local.PointAt(part.Max));
            if (shown != local) ClipTo(shown);
            if (polygon.Count < 3) return;
        }

        // Quads, each triangle with its last corner twice: rlgl keeps a texture only for quads begun after it.
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        var first = polygon[0];
        for (int i = 1; i + 1 < polygon.Count; i++) TexturedTriangle(box, local, first, polygon[i], polygon[i + 1]);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The image's shadow: its rounded outline moved by the offset, drawn once when hard, or as a few
    /// widening layers that add up to the shadow's colour in the middle when soft. Under an image that
    /// paints itself whole and opaque, the part the image hides is left out.
    /// </summary>
    private void DrawShadow(Image image, RectBox box, Box2 local, Colour tint)
    {
        const int softLayers = 4;
        float soft = MathF.Max(0f, image.ShadowSoftness);
        int layers = soft > 0f ? softLayers : 1;
        var shadow = image.ShadowColour * tint;
        var colour = SceneRenderer.ToColor(shadow.WithAlpha(1f - MathF.Pow(1f - shadow.A, 1f / layers)));
        float corner = MathF.Min(image.CornerRadius, MathF.Min(local.Width, local.Height) * 0.5f);
        Box2? hidden = Overdraw.PaintsWhole(image, tint) ? Overdraw.SolidPart(image, local) : null;
        Span<Box2> pieces = stackalloc Box2[4];
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        for (int layer = 0; layer < layers; layer++)
        {
            float grow = layers == 1 ? 0f : soft * (layer / (float)(layers - 1) - 0.5f);
            var rect = new Box2(local.Min + image.ShadowOffset - new Vector2(grow), local.Max + image.ShadowOffset + new Vector2(grow));
            if (rect.Width <= 0f || rect.Height <= 0f) continue;
            polygon.Clear();
            Outline(rect, MathF.Max(0f, corner + grow));
            if (hidden is not { } hole)
            {
                for (int i = 1; i + 1 < polygon.Count; i++) TexturedTriangle(box, rect, polygon[0], polygon[i], polygon[i + 1]);
                continue;
            }
            // The outline less the hole, as the convex pieces of it below, above, left and right of the hole.
            outline.Clear();
            outline.AddRange(polygon);
            int count = Overdraw.Around(rect, hole, pieces);
            for (int p = 0; p < count; p++) ShadowPiece(box, rect, pieces[p]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The part of the shadow layer's outline inside <paramref name="piece"/>, when there is any.</summary>
    private void ShadowPiece(RectBox box, Box2 rect, Box2 piece)
    {
        polygon.Clear();
        polygon.AddRange(outline);
        ClipTo(piece);
        for (int i = 1; i + 1 < polygon.Count; i++) TexturedTriangle(box, rect, polygon[0], polygon[i], polygon[i + 1]);
    }

    /// <summary>One triangle of local points, its texture coordinates where they fall in the rectangle (v up, as render textures keep it).</summary>
    private void TexturedTriangle(RectBox box, Box2 local, Vector2 a, Vector2 b, Vector2 c)
    {
        Vector2 sa = Down(box.ToScreen(a)), sb = Down(box.ToScreen(b)), sc = Down(box.ToScreen(c));
        float cross = (sb.X - sa.X) * (sc.Y - sa.Y) - (sb.Y - sa.Y) * (sc.X - sa.X);
        if (cross >= 0) (b, c, sb, sc) = (c, b, sc, sb);
        Vertex(local, a, sa);
        Vertex(local, b, sb);
        Vertex(local, c, sc);
        Vertex(local, c, sc);
    }

    private static void Vertex(Box2 local, Vector2 point, Vector2 screen)
    {
        Rlgl.TexCoord2f((point.X - local.Min.X) / local.Width, (point.Y - local.Min.Y) / local.Height);
        Rlgl.Vertex2f(screen.X, screen.Y);
    }

    /// <summary>The rectangle's outline, anticlockwise, with quarter circles of <paramref name="corner"/> at its corners.</summary>
    private void Outline(Box2 rect, float corner)
    {
        if (corner <= 0.5f)
        {
            polygon.Add(rect.Min);
            polygon.Add(new Vector2(rect.Max.X, rect.Min.Y));
            polygon.Add(rect.Max);
            polygon.Add(new Vector2(rect.Min.X, rect.Max.Y));
            return;
        }
        const int steps = 6;
        Span<Vector2> centres = stackalloc Vector2[]
        {
            new(rect.Max.X - corner, rect.Min.Y + corner), new(rect.Max.X - corner, rect.Max.Y - corner),
            new(rect.Min.X + corner, rect.Max.Y - corner), new(rect.Min.X + corner, rect.Min.Y + corner),
        };
        for (int k = 0; k < 4; k++)
            for (int i = 0; i <= steps; i++)
            {
                float angle = (k - 1 + i / (float)steps) * MathF.PI / 2f;
                polygon.Add(centres[k] + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * corner);
            }
    }

    /// <summary>Cuts the convex outline down to the part inside <paramref name="keep"/>, one side at a time.</summary>
    private void ClipTo(Box2 keep)
    {
        ClipSide(0, keep.Min.X, +1);
        ClipSide(0, keep.Max.X, -1);
        ClipSide(1, keep.Min.Y, +1);
        ClipSide(1, keep.Max.Y, -1);
    }

    private void ClipSide(int axis, float edge, float side)
    {
        clipped.Clear();
        for (int i = 0; i < polygon.Count; i++)
        {
            var from = polygon[i];
            var to = polygon[(i + 1) % polygon.Count];
            float df = (from[axis] - edge) * side, dt = (to[axis] - edge) * side;
            if (df >= 0) clipped.Add(from);
            if ((df >= 0) != (dt >= 0)) clipped.Add(Vector2.Lerp(from, to, df / (df - dt)));
        }
        polygon.Clear();
        polygon.AddRange(clipped);
    }

    /// <summary>The border points of the filled sector, in local units, from start to end.</summary>
    private void RadialBorder(Image image, Box2 rect)
    {
        var (start, sweep) = image.RadialArc;
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 3f));
        var centre = rect.Centre;
        var half = rect.Size * 0.5f;
        for (int i = 0; i <= steps; i++)
        {
            float angle = (start + sweep * i / steps) * MathF.PI / 180f;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // Out from the centre to the border of the rectangle along the direction.
            float tx = MathF.Abs(direction.X) > 1e-6f ? half.X / MathF.Abs(direction.X) : float.MaxValue;
            float ty = MathF.Abs(direction.Y) > 1e-6f ? half.Y / MathF.Abs(direction.Y) : float.MaxValue;
            polygon.Add(centre + direction * MathF.Min(tx, ty));
        }
    }

    // raylib fills triangles wound counter-clockwise on the screen; take them either way.
    internal static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0) DrawTriangle(a, b, c, colour);
        else DrawTriangle(a, c, b, colour);
    }

    // Text ----------------------------------------------------------------------------------

    private void DrawLabel(TextLabel label, Box2 rect, Colour tint)
    {
        if (label.Text.Length == 0) return;
        float size = SizeOf(label, rect);
        float outline = label.ScreenFontSize > 0f ? label.ScreenOutlineWidth * size / label.ScreenFontSize : 0f;
        DrawText(label, size, outline, rect, tint);
    }

    /// <summary>
    /// The screen area a label's text may touch: its block of lines placed as <see cref="DrawText"/> places
    /// them, with room for the outline and for glyphs reaching past their line; nothing when it shows nothing.
    /// </summary>
    private Box2 TextBounds(TextLabel label, Box2 rect, Colour tint)
    {
        float size = SizeOf(label, rect);
        bool outlined = label.ScreenFontSize > 0f && label.ScreenOutlineWidth > 0f && (label.OutlineColour * tint).A > 0f;
        if (size < 1f || ((label.Colour * tint).A <= 0f && !outlined)) return default;
        float outline = outlined ? label.ScreenOutlineWidth * size / label.ScreenFontSize : 0f;
        measured = label;
        measuredRoom = rect.Width;
        var block = MeasureBlock(size);
        var fraction = label.Alignment.Fraction();
        float top = BlockTop(block.Y, rect, fraction), left = LineStart(rect, block.X, fraction);
        var pad = new Vector2(outline + size * 0.5f);
        return new Box2(new Vector2(left, top - block.Y) - pad, new Vector2(left + block.X, top) + pad);
    }

    /// <summary>The label's screen size times the text scale, as far as its rectangle leaves room.</summary>
    private float SizeOf(TextLabel label, Box2 rect)
    {
        float size = label.ScreenFontSize;
        if (textScale <= 1f || size < 1f) return size;
        measured = label;
        measuredRoom = rect.Width;
        return TextElement.FittedSize(size, textScale, rect.Size, measureBlock);
    }

    /// <summary>The block the measured text makes at a line height: its widest line and its lines' height.</summary>
    private Vector2 MeasureBlock(float size)
    {
        var text = measured!;
        var font = FontOf(text);
        float wrapWidth = text.Wrap ? measuredRoom * font.BaseSize / size : float.MaxValue;
        float widest = 0f;
        int lines = 0;
        for (var walk = text.Text.AsSpan(); !walk.IsEmpty; lines++)
            widest = MathF.Max(widest, TextLines.Width(font, TextLines.NextWrapped(ref walk, font, wrapWidth)));
        return new Vector2(widest * size / font.BaseSize, size * Math.Max(1, lines));
    }

    /// <summary>Text aligned in a screen rectangle (y up), each line on its own, outline first.</summary>
    private void DrawText(TextElement text, float size, float outline, Box2 rect, Colour tint)
    {
        if (size < 1f) return;
        var font = FontOf(text);
        float lineHeight = size;
        // Wrapped lines are measured at the font's own size, as the widths are.
        float wrapWidth = text.Wrap ? rect.Width * font.BaseSize / size : float.MaxValue;
        int lines = 0;
        for (var walk = text.Text.AsSpan(); !walk.IsEmpty; lines++) TextLines.NextWrapped(ref walk, font, wrapWidth);
        float blockHeight = lineHeight * Math.Max(1, lines);
        var fraction = text.Alignment.Fraction();
        float top = BlockTop(blockHeight, rect, fraction);
        var colour = SceneRenderer.ToColor(text.Colour * tint);
        var outlineColour = SceneRenderer.ToColor(text.OutlineColour * tint);
        var rest = text.Text.AsSpan();
        for (int line = 0; !rest.IsEmpty; line++)
        {
            var content = TextLines.NextWrapped(ref rest, font, wrapWidth);
            if (content.IsEmpty) continue;
            float width = TextLines.Width(font, content) * size / font.BaseSize;
            float x = LineStart(rect, width, fraction);
            var at = new Vector2(MathF.Round(x), MathF.Round(height - top + line * lineHeight));
            int count = TextLines.Codepoints(content, ref codepoints);
            fixed (int* points = codepoints)
            {
                if (outline > 0f)
                    for (int i = 0; i < 8; i++)
                    {
                        float angle = i * MathF.PI / 4f;
                        DrawTextCodepoints(font, points, count, at + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * outline, size, 0f, outlineColour);
                    }
                DrawTextCodepoints(font, points, count, at, size, 0f, colour);
            }
        }
    }

    private Font FontOf(TextElement text) => fonts.Face(text.Font == FontNames.Bold || text.HasOutline);

    /// <summary>The top of a block of lines in a screen rectangle, y up.</summary>
    private static float BlockTop(float blockHeight, Box2 rect, Vector2 fraction) =>
        rect.Min.Y + (rect.Height - blockHeight) * fraction.Y + blockHeight;

    private static float LineStart(Box2 rect, float width, Vector2 fraction) => rect.Min.X + (rect.Width - width) * fraction.X;

    /// <summary>A bar after the field's text, on for most of each second.</summary>
    private void DrawCaret(TextField field, Box2 rect, Colour tint)
    {
        if (GetTime() % 1.0 >= 0.6) return;
        var label = field.Label;
        float size = SizeOf(label, rect);
        if (size < 1f) return;
        var font = FontOf(label);
        var fraction = label.Alignment.Fraction();
        float width = TextLines.Width(font, label.Text) * size / font.BaseSize;
        float x = LineStart(rect, width, fraction) + width + size * 0.05f;
        float top = BlockTop(size, rect, fraction);   // a field holds one line
        float thickness = MathF.Max(2f, size * 0.07f);
        DrawRectangleV(new Vector2(MathF.Round(x), MathF.Round(height - top + size * 0.05f)), new Vector2(thickness, size * 0.9f),
            SceneRenderer.ToColor(label.Colour * tint));
    }

    // Code points of the line being drawn, reused from frame to frame.
    private int[] codepoints = new int[64];

    // The joystick --------------------------------------------------------------------------

    private void DrawJoystick(Joystick joystick)
    {
        if (!joystick.IsHeld) return;
        float radius = joystick.RadiusInPixels;
        var basePoint = Down(joystick.BasePosition);
        DrawCircleV(basePoint, radius, new Color(255, 255, 255, 70));
        DrawCircleLinesV(basePoint, radius, new Color(255, 255, 255, 150));
        DrawCircleV(Down(joystick.KnobPosition), radius * 0.45f, new Color(255, 255, 255, 190));
    }
}

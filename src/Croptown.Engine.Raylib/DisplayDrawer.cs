using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Croptown.Engine.Raylib;

/// <summary>
/// Draws the display over the 3D picture: world labels standing in the world, then every
/// canvas's images (with their fills), text labels (with outlines) and held joysticks, in drawing
/// order, clipped to their scroll views. The display works in pixels with y up; raylib in y down.
/// </summary>
public sealed unsafe class DisplayDrawer
{
    private readonly FontSet fonts;
    private readonly WorldTextDrawer worldText;
    private readonly List<DrawItem> items = new();
    private readonly List<Vector2> polygon = new();
    private Box2? scissor;
    private int height;

    public DisplayDrawer(FontSet fonts)
    {
        this.fonts = fonts;
        worldText = new WorldTextDrawer(fonts);
    }

    public void Draw(Display display, SceneRenderer scene, int screenHeight)
    {
        height = screenHeight;
        worldText.Draw(display.WorldLabels, scene.ViewProjection);
        display.CollectDrawList(items);
        foreach (var item in items)
        {
            SetClip(item.Clip);
            switch (item.Visual)
            {
                case Image image: DrawImage(image, item.Tint); break;
                case TextLabel label: DrawLabel(label, item.Box.ScreenRect, item.Tint); break;
                case Joystick joystick: DrawJoystick(joystick); break;
            }
        }
        SetClip(null);
    }

    private Vector2 Down(Vector2 up) => new(up.X, height - up.Y);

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

    private void DrawImage(Image image, Colour tint)
    {
        var colour = SceneRenderer.ToColor(image.Colour * tint);
        if (colour.A == 0) return;
        var box = image.Box;
        var local = box.LocalRect;
        if (image.FillMethod == FillMethod.Radial)
        {
            if (image.FillAmount <= 0f) return;
            RadialPolygon(image, local);
            var centre = Down(box.ToScreen(local.Centre));
            for (int i = 0; i + 1 < polygon.Count; i++)
                Triangle(centre, Down(box.ToScreen(polygon[i])), Down(box.ToScreen(polygon[i + 1])), colour);
            return;
        }
        var part = image.FilledPart;
        if (part.Width <= 0f || part.Height <= 0f) return;
        Vector2 a = Down(box.ToScreen(local.PointAt(part.Min))), b = Down(box.ToScreen(local.PointAt(new Vector2(part.Max.X, part.Min.Y)))),
                c = Down(box.ToScreen(local.PointAt(part.Max))), d = Down(box.ToScreen(local.PointAt(new Vector2(part.Min.X, part.Max.Y))));
        Triangle(a, b, c, colour);
        Triangle(a, c, d, colour);
    }

    /// <summary>The outline of the filled sector on the rectangle's border, in local units, from start to end.</summary>
    private void RadialPolygon(Image image, Box2 rect)
    {
        polygon.Clear();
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
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0) DrawTriangle(a, b, c, colour);
        else DrawTriangle(a, c, b, colour);
    }

    // Text ----------------------------------------------------------------------------------

    private void DrawLabel(TextLabel label, Box2 rect, Colour tint)
    {
        if (label.Text.Length == 0) return;
        DrawText(label, label.ScreenFontSize, label.ScreenOutlineWidth, rect, tint);
    }

    /// <summary>Text aligned in a screen rectangle (y up), each line on its own, outline first.</summary>
    private void DrawText(TextElement text, float size, float outline, Box2 rect, Colour tint)
    {
        if (size < 1f) return;
        var font = fonts.Face(text.Font == FontNames.Bold || text.HasOutline);
        float lineHeight = size;
        float blockHeight = lineHeight * TextLines.Count(text.Text);
        var fraction = text.Alignment.Fraction();
        float top = rect.Min.Y + (rect.Height - blockHeight) * fraction.Y + blockHeight;   // y up
        var colour = SceneRenderer.ToColor(text.Colour * tint);
        var outlineColour = SceneRenderer.ToColor(text.OutlineColour * tint);
        var rest = text.Text.AsSpan();
        for (int line = 0; !rest.IsEmpty; line++)
        {
            var content = TextLines.Next(ref rest);
            if (content.IsEmpty) continue;
            float width = TextLines.Width(font, content) * size / font.BaseSize;
            float x = rect.Min.X + (rect.Width - width) * fraction.X;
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

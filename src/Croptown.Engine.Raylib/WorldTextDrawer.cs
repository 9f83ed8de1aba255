using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Croptown.Engine.Raylib;

/// <summary>
/// Draws world labels as text standing in the world: glyph quads in each label's local x-y plane,
/// running along local +x with +y up, <see cref="TextElement.FontSize"/> metres to a line, depth-tested
/// against the models so that what stands in front hides them. A label with a least pixel size is drawn
/// larger, outline and all, when its distance would shrink it below that.
/// </summary>
public sealed unsafe class WorldTextDrawer(FontSet fonts)
{
    /// <summary>Outlines are drawn this far behind the text, in metres, so the letters stay on top.</summary>
    private const float OutlineBehind = 0.002f;

    /// <param name="pixelsPerUnit">Screen pixels a metre spans one metre in front of the camera.</param>
    public void Draw(IReadOnlyList<WorldLabel> labels, in Matrix4x4 viewProjection, float pixelsPerUnit, int screenHeight, float textScale)
    {
        if (labels.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(viewProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();          // glyphs overlap their outlines; neither may hide the other
        Rlgl.DisableBackfaceCulling();    // readable from the front; seen from behind, mirrored
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (label.Text.Length == 0 || !label.IsActiveAndEnabled) continue;
            var font = fonts.Face(label.Font == FontNames.Bold || label.HasOutline);
            var toWorld = label.Transform.LocalToWorld;
            float size = DrawnSize(label, toWorld, viewProjection, pixelsPerUnit, screenHeight, textScale);
            if (label.HasOutline)
            {
                float outline = label.FontSize > 0f ? label.OutlineWidth * size / label.FontSize : label.OutlineWidth;
                var colour = SceneRenderer.ToColor(label.OutlineColour);
                for (int k = 0; k < 8; k++)
                {
                    float angle = k * MathF.PI / 4f;
                    var offset = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * outline;
                    DrawLabel(label, size, font, toWorld, offset + new Vector3(0, 0, OutlineBehind), colour);
                }
            }
            DrawLabel(label, size, font, toWorld, Vector3.Zero, SceneRenderer.ToColor(label.Colour));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    /// <summary>The label's line height in its own units, raised to its least pixel size at its distance from the camera, times the text scale.</summary>
    private static float DrawnSize(WorldLabel label, in Matrix4x4 toWorld, in Matrix4x4 viewProjection, float pixelsPerUnit, int screenHeight, float textScale)
    {
        if (label.MinPixelSize <= 0f) return label.DrawnSize(0f, screenHeight, textScale);
        float depth = Vector4.Transform(new Vector4(toWorld.M41, toWorld.M42, toWorld.M43, 1f), viewProjection).W;
        if (depth <= 1e-3f) return label.DrawnSize(0f, screenHeight, textScale);
        float unit = new Vector3(toWorld.M21, toWorld.M22, toWorld.M23).Length();   // the label's up axis, scale included
        return label.DrawnSize(unit * pixelsPerUnit / depth, screenHeight, textScale);
    }

    private static void DrawLabel(WorldLabel label, float size, Font font, in Matrix4x4 toWorld, Vector3 offset, Color colour)
    {
        float scale = size / font.BaseSize;
        var fraction = label.Alignment.Fraction();
        float blockHeight = size * TextLines.Count(label.Text);
        // The label's position is its aligned point: a centred label is centred on it.
        float top = blockHeight * (1f - fraction.Y);
        var rest = label.Text.AsSpan();
        for (int line = 0; !rest.IsEmpty; line++)
        {
            var text = TextLines.Next(ref rest);
            if (text.IsEmpty) continue;
            float width = TextLines.Width(font, text) * scale;
            float pen = -width * fraction.X;
            float lineTop = top - line * size;
            foreach (var rune in text.EnumerateRunes())
            {
                int index = GetGlyphIndex(font, rune.Value);
                var glyph = font.Glyphs[index];
                var rec = font.Recs[index];
                if (rune.Value != ' ')
                    Glyph(font, rec, glyph, toWorld, offset + new Vector3(pen, lineTop, 0f), scale, colour);
                pen += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) * scale;
            }
        }
    }

    /// <summary>One glyph quad; <paramref name="at"/> is the pen at the top of the line, in the label's plane.</summary>
    private static void Glyph(Font font, Rectangle rec, GlyphInfo glyph, in Matrix4x4 toWorld, Vector3 at, float scale, Color colour)
    {
        float pad = font.GlyphPadding;
        float x0 = at.X + (glyph.OffsetX - pad) * scale, x1 = x0 + (rec.Width + 2 * pad) * scale;
        float y0 = at.Y - (glyph.OffsetY - pad) * scale, y1 = y0 - (rec.Height + 2 * pad) * scale;   // y up: top, then bottom
        float w = font.Texture.Width, h = font.Texture.Height;
        float u0 = (rec.X - pad) / w, u1 = (rec.X + rec.Width + pad) / w;
        float v0 = (rec.Y - pad) / h, v1 = (rec.Y + rec.Height + pad) / h;
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Corner(toWorld, x0, y0, at.Z, u0, v0);
        Corner(toWorld, x0, y1, at.Z, u0, v1);
        Corner(toWorld, x1, y1, at.Z, u1, v1);
        Corner(toWorld, x1, y0, at.Z, u1, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(in Matrix4x4 toWorld, float x, float y, float z, float u, float v)
    {
        var p = Vector3.Transform(new Vector3(x, y, z), toWorld);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);   // the view-projection mirrors z itself
    }
}

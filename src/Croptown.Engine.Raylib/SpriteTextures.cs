using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Croptown.Engine.Raylib;

/// <summary>
/// The textures of a world's <see cref="SpriteBook"/>: each picture is drawn once, when it first appears,
/// into a render texture (vector shapes with raylib's shapes, models with the scene renderer from a small
/// camera of their own), then mipmapped so it stays smooth at any size it is shown.
/// </summary>
public sealed class SpriteTextures : IDisposable
{
    /// <summary>Side of every picture in pixels: about twice the largest size the display shows one at.</summary>
    public const int Side = 256;

    private static readonly Color Transparent = new(0, 0, 0, 0);

    private readonly Dictionary<string, RenderTexture2D> textures = new(StringComparer.Ordinal);
    private readonly SceneRenderer renderer;
    private readonly Action<string, SpritePicture> make;

    public SpriteTextures(SceneRenderer renderer)
    {
        this.renderer = renderer;
        make = Make;
    }

    public int Count => textures.Count;

    /// <summary>Makes the textures of the pictures added since the last call.</summary>
    public void MakePending(SpriteBook book)
    {
        if (book.HasPending) book.TakePending(make);
    }

    /// <summary>The texture of a picture, or false when there is none of that name.</summary>
    public bool TryGet(string name, out Texture2D texture)
    {
        if (textures.TryGetValue(name, out var target))
        {
            texture = target.Texture;
            return true;
        }
        texture = default;
        return false;
    }

    private void Make(string name, SpritePicture picture)
    {
        if (textures.Remove(name, out var old)) UnloadRenderTexture(old);
        var target = LoadRenderTexture(Side, Side);
        BeginTextureMode(target);
        ClearBackground(Transparent);
        try
        {
            switch (picture)
            {
                case VectorPicture shapes: DrawShapes(shapes.Shapes); break;
                case ModelPicture model: DrawModel(model); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"The picture '{name}' could not be drawn: {e.Message}");
        }
        EndTextureMode();
        var texture = target.Texture;
        GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, TextureFilter.Trilinear);
        target.Texture = texture;
        textures[name] = target;
    }

    // Vector pictures -----------------------------------------------------------------------

    // The square's units (y up) to the texture's pixels (y down, as raylib draws).
    private static Vector2 Pixel(Vector2 unit) => new(unit.X * Side, (1f - unit.Y) * Side);

    private static void DrawShapes(IReadOnlyList<SpriteShape> shapes)
    {
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            var colour = SceneRenderer.ToColor(s.Colour);
            switch (s.Kind)
            {
                case SpriteShapeKind.Circle:
                    DrawCircleV(Pixel(s.A), s.Size * Side, colour);
                    break;
                case SpriteShapeKind.Ring:
                    DrawRing(Pixel(s.A), (s.Size - s.B.X) * Side, s.Size * Side, 0f, 360f, 72, colour);
                    break;
                case SpriteShapeKind.RoundedBox:
                {
                    var min = Pixel(new Vector2(s.A.X, s.B.Y));
                    var size = (s.B - s.A) * Side;
                    float shorter = MathF.Max(1f, MathF.Min(size.X, size.Y));
                    DrawRectangleRounded(new Rectangle(min, size), Math.Clamp(2f * s.Size * Side / shorter, 0f, 1f), 12, colour);
                    break;
                }
                case SpriteShapeKind.Polygon when s.Points is { Count: >= 3 } points:
                    for (int p = 1; p + 1 < points.Count; p++)
                        DisplayDrawer.Triangle(Pixel(points[0]), Pixel(points[p]), Pixel(points[p + 1]), colour);
                    break;
                case SpriteShapeKind.Line:
                {
                    float thickness = s.Size * Side;
                    DrawLineEx(Pixel(s.A), Pixel(s.B), thickness, colour);
                    DrawCircleV(Pixel(s.A), thickness / 2f, colour);
                    DrawCircleV(Pixel(s.B), thickness / 2f, colour);
                    break;
                }
            }
        }
    }

    // Model pictures ------------------------------------------------------------------------

    /// <summary>Builds the model in a world of its own and photographs it so its bounding sphere fills the square.</summary>
    private void DrawModel(ModelPicture picture)
    {
        var studio = new World();
        var root = studio.CreateObject("Picture");
        picture.Build(root.Transform);
        var scene = RenderScene.Of(studio);
        var (centre, radius) = Bounds(scene.Renderers);
        var rotation = Rotation.Euler(new Vector3(picture.Pitch, picture.Yaw, 0f));
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        const float fieldOfView = 20f;
        float distance = radius / MathF.Sin(fieldOfView * 0.5f * MathF.PI / 180f);
        var camera = new CameraView(centre - forward * distance, rotation, fieldOfView, distance * 0.2f, distance * 3f, Colour.Clear);
        renderer.Draw(scene, camera, Side, Side);
    }

    private static (Vector3 Centre, float Radius) Bounds(IReadOnlyList<MeshRenderer> parts)
    {
        if (parts.Count == 0) return (Vector3.Zero, 1f);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < parts.Count; i++)
        {
            var m = parts[i].Transform.LocalToWorld;
            var half = new Vector3(
                MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31),
                MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32),
                MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33)) * 0.5f;
            var at = new Vector3(m.M41, m.M42, m.M43);
            min = Vector3.Min(min, at - half);
            max = Vector3.Max(max, at + half);
        }
        // The box's corners reach further than its faces; a sphere through them keeps every angle in frame.
        return ((min + max) * 0.5f, MathF.Max(0.01f, (max - min).Length() * 0.5f * 0.92f));
    }

    public void Dispose()
    {
        foreach (var target in textures.Values) UnloadRenderTexture(target);
        textures.Clear();
    }
}

using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Croptown.Engine.Raylib;

/// <summary>
/// A texture the 3D scene is drawn into at a share of the window's resolution, then stretched over the
/// window, its edges smoothed on the way when asked: a software renderer pays for every pixel it fills
/// and for every sample of multisampling, and this costs it one texture pass.
/// </summary>
public sealed class SceneTarget : IDisposable
{
    // Where the brightness bends sharply across a pixel's four neighbours, the pixel is blended with the
    // two across the edge: five unfiltered reads a pixel, no branches, which a software renderer does
    // at a fraction of the cost of filtered or multisampled ones.
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform int smoothing;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            if (smoothing == 0) { finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0); return; }
            ivec2 size = textureSize(texture0, 0);
            ivec2 p = clamp(ivec2(fragTexCoord * vec2(size)), ivec2(0), size - 1);
            ivec2 high = size - 1;
            vec3 c = texelFetch(texture0, p, 0).rgb;
            vec3 n = texelFetch(texture0, clamp(p + ivec2(0, 1), ivec2(0), high), 0).rgb;
            vec3 s = texelFetch(texture0, clamp(p - ivec2(0, 1), ivec2(0), high), 0).rgb;
            vec3 e = texelFetch(texture0, clamp(p + ivec2(1, 0), ivec2(0), high), 0).rgb;
            vec3 w = texelFetch(texture0, clamp(p - ivec2(1, 0), ivec2(0), high), 0).rgb;
            float lc = luma(c), ln = luma(n), ls = luma(s), le = luma(e), lw = luma(w);
            float across = abs(ln + ls - 2.0 * lc), along = abs(le + lw - 2.0 * lc);
            float contrast = max(lc, max(max(ln, ls), max(le, lw))) - min(lc, min(min(ln, ls), min(le, lw)));
            vec3 blurred = mix(0.5 * c + 0.25 * (e + w), 0.5 * c + 0.25 * (n + s), step(along, across));
            finalColor = vec4(mix(c, blurred, step(max(0.05, 0.15 * lc), contrast)), 1.0);
        }
        """;

    private readonly Shader shader;
    private readonly int smoothingLoc;
    private RenderTexture2D target, smoothed;

    public SceneTarget()
    {
        shader = LoadShaderFromMemory(null, Fragment);
        smoothingLoc = GetShaderLocation(shader, "smoothing");
    }

    /// <summary>Width and height in pixels of the texture the last frame was drawn into.</summary>
    public (int Width, int Height) Size => (target.Texture.Width, target.Texture.Height);

    /// <summary>Directs drawing into a texture of <paramref name="width"/> × <paramref name="height"/>, made again when the size changed.</summary>
    public void Begin(int width, int height, Colour clear)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (target.Id == 0 || target.Texture.Width != width || target.Texture.Height != height)
        {
            if (target.Id != 0) UnloadRenderTexture(target);
            target = LoadRenderTexture(width, height);
            SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        }
        BeginTextureMode(target);
        ClearBackground(SceneRenderer.ToColor(clear));
    }

    /// <summary>Ends the texture's drawing; what follows goes to the frame's own target again.</summary>
    public static void End() => EndTextureMode();

    /// <summary>
    /// Stretches the texture over <paramref name="width"/> × <paramref name="height"/> of the frame, smoothing
    /// edges if asked: at the texture's own resolution when it is smaller than the frame, so that the
    /// smoothing costs what the scene's pixels cost and the stretch only one sample a pixel. The frame's
    /// pixels in <paramref name="hole"/> (y up), which are drawn over opaquely afterwards, are left out.
    /// </summary>
    public void Present(int width, int height, bool smoothEdges, Action? restoreFrameTarget, Box2? hole = null)
    {
        var texture = target.Texture;
        bool stretched = texture.Width != width || texture.Height != height;
        if (smoothEdges && stretched)
        {
            if (smoothed.Id == 0 || smoothed.Texture.Width != texture.Width || smoothed.Texture.Height != texture.Height)
            {
                if (smoothed.Id != 0) UnloadRenderTexture(smoothed);
                smoothed = LoadRenderTexture(texture.Width, texture.Height);
                SetTextureFilter(smoothed.Texture, TextureFilter.Bilinear);
            }
            BeginTextureMode(smoothed);
            Draw(texture, texture.Width, texture.Height, smooth: true);
            EndTextureMode();
            restoreFrameTarget?.Invoke();
            texture = smoothed.Texture;
            Draw(texture, width, height, smooth: false, hole);
            return;
        }
        Draw(texture, width, height, smoothEdges && !stretched, hole);
    }

    private void Draw(Texture2D texture, int width, int height, bool smooth, Box2? hole = null)
    {
        var frame = new Box2(Vector2.Zero, new Vector2(width, height));
        Span<Box2> pieces = stackalloc Box2[4];
        int count = hole is { } h ? Overdraw.Around(frame, h, pieces) : 1;
        if (hole is null) pieces[0] = frame;
        SetShaderValue(shader, smoothingLoc, smooth ? 1 : 0, ShaderUniformDataType.Int);
        BeginShaderMode(shader);
        // The picture is opaque: blending would read every pixel under it for nothing.
        Rlgl.DisableColorBlend();
        float sx = texture.Width / (float)width, sy = texture.Height / (float)height;
        for (int i = 0; i < count; i++)
        {
            // y up in both: a render texture is stored bottom row first, so it is read upside down.
            var p = pieces[i];
            DrawTexturePro(texture, new Rectangle(p.Min.X * sx, p.Min.Y * sy, p.Width * sx, -p.Height * sy),
                new Rectangle(p.Min.X, height - p.Max.Y, p.Width, p.Height), Vector2.Zero, 0f, Color.White);
        }
        EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (target.Id != 0) UnloadRenderTexture(target);
        if (smoothed.Id != 0) UnloadRenderTexture(smoothed);
        UnloadShader(shader);
    }
}

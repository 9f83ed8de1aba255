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
    // Edges found from the luma of four corner samples, blurred along the edge: a few fetches a pixel,
    // and one where nothing changes.
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform int smoothing;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 m = texture(texture0, uv).rgb;
            if (smoothing == 0) { finalColor = vec4(m, 1.0); return; }
            float nw = luma(texture(texture0, uv + vec2(-0.5, -0.5) * texel).rgb);
            float ne = luma(texture(texture0, uv + vec2(0.5, -0.5) * texel).rgb);
            float sw = luma(texture(texture0, uv + vec2(-0.5, 0.5) * texel).rgb);
            float se = luma(texture(texture0, uv + vec2(0.5, 0.5) * texel).rgb);
            float lm = luma(m);
            float low = min(lm, min(min(nw, ne), min(sw, se)));
            float high = max(lm, max(max(nw, ne), max(sw, se)));
            if (high - low < max(0.03, high * 0.125)) { finalColor = vec4(m, 1.0); return; }
            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), -8.0, 8.0) * texel;
            vec3 a = 0.5 * (texture(texture0, uv - dir / 6.0).rgb + texture(texture0, uv + dir / 6.0).rgb);
            vec3 b = 0.5 * a + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lb = luma(b);
            finalColor = vec4(lb < low || lb > high ? a : b, 1.0);
        }
        """;

    private readonly Shader shader;
    private readonly int texelLoc, smoothingLoc;
    private RenderTexture2D target;

    public SceneTarget()
    {
        shader = LoadShaderFromMemory(null, Fragment);
        texelLoc = GetShaderLocation(shader, "texel");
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

    /// <summary>Stretches the texture over <paramref name="width"/> × <paramref name="height"/> of the frame, smoothing edges if asked.</summary>
    public void Present(int width, int height, bool smoothEdges)
    {
        var texture = target.Texture;
        SetShaderValue(shader, texelLoc, new Vector2(1f / texture.Width, 1f / texture.Height), ShaderUniformDataType.Vec2);
        SetShaderValue(shader, smoothingLoc, smoothEdges ? 1 : 0, ShaderUniformDataType.Int);
        BeginShaderMode(shader);
        // A render texture is stored bottom row first: read upside down.
        DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        EndShaderMode();
    }

    public void Dispose()
    {
        if (target.Id != 0) UnloadRenderTexture(target);
        UnloadShader(shader);
    }
}

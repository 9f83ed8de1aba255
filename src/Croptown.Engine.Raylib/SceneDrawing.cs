using static Raylib_cs.Raylib;

namespace Croptown.Engine.Raylib;

/// <summary>
/// Draws the world at its place in the frame: the 3D scene from the main camera brain (else from the
/// first active camera lens), at the render scale's share of the window's resolution and with its edges
/// smoothed when asked, then the display over it at the window's own resolution.
/// </summary>
public sealed class SceneDrawing : WorldService, IDisposable
{
    private readonly SceneRenderer renderer = new();
    private readonly DisplayDrawer display;
    private readonly SpriteTextures sprites;
    private SceneTarget? target;
    private static readonly Colour NoCameraClear = new(0.1f, 0.1f, 0.12f);
    private CameraLens? lens;
    private bool warnedNoCamera;

    public SceneDrawing(FontSet fonts)
    {
        Fonts = fonts;
        sprites = new SpriteTextures(renderer);
        display = new DisplayDrawer(fonts, sprites);
    }

    public FontSet Fonts { get; }
    public SceneRenderer Renderer => renderer;

    /// <summary>The share of the window's resolution the 3D scene is drawn at.</summary>
    public RenderScale Scale { get; set; } = RenderScale.Fixed(1f);

    /// <summary>Smooths the 3D scene's edges in one pass over the picture: the software renderer's anti-aliasing.</summary>
    public bool SmoothEdges { get; set; }

    /// <summary>Called when drawing goes back to the frame from the scene's own texture (a multisampled frame binds its target again).</summary>
    public Action? RestoreFrameTarget { get; set; }

    /// <summary>Milliseconds the last frame's drawing calls took on this side of the driver.</summary>
    public double LastDrawMs { get; private set; }

    /// <summary>
    /// Makes the textures of pictures added since the last call. Call it outside a frame's drawing: it
    /// draws into textures of its own, which leaves the window's buffer as the target.
    /// </summary>
    public void MakePictures() => sprites.MakePending(SpriteBook.Of(World));

    protected override void Draw()
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        int width = GetScreenWidth(), height = GetScreenHeight();
        var camera = FindCamera();
        var shown = Display.Of(World);
        display.Prepare(shown, width, height);
        float scale = Scale.Current;
        if (scale >= 1f && !SmoothEdges)
        {
            ClearBackground(SceneRenderer.ToColor(camera.Clear));
            renderer.Draw(RenderScene.Of(World), camera, width, height);
        }
        // The scene's texture covers the whole frame: the frame needs no clearing of its own.
        else
        {
            target ??= new SceneTarget();
            int h = Math.Max(1, (int)MathF.Round(height * scale));
            target.Begin((int)MathF.Round(width * scale), h, camera.Clear);
            renderer.Draw(RenderScene.Of(World), camera, target.Size.Width, h);
            SceneTarget.End();
            RestoreFrameTarget?.Invoke();
            // What the display covers opaquely need not be filled with the scene first.
            target.Present(width, height, SmoothEdges, RestoreFrameTarget, display.Hole);
            scale = h / (float)Math.Max(1, height);
        }
        display.Draw(shown, renderer, SpriteBook.Of(World), scale);
        LastDrawMs = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    private CameraView FindCamera()
    {
        if (World.GetService<CameraRig>()?.Main is { } brain)
        {
            var pose = brain.Transform;
            var own = brain.Lens;
            return new CameraView(pose.Position, pose.Rotation,
                own?.FieldOfView ?? CameraLens.DefaultFieldOfView, own?.Near ?? CameraLens.DefaultNear,
                own?.Far ?? CameraLens.DefaultFar, own?.ClearColour ?? NoCameraClear);
        }
        if (!lens.Exists() || !lens!.IsActiveAndEnabled) lens = World.FindBehaviour<CameraLens>();
        if (lens is null)
        {
            if (!warnedNoCamera && RenderScene.Of(World).Renderers.Count > 0)
            {
                Log.Warning("The scene has models but no camera lens; drawing from a default view.");
                warnedNoCamera = true;
            }
            return new CameraView(new(0, 10, -10), Rotation.Euler(new(40, 0, 0)), CameraLens.DefaultFieldOfView, CameraLens.DefaultNear, CameraLens.DefaultFar, NoCameraClear);
        }
        var t = lens.Transform;
        return new CameraView(t.Position, t.Rotation, lens.FieldOfView, lens.Near, lens.Far, lens.ClearColour);
    }

    public void Dispose()
    {
        target?.Dispose();
        sprites.Dispose();
        renderer.Dispose();
    }
}

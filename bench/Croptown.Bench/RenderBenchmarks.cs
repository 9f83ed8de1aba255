/*
 * Compares the time SceneRenderer takes for a frame with that of a plain loop making one DrawMesh
 * call per model, over the same generated field. Render1500 opens the window, BuildField fills the
 * world, Frames times alternating blocks of both ways and Median reduces the times to one figure
 * each. BareLoop borrows the renderer's meshes and draws the same RenderScene through the same
 * camera. The window has to be open before either is created and must outlive both, because their
 * graphics resources belong to its context. Without a usable window the benchmark says so on
 * standard error and yields no figures.
 */
using System.Diagnostics;
using System.Numerics;
using Croptown.Engine;
using Croptown.Engine.Raylib;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Croptown.Bench;

// Opens a window: run under `xvfb-run -a` on a machine without a display.
public static partial class Benchmarks
{
    /// <summary>
    /// A multiple of the 12 kinds in BuildField, so each kind gets 125 models.
    /// </summary>
    private const int RenderModels = 1500;

    /// <summary>
    /// 1,500 primitive models of 12 kinds (six meshes in two colours each) at 1280 × 720: our renderer
    /// against a bare raylib loop that draws the same models with one draw call each, alternated in
    /// blocks of frames so that both see the same machine load.
    /// </summary>
    private static unsafe IEnumerable<Figure> Render1500()
    {
        // Asked before the first raylib call, so a machine without a display gets a message
        // instead of a failed attempt to open a window.
        if (GameWindow.NoDisplayReason is { } reason)
        {
            Console.Error.WriteLine($"render_1500 is skipped: {reason}");
            yield break;
        }
        SetTraceLogLevel(TraceLogLevel.Error);
        // raylib applies these flags when a window is created, so they have to be set before
        // InitWindow.
        SetConfigFlags(GameWindow.Flags);   // as the game's window with anti-aliasing off
        InitWindow(1280, 720, "Croptown render benchmark");
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("render_1500 is skipped: the window could not be opened.");
            yield break;
        }
        // Zero lifts raylib's frame limit. With a limit, EndDrawing would wait out the rest of the
        // frame, and that wait would count in the measured time.
        SetTargetFPS(0);
        var host = new TestWorld();
        host.Build(scene => BuildField(scene.World));
        var camera = new CameraView(new Vector3(0, 26, 30), Rotation.Euler(new Vector3(45, 180, 0)), 50f, 0.3f, 500f, new Colour(0.5f, 0.7f, 0.9f));
        var renderer = new SceneRenderer();
        var scene = RenderScene.Of(host.World);
        var bare = new BareLoop(renderer.Meshes, scene);
        try
        {
            // Eleven of the twelve rounds count, which gives 11 × 40 = 440 times for each side.
            const int rounds = 12, framesPerRound = 40;
            var ours = new List<double>();
            var plain = new List<double>();
            // Overwritten by each frame, so the figure is that of the last one. The world is not
            // stepped between frames, so the models stand still.
            int drawCalls = 0;
            for (int round = 0; round < rounds; round++)
            {
                // The first round of each warms up (shader compile, buffer growth) and is not counted.
                Frames(framesPerRound, round > 0 ? ours : null, () => { renderer.Draw(scene, camera, 1280, 720); drawCalls = renderer.DrawCalls; });
                Frames(framesPerRound, round > 0 ? plain : null, () => bare.Draw(camera, 1280, 720));
            }
            double oursMs = Median(ours), bareMs = Median(plain);
            yield return new Figure("render_1500_ours_ms", oursMs, "ms");
            yield return new Figure("render_1500_bare_ms", bareMs, "ms");
            // Below 1 means our renderer is faster: 2 ms against 8 ms gives 0.25.
            yield return new Figure("render_1500_ratio", oursMs / bareMs, "ratio");
            yield return new Figure("render_1500_draw_calls", drawCalls, "calls");
        }
        finally
        {
            // Both release graphics resources, which needs the window's context, so CloseWindow
            // comes last. As this is the finally of an iterator, it also runs when the caller
            // stops reading the figures early.
            bare.Dispose();
            renderer.Dispose();
            CloseWindow();
        }
    }

    /// <summary>
    /// Draws count frames and adds the milliseconds of each to the list; a null list draws them
    /// without recording. The time includes clearing and EndDrawing, equally for both sides.
    /// </summary>
    private static void Frames(int count, List<double>? into, Action draw)
    {
        for (int i = 0; i < count; i++)
        {
            long start = Stopwatch.GetTimestamp();
            BeginDrawing();
            ClearBackground(new Color(128, 178, 230, 255));
            draw();
            EndDrawing();
            into?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }

    /// <summary>
    /// Sorts the caller's list in place and takes the upper middle of an even count: index 220 of
    /// 440. The list must not be empty.
    /// </summary>
    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private static void BuildField(World world)
    {
        // The fixed seed gives the same field on each run, as long as the order of the draws below
        // is kept.
        var random = new GameRandom(42);
        var kinds = Enum.GetValues<MeshKind>();
        var colours = new[] { Colour.Hex("#E8503A"), Colour.Hex("#3E9A47"), Colour.Hex("#F4D03F"), Colour.Hex("#3B5BA5"),
                              Colour.Hex("#8A5A35"), Colour.Hex("#E3C98F"), Colour.Hex("#F2C39B"), Colour.Hex("#7CC456"),
                              Colour.Hex("#9B59B6"), Colour.Hex("#1ABC9C"), Colour.Hex("#ECF0F1"), Colour.Hex("#34495E") };
        var sky = world.CreateObject("Sky").AddBehaviour<SkyGradient>();
        world.CreateObject("Sun").Transform.EulerAngles = new Vector3(55, -30, 0);
        world.Find("Sun")!.AddBehaviour<DirectionalLight>();
        for (int i = 0; i < RenderModels; i++)
        {
            // The colour follows the kind and the mesh wraps around: with six meshes, kinds 1 and
            // 7 share mesh 1 but differ in colour.
            int kind = i % 12;
            var obj = world.CreateObject($"Model {i}");
            obj.Transform.Position = new Vector3(random.Range(-30f, 30f), random.Range(0f, 3f), random.Range(-25f, 20f));
            obj.Transform.EulerAngles = new Vector3(random.Range(0f, 360f), random.Range(0f, 360f), 0);
            obj.Transform.LocalScale = new Vector3(random.Range(0.4f, 1.4f), random.Range(0.4f, 1.4f), random.Range(0.4f, 1.4f));
            var r = obj.AddBehaviour<MeshRenderer>();
            r.Mesh = kinds[kind % kinds.Length];
            r.Colour = colours[kind];
        }
    }

    /// <summary>What a program without batching does: one DrawMesh per model with a lit material of its colour.</summary>
    private sealed unsafe class BareLoop : IDisposable
    {
        /// <summary>
        /// Borrowed from the renderer and not released here, so the loop can draw only while the
        /// renderer is alive.
        /// </summary>
        private readonly PrimitiveMeshes meshes;
        private readonly RenderScene scene;
        private readonly Shader shader;
        /// <summary>
        /// One material per distinct colour, filled by MaterialOf as colours first appear.
        /// </summary>
        private readonly Dictionary<Colour, Material> materials = new();

        private readonly Func<MeshRenderer, bool> visible;

        /// <param name="visible">Which models it draws: all of them unless told otherwise.</param>
        public BareLoop(PrimitiveMeshes meshes, RenderScene scene, Func<MeshRenderer, bool>? visible = null)
        {
            this.visible = visible ?? (_ => true);
            this.meshes = meshes;
            this.scene = scene;
            shader = LoadShaderFromMemory(Shaders.PlainVertex, Shaders.Fragment);
            // DrawMesh sends each model's matrix to the location held in this slot.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocation(shader, "matModel");
            // Read once, here: the light has to be in the scene before the loop is created, and
            // turning it later has no effect on this loop.
            var direction = scene.Light?.Transform.Forward ?? SceneRenderer.DefaultLightDirection;
            SetShaderValue(shader, GetShaderLocation(shader, "lightDirection"), direction, ShaderUniformDataType.Vec3);
            var sun = DirectionalLight.DefaultColour;
            var ambient = DirectionalLight.DefaultAmbient;
            SetShaderValue(shader, GetShaderLocation(shader, "lightColour"), new Vector3(sun.R, sun.G, sun.B) * DirectionalLight.DefaultIntensity, ShaderUniformDataType.Vec3);
            SetShaderValue(shader, GetShaderLocation(shader, "ambient"), new Vector3(ambient.R, ambient.G, ambient.B), ShaderUniformDataType.Vec3);
        }

        public void Draw(in CameraView camera, int width, int height)
        {
            // The cast keeps the fraction: 1280 / 720 in whole numbers would be 1 instead of about
            // 1.78.
            var viewProjection = camera.ViewProjection(width / (float)height);
            // raylib multiplies model, view and projection itself: hand it the whole of ours as the projection.
            Rlgl.DrawRenderBatchActive();
            // Both matrices are kept to be put back at the end, since whatever raylib draws later
            // in the frame relies on them.
            var projection = Rlgl.GetMatrixProjection();
            var modelView = Rlgl.GetMatrixModelview();
            // System.Numerics multiplies row vectors and raylib column vectors, hence the
            // transpose here and for each model's matrix below.
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(viewProjection));
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            Rlgl.EnableDepthTest();
            var renderers = scene.Renderers;
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                // Fully transparent models are passed over and cost no draw call.
                if (r.Colour.A <= 0f || !visible(r)) continue;
                DrawMesh(meshes[r.Mesh], MaterialOf(r.Colour), Matrix4x4.Transpose(r.Transform.LocalToWorld));
            }
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(modelView);
        }

        /// <summary>
        /// Makes a material on the first request for a colour and reuses it afterwards. All colours
        /// come up in the uncounted first round, so the counted frames only look them up.
        /// </summary>
        private Material MaterialOf(Colour colour)
        {
            if (materials.TryGetValue(colour, out var m)) return m;
            m = LoadMaterialDefault();
            // The materials share the one shader and with it the light values set in the
            // constructor; only the albedo colour differs.
            m.Shader = shader;
            m.Maps[(int)MaterialMapIndex.Albedo].Color = SceneRenderer.ToColor(colour);
            materials[colour] = m;
            return m;
        }

        public void Dispose()
        {
            UnloadShader(shader);
        }
    }
}

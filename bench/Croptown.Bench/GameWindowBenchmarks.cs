using System.Diagnostics;
using Croptown.Engine;
using Croptown.Engine.Raylib;
using static Raylib_cs.Raylib;

namespace Croptown.Bench;

// Opens a window: run under `xvfb-run -a` on a machine without a display.
public static partial class Benchmarks
{
    /// <summary>
    /// The end state in a 1280 × 720 window. The 3D of our renderer against a bare raylib loop drawing
    /// the same visible models one draw call each, and whole frames (update, 3D, display, buffer swap)
    /// without anti-aliasing and with 4x multisampling, each pair alternated in blocks of frames.
    /// </summary>
    private static IEnumerable<Figure> GameEndWindow()
    {
        if (GameWindow.NoDisplayReason is { } reason)
        {
            Console.Error.WriteLine($"game_end_window is skipped: {reason}");
            yield break;
        }
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        SetConfigFlags(GameWindow.Flags);
        InitWindow(1280, 720, "Croptown end-state benchmark");
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("game_end_window is skipped: the window could not be opened.");
            yield break;
        }
        SetTargetFPS(0);
        var fonts = FontSet.Load();
        var game = EndState.Build();
        // Ten minutes of play undrawn first, so the pools and lists of play have their end-state size.
        Measure.WarmUp(game.Frame, 36000);
        var world = game.Host.World;
        var drawing = world.AddService(new SceneDrawing(fonts));
        var renderer = drawing.Renderer;
        var scene = RenderScene.Of(world);
        var bare = new BareLoop(renderer.Meshes, scene, renderer.InView);
        var msaa = MultisampleTarget.TryCreate(4);
        try
        {
            const int rounds = 12, framesPerRound = 40;
            // Sized for every frame, so that the figure of what frames allocate counts none of these lists' own growth.
            var ours = new List<double>(rounds * framesPerRound);
            var plain = new List<double>(rounds * framesPerRound);
            var noAa = new List<double>(rounds * framesPerRound);
            var fourX = new List<double>(rounds * framesPerRound);
            int drawCalls = 0, visible = 0;
            long windowBytes = 0, windowFrames = 0;
            for (int round = 0; round < rounds; round++)
            {
                // The first round of each warms up and is not counted.
                var camera = MainCamera(world);
                Frames(framesPerRound, round > 0 ? ours : null, () => { renderer.Draw(scene, camera, 1280, 720); drawCalls = renderer.DrawCalls; });
                Frames(framesPerRound, round > 0 ? plain : null, () => bare.Draw(camera, 1280, 720));
                long before = GC.GetAllocatedBytesForCurrentThread();
                GameFrames(framesPerRound, round > 0 ? noAa : null, game, null);
                // From the third round: the drawing's own lists reach their size in the first two.
                if (round > 1) (windowBytes, windowFrames) = (windowBytes + GC.GetAllocatedBytesForCurrentThread() - before, windowFrames + framesPerRound);
                if (msaa is not null) GameFrames(framesPerRound, round > 0 ? fourX : null, game, msaa);
            }
            foreach (var r in scene.Renderers)
                if (renderer.InView(r)) visible++;
            double oursMs = Median(ours), bareMs = Median(plain);
            yield return new Figure("game_end_render_ours_ms", oursMs, "ms");
            yield return new Figure("game_end_render_bare_ms", bareMs, "ms");
            yield return new Figure("game_end_render_ratio", oursMs / bareMs, "ratio");
            yield return new Figure("game_end_draw_calls", drawCalls, "calls");
            yield return new Figure("game_end_visible_models", visible, "models");
            yield return new Figure("game_end_models", scene.Renderers.Count, "models");
            yield return new Figure("game_end_frame_ms_noaa", Median(noAa), "ms");
            // A stutter shows in the tail, not the median.
            noAa.Sort();
            yield return new Figure("game_end_frame_p99_ms_noaa", Percentile(noAa.ToArray(), 0.99), "ms");
            if (msaa is not null) yield return new Figure("game_end_frame_ms_msaa4", Median(fourX), "ms");
            // The whole frame, drawing included, as a player's game runs it; headless play is measured by game_end.
            yield return new Figure("game_end_window_alloc_bytes_per_frame", windowBytes / (double)windowFrames, "bytes");
        }
        finally
        {
            msaa?.Dispose();
            bare.Dispose();
            drawing.Dispose();
            fonts.Dispose();
            CloseWindow();
        }
    }

    /// <summary>Whole frames of the game, drawn by its own drawing service inside the world's step.</summary>
    private static void GameFrames(int count, List<double>? into, EndState game, MultisampleTarget? target)
    {
        for (int i = 0; i < count; i++)
        {
            long start = Stopwatch.GetTimestamp();
            BeginDrawing();
            target?.BeginFrame();
            game.Frame();
            target?.EndFrame();
            EndDrawing();
            into?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }

    private static CameraView MainCamera(World world)
    {
        var brain = world.GetService<CameraRig>()!.Main!;
        var lens = brain.Lens;
        return new CameraView(brain.Transform.Position, brain.Transform.Rotation, lens?.FieldOfView ?? CameraLens.DefaultFieldOfView,
            lens?.Near ?? CameraLens.DefaultNear, lens?.Far ?? CameraLens.DefaultFar, lens?.ClearColour ?? new Colour(0.5f, 0.7f, 0.9f));
    }
}

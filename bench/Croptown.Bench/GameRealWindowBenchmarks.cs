using System.Diagnostics;
using Croptown.Engine;
using Croptown.Engine.Raylib;

namespace Croptown.Bench;

// Opens a window: run under `xvfb-run -a -s "-screen 0 2560x1440x24"` on a machine without a display.
public static partial class Benchmarks
{
    /// <summary>Seconds of drawn frames each window size is measured for (--window-seconds=S; 30 by default).</summary>
    private static double WindowSeconds =>
        Option("--window-seconds=") is { } text && double.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, out double s) && s > 0 ? s : 30;

    /// <summary>The value of an option given as NAME=VALUE, or null.</summary>
    private static string? Option(string prefix) =>
        Environment.GetCommandLineArgs().FirstOrDefault(a => a.StartsWith(prefix, StringComparison.Ordinal))?[prefix.Length..];

    /// <summary>
    /// The real game (see <see cref="GameReal"/>) drawn in a window of this size as the window host draws
    /// it: the default anti-aliasing and the automatic render scale, frames paced to 60 a second, each
    /// moving the game by 1/60 s. Ten minutes are played undrawn first so the pools have their end-state
    /// size, then five seconds drawn let the render scale settle. Over the measured frames: frames a second,
    /// the 99th percentile of the interval between frame starts, the share of frames whose work (update,
    /// drawing, buffer swap) took longer than their 16.7 ms slot, the update's median and longest (drawing
    /// left out), the processor time a frame takes on all threads, what a frame allocates, and the mean render scale. --aa=MODE and --render-scale=S draw
    /// with another anti-aliasing or a fixed scale, to compare; --screenshot=PREFIX saves the last frame as PREFIX-WxH.png, to compare looks.
    /// </summary>
    private static IEnumerable<Figure> GameRealWindow(int width, int height)
    {
        string name = $"game_real_window_{width}x{height}";
        if (GameWindow.NoDisplayReason is { } reason)
        {
            Console.Error.WriteLine($"{name} is skipped: {reason}");
            yield break;
        }
        var aa = AntiAliasing.Auto;
        if (Option("--aa=") is { } aaText && !AntiAliasingNames.TryParse(aaText, out aa)) throw new ArgumentException($"--aa={aaText} is no anti-aliasing.");
        var scale = RenderScale.Auto();
        if (Option("--render-scale=") is { } scaleText && !RenderScale.TryParse(scaleText, out scale)) throw new ArgumentException($"--render-scale={scaleText} is no render scale.");
        using var window = new GameWindow(width, height, fullscreen: false, aa);
        using var fonts = FontSet.Load();
        using var game = EndState.Build(real: true);
        Measure.WarmUp(game.Frame, 36000);
        var world = game.Host.World;
        using var drawing = world.AddService(new SceneDrawing(fonts)
        {
            Scale = scale,
            SmoothEdges = window.AntiAliasingInUse == AntiAliasing.EdgeSmoothing,
            RestoreFrameTarget = window.RestoreFrameTarget,
        });
        window.PaceTo(60);
        int frames = (int)(WindowSeconds * 60);
        var intervals = new double[frames];
        var updates = new double[frames];
        var draws = new double[frames];
        var swaps = new double[frames];
        int over = 0;
        double scales = 0;
        string? screenshot = Option("--screenshot=");
        void Frame(int i, bool counted, bool capture = false)
        {
            window.ReadInput(world.Input, readPointer: false);
            drawing.MakePictures();
            window.BeginFrame();
            long start = Stopwatch.GetTimestamp();
            game.Frame();
            double step = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            window.ResolveFrame();
            if (capture) GameWindow.SaveScreenshot($"{screenshot}-{width}x{height}.png");
            window.EndFrame();
            scale.AddFrame(window.BusyMs, window.FrameBudgetMs);
            if (!counted) return;
            intervals[i] = window.FrameIntervalMs;
            updates[i] = Math.Max(0, step - drawing.LastDrawMs);
            draws[i] = drawing.LastDrawMs;
            swaps[i] = window.SwapMs;
            if (window.BusyMs > 1000.0 / 60.0) over++;
            scales += scale.Current;
        }
        for (int i = 0; i < 300; i++) Frame(i, counted: false);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        long begin = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) Frame(i, counted: true);
        double wall = Stopwatch.GetElapsedTime(begin).TotalSeconds;
        // Every thread of the process, the software renderer's included: what the frames cost whatever else runs.
        double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / frames;
        double alloc = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)frames;
        if (screenshot is not null) Frame(0, counted: false, capture: true);
        Array.Sort(intervals);
        Array.Sort(updates);
        Array.Sort(draws);
        Array.Sort(swaps);
        yield return new Figure($"{name}_fps", frames / wall, "fps");
        yield return new Figure($"{name}_p99_interval_ms", Percentile(intervals, 0.99), "ms");
        yield return new Figure($"{name}_over_16ms_percent", 100.0 * over / frames, "%");
        yield return new Figure($"{name}_update_ms", Percentile(updates, 0.5), "ms");
        yield return new Figure($"{name}_update_max_ms", updates[^1], "ms");
        yield return new Figure($"{name}_cpu_ms_per_frame", cpuMs, "ms");
        yield return new Figure($"{name}_draw_ms", Percentile(draws, 0.5), "ms");
        yield return new Figure($"{name}_swap_ms", Percentile(swaps, 0.5), "ms");
        yield return new Figure($"{name}_alloc_bytes_per_frame", alloc, "bytes");
        if (width == 1280) yield return new Figure("game_real_window_alloc_bytes_per_frame", alloc, "bytes");
        yield return new Figure($"{name}_render_scale_mean", scales / frames, "scale");
        yield return new Figure($"{name}_anti_aliasing", (int)window.AntiAliasingInUse, window.AntiAliasingInUse.Name());
    }
}

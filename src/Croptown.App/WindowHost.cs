using Croptown.Engine;
using Croptown.Engine.Raylib;
using Raylib_cs;

namespace Croptown.App;

/// <summary>
/// The desktop window: real frame times paced to the game's frame rate (or fixed 1/60 s steps with
/// --fixed-step), drawing, input, sound, F12 screenshots into the data folder's screenshots folder and
/// F9 bug reports. The time of day follows the run's frames, moved on when the real clock jumps.
/// </summary>
internal sealed class WindowHost(World world, AppOptions options, QuitSignals signals, int firstScene, int width, int height, bool fullscreen,
    AntiAliasing antiAliasing, RenderScale renderScale, string dataDir)
    : Host(world, options, signals, firstScene, dataDir)
{
    /// <summary>How far the real clock may be from the run's before the run's is moved on to it.</summary>
    private static readonly TimeSpan ClockSlack = TimeSpan.FromSeconds(2);

    private readonly string screenshotFolder = Path.Combine(dataDir, "screenshots");
    private GameWindow? open;

    private const float FixedFrameSeconds = 1f / 60f;

    private SceneDrawing? drawing;

    protected override bool ReadsKeyboard => true;

    protected override double DrawnMs => drawing?.LastDrawMs ?? 0;

    public override int Run()
    {
        using var window = new GameWindow(width, height, fullscreen, antiAliasing);
        open = window;
        SetWindowIcon();
        using var fonts = FontSet.Load();
        if (Options.CheckGlyphs is { } text) return CheckGlyphs(fonts, text, Options.Screenshot);
        using var drawing = this.drawing = World.AddService(new SceneDrawing(fonts)
        {
            Scale = renderScale,
            SmoothEdges = window.AntiAliasingInUse == AntiAliasing.EdgeSmoothing,
            RestoreFrameTarget = window.RestoreFrameTarget,
        });
        Log.Info($"The 3D scene is drawn at render scale {renderScale.Name}.");
        using var audio = RaylibAudioDevice.TryOpen();
        World.AddService(new AudioService(audio is null ? new NullAudioDevice() : audio));
        DisplaySettings.Of(World).Describe(fullscreen ? WindowMode.Borderless : WindowMode.Windowed, width, height);
        LoadFirstScene();

        bool last;
        do
        {
            window.Apply(DisplaySettings.Of(World), World.App.TargetFrameRate);
            float notches = 0f;
            // A replay's input is the recording's.
            if (Player is null)
            {
                // While the bot plays, the pointer and the stick are its own: the real ones would undo its input.
                window.ReadInput(World.Input, readPointer: !Options.Autoplay);
                if (!Options.Autoplay) Display.Of(World).GamepadStick = GameWindow.LeftStick();
                notches = GameWindow.WheelNotches;
                KeepClockTrue();
            }
            // The first frame has no measured length yet.
            float seconds = PrepareFrame(Options.FixedStep || Frame == 0 ? FixedFrameSeconds : GameWindow.FrameTime, notches, window.InBackground);
            // Pictures are drawn off screen, so before the frame takes its own target.
            drawing.MakePictures();
            window.BeginFrame();
            Step(seconds);
            window.ResolveFrame();
            if (World.Input.WasPressed(Key.F12)) SaveScreenshotOfThePlay();
            AnswerBugReport();
            last = ShouldStop(window.CloseRequested);
            if (last && Options.Screenshot is { } file && GameWindow.SaveScreenshot(file))
                Log.Info($"Screenshot written to {file}.");
            window.EndFrame();
            renderScale.AddFrame(window.BusyMs, window.FrameBudgetMs);
            Render.Add(drawing.LastDrawMs, window.SwapMs, drawing.Renderer.DrawCalls, window.FrameIntervalMs);
        } while (!last);
        return Quit();
    }

    protected override bool TakeScreenshot(string file) => GameWindow.SaveScreenshot(file);
    protected override string Renderer => open?.Renderer ?? "";
    protected override (int Width, int Height) WindowSize => ((int)World.Input.ScreenSize.X, (int)World.Input.ScreenSize.Y);

    /// <summary>A suspended machine or a changed clock moves the game's time of day on to the real one.</summary>
    private void KeepClockTrue()
    {
        var drift = DateTime.Now - World.WallClock.Now;
        if (drift > ClockSlack || drift < -ClockSlack) World.WallClock.Shift += drift;
    }

    private static void SetWindowIcon()
    {
        using var stream = typeof(WindowHost).Assembly.GetManifestResourceStream("icon.png")!;
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        GameWindow.SetIcon(bytes.ToArray());
    }

    /// <summary>The player's screenshot: a PNG named by the local time, never over an earlier one.</summary>
    private void SaveScreenshotOfThePlay()
    {
        string stamp = DateTime.Now.ToString("yyyy-MM-dd_HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture);
        string path = Path.Combine(screenshotFolder, $"croptown-{stamp}.png");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(screenshotFolder, $"croptown-{stamp}-{n}.png");
        if (GameWindow.SaveScreenshot(path)) Log.Info($"Screenshot saved to {path}.");
    }

    /// <summary>Reports characters without a glyph; with a screenshot file, also draws the text in both faces into it.</summary>
    private static int CheckGlyphs(FontSet fonts, string text, string? screenshot)
    {
        if (screenshot is not null)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.RayWhite);
            Raylib.DrawTextEx(fonts.Regular, text, new(40, 40), 64, 0, Color.Black);
            Raylib.DrawTextEx(fonts.Bold, text, new(40, 140), 64, 0, Color.DarkGreen);
            if (GameWindow.SaveScreenshot(screenshot)) Log.Info($"Screenshot written to {screenshot}.");
            Raylib.EndDrawing();
        }
        var missing = fonts.MissingGlyphs(text);
        if (missing.Count == 0)
        {
            Log.Info($"Glyphs: every character of \"{text}\" has a glyph in {fonts.Source}.");
            return 0;
        }
        Log.Error($"Glyphs: {fonts.Source} lacks {FontSet.Describe(missing)} of \"{text}\".");
        return 3;
    }
}

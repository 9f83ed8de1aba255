using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Croptown.Engine.Raylib;

/// <summary>
/// The desktop window: opening it, reading the mouse, keys and gamepad into the world's input,
/// the display settings (window mode, size, vertical sync), frame pacing, and telling when the game goes to the background.
/// </summary>
public sealed class GameWindow : IDisposable
{
    public const string Title = "Croptown";

    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap =
    {
        (Key.W, KeyboardKey.W), (Key.A, KeyboardKey.A), (Key.S, KeyboardKey.S), (Key.D, KeyboardKey.D),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
        (Key.F11, KeyboardKey.F11), (Key.LeftShift, KeyboardKey.LeftShift), (Key.LeftControl, KeyboardKey.LeftControl),
        (Key.Tab, KeyboardKey.Tab), (Key.Backquote, KeyboardKey.Grave),
        (Key.B, KeyboardKey.B), (Key.C, KeyboardKey.C), (Key.E, KeyboardKey.E), (Key.F, KeyboardKey.F), (Key.G, KeyboardKey.G),
        (Key.H, KeyboardKey.H), (Key.I, KeyboardKey.I), (Key.J, KeyboardKey.J), (Key.K, KeyboardKey.K), (Key.L, KeyboardKey.L),
        (Key.M, KeyboardKey.M), (Key.N, KeyboardKey.N), (Key.O, KeyboardKey.O), (Key.P, KeyboardKey.P), (Key.Q, KeyboardKey.Q),
        (Key.R, KeyboardKey.R), (Key.T, KeyboardKey.T), (Key.U, KeyboardKey.U), (Key.V, KeyboardKey.V), (Key.X, KeyboardKey.X),
        (Key.Y, KeyboardKey.Y), (Key.Z, KeyboardKey.Z), (Key.F12, KeyboardKey.F12), (Key.F9, KeyboardKey.F9),
        (Key.Backspace, KeyboardKey.Backspace),
    };

    private static readonly (Key Key, GamepadButton Raylib)[] PadMap =
    {
        (Key.PadUp, GamepadButton.LeftFaceUp), (Key.PadDown, GamepadButton.LeftFaceDown),
        (Key.PadLeft, GamepadButton.LeftFaceLeft), (Key.PadRight, GamepadButton.LeftFaceRight),
        (Key.PadA, GamepadButton.RightFaceDown), (Key.PadB, GamepadButton.RightFaceRight), (Key.PadStart, GamepadButton.MiddleRight),
        (Key.PadLeftShoulder, GamepadButton.LeftTrigger1), (Key.PadRightShoulder, GamepadButton.RightTrigger1),
    };

    /// <summary>Resizable; multisampling is chosen once the renderer is known (<see cref="AntiAliasingInUse"/>).</summary>
    public const ConfigFlags Flags = ConfigFlags.ResizableWindow;

    private int pacedRate = 60;
    private bool everFocused;
    private readonly string builtInCaptureFolder = Directory.GetCurrentDirectory();
    private int builtInCaptures;
    private readonly MultisampleTarget? multisampled;
    private long frameStarted;

    /// <summary>
    /// Whether a window can open at all. raylib crashes outright when it finds no display on Linux,
    /// so that case is told apart beforehand.
    /// </summary>
    public static string? NoDisplayReason =>
        OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                                  && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            ? "There is no display to open a window on (DISPLAY is not set); use --headless, or run under xvfb-run -a."
            : null;

    /// <summary>Opens the window; <paramref name="width"/> × <paramref name="height"/> unless fullscreen.</summary>
    public GameWindow(int width, int height, bool fullscreen, AntiAliasing antiAliasing = AntiAliasing.Auto)
    {
        if (NoDisplayReason is { } reason) throw new InvalidOperationException(reason);
        SetTraceLogLevel(TraceLogLevel.Error);
        // Without our own multisampled target only the window's 4x flag is left, chosen before the renderer is known.
        bool ownTarget = MultisampleTarget.Available;
        SetConfigFlags(Flags | (!ownTarget && antiAliasing.MaySample() ? ConfigFlags.Msaa4xHint : 0));
        InitWindow(width, height, Title);
        if (!IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        // The host paces frames itself, so the buffer swap can be timed apart from the wait.
        SetTargetFPS(0);
        Renderer = MultisampleTarget.RendererName;
        if (ownTarget)
        {
            var chosen = antiAliasing.Resolve(Renderer);
            multisampled = MultisampleTarget.TryCreate(chosen.Samples());
            AntiAliasingInUse = multisampled is not null || chosen == AntiAliasing.EdgeSmoothing ? chosen : AntiAliasing.Off;
        }
        else AntiAliasingInUse = antiAliasing.MaySample() ? AntiAliasing.Samples4 : antiAliasing;
        Log.Info($"Anti-aliasing {antiAliasing.Name()}: {AntiAliasingInUse.Name()} on the renderer \"{(Renderer.Length > 0 ? Renderer : "unknown")}\".");
        // Esc belongs to the game (popups, the pause menu), not to raylib's close shortcut.
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(320, 240);
        if (fullscreen) ToggleBorderlessWindowed();
    }

    /// <summary>Shows <paramref name="png"/> as the window's icon (the title bar, the task bar); a picture that does not decode is logged and skipped.</summary>
    public static void SetIcon(byte[] png)
    {
        var image = LoadImageFromMemory(".png", png);
        if (image.Width == 0)
        {
            Log.Warning("The window icon could not be decoded; the window keeps the system's own.");
            return;
        }
        // GLFW wants 8-bit RGBA.
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        SetWindowIcon(image);
        UnloadImage(image);
    }

    /// <summary>The OpenGL renderer's name, "" when it cannot be read.</summary>
    public string Renderer { get; }

    /// <summary>What the anti-aliasing setting came to on this renderer.</summary>
    public AntiAliasing AntiAliasingInUse { get; }

    /// <summary>Milliseconds the last frame's buffer swap took (the driver finishing the picture included).</summary>
    public double SwapMs { get; private set; }

    /// <summary>Milliseconds from the start of the frame before the last one to the start of the last one.</summary>
    public double FrameIntervalMs { get; private set; }

    /// <summary>
    /// Milliseconds the last frame worked, from its start to the end of the buffer swap, without the wait
    /// for its slot; without the swap under vertical sync, whose swap waits for the screen.
    /// </summary>
    public double BusyMs { get; private set; }

    /// <summary>Milliseconds a frame has at the paced rate (at 60 frames a second when frames are not capped).</summary>
    public double FrameBudgetMs => 1000.0 / (pacedRate > 1000 ? 60 : pacedRate);

    /// <summary>Directs drawing to the frame's own target again (the multisampled one when there is one).</summary>
    public void RestoreFrameTarget() => multisampled?.Bind();

    /// <summary>Starts a frame's drawing (into the multisampled target when there is one).</summary>
    public void BeginFrame()
    {
        long previous = frameStarted;
        frameStarted = Stopwatch.GetTimestamp();
        if (previous != 0) FrameIntervalMs = Stopwatch.GetElapsedTime(previous, frameStarted).TotalMilliseconds;
        BeginDrawing();
        multisampled?.BeginFrame();
    }

    /// <summary>Brings the frame's picture into the window's buffer; drawing and screenshots after this go there.</summary>
    public void ResolveFrame() => multisampled?.EndFrame();

    /// <summary>Shows the frame, then waits out the rest of its time at the paced rate.</summary>
    public void EndFrame()
    {
        long swapStarted = Stopwatch.GetTimestamp();
        EndDrawing();
        long drawingEnded = Stopwatch.GetTimestamp();
        SwapMs = Stopwatch.GetElapsedTime(swapStarted, drawingEnded).TotalMilliseconds;
        BusyMs = Stopwatch.GetElapsedTime(frameStarted, verticalSync ? swapStarted : drawingEnded).TotalMilliseconds;
        double left = 1.0 / pacedRate - Stopwatch.GetElapsedTime(frameStarted, drawingEnded).TotalSeconds;
        if (left > 0) WaitTime(left);
    }

    public int Width => GetScreenWidth();
    public int Height => GetScreenHeight();

    /// <summary>The window's close button was pressed.</summary>
    public bool CloseRequested => WindowShouldClose();

    /// <summary>Minimised, or lost the focus it once had (a window manager that never gives focus does not pause the game).</summary>
    public bool InBackground
    {
        get
        {
            bool focused = IsWindowFocused();
            if (focused) everFocused = true;
            return IsWindowMinimized() || (everFocused && !focused);
        }
    }

    /// <summary>Seconds the last frame took.</summary>
    public static float FrameTime => GetFrameTime();

    /// <summary>Paces frames to the rate the game asks for (60 when it leaves it to the host).</summary>
    public void PaceTo(int targetFrameRate) => pacedRate = targetFrameRate > 0 ? targetFrameRate : 60;

    private int appliedDisplay = -1;
    private bool verticalSync;

    /// <summary>
    /// Applies the game's display settings once they have changed: window mode and size, vertical sync,
    /// and the frame cap (which paces frames from then on, instead of the game's target rate).
    /// </summary>
    public void Apply(DisplaySettings settings, int targetFrameRate)
    {
        if (settings.Version == 0)
        {
            PaceTo(targetFrameRate);
            return;
        }
        pacedRate = settings.FrameCap > 0 ? settings.FrameCap : int.MaxValue;
        if (settings.Version == appliedDisplay) return;
        appliedDisplay = settings.Version;

        bool fullscreen = IsWindowFullscreen(), borderless = IsWindowState(ConfigFlags.BorderlessWindowMode);
        switch (settings.Mode)
        {
            case WindowMode.Windowed:
                if (fullscreen) ToggleFullscreen();
                if (borderless) ToggleBorderlessWindowed();
                SetWindowSize(settings.Width, settings.Height);
                break;
            case WindowMode.Fullscreen:
                if (borderless) ToggleBorderlessWindowed();
                if (!fullscreen)
                {
                    int monitor = GetCurrentMonitor();
                    SetWindowSize(GetMonitorWidth(monitor), GetMonitorHeight(monitor));
                    ToggleFullscreen();
                }
                break;
            case WindowMode.Borderless:
                if (fullscreen) ToggleFullscreen();
                if (!borderless) ToggleBorderlessWindowed();
                break;
        }
        verticalSync = settings.VerticalSync;
        if (settings.VerticalSync) SetWindowState(ConfigFlags.VSyncHint);
        else ClearWindowState(ConfigFlags.VSyncHint);
        Log.Info($"Display: {settings.Mode}, {settings.Width}x{settings.Height} when windowed, vertical sync {(settings.VerticalSync ? "on" : "off")}, " +
                 $"frame cap {(settings.FrameCap > 0 ? settings.FrameCap.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none")}.");
    }

    /// <summary>Writes this frame's mouse, keys, gamepad buttons and window size into <paramref name="input"/> (not yet committed).</summary>
    public void ReadInput(InputState input, bool readPointer = true)
    {
        if (IsKeyPressed(KeyboardKey.F12) && !IsKeyDown(KeyboardKey.LeftControl)) RemoveBuiltInCapture();
        int height = GetScreenHeight();
        input.ScreenSize = new Vector2(GetScreenWidth(), height);
        if (readPointer)
        {
            var mouse = GetMousePosition();
            input.SetPointer(new Vector2(mouse.X, height - mouse.Y), IsMouseButtonDown(MouseButton.Left));
        }
        foreach (var (key, raylibKey) in KeyMap)
            input.SetKey(key, IsKeyDown(raylibKey));
        for (int c = GetCharPressed(); c != 0; c = GetCharPressed())
            if (Rune.IsValid(c)) input.Type(char.ConvertFromUtf32(c));
        bool pad = IsGamepadAvailable(0);
        foreach (var (key, button) in PadMap)
            input.SetKey(key, pad && IsGamepadButtonDown(0, button));
    }

    /// <summary>Pixels a scroll view moves for one notch of the mouse wheel.</summary>
    public const float PixelsPerNotch = 60f;

    /// <summary>Mouse wheel notches since the last frame, positive turned away from the player.</summary>
    public static float WheelNotches => GetMouseWheelMove();

    /// <summary>The first gamepad's left stick, with y up and a small dead zone; zero without a gamepad.</summary>
    public static Vector2 LeftStick()
    {
        if (!IsGamepadAvailable(0)) return Vector2.Zero;
        var stick = new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), -GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        return stick.Length() < 0.15f ? Vector2.Zero : stick;
    }

    /// <summary>Writes what has been drawn so far this frame to a PNG file. Call before the frame ends.</summary>
    public static bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null) Directory.CreateDirectory(folder);
            bool ok = ExportImage(image, path);
            if (!ok) Log.Error($"The screenshot could not be written to {path}.");
            return ok;
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>
    /// raylib saves "screenshotNNN.png" into the working folder by itself when F12 is pressed; what F12
    /// does is the game's to say, so that file goes again (only if it was written just now).
    /// </summary>
    private void RemoveBuiltInCapture()
    {
        string path = Path.Combine(builtInCaptureFolder, $"screenshot{builtInCaptures++:000}.png");
        try
        {
            if (File.Exists(path) && DateTime.UtcNow - File.GetLastWriteTimeUtc(path) < TimeSpan.FromSeconds(10)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"raylib's own screenshot {path} could not be removed: {e.Message}");
        }
    }

    public void Dispose()
    {
        multisampled?.Dispose();
        CloseWindow();
    }
}

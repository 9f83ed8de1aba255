using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Croptown.Engine.Raylib;

/// <summary>
/// The desktop window: opening it, reading the mouse, keys and gamepad into the world's input,
/// F11 fullscreen, frame pacing, and telling when the game goes to the background.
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
        (Key.Tab, KeyboardKey.Tab), (Key.Backquote, KeyboardKey.Grave), (Key.F12, KeyboardKey.F12),
    };

    /// <summary>Resizable, with 4× multisampling for the edges of the low-poly models.</summary>
    public const ConfigFlags Flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;

    private int pacedRate = int.MinValue;
    private bool everFocused;
    private readonly string builtInCaptureFolder = Directory.GetCurrentDirectory();
    private int builtInCaptures;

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
    public GameWindow(int width, int height, bool fullscreen)
    {
        if (NoDisplayReason is { } reason) throw new InvalidOperationException(reason);
        SetTraceLogLevel(TraceLogLevel.Error);
        SetConfigFlags(Flags);
        InitWindow(width, height, Title);
        if (!IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        // Esc belongs to the game (popups, the pause menu), not to raylib's close shortcut.
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(320, 240);
        if (fullscreen) ToggleBorderlessWindowed();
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
    public void PaceTo(int targetFrameRate)
    {
        int rate = targetFrameRate > 0 ? targetFrameRate : 60;
        if (rate == pacedRate) return;
        pacedRate = rate;
        SetTargetFPS(rate);
    }

    /// <summary>Writes this frame's mouse, keys and window size into <paramref name="input"/> (not yet committed).</summary>
    public void ReadInput(InputState input, bool readPointer = true)
    {
        if (IsKeyPressed(KeyboardKey.F11)) ToggleBorderlessWindowed();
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
    }

    /// <summary>Pixels a scroll view moves for one notch of the mouse wheel; a notch up shows what is above.</summary>
    public static float WheelScroll => -GetMouseWheelMove() * 60f;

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

    public void Dispose() => CloseWindow();
}

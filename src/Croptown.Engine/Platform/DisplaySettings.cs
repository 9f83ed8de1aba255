namespace Croptown.Engine;

/// <summary>How the window covers the screen.</summary>
public enum WindowMode
{
    Windowed,
    Fullscreen,
    Borderless,
}

/// <summary>
/// What the game wants of the window: mode, size, vertical sync and a frame-rate cap. The game writes it;
/// the desktop host reads it each frame and applies whatever <see cref="Version"/> says has changed. A
/// headless host has no window and leaves it be.
/// </summary>
public sealed class DisplaySettings : WorldService
{
    private WindowMode mode;
    private int width = 1280, height = 720;
    private bool verticalSync;
    private int frameCap = 60;

    private DisplaySettings() { }

    /// <summary>The world's display settings, made the first time anything asks for them.</summary>
    public static DisplaySettings Of(World world) => world.GetService<DisplaySettings>() ?? world.AddService(new DisplaySettings());

    /// <summary>Goes up by one with every change, so a host applies only what is new.</summary>
    public int Version { get; private set; }

    public WindowMode Mode { get => mode; set => Set(ref mode, value); }

    /// <summary>Window width in pixels while windowed; at least 320.</summary>
    public int Width { get => width; set => Set(ref width, Math.Max(320, value)); }

    /// <summary>Window height in pixels while windowed; at least 240.</summary>
    public int Height { get => height; set => Set(ref height, Math.Max(240, value)); }

    public bool VerticalSync { get => verticalSync; set => Set(ref verticalSync, value); }

    /// <summary>Frames per second at most; 0 for no cap.</summary>
    public int FrameCap { get => frameCap; set => Set(ref frameCap, Math.Max(0, value)); }

    /// <summary>The fullscreen key: a window goes borderless over the whole screen, fullscreen of either kind goes back to a window.</summary>
    public void ToggleFullscreen() => Mode = Mode == WindowMode.Windowed ? WindowMode.Borderless : WindowMode.Windowed;

    /// <summary>What the window already is (the host at start): taken as the settings' values without counting as a change.</summary>
    public void Describe(WindowMode currentMode, int currentWidth, int currentHeight)
    {
        mode = currentMode;
        width = Math.Max(320, currentWidth);
        height = Math.Max(240, currentHeight);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Version++;
    }
}

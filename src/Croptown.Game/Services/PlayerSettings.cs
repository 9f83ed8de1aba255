using System.Globalization;
using System.Text;
using Croptown.Engine;

namespace Croptown.Game.Services;

/// <summary>
/// The player's settings beyond the three of the store's first keys: music and sound volumes, window
/// mode and size, vertical sync, frame cap, display scale, camera zoom, key bindings, and the colour vision, text
/// size, captions and calm mode. Each change is written to
/// the store and applied at once: the volumes through the store (the sound manager reads it every
/// frame; the old "music" and "sound" keys follow, 0 at volume 0 and exactly 1 above it), the window
/// through the engine's display settings, the scale to the display's canvas fit, the keys to the input.
/// </summary>
public sealed class PlayerSettings
{
    /// <summary>Window sizes on offer, windowed.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = { (1280, 720), (1600, 900), (1920, 1080), (2560, 1440) };

    /// <summary>Frame caps on offer; 0 for none.</summary>
    public static readonly int[] FrameCaps = { 30, 60, 120, 0 };

    public const float MinScale = 0.75f, MaxScale = 1.5f;

    /// <summary>The text size, apart from the display scale: every text, world labels too, at 100 to 200 %.</summary>
    public const float MinTextSize = 1f, MaxTextSize = 2f;

    /// <summary>How close the camera may come (above 1) or stand back (below 1) from where it stands by default.</summary>
    public const float MinZoom = 0.7f, MaxZoom = 1.5f;

    private readonly World world;
    private KeyValueStore Store => world.Store;

    public PlayerSettings(World world)
    {
        this.world = world;
        Load();
    }

    public float MusicVolume { get; private set; } = 1f;
    public float SoundVolume { get; private set; } = 1f;
    public float DisplayScale { get; private set; } = 1f;

    /// <summary>The camera's zoom: 1 by default, above 1 closer.</summary>
    public float CameraZoom { get; private set; } = 1f;

    /// <summary>Runs when the music or the sound volume changes, after the store holds it.</summary>
    public event Action? SoundChanged;

    /// <summary>Runs when the display scale changes, for the canvas fit.</summary>
    public event Action<float>? ScaleChanged;

    /// <summary>Which colour vision the world's and the display's state colours are chosen for.</summary>
    public ColourVision ColourVision { get; private set; }

    /// <summary>The size of every text against its authored size: 1 to 2.</summary>
    public float TextSize { get; private set; } = 1f;

    /// <summary>Sounds that carry meaning are also written at the bottom of the screen.</summary>
    public bool Captions { get; private set; }

    /// <summary>Camera moves cut, nothing shakes, flashes or bursts, and floating marks bob slowly.</summary>
    public bool CalmMode { get; private set; }

    /// <summary>Runs when the colour vision, the text size, the captions or the calm mode change.</summary>
    public event Action? AccessChanged;

    public DisplaySettings Display => DisplaySettings.Of(world);
    public KeyBindings Keys => world.Input.Bindings;

    /// <summary>Reads every setting from the store (odd values fall back with a log line) and applies it.</summary>
    public void Load()
    {
        MusicVolume = Volume(SettingKeys.MusicVolume, UIVolumeKey(SettingKeys.Music));
        SoundVolume = Volume(SettingKeys.SoundVolume, UIVolumeKey(SettingKeys.Sound));
        DisplayScale = Scale(Store.GetFloat(SettingKeys.DisplayScale, 1f));
        CameraZoom = Zoom(Store.GetFloat(SettingKeys.CameraZoom, 1f));
        // Only what the player chose is applied to the window; otherwise the command line's size stands.
        if (Store.HasKey(SettingKeys.WindowMode))
        {
            int mode = Store.GetInt(SettingKeys.WindowMode);
            if (Enum.IsDefined(typeof(WindowMode), mode)) Display.Mode = (WindowMode)mode;
            else Log.Warning($"The stored window mode {mode} is not one; the window stays {Display.Mode}.");
        }
        if (Store.HasKey(SettingKeys.WindowWidth) && Store.HasKey(SettingKeys.WindowHeight))
        {
            Display.Width = Store.GetInt(SettingKeys.WindowWidth);
            Display.Height = Store.GetInt(SettingKeys.WindowHeight);
        }
        if (Store.HasKey(SettingKeys.VerticalSync)) Display.VerticalSync = Store.GetInt(SettingKeys.VerticalSync) != 0;
        if (Store.HasKey(SettingKeys.FrameCap))
        {
            int cap = Store.GetInt(SettingKeys.FrameCap);
            if (Array.IndexOf(FrameCaps, cap) >= 0) Display.FrameCap = cap;
            else Log.Warning($"The stored frame cap {cap} is not one of 30, 60, 120 or none; the cap stays {Display.FrameCap}.");
        }
        ReadBindings(Store.GetString(SettingKeys.KeyBindings));
        int vision = Store.GetInt(SettingKeys.ColourVision);
        if (Enum.IsDefined(typeof(ColourVision), vision)) ColourVision = (ColourVision)vision;
        else Log.Warning($"The stored colour vision {vision} is not one; using the usual colours.");
        TextSize = TextSizeOf(Store.GetFloat(SettingKeys.TextSize, 1f));
        Captions = Store.GetInt(SettingKeys.Captions) != 0;
        CalmMode = Store.GetInt(SettingKeys.CalmMode) != 0;
        ScaleChanged?.Invoke(DisplayScale);
        ApplyAccess();
    }

    private static float TextSizeOf(float wanted)
    {
        if (float.IsFinite(wanted) && wanted >= MinTextSize && wanted <= MaxTextSize) return wanted;
        Log.Warning($"The text size {wanted} is outside {Percent(MinTextSize)} to {Percent(MaxTextSize)}; using 100 %.");
        return 1f;
    }

    // The text size reaches every text through the display; the rest is read where it matters.
    private void ApplyAccess()
    {
        Engine.Display.Of(world).TextScale = TextSize;
        AccessChanged?.Invoke();
    }

    // The volume keys start from the old on/off keys, so a player who had music off keeps it off.
    private float UIVolumeKey(string onOffKey) => Store.GetFloat(onOffKey, 1f) == 1f ? 1f : 0f;

    private float Volume(string key, float fallback)
    {
        float v = Store.GetFloat(key, fallback);
        if (float.IsFinite(v) && v is >= 0f and <= 1f) return v;
        Log.Warning($"The stored {key} {v} is not a volume from 0 to 1; using {fallback}.");
        return fallback;
    }

    private static float Scale(float wanted)
    {
        if (float.IsFinite(wanted) && wanted >= MinScale && wanted <= MaxScale) return wanted;
        Log.Warning($"The display scale {wanted} is outside 75 % to 150 %; using 100 %.");
        return 1f;
    }

    private static float Zoom(float wanted)
    {
        if (float.IsFinite(wanted) && wanted >= MinZoom && wanted <= MaxZoom) return wanted;
        Log.Warning($"The camera zoom {wanted} is outside {Percent(MinZoom)} to {Percent(MaxZoom)}; using 100 %.");
        return 1f;
    }

    public void SetMusicVolume(float volume)
    {
        MusicVolume = Math.Clamp(volume, 0f, 1f);
        Store.SetFloat(SettingKeys.MusicVolume, MusicVolume);
        Store.SetFloat(SettingKeys.Music, MusicVolume > 0f ? 1f : 0f);
        SoundChanged?.Invoke();
    }

    public void SetSoundVolume(float volume)
    {
        SoundVolume = Math.Clamp(volume, 0f, 1f);
        Store.SetFloat(SettingKeys.SoundVolume, SoundVolume);
        Store.SetFloat(SettingKeys.Sound, SoundVolume > 0f ? 1f : 0f);
        SoundChanged?.Invoke();
    }

    public void SetWindowMode(WindowMode mode)
    {
        Display.Mode = mode;
        Store.SetInt(SettingKeys.WindowMode, (int)mode);
    }

    public void SetWindowSize(int width, int height)
    {
        Display.Width = width;
        Display.Height = height;
        Store.SetInt(SettingKeys.WindowWidth, Display.Width);
        Store.SetInt(SettingKeys.WindowHeight, Display.Height);
    }

    public void SetVerticalSync(bool on)
    {
        Display.VerticalSync = on;
        Store.SetInt(SettingKeys.VerticalSync, on ? 1 : 0);
    }

    public void SetFrameCap(int cap)
    {
        Display.FrameCap = cap;
        Store.SetInt(SettingKeys.FrameCap, Display.FrameCap);
    }

    public void SetDisplayScale(float scale)
    {
        DisplayScale = Math.Clamp(scale, MinScale, MaxScale);
        Store.SetFloat(SettingKeys.DisplayScale, DisplayScale);
        ScaleChanged?.Invoke(DisplayScale);
    }

    /// <summary>Sets the camera's zoom, kept from <see cref="MinZoom"/> to <see cref="MaxZoom"/>; the camera follows on its next frame.</summary>
    public void SetCameraZoom(float zoom)
    {
        if (!float.IsFinite(zoom)) return;
        CameraZoom = Math.Clamp(zoom, MinZoom, MaxZoom);
        Store.SetFloat(SettingKeys.CameraZoom, CameraZoom);
    }

    public void SetColourVision(ColourVision vision)
    {
        if (!Enum.IsDefined(vision)) return;
        ColourVision = vision;
        Store.SetInt(SettingKeys.ColourVision, (int)vision);
        ApplyAccess();
    }

    /// <summary>Sets the text size, kept from <see cref="MinTextSize"/> to <see cref="MaxTextSize"/>.</summary>
    public void SetTextSize(float size)
    {
        if (!float.IsFinite(size)) return;
        TextSize = Math.Clamp(size, MinTextSize, MaxTextSize);
        Store.SetFloat(SettingKeys.TextSize, TextSize);
        ApplyAccess();
    }

    public void SetCaptions(bool on)
    {
        Captions = on;
        Store.SetInt(SettingKeys.Captions, on ? 1 : 0);
        ApplyAccess();
    }

    public void SetCalmMode(bool on)
    {
        CalmMode = on;
        Store.SetInt(SettingKeys.CalmMode, on ? 1 : 0);
        ApplyAccess();
    }

    public void Bind(KeyAction action, Key key)
    {
        Keys[action] = key;
        Store.SetString(SettingKeys.KeyBindings, WriteBindings());
    }

    public void ResetBindings()
    {
        Keys.Reset();
        Store.DeleteKey(SettingKeys.KeyBindings);
    }

    /// <summary>The next window size on offer after the current one, wrapping round.</summary>
    public (int Width, int Height) NextWindowSize()
    {
        int at = Array.IndexOf(WindowSizes, (Display.Width, Display.Height));
        return WindowSizes[(at + 1) % WindowSizes.Length];
    }

    /// <summary>The next frame cap on offer after the current one, wrapping round.</summary>
    public int NextFrameCap() => FrameCaps[(Array.IndexOf(FrameCaps, Display.FrameCap) + 1) % FrameCaps.Length];

    // Bindings are kept as "WalkUp=W,WalkDown=S,…" by name, so they survive new keys in the list.
    private string WriteBindings()
    {
        var text = new StringBuilder();
        foreach (var action in Enum.GetValues<KeyAction>())
        {
            if (text.Length > 0) text.Append(',');
            text.Append(action).Append('=').Append(Keys[action]);
        }
        return text.ToString();
    }

    private void ReadBindings(string text)
    {
        Keys.Reset();
        if (text.Length == 0) return;
        foreach (var pair in text.Split(','))
        {
            var parts = pair.Split('=');
            if (parts.Length == 2 && Enum.TryParse<KeyAction>(parts[0], out var action) && Enum.TryParse<Key>(parts[1], out var key) && key != Key.None)
                Keys[action] = key;
            else Log.Warning($"The key binding '{pair}' is not one; that action keeps its default key.");
        }
    }

    /// <summary>A percentage for the labels.</summary>
    public static string Percent(float fraction) => Math.Round(fraction * 100f).ToString(CultureInfo.InvariantCulture) + " %";
}

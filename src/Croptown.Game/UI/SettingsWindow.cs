using System.Globalization;
using Croptown.Engine;
using Croptown.Game.Services;

namespace Croptown.Game.UI;

/// <summary>
/// The settings window's own behaviour: it shows the player's settings on its controls, turns presses
/// and slider moves into changes of <see cref="PlayerSettings"/>, and while a key binding waits for a
/// key, takes the next key pressed.
/// </summary>
public class SettingsWindow : Behaviour
{
    public PlayerSettings settings = null!;
    public Slider? music, sound, scale, zoom;
    public TextLabel? musicValue, soundValue, scaleValue, zoomValue, modeValue, sizeValue, syncValue, capValue;
    /// <summary>One label per key action, in the order of <see cref="KeyAction"/>.</summary>
    public TextLabel?[] keyValues = Array.Empty<TextLabel?>();

    private KeyAction? waiting;
    private long waitingFrom;

    /// <summary>The action whose key is being asked for, if any.</summary>
    public KeyAction? Waiting => waiting;

    protected override void OnEnabled()
    {
        music?.Show(settings.MusicVolume);
        sound?.Show(settings.SoundVolume);
        scale?.Show(settings.DisplayScale);
        zoom?.Show(settings.CameraZoom);
    }

    protected override void OnDisabled() => waiting = null;

    public void CycleWindowMode() => settings.SetWindowMode((WindowMode)(((int)settings.Display.Mode + 1) % 3));

    public void CycleWindowSize()
    {
        var (width, height) = settings.NextWindowSize();
        settings.SetWindowSize(width, height);
    }

    public void ToggleVerticalSync() => settings.SetVerticalSync(!settings.Display.VerticalSync);

    public void CycleFrameCap() => settings.SetFrameCap(settings.NextFrameCap());

    /// <summary>The next key pressed (from the next frame on) is bound to <paramref name="action"/>.</summary>
    public void AskKey(KeyAction action)
    {
        waiting = action;
        waitingFrom = World.Time.FrameCount;
    }

    public void ResetKeys()
    {
        waiting = null;
        settings.ResetBindings();
    }

    protected override void OnFrame()
    {
        if (waiting is { } action && World.Time.FrameCount > waitingFrom)
        {
            var key = Input.FirstPressed();
            if (key == Key.Escape) waiting = null;
            else if (Bindable(key))
            {
                settings.Bind(action, key);
                waiting = null;
            }
        }
        Show(musicValue, PlayerSettings.Percent(settings.MusicVolume));
        Show(soundValue, PlayerSettings.Percent(settings.SoundVolume));
        Show(scaleValue, PlayerSettings.Percent(settings.DisplayScale));
        Show(zoomValue, PlayerSettings.Percent(settings.CameraZoom));
        var display = settings.Display;
        Show(modeValue, Text(display.Mode switch { WindowMode.Fullscreen => TextRows.Fullscreen, WindowMode.Borderless => TextRows.Borderless, _ => TextRows.Windowed }));
        Show(sizeValue, string.Create(CultureInfo.InvariantCulture, $"{display.Width} × {display.Height}"));
        Show(syncValue, Text(display.VerticalSync ? TextRows.On : TextRows.Off));
        Show(capValue, display.FrameCap > 0 ? display.FrameCap.ToString(CultureInfo.InvariantCulture) : Text(TextRows.Unlimited));
        for (int i = 0; i < keyValues.Length; i++)
            Show(keyValues[i], waiting == (KeyAction)i ? Text(TextRows.PressAKey) : KeyName(settings.Keys[(KeyAction)i]));
    }

    /// <summary>Keys a walk or the menu may take: letters, Space, Shift, Control and the backquote.</summary>
    public static bool Bindable(Key key) =>
        key is Key.Space or Key.LeftShift or Key.LeftControl or Key.Backquote or Key.W or Key.A or Key.S or Key.D
        || (key >= Key.B && key <= Key.Z);

    public static string KeyName(Key key) => key switch
    {
        Key.Escape => "Esc",
        Key.LeftShift => "Shift",
        Key.LeftControl => "Ctrl",
        Key.Backquote => "`",
        _ => key.ToString(),
    };

    private static string Text(int row) => LanguageManager.instance.Exists() ? LanguageManager.instance.GetText(row) : "";

    private static void Show(TextLabel? label, string text)
    {
        if (label is not null && label.Text != text) label.Text = text;
    }
}

using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Services;
using Croptown.Game.UI;
using static Croptown.Game.Content.Screens.DisplayKit;
using static Croptown.Game.Content.Screens.DisplayPalette;

namespace Croptown.Game.Content.Screens;

/// <summary>
/// Fills the settings popup: music and sound volume sliders, the language, the window's mode and size,
/// vertical sync, the frame cap, the display scale, the camera zoom, and the keys for walking and the menu with a reset.
/// Every row is a name on the left and its control on the right.
/// </summary>
public static class SettingsWindowBuilder
{
    public static readonly Vector2 PanelSize = new(900f, 1610f);

    private const float FirstRow = -180f, RowStep = 108f, RowWidth = 800f, RowHeight = 96f;

    private static readonly int[] KeyRows = { TextRows.Up, TextRows.Down, TextRows.Left, TextRows.Right, TextRows.Menu };

    /// <summary>The rows on <paramref name="panel"/>; the language button is returned for the caller's language marks.</summary>
    public static (SettingsWindow Window, Button Language) Fill(World world, Transform panel, PlayerSettings settings)
    {
        var window = panel.GameObject.AddBehaviour(new SettingsWindow { settings = settings });
        int row = 0;
        float Y() => FirstRow - RowStep * row++;

        window.music = SliderRow(world, panel, Y(), TextRows.Music, 0f, 1f, 0.05f, settings.SetMusicVolume, out window.musicValue);
        window.sound = SliderRow(world, panel, Y(), TextRows.Sound, 0f, 1f, 0.05f, settings.SetSoundVolume, out window.soundValue);
        var language = ChoiceRow(world, panel, Y(), TextRows.Language, out _);
        window.modeValue = Bound(ChoiceRow(world, panel, Y(), TextRows.Window, out var mode), mode, window.CycleWindowMode);
        window.sizeValue = Bound(ChoiceRow(world, panel, Y(), TextRows.WindowSize, out var size), size, window.CycleWindowSize);
        window.syncValue = Bound(ChoiceRow(world, panel, Y(), TextRows.VerticalSync, out var sync), sync, window.ToggleVerticalSync);
        window.capValue = Bound(ChoiceRow(world, panel, Y(), TextRows.FrameRate, out var cap), cap, window.CycleFrameCap);
        window.scale = SliderRow(world, panel, Y(), TextRows.DisplayScale, PlayerSettings.MinScale, PlayerSettings.MaxScale, 0.05f, settings.SetDisplayScale,
            out window.scaleValue);
        window.zoom = SliderRow(world, panel, Y(), TextRows.CameraZoom, PlayerSettings.MinZoom, PlayerSettings.MaxZoom, 0.05f, settings.SetCameraZoom,
            out window.zoomValue);

        // Keys, two to a row: up and down, left and right, the menu and the reset.
        window.keyValues = new TextLabel?[KeyRows.Length];
        for (int i = 0; i < KeyRows.Length; i++)
        {
            float y = FirstRow - RowStep * (row + i / 2);
            var action = (KeyAction)i;
            var button = KeyButton(world, panel, y, i % 2 == 0 ? -1 : 1, KeyRows[i], out window.keyValues[i]);
            button.OnClick.AddListener(() => window.AskKey(action));
        }
        float resetY = FirstRow - RowStep * (row + 2);
        var reset = PressButton(Box(world, "Reset keys", panel, new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 0.5f), new(200f, resetY), new(380f, 90f)), Coral);
        Localised(world, "Label", reset.Transform, 38f, Colour.White, TextRows.ResetKeys, outline: true);
        reset.OnClick.AddListener(window.ResetKeys);
        return (window, language);
    }

    private static TextLabel Bound(Button button, TextLabel value, Action click)
    {
        button.OnClick.AddListener(click);
        return value;
    }

    private static RectBox RowBox(World world, Transform panel, float y, int nameRow)
    {
        var row = Box(world, "Row", panel, new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 0.5f), new(0f, y), new(RowWidth, RowHeight));
        RowBack(row);
        Localised(world, "Name", row.Transform, 42f, Ink, nameRow, outline: false, Alignment.Left, new Insets(26f, 0f, 0f, 0f));
        return row;
    }

    /// <summary>A row's rounded cream strip, so each setting reads as one line.</summary>
    private static void RowBack(RectBox row) => Paint(row, Cream, blocksPointer: false, corner: ButtonCorner);

    /// <summary>A slider across the right half with its value beside it.</summary>
    private static Slider SliderRow(World world, Transform panel, float y, int nameRow, float min, float max, float step, Action<float> changed, out TextLabel value)
    {
        var row = RowBox(world, panel, y, nameRow);
        var track = Box(world, "Slider", row.Transform, new(1f, 0.5f), new(1f, 0.5f), new(1f, 0.5f), new(-160f, 0f), new(320f, 44f));
        Paint(track, BarBack, corner: 22f);
        var fill = Paint(Stretch(world, "Fill", track.Transform), BarFill, blocksPointer: false, corner: 22f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        var knob = Box(world, "Knob", track.Transform, new(0f, 0.5f), new(0f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(52f, 72f));
        Paint(knob, LeafDark, blocksPointer: false, corner: 20f);
        var slider = track.GameObject.AddBehaviour(new Slider { Min = min, Max = max, Step = step });
        track.GameObject.AddBehaviour(new SliderLook { slider = slider, fill = fill, knob = knob });
        slider.Changed += changed;
        var valueBox = Box(world, "Value", row.Transform, new(1f, 0.5f), new(1f, 0.5f), new(1f, 0.5f), new(-16f, 0f), new(140f, RowHeight));
        value = Label(world, "Value", valueBox.Transform, 40f, Ink, Bold, Alignment.Right);
        return slider;
    }

    /// <summary>A button on the right that shows the current choice; pressing it moves to the next.</summary>
    private static Button ChoiceRow(World world, Transform panel, float y, int nameRow, out TextLabel value)
    {
        var row = RowBox(world, panel, y, nameRow);
        var button = PressButton(Box(world, "Choice", row.Transform, new(1f, 0.5f), new(1f, 0.5f), new(1f, 0.5f), new(-8f, 0f), new(420f, 84f)), Sky);
        value = Label(world, "Value", button.Transform, 38f, Colour.White, BoldOutlined);
        return button;
    }

    /// <summary>Half a row: the action's name and the key it is bound to, on the left (side −1) or the right (side 1).</summary>
    private static Button KeyButton(World world, Transform panel, float y, int side, int nameRow, out TextLabel value)
    {
        var half = Box(world, "Key", panel, new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 0.5f), new(side * 200f, y), new(390f, RowHeight));
        RowBack(half);
        Localised(world, "Name", half.Transform, 42f, Ink, nameRow, outline: false, Alignment.Left, new Insets(26f, 0f, 0f, 0f));
        var button = PressButton(Box(world, "Bind", half.Transform, new(1f, 0.5f), new(1f, 0.5f), new(1f, 0.5f), new(-8f, 0f), new(190f, 84f)), Plum);
        value = Label(world, "Value", button.Transform, 36f, Colour.White, BoldOutlined);
        return button;
    }
}

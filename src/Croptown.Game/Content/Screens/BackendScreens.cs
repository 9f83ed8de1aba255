using Croptown.Engine;
using Croptown.Game.Backend;
using Croptown.Game.Content.Behaviours;
using Croptown.Game.Services;
using Croptown.Game.UI;
using static Croptown.Game.Content.Screens.DisplayKit;

namespace Croptown.Game.Content.Screens;

/// <summary>The connectivity panel of the display and the developer's debug console.</summary>
public static class BackendScreens
{
    /// <summary>
    /// A red band under the top bar saying there is no internet connection, shown by the
    /// <see cref="CheckInternet"/> it gets while the machine has no network.
    /// </summary>
    public static CheckInternet NoInternetPanel(World world, Transform display)
    {
        var band = Box(world, "No internet panel", display, new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new(0f, -330f), new(820f, 110f));
        Paint(band, DisplayPalette.BadgeRed, blocksPointer: false);
        Localised(world, "Message", band.Transform, 44f, Colour.White, TextRows.NoInternet, outline: true);
        band.GameObject.SetActive(false);
        return display.GameObject.AddBehaviour(new CheckInternet { noInternetUI = band.GameObject });
    }

    /// <summary>
    /// The debug console on a display of its own that survives scene changes: a text area with the
    /// newest log lines, hidden at first, and a button (or the backquote key) that shows or hides it.
    /// </summary>
    public static Devlogger DebugConsole(World world)
    {
        var root = world.CreateObject("Debug console");
        var canvas = root.AddBehaviour<Canvas>();
        canvas.ReferenceResolution = HudBuilder.ReferenceResolution;
        canvas.MatchWidthOrHeight = 0f;
        root.AddBehaviour<CanvasReferenceScaler>();

        // The text area is one object, its background and its lines: the toggle shows and hides it whole.
        var area = Box(world, "Log", root.Transform, new(0f, 0f), new(1f, 0f), new(0.5f, 0f), new(0f, 150f), new(-40f, 900f));
        Paint(area, DisplayPalette.Console, blocksPointer: false);
        // Lines pile up from the bottom: the newest stay in sight however many older ones run over the top.
        var text = area.GameObject.AddBehaviour(new TextLabel { FontSize = MinTextSize, Colour = DisplayPalette.ConsoleText, Alignment = Alignment.BottomLeft });
        Bold.ApplyTo(text);

        var toggle = PressButton(Box(world, "Log button", root.Transform, new(0f, 0f), new(0f, 0f), new(0f, 0f), new(20f, 30f), new(240f, 100f)), DisplayPalette.SteelDark);
        var caption = Label(world, "Caption", toggle.Transform, 34f, Colour.White, BoldOutlined);
        caption.Text = "Open Log";

        var logger = root.AddBehaviour(new Devlogger { msg = text, buttonText = caption });
        toggle.OnClick.AddListener(logger.ToggleLogger);
        text.GameObject.SetActive(false);
        root.AddBehaviour(new DevConsoleFeed { console = logger });
        return logger;
    }
}

/*
 * Assembles the popup from DisplayKit pieces, hidden, and returns the behaviour that runs it.
 * Build hangs the pieces from the panel's top or bottom edge at fixed offsets, hands the two
 * labels for changing amounts to an AwayEarningsPopup, and points the buttons at its methods.
 * Nothing here computes or writes an amount.
 */
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Services;
using Croptown.Game.UI;
using static Croptown.Game.Content.Screens.DisplayKit;

namespace Croptown.Game.Content.Screens;

/// <summary>
/// The earnings-while-away popup: a ribbon title, the amount beside a coin, and two buttons, "Collect"
/// and "Collect x2" for an advertisement, closed until a returning game opens it.
/// </summary>
public static class AwayEarningsBuilder
{
    private static readonly Vector2 PanelSize = new(900f, 900f);
    /// <summary>
    /// Ink, Cream, Leaf and Plum repeat DisplayPalette's values; Ribbon, Gold and GoldLight differ
    /// from its entries of the same names. A change to the palette does not reach these.
    /// </summary>
    private static readonly Colour Ink = Colour.Hex("#3A2E25");
    private static readonly Colour Cream = Colour.Hex("#FFF8E8");
    private static readonly Colour Leaf = Colour.Hex("#5BBE3C");
    private static readonly Colour Plum = Colour.Hex("#8A5CF6");
    private static readonly Colour Ribbon = Colour.Hex("#F6B829");
    private static readonly Colour Gold = Colour.Hex("#FFC107");
    private static readonly Colour GoldLight = Colour.Hex("#FFE9A8");

    public static AwayEarningsPopup Build(World world, Hud hud)
    {
        var (root, panel) = Popup(world, "Away earnings", hud.Canvas.Transform, PanelSize, TextRows.AwayTitle, Ribbon);

        var caption = Box(world, "Caption", panel.Transform, new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new(0f, -110f), new(800f, 80f));
        Localised(world, "Earned", caption.Transform, 46f, Ink, TextRows.AwayEarned, outline: false);
        var amountRow = Box(world, "Amount", panel.Transform, new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new(0f, -210f), new(620f, 150f));
        Paint(amountRow, Cream, corner: ButtonCorner);
        // Turned 45 degrees, the 96-unit square stands as a diamond about 136 units across, which
        // still fits the 150-unit row.
        Paint(Centred(world, "Coin", amountRow.Transform, new(-220f, 0f), new(96f, 96f), 45f), Gold, blocksPointer: false);
        var amount = Label(world, "Money", amountRow.Transform, 80f, Ink, Bold, Alignment.Centre, new Insets(120f, 10f, 0f, 0f));

        var twice = PressButton(Box(world, "Collect x2", panel.Transform, new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0f, 250f), new(600f, 190f)), Plum);
        Localised(world, "Label", twice.Transform, 54f, Colour.White, TextRows.CollectDouble, outline: true, inset: new(0f, 0f, 10f, 100f));
        // The button's two lines share its 190 units by insets: the caption keeps 190 - 10 - 100 =
        // 80 at the top, this amount 190 - 100 - 14 = 76 below it.
        var doubled = Label(world, "Amount", twice.Transform, MinTextSize, GoldLight, BoldOutlined, Alignment.Centre, new Insets(0f, 0f, 100f, 14f));
        var watch = Box(world, "Watch", panel.Transform, new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0f, 450f), new(600f, 60f));
        Localised(world, "Watch", watch.Transform, MinTextSize, Plum, TextRows.WatchAd, outline: false);
        var collect = PressButton(Box(world, "Collect", panel.Transform, new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0f, 60f), new(440f, 140f)), Leaf);
        Localised(world, "Label", collect.Transform, 54f, Colour.White, TextRows.Collect, outline: true);

        // Sits on the manager's object, not on the root, so hiding the root does not switch it off
        // too.
        var popup = hud.Manager.GameObject.AddBehaviour(new AwayEarningsPopup { root = root, panel = panel, amountText = amount, doubleText = doubled });
        collect.OnClick.AddListener(popup.Collect);
        twice.OnClick.AddListener(popup.CollectDouble);
        // It has no cross: leaving it is collecting, so nothing earned is lost.
        Answers(root, collect, collect);
        root.SetActive(false);
        // The popup joined the canvas after the message layer, so the layer moves back to the end
        // to draw over it.
        hud.MessageLayer.SetAsLastSibling();
        return popup;
    }
}

/*
 * Assembles the finished-farm popup from DisplayKit pieces, hidden, and returns the FarmDonePopup
 * that runs it. Build creates the value labels empty and passes them on with the two farm name
 * rows, so the figures and names are left to that behaviour. The choice of main button is made
 * here, once, from the next farm's row.
 */
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Content.Prefabs;
using Croptown.Game.Services;
using Croptown.Game.UI;
using static Croptown.Game.Content.Screens.DisplayKit;
using static Croptown.Game.Content.Screens.DisplayPalette;

namespace Croptown.Game.Content.Screens;

/// <summary>
/// The popup of a finished farm: a ribbon title, a line naming the farm, four figures (time played, customers
/// served, goods sold, money earned), "Take the road to …" and "Later"; closed until the last entry is bought.
/// </summary>
public static class FarmDoneBuilder
{
    private static readonly Vector2 PanelSize = new(920f, 1020f);

    public static FarmDonePopup Build(World world, Hud hud, int farmNameRow, int nextFarmNameRow)
    {
        var (root, panel) = Popup(world, "Farm done", hud.Canvas.Transform, PanelSize, TextRows.FarmDone, Gold);

        var caption = Box(world, "Caption", panel.Transform, new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new(0f, -110f), new(820f, 80f));
        var line = Label(world, "Line", caption.Transform, 46f, Ink, Bold);
        TextLabel Figure(string name, int row, int place)
        {
            // Rows step down 110 units and are 96 tall, leaving 14 between them. Place 3 starts at
            // 540 and ends 636 below the top, 34 above the road button; a fifth row would overlap
            // that button.
            var box = Box(world, name, panel.Transform, new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new(0f, -210f - 110f * place), new(760f, 96f));
            Paint(box, Cream, corner: ButtonCorner);
            // The right inset of 260 keeps the name clear of the value, which is aligned right in
            // the same box.
            Localised(world, "Name", box.Transform, 44f, Ink, row, outline: false, Alignment.Left, new Insets(30f, 260f, 0f, 0f));
            return Label(world, "Value", box.Transform, 50f, Ink, Bold, Alignment.Right, new Insets(0f, 30f, 0f, 0f));
        }
        var time = Figure("Time", TextRows.FigureTime, 0);
        var customers = Figure("Customers", TextRows.FigureCustomers, 1);
        var goods = Figure("Goods", TextRows.FigureGoods, 2);
        var money = Figure("Money", TextRows.FigureMoney, 3);

        var road = PressButton(Box(world, "Take the road", panel.Transform, new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0f, 200f), new(760f, 150f)), Leaf);
        var roadText = Label(world, "Label", road.Transform, 50f, Colour.White, BoldOutlined, Alignment.Centre, new Insets(20f, 20f, 0f, 0f));
        var later = PressButton(Box(world, "Later", panel.Transform, new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0f, 50f), new(420f, 120f)), Sky);
        Localised(world, "Label", later.Transform, 48f, Colour.White, TextRows.Later, outline: true);

        var popup = hud.Manager.GameObject.AddBehaviour(new FarmDonePopup
        {
            root = root, panel = panel, line = line, timeText = time, customersText = customers, goodsText = goods, moneyText = money,
            roadButton = road, roadText = roadText, farmNameRow = farmNameRow, nextFarmNameRow = nextFarmNameRow, burst = PadPrefabs.RainbowBurst,
        });
        road.OnClick.AddListener(popup.TakeRoad);
        later.OnClick.AddListener(popup.Later);
        // A negative next row, such as -1, means there is no farm to go to, so Enter presses Later
        // instead of the road button; row 0 counts as a farm. Esc presses Later either way.
        Answers(root, nextFarmNameRow >= 0 ? road : later, later);
        root.SetActive(false);
        hud.MessageLayer.SetAsLastSibling();
        return popup;
    }
}

using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Places;
using Croptown.Game.Services;
using Croptown.Game.UI;
using static Croptown.Game.Content.Screens.DisplayKit;
using static Croptown.Game.Content.Screens.DisplayPalette;

namespace Croptown.Game.Content.Screens;

/// <summary>
/// Builds the upgrade window on a display: a popup with one tab each for fields, pens and machines, each
/// a scrolled list of upgrade rows, and the round button that opens it once a production spot exists.
/// </summary>
public static class UpgradeWindowBuilder
{
    private static readonly Vector2 PanelSize = new(960f, 1500f);
    private const float RowHeight = 200f, TabBarTop = HeaderHeight + 20f, TabBarHeight = 120f;

    // Rows of the language table.

    /// <summary>Tab number of each page, in tab order: fields, pens, machines, with a goods picture for each.</summary>
    private static readonly (int Type, int Row, string Name, string Picture)[] Pages =
    {
        (0, TextRows.Farm, "Farm", "goods/tomato"), (1, TextRows.Pens, "Pens", "goods/egg"), (2, TextRows.Machines, "Machines", "goods/bread"),
    };

    /// <summary>The window, closed, and its button, hidden, as the last children of the display's canvas.</summary>
    public static UpgradeWindow Build(World world, Hud hud)
    {
        var ui = hud.Manager;
        var canvas = hud.Canvas.Transform;

        var opener = OpenButton(world, canvas);

        var (root, panel) = Popup(world, "Upgrades", canvas, PanelSize, TextRows.Upgrades, Sky);
        var close = CloseButton(world, panel.Transform);
        close.OnClick.AddListener(() => ui.TurnOffPopUp(panel));
        Answers(root, close, close);

        var tabBar = Box(world, "Tab bar", panel.Transform, new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -TabBarTop), new(-60f, TabBarHeight));
        var pageArea = Stretch(world, "Pages", panel.Transform, new Insets(30f, 30f, TabBarTop + TabBarHeight + 20f, 30f));
        var tabs = new GameObject[Pages.Length];
        var selected = new GameObject[Pages.Length];
        var lists = new GetUpgradeForTab[Pages.Length];
        for (int i = 0; i < Pages.Length; i++)
        {
            int index = i;
            var (type, row, name, picture) = Pages[i];
            var button = TabButton(world, tabBar.Transform, name, row, picture, i, out selected[i]);
            button.OnClick.AddListener(() => ui.OpenTab(index));
            lists[i] = Page(world, pageArea.Transform, name, type);
            tabs[i] = lists[i].GameObject;
            // The first tab shows when the window first opens; each later opening keeps the tab last chosen.
            tabs[i].SetActive(i == 0);
            selected[i].SetActive(i == 0);
            button.Enabled = i != 0;
        }

        opener.OnClick.AddListener(() =>
        {
            if (root.ActiveSelf) return;
            root.SetActive(true);
            ui.OpenPopUp(panel);
        });
        root.SetActive(false);
        hud.MessageLayer.SetAsLastSibling();
        return new UpgradeWindow(root, panel, opener, close, tabs, selected, lists);
    }

    /// <summary>One row: icon, title and level on the left, the buy button with the price on the right.</summary>
    public static readonly Prefab Row = new("Upgrade row", world =>
    {
        var box = world.CreateObject("Upgrade row").AddBehaviour<RectBox>();
        box.SizeDelta = new Vector2(PanelSize.X - 60f, RowHeight);
        Paint(box, Cream, corner: ButtonCorner);
        var t = box.Transform;

        var well = Box(world, "Icon well", t, new(0f, 0.5f), new(0f, 0.5f), new(0f, 0.5f), new(20f, 0f), new(164f, 164f));
        Paint(well, PanelEdge, blocksPointer: false, corner: ButtonCorner);
        var icon = Picture(Stretch(world, "Icon", well.Transform, Insets.All(6f)), Icons.Level);
        var title = Label(world, "Title", Box(world, "Title", t, new(0f, 1f), new(0f, 1f), new(0f, 1f), new(200f, -20f), new(380f, 80f)).Transform,
            50f, Ink, Bold, Alignment.Left);
        var level = Label(world, "Level", Box(world, "Level", t, new(0f, 0f), new(0f, 0f), new(0f, 0f), new(200f, 24f), new(380f, 70f)).Transform,
            42f, Ink, Bold, Alignment.Left);

        var buyBox = Box(world, "Buy", t, new(1f, 0.5f), new(1f, 0.5f), new(1f, 0.5f), new(-24f, 0f), new(280f, 140f));
        var buy = PressButton(buyBox, Leaf, upgrade: true);
        var coin = Picture(Box(world, "Icon", buyBox.Transform, new(0f, 0.5f), new(0f, 0.5f), new(0f, 0.5f), new(16f, 0f), new(70f, 70f)), Icons.Coin);
        var price = Label(world, "Price", buyBox.Transform, 48f, Colour.White, BoldOutlined, Alignment.Centre, new Insets(76f, 8f, 0f, 0f));

        var cover = Stretch(world, "Locked", t);
        cover.GameObject.AddBehaviour(new StateMark { state = MarkState.Locked, pictures = new[] { Paint(cover, Veil, blocksPointer: false, corner: ButtonCorner) } });
        cover.GameObject.SetActive(false);

        var item = box.GameObject.AddBehaviour(new UpgradeItem
        {
            title = title, level = level, price = price, image = icon, btnIcon = coin, upgradeBtn = buy, bg = cover.GameObject,
            money = Icons.Coin, locked = Icons.Lock,
        });
        buy.OnClick.AddListener(item.Upgrade);
        return box.GameObject;
    });

    private static GetUpgradeForTab Page(World world, Transform area, string name, int type)
    {
        var view = Stretch(world, name + " page", area);
        var scroll = view.GameObject.AddBehaviour<ScrollView>();
        var content = Box(world, "Rows", view.Transform, new(0f, 1f), new(1f, 1f), new(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        content.GameObject.AddBehaviour(new VerticalList { Spacing = 20f, FitHeight = true, ChildAlignment = Alignment.Top });
        scroll.Content = content;
        return view.GameObject.AddBehaviour(new GetUpgradeForTab { itemPrefab = Row, contents = content.Transform, type = type });
    }

    /// <summary>A tab's button with its selected look as child 0, under its picture and caption.</summary>
    private static Button TabButton(World world, Transform bar, string name, int row, string picture, int index, out GameObject selected)
    {
        float width = 1f / Pages.Length;
        var box = Box(world, name + " tab", bar, new(index * width, 0f), new((index + 1) * width, 1f), new(0.5f, 0.5f), Vector2.Zero, new(-16f, 0f));
        var button = PressButton(box, TabIdle);
        var look = Stretch(world, "Selected", box.Transform);
        Paint(look, Leaf, blocksPointer: false, corner: ButtonCorner);
        selected = look.GameObject;
        Picture(Box(world, "Picture", box.Transform, new(0f, 0.5f), new(0f, 0.5f), new(0f, 0.5f), new(4f, 0f), new(88f, 88f)), picture);
        Localised(world, "Label", box.Transform, 42f, Colour.White, row, outline: true, inset: new(84f, 4f, 0f, 0f));
        return button;
    }

    private static Button OpenButton(World world, Transform canvas)
    {
        var box = Box(world, "Upgrade button", canvas, new(1f, 0.5f), new(1f, 0.5f), new(1f, 0.5f), new(-24f, 360f), new(170f, 170f));
        var button = PressButton(box, Sky, corner: 85f);
        Picture(world, "Arrow", box.Transform, new(0f, 14f), 96f, Icons.Arrow);
        var caption = Box(world, "Caption", box.Transform, new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 4f), new(240f, 56f));
        Localised(world, "Label", caption.Transform, 36f, Colour.White, TextRows.Upgrades, outline: true);
        box.GameObject.SetActive(false);
        return button;
    }
}

/// <summary>What <see cref="UpgradeWindowBuilder.Build"/> made: the window, its button and its tabs.</summary>
public sealed record UpgradeWindow(GameObject Root, RectBox Panel, Button Opener, Button Close,
    GameObject[] Tabs, GameObject[] TabSelected, GetUpgradeForTab[] Lists)
{
    /// <summary>Lets the display show the button once a production spot exists and switch the tabs.</summary>
    public void Connect(UIManager ui)
    {
        ui.UpgradeIcon = Opener.GameObject;
        ui.tabs = Tabs;
        ui.tabBtnImages = TabSelected;
    }
}

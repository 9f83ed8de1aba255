using System.Numerics;

namespace Croptown.Engine;

/// <summary>
/// The full-screen view of an advertisement: a dark backdrop that takes every press, the advertisement
/// panel (a press on it is a click), a countdown line and a close button. It lives on its own canvas
/// above the game and is kept across scene changes, so a scene loaded behind it does not take it away.
/// </summary>
internal sealed class AdOverlay
{
    private static readonly Vector2 Reference = new(1280f, 720f);

    private AdOverlay(GameObject root, Button closeButton, Button panel, TextLabel countdown)
    {
        Root = root;
        CloseButton = closeButton;
        Panel = panel;
        Countdown = countdown;
    }

    public GameObject Root { get; }
    public Button CloseButton { get; }
    public Button Panel { get; }
    public TextLabel Countdown { get; }

    public static AdOverlay Build(World world, AdTexts words, int houseIndex, Action onClose, Action onClick)
    {
        var house = words.HouseAdAt(houseIndex);
        var root = world.CreateObject("Advertisement overlay");
        root.KeepAcrossScenes();
        var canvas = root.AddBehaviour<Canvas>();
        canvas.ReferenceResolution = Reference;
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortOrder = AdNetwork.OverlaySortOrder;
        var layer = root.AddBehaviour<ModalLayer>();

        var backdrop = AdView.Element(world, "Backdrop", root.Transform, Vector2.Zero, Vector2.One);
        backdrop.GameObject.AddBehaviour(new Image { Colour = new Colour(0.04f, 0.04f, 0.06f, 0.92f) });

        var panelBox = AdView.Element(world, "Advertisement", root.Transform, new(0.12f, 0.12f), new(0.88f, 0.88f));
        panelBox.GameObject.AddBehaviour(new Image { Colour = house.Background });
        var panel = panelBox.GameObject.AddBehaviour<Button>();
        panel.OnClick.AddListener(onClick);

        AdView.Label(world, "Badge", panelBox.Transform, new(0.03f, 0.88f), new(0.4f, 0.98f), words.Advertisement, 22f, Alignment.Left);
        AdView.Label(world, "Headline", panelBox.Transform, new(0.05f, 0.5f), new(0.95f, 0.8f), house.Headline, 60f, Alignment.Centre, FontNames.Bold);
        AdView.Label(world, "Body", panelBox.Transform, new(0.05f, 0.28f), new(0.95f, 0.5f), house.Body, 32f, Alignment.Centre);
        var countdown = AdView.Label(world, "Countdown", panelBox.Transform, new(0.05f, 0.04f), new(0.95f, 0.18f), "", 30f, Alignment.Centre);

        var closeBox = AdView.Element(world, "Close", panelBox.Transform, Vector2.One, Vector2.One, new Vector2(1f, 1f), new Vector2(72f, 72f));
        closeBox.AnchoredPosition = new Vector2(-12f, -12f);
        closeBox.GameObject.AddBehaviour(new Image { Colour = new Colour(0.1f, 0.1f, 0.12f, 0.85f) });
        var close = closeBox.GameObject.AddBehaviour<Button>();
        close.OnClick.AddListener(onClose);
        layer.CloseButton = close; // Esc and Enter close it once it may be closed; never a click on the advertisement
        AdView.Label(world, "Mark", closeBox.Transform, Vector2.Zero, Vector2.One, "X", 40f, Alignment.Centre, FontNames.Bold);

        return new AdOverlay(root, close, panel, countdown);
    }
}

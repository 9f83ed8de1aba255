using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Services;
using static Croptown.Game.Content.Screens.DisplayPalette;

namespace Croptown.Game.Content.Screens;

/// <summary>
/// Builds display pieces in a few calls: anchored and stretched rectangles, flat images and pictures,
/// rounded panels with a soft shadow and a header, labels (plain or from a row of the language table)
/// and buttons. Sizes are in the units of a canvas laid out for a 1080 × 1920 portrait screen, which a
/// 1280 × 720 window shows at a third. With <c>using static Croptown.Game.Content.Screens.DisplayKit;</c>
/// a panel reads as its list of pieces.
/// </summary>
public static class DisplayKit
{
    /// <summary>The smallest text: 14 pixels on a 1280 × 720 window.</summary>
    public const float MinTextSize = 42f;

    /// <summary>The smallest a text standing in the world is drawn, in pixels of a 720-pixel-high window.</summary>
    public const float MinTextPixels = 14f;

    /// <summary>Round corners of panels and of buttons.</summary>
    public const float PanelCorner = 44f, ButtonCorner = 30f;

    /// <summary>Height of a panel's header strip.</summary>
    public const float HeaderHeight = 130f;

    /// <summary>How far a button's darker edge shows below it.</summary>
    private const float Lip = 10f;

    public static readonly FontFace Bold = new(FontNames.Bold, Outline: false);
    public static readonly FontFace BoldOutlined = new(FontNames.Bold, Outline: true);

    /// <summary>A rectangle pinned to one point of its parent (or stretched between two anchors).</summary>
    public static RectBox Box(World world, string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var box = world.CreateObject(name, parent).AddBehaviour<RectBox>();
        box.AnchorMin = anchorMin;
        box.AnchorMax = anchorMax;
        box.Pivot = pivot;
        box.SizeDelta = size;
        box.AnchoredPosition = position;
        return box;
    }

    /// <summary>A rectangle whose centre sits <paramref name="position"/> from its parent's centre.</summary>
    public static RectBox Centred(World world, string name, Transform parent, Vector2 position, Vector2 size, float turn = 0f)
    {
        var half = new Vector2(0.5f, 0.5f);
        var box = Box(world, name, parent, half, half, half, position, size);
        if (turn != 0f) box.Transform.LocalEulerAngles = new Vector3(0f, 0f, turn);
        return box;
    }

    /// <summary>A rectangle over its parent's, less the insets.</summary>
    public static RectBox Stretch(World world, string name, Transform parent, Insets inset = default)
    {
        var box = world.CreateObject(name, parent).AddBehaviour<RectBox>();
        box.FillParent();
        box.SizeDelta = new Vector2(-inset.Left - inset.Right, -inset.Top - inset.Bottom);
        box.AnchoredPosition = new Vector2((inset.Left - inset.Right) / 2f, (inset.Bottom - inset.Top) / 2f);
        return box;
    }

    public static Image Paint(RectBox box, Colour colour, bool blocksPointer = true, float corner = 0f)
    {
        var image = box.GameObject.AddBehaviour<Image>();
        image.Colour = colour;
        image.BlocksPointer = blocksPointer;
        image.CornerRadius = corner;
        return image;
    }

    /// <summary>One of the pictures of <see cref="Icons"/> (or a goods picture) over the whole box; it lets presses through.</summary>
    public static Image Picture(RectBox box, string sprite, Colour? tint = null)
    {
        var image = Paint(box, tint ?? Colour.White, blocksPointer: false);
        image.Sprite = sprite;
        return image;
    }

    /// <summary>A picture centred on <paramref name="position"/> from its parent's centre.</summary>
    public static Image Picture(World world, string name, Transform parent, Vector2 position, float size, string sprite, Colour? tint = null) =>
        Picture(Centred(world, name, parent, position, new Vector2(size)), sprite, tint);

    /// <summary>A rounded cream panel with a soft shadow, centred in its parent; presses on it stay on it.</summary>
    public static RectBox Panel(World world, string name, Transform parent, Vector2 size, Vector2 position = default)
    {
        var panel = Centred(world, name, parent, position, size);
        PanelLook(panel);
        return panel;
    }

    /// <summary>Paints a box as a panel: rounded cream with a soft shadow below.</summary>
    private static void PanelLook(RectBox box)
    {
        var body = Paint(box, PanelWhite, corner: PanelCorner);
        body.ShadowColour = Shadow;
        body.ShadowOffset = new Vector2(0f, -16f);
        body.ShadowSoftness = 36f;
    }

    /// <summary>
    /// A popup: a shade over the whole display that keeps presses, keys and the stick off the game and stops
    /// play while it is open, and a panel with a header. Hide it once built.
    /// </summary>
    public static (GameObject Root, RectBox Panel) Popup(World world, string name, Transform parent, Vector2 size, int titleRow, Colour header)
    {
        var root = Stretch(world, name, parent);
        Paint(root, Shade);
        root.GameObject.AddBehaviour<UI.UIOpen>();
        root.GameObject.AddBehaviour<ModalLayer>();
        var panel = Panel(world, "Panel", root.Transform, size);
        KeepOnScreen(panel);
        Header(world, panel, header, titleRow);
        return (root.GameObject, panel);
    }

    /// <summary>Room a popup keeps free round it on the screen.</summary>
    public const float ScreenMargin = 30f;

    /// <summary>
    /// Draws an element smaller where its parent (the screen) is too short or too narrow for it, clear of a
    /// banner at the bottom, so a tall panel keeps every control on the screen at any size and display scale.
    /// </summary>
    public static FitInParent KeepOnScreen(RectBox box, float margin = ScreenMargin)
    {
        var world = box.World;
        return box.GameObject.AddBehaviour(new FitInParent { Margin = margin, CoveredBelow = () => AdNetwork.Of(world).BottomBannerHeight });
    }

    /// <summary>
    /// Names a popup's main button, which has the focus when it opens and which Enter presses, and the button
    /// that closes it, which Esc presses; a popup that must be answered has none.
    /// </summary>
    public static void Answers(GameObject popup, Button main, Button? close)
    {
        var layer = popup.GetBehaviour<ModalLayer>()!;
        layer.MainButton = main;
        layer.CloseButton = close;
    }

    /// <summary>The round cross at a panel's top right corner.</summary>
    public static Button CloseButton(World world, Transform panel, float size = 110f)
    {
        var close = PressButton(Box(world, "Close", panel, new(1f, 1f), new(1f, 1f), new(0.5f, 0.5f), new(-24f, -24f), new(size, size)), Coral, corner: size / 2f);
        Picture(world, "Cross", close.Transform, Vector2.Zero, size * 0.6f, Icons.Close);
        return close;
    }

    /// <summary>A coloured header across the top of a panel, its top corners rounded like the panel's, with a title row.</summary>
    public static RectBox Header(World world, RectBox panel, Colour colour, int titleRow)
    {
        var header = Box(world, "Header", panel.Transform, new(0f, 1f), new(1f, 1f), new(0.5f, 1f), Vector2.Zero, new(0f, HeaderHeight));
        Paint(header, colour, corner: PanelCorner);
        // Squares off the header's lower corners, where it meets the panel's body.
        Paint(Box(world, "Lower edge", header.Transform, new(0f, 0f), new(1f, 0f), new(0.5f, 0f), Vector2.Zero, new(0f, PanelCorner)), colour, blocksPointer: false);
        Localised(world, "Title", header.Transform, 64f, Colour.White, titleRow, outline: true);
        return header;
    }

    /// <summary>A label over its parent's rectangle, less the insets.</summary>
    public static TextLabel Label(World world, string name, Transform parent, float size, Colour colour, FontFace font,
        Alignment alignment = Alignment.Centre, Insets inset = default)
    {
        var label = Stretch(world, name, parent, inset).GameObject.AddBehaviour<TextLabel>();
        label.FontSize = MathF.Max(size, MinTextSize);
        label.Colour = colour;
        label.Alignment = alignment;
        font.ApplyTo(label);
        return label;
    }

    /// <summary>A label that shows one row of the language table in the current language.</summary>
    public static TextLabel Localised(World world, string name, Transform parent, float size, Colour colour, int row, bool outline,
        Alignment alignment = Alignment.Centre, Insets inset = default)
    {
        var label = Label(world, name, parent, size, colour, outline ? BoldOutlined : Bold, alignment, inset);
        label.GameObject.AddBehaviour(new LaguageSetter { index = row, outline = outline });
        return label;
    }

    /// <summary>
    /// A rounded coloured button standing on a darker edge of its own colour, that darkens while held and
    /// squashes and clicks when pressed; an <paramref name="upgrade"/> button plays the upgrade sound instead.
    /// </summary>
    public static Button PressButton(RectBox box, Colour colour, float corner = ButtonCorner, bool upgrade = false)
    {
        var face = Paint(box, colour, corner: corner);
        face.ShadowColour = Colour.Lerp(colour, Colour.Black, 0.3f).WithAlpha(colour.A);
        face.ShadowOffset = new Vector2(0f, -Lip);
        var button = box.GameObject.AddBehaviour<Button>();
        button.PressedTint = PressedTint;
        button.DisabledTint = DisabledTint;
        box.GameObject.AddBehaviour(new UI.ButtonAnimation { upgrade = upgrade }).Bind(button);
        return button;
    }

    /// <summary>
    /// A rounded card low on the display that offers something for an advertisement: a title, one wide
    /// button with the advertisement picture, its caption and "Watch an ad", and the round close cross. It starts hidden. The button runs
    /// <paramref name="accept"/>; the card closes at the press when <paramref name="closeOnAccept"/>,
    /// otherwise the grant closes it (and a failed advertisement leaves it for another try).
    /// </summary>
    public static GameObject OfferCard(World world, string name, Transform display, int titleRow, Colour titleColour,
        string actionName, int actionRow, Action accept, bool closeOnAccept)
    {
        var card = Box(world, name, display, new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0f, 330f), new(600f, 290f));
        PanelLook(card);
        var caption = Box(world, "Caption", card.Transform, new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new(0f, -16f), new(440f, 80f));
        Localised(world, "Title", caption.Transform, 52f, titleColour, titleRow, outline: false);

        var action = PressButton(Box(world, actionName, card.Transform, new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0f, 34f), new(480f, 140f)), DisplayPalette.Leaf);
        Picture(Box(world, "Advertisement", action.Transform, new(0f, 0.5f), new(0f, 0.5f), new(0f, 0.5f), new(24f, 0f), new(90f, 90f)), Icons.Advert);
        Localised(world, "Label", action.Transform, 54f, Colour.White, actionRow, outline: true, inset: new(110f, 10f, 8f, 60f));
        Localised(world, "Watch", action.Transform, MinTextSize, Note, TextRows.WatchAd, outline: true, inset: new(110f, 10f, 78f, 10f));
        action.OnClick.AddListener(() =>
        {
            accept();
            if (closeOnAccept) card.GameObject.SetActive(false);
        });

        var close = CloseButton(world, card.Transform, 90f);
        close.OnClick.AddListener(() => card.GameObject.SetActive(false));

        card.GameObject.SetActive(false);
        return card.GameObject;
    }

    /// <summary>
    /// A regular polygon of <paramref name="sides"/> flat wedges, with a flat side facing
    /// <paramref name="turn"/> degrees anticlockwise from the top.
    /// </summary>
    public static void Polygon(World world, string name, Transform parent, float inradius, int sides, Colour colour, float turn = 0f)
    {
        var root = Centred(world, name, parent, Vector2.Zero, new Vector2(2f * inradius));
        float step = 360f / sides;
        for (int i = 0; i < sides; i++) Wedge(world, root.Transform, inradius, turn + step * i, step, colour);
    }

    /// <summary>
    /// A flat isosceles wedge from the middle of <paramref name="parent"/> out to <paramref name="inradius"/>,
    /// <paramref name="width"/> degrees wide, its middle <paramref name="middle"/> degrees anticlockwise from
    /// the top: two radial fills of a square that meet along the middle.
    /// </summary>
    public static void Wedge(World world, Transform parent, float inradius, float middle, float width, Colour colour)
    {
        foreach (bool clockwise in new[] { true, false })
        {
            var half = Paint(Centred(world, "Wedge", parent, Vector2.Zero, new Vector2(2f * inradius), middle), colour, blocksPointer: false);
            half.FillMethod = FillMethod.Radial;
            half.FillOrigin = FillOrigin.Top;
            half.FillClockwise = clockwise;
            half.FillAmount = width * 0.5f / 360f;
        }
    }
}

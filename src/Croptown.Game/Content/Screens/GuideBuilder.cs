using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Content.Models;
using Croptown.Game.Motion;
using Croptown.Game.Places;
using Croptown.Game.Services;
using Croptown.Game.UI;
using static Croptown.Game.Content.Models.ModelKit;
using static Croptown.Game.Content.Screens.DisplayKit;

namespace Croptown.Game.Content.Screens;

/// <summary>
/// Builds the guidance: the arrow that hovers over what to do next, the outline round where to stand,
/// the hint at the top of the screen, the level badge, the pointer at the screen's edge and the
/// full-load sign, with the <see cref="PadGuide"/> that moves them.
/// </summary>
public static class GuideBuilder
{
    public static PadGuide Build(World world, Hud hud, Cart? playerCart, GameObject? player)
    {
        var root = world.CreateObject("Guide");

        var arrow = Model(world, "Guide arrow", root.Transform, Vector3.Zero).Transform;
        Cone(arrow, Palette.Gold, new(0f, 0.35f, 0f), new(0.9f, 0.7f, 0.9f), new(180f, 0f, 0f), "Head");
        Cylinder(arrow, Palette.Gold, new(0f, 1.05f, 0f), new(0.38f, 0.8f, 0.38f), name: "Shaft");

        // Unit strips, sized to each target's volume as the guide moves on; flat, bright and unshaded.
        var outline = ModelKit.Group(root.Transform, "Outline", Vector3.Zero);
        for (int i = 0; i < 4; i++) Box(outline.Transform, Palette.Gold, Vector3.Zero, Vector3.One, name: "Strip");

        var badge = world.CreateObject("Level badge", root.Transform).AddBehaviour(new WorldLabel
        {
            Font = FontNames.Bold, FontSize = 0.6f, MinPixelSize = MinTextPixels, Colour = DisplayPalette.VietYellow, OutlineWidth = 0.06f, OutlineColour = DisplayPalette.Ink,
        });
        var full = world.CreateObject("Full sign", root.Transform).AddBehaviour(new WorldLabel
        {
            Font = FontNames.Bold, FontSize = 0.7f, MinPixelSize = MinTextPixels, Colour = DisplayPalette.Coral, OutlineWidth = 0.07f, OutlineColour = Colour.White,
        });
        // Both stand upright: turned to the camera they read the right way round from wherever it looks.
        badge.GameObject.AddBehaviour<LookAtCamera>();
        full.GameObject.AddBehaviour<LookAtCamera>();
        full.GameObject.AddBehaviour(new StateMark { state = MarkState.Full, texts = new TextElement[] { full }, darkOutline = Palette.Espresso });

        var pointer = Box(world, "Edge pointer", hud.Canvas.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(120f, 120f));
        var back = Paint(pointer, DisplayPalette.Ribbon, blocksPointer: false, corner: 60f);
        back.ShadowColour = DisplayPalette.Shadow;
        back.ShadowOffset = new Vector2(0f, -8f);
        back.ShadowSoftness = 16f;
        Picture(world, "Arrow", pointer.Transform, Vector2.Zero, 80f, Icons.Arrow);
        pointer.Transform.SetSiblingIndex(0);   // under the popups

        // The hint sits under the experience bar, clear of the money and the menu buttons.
        var strip = Box(world, "Guide hint", hud.Canvas.Transform, new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new(0f, -150f), new(900f, 84f));
        var plate = Paint(strip, DisplayPalette.Ribbon, blocksPointer: false, corner: 42f);
        plate.ShadowColour = DisplayPalette.Shadow;
        plate.ShadowOffset = new Vector2(0f, -6f);
        plate.ShadowSoftness = 12f;
        var hint = Label(world, "Hint", strip.Transform, 44f, Colour.White, BoldOutlined, inset: new Insets(24f, 4f, 24f, 4f));
        strip.Transform.SetSiblingIndex(1);
        strip.GameObject.SetActive(false);

        return root.AddBehaviour(new PadGuide
        {
            arrow = arrow.GameObject, levelBadge = badge, edgePointer = pointer, fullSign = full, playerCart = playerCart, player = player,
            outline = outline, outlineHeight = ModelKit.MarkHeight + 0.01f, hint = hint,
        });
    }
}

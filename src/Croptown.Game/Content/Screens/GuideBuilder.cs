using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Agents;
using Croptown.Game.Content.Models;
using Croptown.Game.Places;
using Croptown.Game.UI;
using static Croptown.Game.Content.Models.ModelKit;
using static Croptown.Game.Content.Screens.DisplayKit;

namespace Croptown.Game.Content.Screens;

/// <summary>
/// Builds the guidance: the arrow that hovers over the pad on sale, its level badge, the pointer at
/// the screen's edge and the full-load sign, with the <see cref="PadGuide"/> that moves them.
/// </summary>
public static class GuideBuilder
{
    public static PadGuide Build(World world, Hud hud, Cart? playerCart)
    {
        var root = world.CreateObject("Guide");

        var arrow = Model(world, "Guide arrow", root.Transform, Vector3.Zero).Transform;
        Cone(arrow, Palette.Gold, new(0f, 0.35f, 0f), new(0.9f, 0.7f, 0.9f), new(180f, 0f, 0f), "Head");
        Cylinder(arrow, Palette.Gold, new(0f, 1.05f, 0f), new(0.38f, 0.8f, 0.38f), name: "Shaft");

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
        full.GameObject.AddBehaviour(new StateMark { state = MarkState.Full, texts = new TextElement[] { full } });

        var pointer = Box(world, "Edge pointer", hud.Canvas.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(120f, 120f));
        var back = Paint(pointer, DisplayPalette.Ribbon, blocksPointer: false, corner: 60f);
        back.ShadowColour = DisplayPalette.Shadow;
        back.ShadowOffset = new Vector2(0f, -8f);
        back.ShadowSoftness = 16f;
        Picture(world, "Arrow", pointer.Transform, Vector2.Zero, 80f, Icons.Arrow);
        pointer.Transform.SetSiblingIndex(0);   // under the popups

        return root.AddBehaviour(new PadGuide { arrow = arrow.GameObject, levelBadge = badge, edgePointer = pointer, fullSign = full, playerCart = playerCart });
    }
}

/*
 * Builds the hidden strip and its empty label, then hands both to a Captions behaviour along with
 * the player's settings and the canvas.
 */
using Croptown.Engine;
using Croptown.Game.Services;
using static Croptown.Game.Content.Screens.DisplayKit;
using static Croptown.Game.Content.Screens.DisplayPalette;

namespace Croptown.Game.Content.Screens;

/// <summary>The caption strip: white words on the dark message strip, bottom centre, hidden until a sound is captioned.</summary>
public static class CaptionBuilder
{
    public static Captions Build(World world, Transform hud, Canvas canvas, PlayerSettings settings)
    {
        var strip = Box(world, "Caption", hud, new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0f, Captions.Gap), new(900f, 110f));
        Paint(strip, MessageBack, blocksPointer: false, corner: ButtonCorner);
        var label = Label(world, "Text", strip.Transform, 48f, Colour.White, Bold, Alignment.Centre, new Insets(24f, 8f, 24f, 8f));
        strip.GameObject.SetActive(false);
        // Goes on the display's object because the strip starts inactive: a behaviour on the strip
        // itself would be switched off along with it.
        return hud.GameObject.AddBehaviour(new Captions { settings = settings, strip = strip, label = label, canvas = canvas });
    }
}

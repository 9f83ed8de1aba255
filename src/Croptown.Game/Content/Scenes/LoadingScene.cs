using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Content.Sound;
using Croptown.Game.Services;

namespace Croptown.Game.Content.Scenes;

/// <summary>The first scene: a sky over a meadow, the title, and the loading bar.</summary>
public static class LoadingScene
{
    public const string Name = "Loading";

    public static void Build(Scene scene)
    {
        // The music takes longer to compose than the bar takes to fill only on a very slow machine.
        SoundRecipes.ComposeMusicInBackground();
        var world = scene.World;
        var canvas = world.CreateObject("Canvas").AddBehaviour<Canvas>();
        canvas.ReferenceResolution = new Vector2(1920, 1080);
        canvas.MatchWidthOrHeight = 0.5f;

        var background = Element(world, canvas.Transform, "Background", Vector2.Zero, Vector2.Zero);
        background.FillParent();
        background.GameObject.AddBehaviour<Image>().Colour = Colour.Hex("#6FC3F2");

        var meadow = Element(world, canvas.Transform, "Meadow", new Vector2(0, 0), new Vector2(0, 380));
        meadow.AnchorMin = Vector2.Zero;
        meadow.AnchorMax = new Vector2(1, 0);
        meadow.Pivot = new Vector2(0.5f, 0);
        meadow.SizeDelta = new Vector2(0, 380);
        meadow.AnchoredPosition = Vector2.Zero;
        meadow.GameObject.AddBehaviour<Image>().Colour = Colour.Hex("#7CC456");

        var title = Element(world, canvas.Transform, "Title", new Vector2(0, 120), new Vector2(1400, 220));
        var titleText = title.GameObject.AddBehaviour<TextLabel>();
        titleText.Text = "Croptown";
        titleText.Font = FontNames.Bold;
        titleText.FontSize = 160;
        titleText.Colour = Colour.Hex("#FFF6D8");
        titleText.OutlineWidth = 6;
        titleText.OutlineColour = Colour.Hex("#2E5A1C");

        var frame = Element(world, canvas.Transform, "Loading bar", new Vector2(0, -260), new Vector2(900, 64));
        frame.GameObject.AddBehaviour<Image>().Colour = Colour.Hex("#2E5A1C");
        var track = Element(world, frame.Transform, "Track", Vector2.Zero, new Vector2(880, 44));
        track.GameObject.AddBehaviour<Image>().Colour = Colour.Hex("#F3EBD3");
        var fill = Element(world, frame.Transform, "Loading_2", Vector2.Zero, new Vector2(880, 44));
        var bar = fill.GameObject.AddBehaviour<Image>();
        bar.Colour = Colour.Hex("#F4B41A");
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOrigin = FillOrigin.Left;
        bar.FillAmount = 0f;

        world.CreateObject("LoadingScreen").AddBehaviour<LoadingScreen>().Loading_2_Image = bar;
    }

    /// <summary>An element centred on its parent at an offset.</summary>
    private static RectBox Element(World world, Transform parent, string name, Vector2 position, Vector2 size)
    {
        var box = world.CreateObject(name, parent).AddBehaviour<RectBox>();
        box.AnchorMin = box.AnchorMax = box.Pivot = new Vector2(0.5f, 0.5f);
        box.SizeDelta = size;
        box.AnchoredPosition = position;
        return box;
    }
}

using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Content.Data;
using Croptown.Game.Content.Models;
using Croptown.Game.Content.Prefabs;
using Croptown.Game.Content.Screens;
using Croptown.Game.Content.Sound;
using Croptown.Game.Services;
using Croptown.Game.UI;
using static Croptown.Game.Content.Models.ModelKit;
using static Croptown.Game.Content.Screens.DisplayKit;
using static Croptown.Game.Content.Screens.DisplayPalette;

namespace Croptown.Game.Content.Scenes;

/// <summary>
/// The first scene: a small farm built from the game's own models under the sky, the title, and a
/// panel with a rotating tip, the loading bar and its percentage.
/// </summary>
public static class LoadingScene
{
    public const string Name = "Loading";

    /// <summary>How long each tip stays: the scene lasts as long as the game scene takes to load, a fraction of a second on most machines.</summary>
    public const float TipSeconds = 2.5f;

    public static void Build(Scene scene) => Build(scene, GameContent.BuiltIn);

    /// <summary>The loading scene, in the texts and with the goods of <paramref name="content"/>.</summary>
    public static void Build(Scene scene, GameContent content)
    {
        // The music takes longer to compose than the bar takes to fill only on a very slow machine.
        SoundRecipes.ComposeMusicInBackground();
        var world = scene.World;
        AdWords.Follow(world.CreateObject("Language Manager").AddBehaviour(new LanguageManager { file = content.Language }), world);
        Diorama(world, content);
        Overlay(world);
    }

    // The farm ---------------------------------------------------------------------------------

    private static void Diorama(World world, GameContent content)
    {
        var camera = world.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddBehaviour(new CameraLens { FieldOfView = 40f });
        camera.AddBehaviour<CameraBrain>();
        var view = world.CreateObject("Loading camera");
        view.Transform.Position = new Vector3(0f, 5.5f, 12f);
        view.AddBehaviour(new VirtualCamera { ViewAngles = new Vector3(19f, 180f, 0f) });

        var farm = Model(world, "Farm", null, Vector3.Zero).Transform;
        Scenery.SunAndSky(farm);
        Plane(farm, Palette.Grass, Vector3.Zero, new(80f, 1f, 80f), name: "Meadow");
        Box(farm, Palette.Path, new(0.6f, 0.01f, 2f), new(1.6f, 0.02f, 14f), name: "Path");

        // A tomato field, ripe, on the left of the path.
        var field = Group(farm, "Field", new(-3.6f, 0f, -0.6f), new(0f, 8f, 0f)).Transform;
        ProductionPrefabs.FieldBed(field);
        var tomato = content.Goods().FirstOrDefault(g => g.productName == "Tomato");
        if (tomato is not null)
        {
            var fruits = new List<GameObject>();
            for (int i = 0; i < 6; i++)
            {
                var plant = Group(field, "Plant", new(-1.2f + 1.2f * (i % 3), 0.1f, i < 3 ? -0.55f : 0.55f)).Transform;
                plant.LocalScale = new Vector3(1.5f);
                ProductionPrefabs.Plant(plant, tomato, fruits);
            }
        }
        Decor.Fence(farm, new(-6f, -2.8f), new(-1f, -2.8f));

        // The windmill with its sails turning, crates beside it.
        PrestigeModels.Windmill(world, farm, out var sails, new(7.5f, 0f, -9f));
        sails.RotateToLocal(new Vector3(0f, 0f, 360f), 6f, Turn.WholeWay).Eased(Ease.Linear).LoopForever();
        Decor.Crate(farm, new(3.2f, 0f, -3.6f), 15f);
        Decor.Crate(farm, new(3.8f, 0f, -2.7f), -10f);

        Decor.RoundTree(farm, new(-8.5f, 0f, -5f), 1.3f);
        Decor.Pine(farm, new(10f, 0f, -2f), 1.2f);
        Decor.Pine(farm, new(-10.5f, 0f, 0.5f), 1f);
        Decor.Bush(farm, new(7f, 0f, 1.6f));
        Decor.Flowers(farm, new(-2.2f, 0f, 3.4f), Palette.Pink);
        Decor.Flowers(farm, new(5.6f, 0f, 3.6f), Palette.Yellow);

        // A cow grazing on the right, the farmer on the path waving at the camera.
        var cow = Model(world, "Cow", farm, new(3.2f, 0f, 0f), yaw: -60f).Transform;
        var (_, _, head) = AnimalPrefabs.CowModel(cow);
        head.LocalEulerAngles = new Vector3(25f, 0f, 0f);
        var farmer = Model(world, "Farmer", farm, new(0.5f, 0f, 1.6f), yaw: 15f).Transform;
        var motion = PlayerPrefabs.Farmer(farmer, out var hoe);
        hoe.SetActive(false);
        motion.armRight!.LocalEulerAngles = new Vector3(0f, 0f, 150f);
        motion.armRight.RotateToLocal(new Vector3(0f, 0f, 120f), 0.5f).Eased(Ease.InOutQuad).LoopForever(LoopStyle.Yoyo);
    }

    // The display ------------------------------------------------------------------------------

    private static void Overlay(World world)
    {
        var root = world.CreateObject("Canvas");
        var canvas = root.AddBehaviour<Canvas>();
        canvas.ReferenceResolution = HudBuilder.ReferenceResolution;
        canvas.MatchWidthOrHeight = 0f;
        root.AddBehaviour<CanvasReferenceScaler>();

        var title = Box(world, "Title", root.Transform, new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -90f), new(0f, 260f));
        var titleText = Label(world, "Text", title.Transform, 200f, Cream, BoldOutlined);
        titleText.Text = "Croptown";
        titleText.OutlineColour = LeafDark;

        var bottom = Box(world, "Bottom", root.Transform, new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0f, 60f), new(1040f, 340f));
        var panel = Panel(world, "Panel", bottom.Transform, new(1040f, 340f));

        // Takes the panel's width less 80, so 960, and ends 194 below its top; the bar's track
        // starts at 200.
        var tipBox = Box(world, "Tip", panel.Transform, new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -24f), new(-80f, 170f));
        var tip = Localised(world, "Tip text", tipBox.Transform, 46f, Ink, TextRows.Tip(0), outline: false);
        tip.Wrap = true;
        // Relies on the tip's text object carrying the LaguageSetter, through which the tips are
        // changed.
        world.CreateObject("Tips").AddBehaviour(new LoadingTips { setter = tip.GameObject.GetBehaviour<LaguageSetter>(), seconds = TipSeconds });

        var track = Box(world, "Loading bar", panel.Transform, new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0f, 56f), new(920f, 84f));
        Paint(track, BarBack, corner: 42f);
        // The inset of 8 leaves a height of 84 - 16 = 68, and a corner of 34 is half of that, so
        // the fill's ends are as round as the track's.
        var bar = Paint(Stretch(world, "Loading_2", track.Transform, new(8f, 8f, 8f, 8f)), Gold, corner: 34f);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOrigin = FillOrigin.Left;
        bar.FillAmount = 0f;
        var percent = Label(world, "Percent", track.Transform, 50f, Colour.White, BoldOutlined);
        percent.OutlineColour = Ink;

        world.CreateObject("LoadingScreen").AddBehaviour(new LoadingScreen { Loading_2_Image = bar, percentText = percent });
    }
}

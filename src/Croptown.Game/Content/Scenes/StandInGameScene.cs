/*
 * Build fills an empty scene's world in one pass: sky and sun, ground, scattered trees and crates,
 * a price pad, an on-screen joystick, the player and the camera. The private helpers each create a
 * root object and hang coloured shapes from ModelKit on it, so moving, turning or scaling the root
 * carries the whole model. The order matters where one piece feeds another: the joystick exists
 * before the walker that reads it, and the walker before the view that follows it.
 */
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Content.Models;
using Croptown.Game.Content.Behaviours;
using static Croptown.Game.Content.Models.ModelKit;

namespace Croptown.Game.Content.Scenes;

/// <summary>
/// A small meadow with a walking character under a following camera: a playground for the renderer
/// and the controls, away from the game's own state.
/// </summary>
public static class StandInGameScene
{
    public const string Name = "Playground";

    private static readonly Colour Grass = Palette.Grass;
    /// <summary>
    /// Colours the lids of the crates as well as the path.
    /// </summary>
    private static readonly Colour Path = Palette.Path;
    /// <summary>
    /// Shared by tree trunks and crate boxes.
    /// </summary>
    private static readonly Colour Bark = Palette.Bark;
    private static readonly Colour Leaves = Palette.Leaves;
    private static readonly Colour Skin = Palette.Skin;
    private static readonly Colour Shirt = Palette.Red;
    private static readonly Colour Trousers = Palette.Denim;
    /// <summary>
    /// Also paints the face of the price pad, so changing it recolours both.
    /// </summary>
    private static readonly Colour Hat = Palette.Yellow;

    public static void Build(Scene scene)
    {
        var world = scene.World;

        var environment = world.CreateObject("Environment");
        var sky = environment.AddBehaviour<SkyGradient>();
        sky.Top = Palette.SkyTop;
        sky.Bottom = Palette.SkyBottom;
        var sun = world.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(55, -30, 0);
        sun.AddBehaviour<DirectionalLight>();

        var ground = world.CreateObject("Ground");
        Plane(ground.Transform, Grass, Vector3.Zero, new Vector3(80, 1, 80), name: "Grass");
        // Centred 0.01 up and 0.02 thick, the strip tops out at 0.02, just above the grass, so the
        // two surfaces don't flicker through each other.
        Box(ground.Transform, Path, new Vector3(0, 0.01f, 0), new Vector3(3, 0.02f, 40), name: "Path");

        // Trees and crates draw from this one generator in turn, so an added or removed draw
        // shifts the placement of everything after it.
        var random = new GameRandom(7);
        for (int i = 0; i < 24; i++)
        {
            // Trees stand 15 degrees apart, about 0.262 radians, and each strays by up to 0.1, so
            // neighbours keep at least 0.06 radians between them and never swap places.
            float angle = i * MathF.Tau / 24 + random.Range(-0.1f, 0.1f);
            // Starting at 9 keeps trunks clear of the crates, whose centres reach at most 8.5 from
            // the middle, at the corner (6, 6).
            float distance = random.Range(9f, 18f);
            Tree(world, new Vector3(MathF.Cos(angle) * distance, 0, MathF.Sin(angle) * distance), random.Range(0.8f, 1.3f));
        }
        for (int i = 0; i < 8; i++)
            Crate(world, new Vector3(random.Range(-6f, 6f), 0, random.Range(-6f, 6f)), random.Range(0f, 90f));

        Pad(world, new Vector3(-8, 0, -1), "200");

        var canvas = world.CreateObject("Canvas").AddBehaviour<Canvas>();
        var playArea = world.CreateObject("Play area", canvas.Transform).AddBehaviour<RectBox>();
        playArea.FillParent();
        var joystick = playArea.GameObject.AddBehaviour<Joystick>();

        var walker = Character(world);
        // Character has just added the walker behaviour, so the lookup cannot come back null.
        walker.GetBehaviour<StandInWalker>()!.Joystick = joystick;

        var camera = world.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        var lens = camera.AddBehaviour<CameraLens>();
        lens.FieldOfView = 50f;
        // The same colour as the bottom of the sky, so any cleared background blends with it.
        lens.ClearColour = sky.Bottom;
        camera.AddBehaviour<CameraBrain>();

        var view = world.CreateObject("Player view").AddBehaviour<VirtualCamera>();
        view.Follow = walker.Transform;
        // The view stands 11 up and 9 towards +Z from the player, hence the half turn to look back
        // along -Z. The slope down to the player's feet is atan(11 / 9), about 50.7 degrees, which
        // the pitch of 50 nearly matches; change offset and angles together.
        view.Offset = new Vector3(0, 11, 9);
        view.ViewAngles = new Vector3(50, 180, 0);
    }

    private static GameObject Character(World world)
    {
        var root = world.CreateObject("Player");
        root.Tag = "Player";
        var t = root.Transform;
        Capsule(t, Trousers, new Vector3(-0.15f, 0.35f, 0), new Vector3(0.22f, 0.2f, 0.22f), name: "Leg L");
        Capsule(t, Trousers, new Vector3(0.15f, 0.35f, 0), new Vector3(0.22f, 0.2f, 0.22f), name: "Leg R");
        Capsule(t, Shirt, new Vector3(0, 0.95f, 0), new Vector3(0.6f, 0.35f, 0.45f), name: "Body");
        Sphere(t, Skin, new Vector3(0, 1.55f, 0), new Vector3(0.45f, 0.45f, 0.45f), name: "Head");
        // Pushed out along +Z, the nose marks which way the character faces.
        Sphere(t, Skin, new Vector3(0, 1.53f, 0.23f), new Vector3(0.1f, 0.1f, 0.1f), name: "Nose");
        Cylinder(t, Hat, new Vector3(0, 1.72f, 0), new Vector3(0.75f, 0.04f, 0.75f), name: "Hat brim");
        Cone(t, Hat, new Vector3(0, 1.86f, 0), new Vector3(0.42f, 0.26f, 0.42f), name: "Hat top");
        root.AddBehaviour<StandInWalker>();
        return root;
    }

    /// <summary>A flat round pad with its price standing over it, like the unlock pads of the game.</summary>
    private static void Pad(World world, Vector3 at, string price)
    {
        var pad = world.CreateObject("Pad");
        pad.Transform.Position = at;
        Cylinder(pad.Transform, Colour.White, new Vector3(0, 0.03f, 0), new Vector3(2.2f, 0.06f, 2.2f), name: "Rim");
        // As thick as the rim but set 0.02 higher, so the face shows on top, and 0.3 narrower,
        // which leaves a white ring 0.15 wide.
        Cylinder(pad.Transform, Hat, new Vector3(0, 0.05f, 0), new Vector3(1.9f, 0.06f, 1.9f), name: "Face");
        var label = world.CreateObject("Price", pad.Transform);
        label.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        // Repeats the view angles set in Build, so a change there needs the same change here.
        label.Transform.EulerAngles = new Vector3(50, 180, 0);   // square to the camera
        var text = label.AddBehaviour<WorldLabel>();
        text.Text = price;
        text.Font = FontNames.Bold;
        text.FontSize = 0.8f;
        text.OutlineWidth = 0.05f;
    }

    private static void Tree(World world, Vector3 at, float size)
    {
        var tree = world.CreateObject("Tree");
        tree.Transform.Position = at;
        // Scales the parts' offsets along with their sizes, so the tree keeps its proportions and
        // its foot stays on the ground.
        tree.Transform.LocalScale = new Vector3(size);
        Cylinder(tree.Transform, Bark, new Vector3(0, 0.6f, 0), new Vector3(0.35f, 1.2f, 0.35f), name: "Trunk");
        Cone(tree.Transform, Leaves, new Vector3(0, 1.9f, 0), new Vector3(1.6f, 1.8f, 1.6f), name: "Crown");
        Cone(tree.Transform, Leaves, new Vector3(0, 2.6f, 0), new Vector3(1.1f, 1.3f, 1.1f), name: "Crown top");
    }

    private static void Crate(World world, Vector3 at, float yaw)
    {
        var crate = world.CreateObject("Crate");
        crate.Transform.Position = at;
        crate.Transform.EulerAngles = new Vector3(0, yaw, 0);
        Box(crate.Transform, Bark, new Vector3(0, 0.4f, 0), new Vector3(0.8f, 0.8f, 0.8f), name: "Box");
        Box(crate.Transform, Path, new Vector3(0, 0.82f, 0), new Vector3(0.85f, 0.06f, 0.85f), name: "Lid");
    }
}

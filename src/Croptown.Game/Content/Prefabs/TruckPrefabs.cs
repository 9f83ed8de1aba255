using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Agents;
using Croptown.Game.Content.Behaviours;
using Croptown.Game.Content.Data;
using Croptown.Game.Content.Models;
using Croptown.Game.Content.Screens;
using Croptown.Game.Content.Sound;
using Croptown.Game.Core;
using Croptown.Game.Motion;
using Croptown.Game.Places;
using Croptown.Game.Services;
using Croptown.Game.UI;
using static Croptown.Game.Content.Models.ModelKit;
using static Croptown.Game.Content.Screens.DisplayKit;
using static Croptown.Game.Content.Screens.DisplayPalette;

namespace Croptown.Game.Content.Prefabs;

/// <summary>What <see cref="TruckPrefabs.Truck"/> made, for the scene builder to connect.</summary>
/// <param name="Control">The truck's controller on "PlayerWithCar", disabled while parked.</param>
/// <param name="Animation">Bounce, wheels, exhaust, engine, horn and fuel gauge.</param>
/// <param name="Load">The cargo bed's load, for the display's load label during a ride.</param>
/// <param name="FuelGauge">The gauge panel on the display, or null when the truck was built without one.</param>
public sealed record TruckParts(PlayerControl Control, CarAnimation Animation, Cart Load, GameObject? FuelGauge);

/// <summary>
/// The delivery truck "PlayerWithCar": a red pick-up with a wooden cargo bed, a farmer at the wheel
/// (shown only during a ride), two spinning axles, engine and horn, and a fuel gauge on the display.
/// Also the truck-ride offer of the display.
/// </summary>
public static class TruckPrefabs
{
    public const string TruckName = "PlayerWithCar";
    /// <summary>Slots of the cargo bed: it must hold all that the walking character can carry.</summary>
    public const int LoadSlots = PlayerPrefabs.LoadSlots;
    /// <summary>Degrees a second: the wheels roll at about the driving speed.</summary>
    public const float WheelSpin = 1000f;
    public const float WheelRadius = 0.42f;

    // Cargo: layers of 3 × 3 goods.
    private const int Across = 3, Along = 3;
    private const float SlotGap = 0.55f, LayerHeight = 0.32f;

    private static readonly Colour Paintwork = Palette.Scarlet;
    private static readonly Colour Roof = Palette.Snow;
    private static readonly Colour Glass = Palette.Glass.WithAlpha(0.75f);
    private static readonly Colour Chassis = Palette.Gunmetal;
    private static readonly Colour Tyre = Palette.Charcoal;
    private static readonly Colour Hub = Palette.Chrome;
    private static readonly Colour Lamp = Palette.Headlamp;
    private static readonly Colour Tail = Palette.TailLight;
    private static readonly Colour Plank = Palette.Wood;
    private static readonly Colour PlankDark = Palette.Teak;
    private static readonly Colour Skin = Palette.Skin;
    private static readonly Colour Shirt = Palette.Scarlet;
    private static readonly Colour Denim = Palette.Denim;
    private static readonly Colour Straw = Palette.Straw;
    private static readonly Colour Smoke = Palette.Smoke;

    /// <summary>A grey puff that swells, rises and fades behind the tailpipe.</summary>
    public static readonly Prefab ExhaustPuff = new("Exhaust puff", world =>
    {
        var root = world.CreateObject("Exhaust puff");
        // The puff moves inside its root, so it rises from wherever the root is placed.
        var puff = Sphere(root.Transform, Smoke.WithAlpha(0.8f), Vector3.Zero, new Vector3(0.18f));
        root.AddBehaviour(new PuffMotion
        {
            ball = puff.GetBehaviour<MeshRenderer>()!,
            rise = new Vector3(0f, 0.45f, -0.35f),
            endSize = 0.55f,
            seconds = 0.6f,
        });
        return root;
    });

    /// <summary>
    /// Builds the truck at <paramref name="parking"/> (its position and heading) and connects it to the
    /// walking character <paramref name="player"/>: the truck's controller steers with the player's
    /// joystick (set it on the player first), and the player gets the truck's seat and load. It drives and
    /// bounces as <paramref name="template"/> says. With a <paramref name="display"/> the fuel gauge goes on it.
    /// </summary>
    public static TruckParts Truck(World world, Transform parking, PlayerControl player, TruckTemplate template, Transform? display = null)
    {
        var root = world.CreateObject(TruckName);
        root.Transform.SetPositionAndRotation(parking.Position, parking.Rotation);
        var mover = root.AddBehaviour(new CharacterMover { Radius = 1f, Height = 2.1f, Enabled = false });
        root.AddBehaviour(new BoxCollider { IsTrigger = true, Size = new Vector3(2.4f, 2.2f, 4.8f), Center = new Vector3(0f, 1.1f, 0f) });

        // Child 0 / 0 / 0 is the driver: boarding shows it by that path.
        var model = Group(root.Transform, "Truck", Vector3.Zero);
        Shadow(model, 2.2f);
        var body = Group(model.Transform, "Body", Vector3.Zero);
        var driver = Driver(body.Transform);
        driver.SetActive(false);
        var seat = Group(body.Transform, "Seat", new Vector3(-0.42f, 1.05f, 0.75f));
        Cab(body.Transform);
        var bed = Group(model.Transform, "Bed", Vector3.Zero);
        var load = CargoBed(bed.Transform);
        var front = Axle(model.Transform, "Front axle", 1.45f);
        var rear = Axle(model.Transform, "Rear axle", -1.35f);

        var engine = model.AddBehaviour(new AudioSource { Clip = SoundRecipes.EngineLoop(), Loop = true, PlayOnCreate = true, Volume = 0f });
        var horn = model.AddBehaviour(new AudioSource { Clip = SoundRecipes.Horn() });
        TextLabel? time = null;
        var gauge = display is null ? null : FuelGauge(world, display, out time);
        var animation = model.AddBehaviour(new CarAnimation
        {
            wheel1 = front,
            wheel2 = rear,
            scaleAmount = template.scaleAmount,
            duration = template.duration,
            trailEffect = ExhaustPuff,
            truckCart = bed,
            truckBody = body,
            fuelGauge = gauge,
            fuelText = time,
            engineSound = engine,
            bimbimSound = horn,
            exhaustPoints = new[] { new Vector3(0.55f, 0.42f, -2.25f), new Vector3(0.75f, 0.42f, -2.25f) },
        });

        var control = root.AddBehaviour(new PlayerControl
        {
            _characterController = mover,
            _joystick = player._joystick,
            speed = template.speed,
            cart = load,
            rotationSpeed = template.rotationSpeed,
            car = true,
            mainPlayer = player.GameObject,
            driver = driver,
        });
        control.Enabled = false;
        player.seat = seat.Transform;
        player.carCart = load;
        return new TruckParts(control, animation, load, gauge);
    }

    /// <summary>
    /// The truck-ride offer, for <c>UIManager.CarUI</c>: "Get in" watches an advertisement for the ride,
    /// the cross closes it. It does not hold the game as a popup does; hidden until the player reaches the truck.
    /// </summary>
    public static GameObject Offer(World world, Transform display, UIManager ui)
    {
        // The grant comes later; the offer closes at the press, and a failed advertisement says so itself.
        var card = OfferCard(world, "Truck offer", display, TextRows.Truck, Paintwork, "Get in", TextRows.GetIn, ui.RewardCar, closeOnAccept: true);
        ui.CarUI = card;
        return card;
    }

    /// <summary>
    /// The ride's time on a rounded strip: a ring round a truck that empties over the ride, "Time left" and
    /// the minutes and seconds beside it; shown only during a ride.
    /// </summary>
    private static GameObject FuelGauge(World world, Transform display, out TextLabel time)
    {
        var panel = Box(world, "Fuel gauge", display, new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new(0f, -250f), new(480f, 170f));
        Paint(panel, MessageBack, blocksPointer: false, corner: 85f);
        var dial = Box(world, "Dial", panel.Transform, new(0f, 0.5f), new(0f, 0.5f), new(0f, 0.5f), new(10f, 0f), new(150f, 150f));
        Picture(Stretch(world, "Back", dial.Transform), Icons.Disc, RingBack);
        var ring = Picture(Stretch(world, "Ring", dial.Transform, Insets.All(4f)), Icons.Ring, Gold);
        ring.FillMethod = FillMethod.Radial;
        ring.FillOrigin = FillOrigin.Top;
        Picture(world, "Truck", dial.Transform, Vector2.Zero, 84f, Icons.Truck);
        var text = Stretch(world, "Text", panel.Transform, new Insets(170f, 20f, 12f, 12f));
        Localised(world, "Title", text.Transform, MinTextSize, Colour.White, TextRows.TimeLeft, outline: true, inset: new(0f, 0f, 0f, 80f));
        time = Label(world, "Time", text.Transform, 64f, Colour.White, BoldOutlined, inset: new(0f, 0f, 56f, 0f));
        panel.GameObject.AddBehaviour(new CountdownRing
        {
            ring = ring,
            secondsLeft = () => GameManager.instance.Exists() ? GameManager.instance.truckTime : 0f,
            full = CarAnimation.FullTank,
        });
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>Cab, bonnet, glass, lamps, bumpers and chassis, facing +z.</summary>
    private static void Cab(Transform body)
    {
        Box(body, Chassis, new(0f, 0.58f, -0.05f), new(1.9f, 0.22f, 4.4f), name: "Chassis");
        Box(body, Paintwork, new(0f, 1.35f, 0.85f), new(1.9f, 1.3f, 1.3f), name: "Cab");
        Box(body, Roof, new(0f, 2.04f, 0.85f), new(1.96f, 0.1f, 1.36f), name: "Roof");
        Box(body, Paintwork, new(0f, 0.98f, 1.85f), new(1.86f, 0.56f, 0.72f), name: "Bonnet");
        Box(body, Glass, new(0f, 1.62f, 1.51f), new(1.6f, 0.6f, 0.04f), new(-8f, 0f, 0f), name: "Windscreen");
        Box(body, Glass, new(0f, 1.62f, 0.19f), new(1.5f, 0.5f, 0.04f), name: "Rear window");
        foreach (float side in new[] { -1f, 1f })
        {
            Box(body, Glass, new(0.955f * side, 1.62f, 0.9f), new(0.04f, 0.55f, 0.95f), name: "Side window");
            Box(body, Chassis, new(1.05f * side, 1.55f, 1.42f), new(0.16f, 0.2f, 0.06f), name: "Mirror");
            Sphere(body, Lamp, new(0.68f * side, 1.04f, 2.21f), new(0.26f, 0.22f, 0.08f), name: "Headlight");
            Box(body, Tail, new(0.82f * side, 0.82f, -2.26f), new(0.18f, 0.14f, 0.04f), name: "Tail light");
        }
        Box(body, Chassis, new(0f, 0.94f, 2.22f), new(0.9f, 0.3f, 0.04f), name: "Grille");
        Box(body, Hub, new(0f, 0.64f, 2.26f), new(1.96f, 0.16f, 0.14f), name: "Front bumper");
        Box(body, Hub, new(0f, 0.6f, -2.28f), new(1.96f, 0.14f, 0.1f), name: "Rear bumper");
        Cylinder(body, Chassis, new(0.65f, 0.42f, -2.2f), new(0.12f, 0.3f, 0.12f), new(90f, 0f, 0f), name: "Tailpipe");
    }

    /// <summary>A farmer behind the wheel, in the walking character's colours.</summary>
    private static GameObject Driver(Transform body)
    {
        var driver = Group(body, "Driver", new Vector3(-0.42f, 1.0f, 0.75f));
        var t = driver.Transform;
        Capsule(t, Shirt, new(0f, 0.32f, 0f), new(0.5f, 0.22f, 0.38f), name: "Shirt");
        Box(t, Denim, new(0f, 0.3f, 0.17f), new(0.3f, 0.26f, 0.06f), name: "Bib");
        Sphere(t, Skin, new(0f, 0.8f, 0f), new(0.44f, 0.42f, 0.42f), name: "Head");
        Cylinder(t, Straw, new(0f, 1.0f, -0.02f), new(0.62f, 0.04f, 0.62f), name: "Hat brim");
        Cylinder(t, Straw, new(0f, 1.09f, -0.03f), new(0.36f, 0.18f, 0.36f), name: "Hat crown");
        foreach (float side in new[] { -1f, 1f })
            Capsule(t, Shirt, new(0.2f * side, 0.42f, 0.22f), new(0.12f, 0.2f, 0.12f), new(70f, 0f, 0f), name: "Arm");
        Cylinder(t, Chassis, new(0f, 0.5f, 0.48f), new(0.4f, 0.04f, 0.4f), new(-60f, 0f, 0f), name: "Steering wheel");
        return driver;
    }

    /// <summary>The wooden bed and its load, 3 × 3 goods a layer from the floor up.</summary>
    private static Cart CargoBed(Transform bed)
    {
        const float centreZ = -1.1f;
        Box(bed, Plank, new(0f, 0.78f, centreZ), new(1.9f, 0.14f, 2.3f), name: "Floor");
        foreach (float side in new[] { -1f, 1f })
            Box(bed, PlankDark, new(0.91f * side, 1.08f, centreZ), new(0.08f, 0.46f, 2.3f), name: "Side board");
        Box(bed, PlankDark, new(0f, 1.08f, centreZ - 1.11f), new(1.9f, 0.46f, 0.08f), name: "Tailgate");
        Box(bed, PlankDark, new(0f, 1.08f, centreZ + 1.11f), new(1.9f, 0.46f, 0.08f), name: "Headboard");

        var load = Group(bed, "Load", new Vector3(0f, 0.86f, centreZ));
        var slots = new GameObject[LoadSlots];
        for (int i = 0; i < LoadSlots; i++)
        {
            int layer = i / (Across * Along), cell = i % (Across * Along);
            float x = (cell % Across - (Across - 1) / 2f) * SlotGap;
            float z = (cell / Across - (Along - 1) / 2f) * SlotGap;
            slots[i] = Group(load.Transform, $"Slot {i}", new Vector3(x, LayerHeight * layer, z));
        }
        return load.AddBehaviour(new Cart { CartPos = slots });
    }

    /// <summary>Two wheels on one spinner, so they roll together while the truck drives.</summary>
    private static SpinTransform Axle(Transform model, string name, float z)
    {
        var axle = Group(model, name, new Vector3(0f, WheelRadius, z));
        foreach (float side in new[] { -1f, 1f })
        {
            var at = new Vector3(0.88f * side, 0f, 0f);
            Cylinder(axle.Transform, Tyre, at, new(2f * WheelRadius, 0.3f, 2f * WheelRadius), new(0f, 0f, 90f), name: "Tyre");
            Cylinder(axle.Transform, Hub, at + new Vector3(0.04f * side, 0f, 0f), new(0.42f, 0.3f, 0.42f), new(0f, 0f, 90f), name: "Hub");
            // A spoke, so the turning shows.
            Box(axle.Transform, Tyre, at + new Vector3(0.2f * side, 0f, 0f), new(0.02f, 0.08f, 0.4f), name: "Spoke");
        }
        var spinner = axle.AddBehaviour(new SpinTransform { rotationSpeed = WheelSpin });
        spinner.Enabled = false;
        return spinner;
    }
}

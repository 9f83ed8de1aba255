using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Content.Models;
using Croptown.Game.Content.Sound;
using Croptown.Game.Places;
using static Croptown.Game.Content.Models.ModelKit;

namespace Croptown.Game.Content.Prefabs;

/// <summary>How a checkout's line runs: <paramref name="Straight"/> places straight out from the counter,
/// then a quarter turn to the counter's +x (<paramref name="Side"/> 1) or −x (−1) for the rest.</summary>
public readonly record struct LineBend(int Straight, int Side);

/// <summary>
/// A checkout as a template: the counter faces +z, its line runs out along +z from the counter and turns
/// as its <see cref="LineBend"/> says, the seat is behind it and the money pile beside it at +x. The root carries the <see cref="Cashier"/>,
/// the till sound and the volume over line place 0; child 0 is the counter, whose activeness opens the
/// checkout to customers. A money bundle and the cashier worker who sits at the seat are templates of
/// their own.
/// </summary>
public static class CheckoutPrefabs
{
    public const int LinePlaces = 8;
    public const float LineSpacing = 1.1f;
    /// <summary>Place 0, in front of the counter.</summary>
    public const float LineFront = 1.3f;
    /// <summary>Bundles a pile shows: 2 across, 2 deep, 3 high.</summary>
    public const int PileSlots = 12;

    private static readonly Colour Wood = Palette.Oak;
    private static readonly Colour Top = Palette.Countertop;
    private static readonly Colour Till = Palette.Machinery;
    private static readonly Colour Screen = Palette.ScreenGlow;
    private static readonly Colour Belt = Palette.Rubber;
    private static readonly Colour Tray = Palette.Bark;
    private static readonly Colour Note = Palette.Banknote;
    private static readonly Colour Band = Palette.Yellow;
    private static readonly Colour Seat = Palette.Red;
    private static readonly Colour Skin = Palette.Skin;
    private static readonly Colour Apron = Palette.Workwear;
    private static readonly Colour Trousers = Palette.Navy;
    private static readonly Colour Cap = Palette.Workwear;

    /// <summary>One money bundle: what lies on a pile and what flies onto it.</summary>
    public static readonly Prefab MoneyBundle = new("Money", world =>
    {
        var root = world.CreateObject("Money");
        BundleModel(root.Transform);
        Shadow(root, 0.28f, onlyInMotion: true);
        return root;
    });

    private static void BundleModel(Transform at)
    {
        Box(at, Note, new(0, 0.06f, 0), new(0.42f, 0.12f, 0.24f), name: "Notes");
        Box(at, Band, new(0, 0.06f, 0), new(0.08f, 0.125f, 0.245f), name: "Band");
    }

    /// <summary>
    /// Where each line place stands and which way it faces, in the checkout's frame: one step apart
    /// along the line, each facing the place ahead of it, place 0 the counter.
    /// </summary>
    public static (Vector3 At, float Yaw)[] LinePath(LineBend bend)
    {
        var path = new (Vector3, float)[LinePlaces];
        int straight = Math.Clamp(bend.Straight, 1, LinePlaces);
        float cornerZ = LineFront + LineSpacing * (straight - 1);
        for (int i = 0; i < path.Length; i++)
            path[i] = i < straight
                ? (new Vector3(0, 0, LineFront + LineSpacing * i), 180f)
                : (new Vector3(bend.Side * LineSpacing * (i - straight + 1), 0, cornerZ), -90f * bend.Side);
        return path;
    }

    public static Prefab Checkout(LineBend bend, string name = "Checkout") => new(name, world =>
    {
        var root = world.CreateObject(name);
        // Tagged from the start: customers made with the scene choose their checkout before its first frame.
        root.Tag = "Cashier";
        var t = root.Transform;

        var counter = world.CreateObject("Counter", t);
        Box(counter.Transform, Wood, new(0, 0.45f, 0), new(2.2f, 0.9f, 0.8f), name: "Body");
        Shadow(counter, 1.3f);
        SeeThrough(counter);
        Box(counter.Transform, Top, new(0, 0.92f, 0), new(2.3f, 0.06f, 0.9f), name: "Top");
        Box(counter.Transform, Belt, new(-0.45f, 0.96f, 0.05f), new(1.1f, 0.03f, 0.6f), name: "Belt");
        Box(counter.Transform, Till, new(0.6f, 1.1f, -0.1f), new(0.5f, 0.3f, 0.4f), name: "Till");
        Box(counter.Transform, Screen, new(0.6f, 1.36f, -0.15f), new(0.4f, 0.22f, 0.04f), new(-15, 0, 0), "Screen");
        counter.AddBehaviour(new BoxCollider { Size = new Vector3(2.3f, 1f, 0.9f), Center = new Vector3(0, 0.5f, 0) });

        var path = LinePath(bend);
        var line = new GameObject[path.Length];
        for (int i = 0; i < line.Length; i++)
        {
            line[i] = world.CreateObject("Line " + i, t);
            line[i].Transform.LocalPosition = path[i].At;
            // Customers take on the stance of their place: facing the one ahead.
            line[i].Transform.LocalEulerAngles = new Vector3(0, path[i].Yaw, 0);
            FloorMark(line[i].Transform, Vector3.Zero, new Vector2(0.8f, 0.8f));
        }
        // Place 0 lies inside this volume: the customer there is served.
        root.AddBehaviour(new BoxCollider { IsTrigger = true, Size = new Vector3(1.4f, 2f, 1.2f), Center = new Vector3(0, 1f, LineFront) });
        root.AddBehaviour(new AudioSource { Clip = SoundRecipes.Till() });

        var pile = PileAt(world, t, new Vector3(2.2f, 0, 0));

        var seat = world.CreateObject("Seat", t);
        seat.Transform.LocalPosition = new Vector3(0, 0, -1.1f);
        Cylinder(seat.Transform, Seat, new(0, 0.25f, 0), new(0.45f, 0.5f, 0.45f), name: "Stool");
        seat.AddBehaviour(new BoxCollider { IsTrigger = true, Size = new Vector3(1.2f, 2f, 1.2f), Center = new Vector3(0, 1f, 0) });
        FloorMark(seat.Transform, Vector3.Zero, new Vector2(1.1f, 1.1f));

        var cashier = root.AddBehaviour(new Cashier { linePos = line, moneyPile = pile, moneyPrefab = MoneyBundle });
        seat.AddBehaviour(new CashierWorkPlace { cashier = cashier });
        return root;
    });

    /// <summary>The money pile: a tray with its bundle slots and the volume the player collects from.</summary>
    private static MoneyPiile PileAt(World world, Transform parent, Vector3 at)
    {
        var obj = world.CreateObject("Money pile", parent);
        obj.Tag = "MoneyPile";
        obj.Transform.LocalPosition = at;
        Box(obj.Transform, Tray, new(0, 0.03f, 0), new(1.1f, 0.06f, 0.7f), name: "Tray");
        obj.AddBehaviour(new BoxCollider { IsTrigger = true, Size = new Vector3(1.6f, 1.5f, 1.4f), Center = new Vector3(0, 0.75f, 0) });
        var slots = new GameObject[PileSlots];
        for (int i = 0; i < slots.Length; i++)
        {
            int across = i % 2, deep = i / 2 % 2, high = i / 4;
            slots[i] = world.CreateObject("Slot " + i, obj.Transform);
            slots[i].Transform.LocalPosition = new Vector3(-0.23f + 0.46f * across, 0.06f + 0.13f * high, -0.14f + 0.28f * deep);
        }
        return obj.AddBehaviour(new MoneyPiile { productToShow = MoneyBundle, pos = slots });
    }

    /// <summary>
    /// The worker who sits at <paramref name="checkout"/>'s seat and serves its line: a body tagged
    /// "Farmer" as the seat expects of workers, whose model is the cashier character that cheers after
    /// each customer. Place it at the seat.
    /// </summary>
    public static Prefab CashierWorker(Cashier checkout) => new("Cashier worker", world =>
    {
        var root = world.CreateObject("Cashier worker");
        root.Tag = "Farmer";
        root.AddBehaviour<KinematicBody>();
        root.AddBehaviour(new CapsuleCollider { IsTrigger = true, Radius = 0.3f, Height = 1.6f, Center = new Vector3(0, 0.8f, 0) });
        var model = world.CreateObject("Cashier", root.Transform);
        Shadow(model, PlayerPrefabs.CharacterShadow);
        var m = model.Transform;
        Capsule(m, Trousers, new(0, 0.45f, 0), new(0.4f, 0.25f, 0.3f), name: "Legs");
        Capsule(m, Apron, new(0, 0.95f, 0), new(0.55f, 0.33f, 0.42f), name: "Body");
        Sphere(m, Skin, new(0, 1.5f, 0), new(0.42f, 0.42f, 0.42f), name: "Head");
        Cylinder(m, Cap, new(0, 1.7f, 0), new(0.44f, 0.12f, 0.44f), name: "Cap");
        Box(m, Cap, new(0, 1.66f, 0.24f), new(0.3f, 0.03f, 0.18f), name: "Peak");
        model.AddBehaviour<CashierMan>();
        checkout.cashierAnimator = model.AddBehaviour<AnimationController>();
        return root;
    });
}

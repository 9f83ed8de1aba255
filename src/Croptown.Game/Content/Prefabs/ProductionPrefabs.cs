using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Content.Data;
using Croptown.Game.Content.Models;
using Croptown.Game.Core;
using Croptown.Game.Motion;
using Croptown.Game.Places;
using static Croptown.Game.Content.Models.ModelKit;
using Stack = Croptown.Game.Places.Stack;

namespace Croptown.Game.Content.Prefabs;

/// <summary>
/// Production spots as templates: a crop field with its plants and fruit, an animal pen with its
/// animals and produce, a factory machine with its drop point; each with its floor stack. The
/// spot's root carries the <see cref="FarmSlot"/>, its trigger volume and its tag; child 0 is the
/// body the progress ring sits over. The front of every spot faces +z.
/// </summary>
public static class ProductionPrefabs
{
    /// <summary>Seconds of a spot's phases: planting or feeding (a machine: between drops), growing (a machine: one cycle), harvesting.</summary>
    private readonly record struct Timing(float Plant, float Grow, float Harvest);

    private static readonly Colour Soil = Palette.Soil;
    private static readonly Colour SoilRow = Palette.Furrow;
    private static readonly Colour Stem = Palette.Stem;
    private static readonly Colour Leaf = Palette.Leaves;
    private static readonly Colour Wood = Palette.Oak;
    private static readonly Colour DarkWood = Palette.Walnut;
    private static readonly Colour Straw = Palette.Hay;
    private static readonly Colour Metal = Palette.Aluminium;
    private static readonly Colour DarkMetal = Palette.Machinery;
    private static readonly Colour Belt = Palette.Rubber;
    private static readonly Colour Alert = Palette.Amber;
    private static readonly Colour Ripe = Palette.FieldGreen;

    // Fields ----------------------------------------------------------------------------------

    /// <summary>
    /// A field of six plants of <paramref name="output"/> in two rows, timed by the field template of
    /// <paramref name="templates"/>. Goods whose plant bears fruit grow plants, then fruit; the others grow as whole plants.
    /// </summary>
    public static Prefab CropField(Goods output, TemplateData templates, Goods? input = null, string tag = "Farm") =>
        new(output.productName + " field", world =>
        {
            var field = templates.field;
            var root = Spot(world, output.productName + " field", tag, new Vector3(4.2f, 2f, 3.2f));
            var body = world.CreateObject("Body", root.Transform);
            FieldBed(body.Transform);

            bool fruit = HasFruit(output);
            var plants = new GameObject[6];
            var fruits = new List<GameObject>();
            for (int i = 0; i < plants.Length; i++)
            {
                var plant = world.CreateObject("Plant", body.Transform);
                plant.Transform.LocalPosition = new Vector3(-1.2f + 1.2f * (i % 3), 0.1f, i < 3 ? -0.55f : 0.55f);
                // Child 0 holds the whole plant, so its sway rocks stem, leaves and fruit together.
                var rocking = world.CreateObject("Sway", plant.Transform);
                var sway = rocking.AddBehaviour(new Sway { Phase = i * 0.37f, Enabled = false });
                rocking.AddBehaviour(new PlantPhysic { sway = sway });
                Plant(rocking.Transform, output, fruits);
                plant.SetActive(false);
                plants[i] = plant;
            }

            var drop = world.CreateObject("Drop point", root.Transform);
            drop.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            var dropSlot = world.CreateObject("Drop", drop.Transform);
            var matPlace = drop.AddBehaviour(new MatPlace { pos = new[] { dropSlot } });

            // The farmer stands at the front edge of the soil, inside the field's volume.
            var spot = Finish(world, root, output, input, new(field.plantTime, field.growTime, field.harvestTime), templates.stack, matPlace,
                new Vector3(0, 0, 1.2f), new Vector3(3.4f, 0, 0));
            spot.isFarm = true;
            spot.products = plants;
            spot.fruits = fruits.ToArray();
            spot.noFruit = !fruit;
            return root;
        });

    /// <summary>A field's soil, 4 by 3 metres, with its two planting rows at z = ±0.55.</summary>
    public static void FieldBed(Transform body)
    {
        Box(body, Soil, new(0, 0.05f, 0), new(4f, 0.1f, 3f), name: "Soil");
        Box(body, SoilRow, new(0, 0.11f, -0.55f), new(3.6f, 0.02f, 0.5f), name: "Row");
        Box(body, SoilRow, new(0, 0.11f, 0.55f), new(3.6f, 0.02f, 0.5f), name: "Row");
    }

    /// <summary>
    /// One plant at its full size at scale 1.5 (the size a fruiting plant grows to), as the goods' data names it;
    /// fruit go into <paramref name="fruits"/>. Goods whose plant is none of <see cref="PlantNames"/> grow a sprout.
    /// </summary>
    public static void Plant(Transform plant, Goods goods, List<GameObject> fruits) =>
        (Plants.GetValueOrDefault(goods.plant) ?? Sprout).Build(plant, goods, fruits);

    /// <summary>The plants goods data may name; names are read whatever their case.</summary>
    public static IReadOnlyCollection<string> PlantNames => Plants.Keys;

    private static bool HasFruit(Goods goods) => Plants.GetValueOrDefault(goods.plant)?.Fruit ?? false;

    private sealed record PlantModel(bool Fruit, Action<Transform, Goods, List<GameObject>> Build);

    private static readonly PlantModel Sprout = new(false, (plant, goods, _) =>
    {
        Cone(plant, Leaf, new(0, 0.25f, 0), new(0.3f, 0.5f, 0.3f), name: "Sprout");
        Sphere(plant, goods.colour, new(0, 0.55f, 0), new(0.18f, 0.18f, 0.18f), name: "Bud");
    });

    private static readonly Dictionary<string, PlantModel> Plants = new(StringComparer.OrdinalIgnoreCase)
    {
        ["tomato"] = new(true, (plant, goods, fruits) =>
        {
            Cylinder(plant, Stem, new(0, 0.25f, 0), new(0.05f, 0.5f, 0.05f), name: "Stem");
            Sphere(plant, Leaf, new(0, 0.45f, 0), new(0.45f, 0.35f, 0.45f), name: "Bush");
            Fruit(plant, fruits, goods, new(0.15f, 0.4f, 0.15f), new(0.14f, 0.14f, 0.14f), MeshKind.Sphere);
            Fruit(plant, fruits, goods, new(-0.16f, 0.35f, -0.05f), new(0.14f, 0.14f, 0.14f), MeshKind.Sphere);
        }),
        ["corn"] = new(true, (plant, goods, fruits) =>
        {
            Cylinder(plant, Stem, new(0, 0.35f, 0), new(0.06f, 0.7f, 0.06f), name: "Stalk");
            Box(plant, Leaf, new(0.12f, 0.35f, 0), new(0.25f, 0.03f, 0.08f), new(0, 0, 30), "Leaf");
            Box(plant, Leaf, new(-0.12f, 0.5f, 0), new(0.25f, 0.03f, 0.08f), new(0, 0, -30), "Leaf");
            Fruit(plant, fruits, goods, new(0.06f, 0.45f, 0.04f), new(0.09f, 0.11f, 0.09f), MeshKind.Capsule);
        }),
        ["strawberry"] = new(true, (plant, goods, fruits) =>
        {
            Sphere(plant, Leaf, new(0, 0.1f, 0), new(0.45f, 0.18f, 0.45f), name: "Leaves");
            Fruit(plant, fruits, goods, new(0.17f, 0.08f, 0.12f), new(0.1f, 0.12f, 0.1f), MeshKind.Cone, new(180, 0, 0));
            Fruit(plant, fruits, goods, new(-0.15f, 0.08f, -0.1f), new(0.1f, 0.12f, 0.1f), MeshKind.Cone, new(180, 0, 0));
        }),
        ["wheat"] = new(false, (plant, goods, _) =>
        {
            for (int k = 0; k < 3; k++)
            {
                float x = -0.12f + 0.12f * k;
                Cylinder(plant, goods.colour, new(x, 0.35f, 0), new(0.03f, 0.7f, 0.03f), name: "Stalk");
                Capsule(plant, goods.colour, new(x, 0.75f, 0), new(0.07f, 0.09f, 0.07f), name: "Ear");
            }
        }),
        ["appleTree"] = new(true, (plant, goods, fruits) => FruitTree(plant, goods, fruits, Palette.Leaves)),
        ["pearTree"] = new(true, (plant, goods, fruits) => FruitTree(plant, goods, fruits, Palette.LightLeaves)),
        ["sprout"] = Sprout,
    };

    /// <summary>A young orchard tree: a trunk, a round crown and three fruit hanging on its sides.</summary>
    private static void FruitTree(Transform plant, Goods goods, List<GameObject> fruits, Colour crown)
    {
        Cylinder(plant, Palette.Bark, new(0, 0.25f, 0), new(0.08f, 0.5f, 0.08f), name: "Trunk");
        Sphere(plant, crown, new(0, 0.62f, 0), new(0.55f, 0.45f, 0.55f), name: "Crown");
        Fruit(plant, fruits, goods, new(0.22f, 0.52f, 0.12f), new(0.12f, 0.12f, 0.12f), MeshKind.Sphere);
        Fruit(plant, fruits, goods, new(-0.2f, 0.6f, -0.1f), new(0.12f, 0.12f, 0.12f), MeshKind.Sphere);
        Fruit(plant, fruits, goods, new(0.02f, 0.5f, -0.24f), new(0.12f, 0.12f, 0.12f), MeshKind.Sphere);
    }

    /// <summary>A fruit: a holder at scale 1 for its full size, which growth scales, with the fruit's mesh inside.</summary>
    private static void Fruit(Transform plant, List<GameObject> fruits, Goods goods, Vector3 at, Vector3 size, MeshKind mesh, Vector3 euler = default)
    {
        var holder = plant.GameObject.World.CreateObject("Fruit", plant);
        holder.Transform.LocalPosition = at;
        Part(holder.Transform, mesh, goods.colour, Vector3.Zero, size, euler, goods.productName);
        fruits.Add(holder);
    }

    // Pens ------------------------------------------------------------------------------------

    /// <summary>
    /// A fenced pen of animals that make <paramref name="output"/> when fed <paramref name="feed"/> at
    /// its trough, timed by the pen template of <paramref name="templates"/>. The spot's volume is the strip
    /// in front of the fence, where the trough stands.
    /// </summary>
    public static Prefab Pen(Goods output, Goods feed, TemplateData templates, string tag = "Farm2") =>
        new(output.productName + " pen", world =>
        {
            var pen = templates.pen;
            var root = Spot(world, output.productName + " pen", tag, new Vector3(4f, 2f, 1.6f), new Vector3(0, 1f, 3.1f));
            var body = world.CreateObject("Body", root.Transform);
            Box(body.Transform, Straw, new(0, 0.03f, 0), new(5f, 0.06f, 4f), name: "Ground");
            Fence(body.Transform, 5f, 4f);
            // Solid walls along the fence keep walkers out and leave the inside as ground for the animals.
            ModelKit.Barrier(body.Transform, "Fence wall", new(0, 0.5f, -2f), new(5f, 1f, 0.1f));
            ModelKit.Barrier(body.Transform, "Fence wall", new(0, 0.5f, 2f), new(5f, 1f, 0.1f));
            ModelKit.Barrier(body.Transform, "Fence wall", new(-2.5f, 0.5f, 0), new(0.1f, 1f, 4f));
            ModelKit.Barrier(body.Transform, "Fence wall", new(2.5f, 0.5f, 0), new(0.1f, 1f, 4f));

            var animals = world.CreateObject("Animals", body.Transform);
            AnimalPrefabs.AddHerd(root, animals.Transform, AnimalPrefabs.IsCowHerd(output), templates);

            var produce = new GameObject[4];
            for (int i = 0; i < produce.Length; i++)
            {
                var nest = world.CreateObject("Nest", body.Transform);
                nest.Transform.LocalPosition = new Vector3(-1.5f + 1f * i, 0.06f, 0.9f);
                Cylinder(nest.Transform, DarkWood, new(0, 0.03f, 0), new(0.45f, 0.06f, 0.45f), name: "Straw");
                var item = world.CreateObject(output.productName, nest.Transform);
                item.Transform.LocalPosition = new Vector3(0, 0.06f, 0);
                GoodsModels.Model(item.Transform, output);
                item.SetActive(false);
                produce[i] = item;
            }

            // The trough takes the feed; it is eaten where it lands.
            var trough = Trough(world, root.Transform, new Vector3(0.8f, 0, 2.3f));
            var spot = Finish(world, root, output, feed, new(pen.plantTime, pen.growTime, pen.harvestTime), templates.stack, trough,
                new Vector3(-0.8f, 0, 3.1f), new Vector3(3.8f, 0, 2.2f));
            spot.isCattle = true;
            spot.products = produce;
            spot.feedMax = pen.feedMax;
            return root;
        });

    private static void Fence(Transform at, float width, float depth)
    {
        float hx = width / 2f, hz = depth / 2f;
        foreach (var (from, to) in new[] { (new Vector2(-hx, -hz), new Vector2(hx, -hz)), (new Vector2(hx, -hz), new Vector2(hx, hz)), (new Vector2(hx, hz), new Vector2(-hx, hz)), (new Vector2(-hx, hz), new Vector2(-hx, -hz)) })
        {
            var mid = (from + to) / 2f;
            float length = Vector2.Distance(from, to);
            float yaw = MathF.Abs(from.X - to.X) > 0.01f ? 0f : 90f;
            Box(at, Wood, new(mid.X, 0.45f, mid.Y), new(length, 0.08f, 0.06f), new(0, yaw, 0), "Rail");
            Box(at, Wood, new(mid.X, 0.8f, mid.Y), new(length, 0.08f, 0.06f), new(0, yaw, 0), "Rail");
            Box(at, DarkWood, new(from.X, 0.5f, from.Y), new(0.12f, 1f, 0.12f), name: "Post");
        }
    }

    private static MatPlace Trough(World world, Transform parent, Vector3 at)
    {
        var trough = world.CreateObject("Trough", parent);
        trough.Transform.LocalPosition = at;
        Box(trough.Transform, DarkWood, new(0, 0.2f, 0), new(1.2f, 0.4f, 0.5f), name: "Box");
        Box(trough.Transform, Straw, new(0, 0.38f, 0), new(1.05f, 0.04f, 0.38f), name: "Feed");
        var drop = world.CreateObject("Drop", trough.Transform);
        drop.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
        return trough.AddBehaviour(new MatPlace { pos = new[] { drop } });
    }

    // Machines --------------------------------------------------------------------------------

    /// <summary>Input slots on a machine's belt.</summary>
    public const int MachineDrops = 8;

    /// <summary>
    /// A factory machine that turns each <paramref name="input"/> dropped on its belt into two
    /// <paramref name="output"/>, one cycle at a time while nobody stands at it, timed by the machine template of
    /// <paramref name="templates"/>.
    /// </summary>
    public static Prefab Machine(Goods output, Goods input, TemplateData templates, string tag = "Farm3") =>
        new(output.productName + " machine", world =>
        {
            var machine = templates.machine;
            var root = Spot(world, output.productName + " machine", tag, new Vector3(3.2f, 2f, 1.6f), new Vector3(0, 1f, 2.2f));
            var body = world.CreateObject("Body", root.Transform);
            Shadow(body, 1.7f);
            SeeThrough(body);
            Box(body.Transform, DarkMetal, new(0, 0.15f, 0), new(2.6f, 0.3f, 2f), name: "Base");
            Box(body.Transform, Metal, new(0, 0.95f, -0.2f), new(2.2f, 1.3f, 1.4f), name: "Housing");
            Box(body.Transform, output.colour, new(0, 1.2f, 0.51f), new(2.21f, 0.25f, 0.02f), name: "Stripe");
            Cylinder(body.Transform, DarkMetal, new(0.7f, 1.9f, -0.4f), new(0.3f, 0.7f, 0.3f), name: "Chimney");
            Cone(body.Transform, DarkMetal, new(-0.8f, 1.75f, -0.2f), new(0.7f, 0.5f, 0.7f), new(180, 0, 0), "Hopper");
            var sign = world.CreateObject("Sign", body.Transform);
            sign.Transform.LocalPosition = new Vector3(0, 0.55f, 0.52f);
            GoodsModels.Model(sign.Transform, output);
            body.AddBehaviour(new BoxCollider { Size = new Vector3(2.6f, 2f, 2f), Center = new Vector3(0, 1f, 0) });

            var belt = world.CreateObject("Belt", root.Transform);
            belt.Transform.LocalPosition = new Vector3(-0.3f, 0, 1.2f);
            Box(belt.Transform, Belt, new(0, 0.35f, 0), new(2f, 0.08f, 0.45f), name: "Belt");
            Box(belt.Transform, DarkMetal, new(0, 0.16f, 0), new(1.8f, 0.3f, 0.3f), name: "Legs");
            var drops = new GameObject[MachineDrops];
            for (int i = 0; i < drops.Length; i++)
            {
                drops[i] = world.CreateObject("Drop " + i, belt.Transform);
                drops[i].Transform.LocalPosition = new Vector3(-0.85f + 0.24f * i, 0.4f, 0);
            }
            var matPlace = belt.AddBehaviour(new MatPlace { pos = drops });

            var outputs = new GameObject[2];
            for (int i = 0; i < outputs.Length; i++)
            {
                outputs[i] = world.CreateObject("Output " + i, root.Transform);
                outputs[i].Transform.LocalPosition = new Vector3(1.35f, 0.6f, -0.3f + 0.4f * i);
            }
            Box(root.Transform, DarkMetal, new(1.35f, 0.45f, -0.1f), new(0.5f, 0.1f, 0.9f), new(0, 0, -20), "Chute");

            // A machine's output leaves as it is made: nothing to harvest.
            var spot = Finish(world, root, output, input, new(machine.plantTime, machine.growTime, 0f), templates.stack, matPlace,
                new Vector3(-0.3f, 0, 2.2f), new Vector3(3f, 0, 0));
            spot.isFactory = true;
            spot.products = outputs;
            spot.feedMax = machine.feedMax;
            spot.animator = root.AddBehaviour<AnimationController>();
            return root;
        });

    // Shared parts ----------------------------------------------------------------------------

    private static GameObject Spot(World world, string name, string tag, Vector3 volume, Vector3? centre = null)
    {
        var root = world.CreateObject(name);
        root.Tag = tag;
        var at = centre ?? new Vector3(0, volume.Y / 2f, 0);
        root.AddBehaviour(new BoxCollider { IsTrigger = true, Size = volume, Center = at });
        // The player works the spot anywhere inside its volume: the mark outlines it.
        FloorMark(root.Transform, at, new Vector2(volume.X, volume.Z) - new Vector2(0.2f));
        return root;
    }

    /// <summary>The parts every spot has after its body: the output template, the icons, the farmer's spots and its stack.</summary>
    private static FarmSlot Finish(World world, GameObject root, Goods output, Goods? input, Timing timing, StackTemplate stackTemplate, MatPlace matPlace,
        Vector3 workingSpot, Vector3 stackAt)
    {
        var template = world.Instantiate(output.prefab, root.Transform);
        template.SetActive(false);

        var need = Floating(world, root.Transform, "Need", new Vector3(0, 2.6f, 0));
        if (input is not null) GoodsModels.Model(need.Transform, input);
        else
        {
            Box(need.Transform, Alert, new(0, 0.35f, 0), new(0.12f, 0.45f, 0.12f), name: "Mark");
            Sphere(need.Transform, Alert, new(0, 0f, 0), new(0.14f, 0.14f, 0.14f), name: "Dot");
        }
        var ripe = Floating(world, root.Transform, "Harvest me", new Vector3(0, 2.6f, 0));
        Box(ripe.Transform, Ripe, new(0, 0.35f, 0), new(0.14f, 0.35f, 0.14f), name: "Shaft");
        Cone(ripe.Transform, Ripe, new(0, 0.05f, 0), new(0.35f, 0.3f, 0.35f), new(180, 0, 0), "Head");
        StateMarks.Need(need, input is not null);
        StateMarks.Ripe(ripe);

        var working = world.CreateObject("Working spot", root.Transform);
        working.Transform.LocalPosition = workingSpot;
        var stack = Stack(world, root.Transform, output, stackAt, stackTemplate.slots);
        var stackSpot = world.CreateObject("Stack spot", root.Transform);
        stackSpot.Transform.LocalPosition = stackAt + new Vector3(0, 0, 1.3f);

        return root.AddBehaviour(new FarmSlot
        {
            materialsNeeded = input is null ? Array.Empty<int>() : new[] { input.id },
            plantTime = timing.Plant, growTime = timing.Grow, harvestTime = timing.Harvest,
            need = need, harvstMeIcon = ripe, stack = stack, goodsPrefabs = template, feedMax = 1,
            matPlace = matPlace,
            AIWorkingSpot = working, AIStackPos = stackSpot,
        });
    }

    private static GameObject Floating(World world, Transform parent, string name, Vector3 at)
    {
        var icon = world.CreateObject(name, parent);
        icon.Transform.LocalPosition = at;
        icon.SetActive(false);
        return icon;
    }

    /// <summary>
    /// A floor stack of <paramref name="goods"/> on a pallet: <paramref name="count"/> slots, 3 across and
    /// 2 deep a layer, under child 0 (where farmers' pick-ups leave from), and a trigger volume.
    /// </summary>
    private static Stack Stack(World world, Transform parent, Goods goods, Vector3 at, int count)
    {
        var root = world.CreateObject(goods.productName + " stack", parent);
        root.Tag = "Stack";
        root.Transform.LocalPosition = at;
        var slots = world.CreateObject("Slots", root.Transform);
        slots.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
        Box(root.Transform, Wood, new(0, 0.07f, 0), new(1.3f, 0.14f, 0.95f), name: "Pallet");
        var pos = new GameObject[count];
        for (int i = 0; i < pos.Length; i++)
        {
            int across = i % 3, deep = i / 3 % 2, high = i / 6;
            pos[i] = world.CreateObject("Slot " + i, slots.Transform);
            pos[i].Transform.LocalPosition = new Vector3(-0.4f + 0.4f * across, 0.32f * high, -0.2f + 0.4f * deep);
        }
        root.AddBehaviour(new BoxCollider { IsTrigger = true, Size = new Vector3(1.8f, 2f, 1.6f), Center = new Vector3(0, 1f, 0) });
        return root.AddBehaviour(new Stack { productToShow = goods, pos = pos });
    }
}

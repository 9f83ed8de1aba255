using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Content.Data;
using Croptown.Game.Content.Models;
using static Croptown.Game.Content.Models.ModelKit;

namespace Croptown.Game.Content.Scenes;

/// <summary>The marker objects of the scenery that the game's own objects are placed by.</summary>
/// <param name="Root">Everything the scenery built hangs under it.</param>
/// <param name="Center">Tagged "Center": the middle of the shop floor, where waiting customers stroll.</param>
/// <param name="CustomerSpawns">Where customers appear, west end of the road first.</param>
/// <param name="Exits">Tagged "SweetHome", each with a trigger volume in which a leaving customer vanishes; west first.</param>
/// <param name="QueueStart">The first place of the starting checkout's line; the line runs along its forward (south).</param>
/// <param name="TruckParking">Where the truck stands when parked, facing along the road (east).</param>
/// <param name="CollectionPoint">The platform beside the parking bay, ready for the collection point's behaviour.</param>
public sealed record SceneryMarkers(
    GameObject Root,
    Transform Center,
    IReadOnlyList<Transform> CustomerSpawns,
    IReadOnlyList<Transform> Exits,
    Transform QueueStart,
    Transform TruckParking,
    GameObject CollectionPoint);

/// <summary>
/// The static world of the game scene: sun and sky, the meadow with its walkable ground and paths, the
/// road with the truck's bay and the collection point, the market hall, fences around the farm plots,
/// trees, bushes, rocks, flowers and props, and the markers the game's objects are placed by. Solid
/// things carry solid box colliders; bake navigation after everything else is built.
/// </summary>
public static class Scenery
{
    public const string CenterTag = "Center";
    public const string ExitTag = "SweetHome";

    // The same trees every run, whatever the game's seed.
    private const int DecorSeed = 6203;

    /// <summary>The props a map can place, by the model names its data gives; every one is solid.</summary>
    public static readonly IReadOnlyDictionary<string, Func<Transform, Vector3, float, GameObject>> Props =
        new Dictionary<string, Func<Transform, Vector3, float, GameObject>>(StringComparer.OrdinalIgnoreCase)
        {
            ["lamp"] = (parent, at, _) => Decor.Lamp(parent, at),
            ["bench"] = Decor.Bench,
            ["crate"] = Decor.Crate,
            ["barrel"] = (parent, at, _) => Decor.Barrel(parent, at),
            ["hayBale"] = Decor.HayBale,
            ["fruitTree"] = Decor.FruitTree,
            ["jetty"] = Decor.Jetty,
            ["reeds"] = (parent, at, _) => Decor.Reeds(parent, at),
        };

    private static readonly Colour[] Blooms = { Palette.Pink, Palette.Yellow, Palette.Red, Palette.Paint };

    /// <summary>
    /// What nature a map can scatter, by the model names its data gives: each grows one at a point, drawing its
    /// look from the scenery's own random numbers and its size between the two the map gives.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Action<Transform, Vector3, GameRandom, float, float>> Nature =
        new Dictionary<string, Action<Transform, Vector3, GameRandom, float, float>>(StringComparer.OrdinalIgnoreCase)
        {
            ["tree"] = (parent, at, random, min, max) =>
            {
                float size = random.Range(min, max);
                if (random.Value < 0.5f) Decor.Pine(parent, at, size);
                else Decor.RoundTree(parent, at, size);
            },
            ["bush"] = (parent, at, random, min, max) => Decor.Bush(parent, at, random.Range(min, max)),
            ["rock"] = (parent, at, random, min, max) => Decor.Rock(parent, at, random.Range(0f, 360f), random.Range(min, max)),
            ["flowers"] = (parent, at, random, _, _) => Decor.Flowers(parent, at, Blooms[random.Range(0, Blooms.Length)]),
        };

    /// <summary>
    /// The <paramref name="map"/> (the built-in one when none) around the unlock order; <paramref name="entries"/>
    /// (the built-in order when none) keep their spots free.
    /// </summary>
    public static SceneryMarkers Build(World world, Transform? parent = null, IReadOnlyList<UnlockEntryData>? entries = null, MapData? map = null)
    {
        map ??= MapData.Load();
        var root = Model(world, "Scenery", parent, Vector3.Zero);
        var t = root.Transform;
        SunAndSky(t);
        Ground(t, map);
        Road(t, map);
        var collectionPoint = CollectionPointModel(t, map.CollectionPoint);
        MarketHall.Build(world, t, map.Market, map.marketOpenings, map.hall);
        Fences(t, map);
        var taken = PlaceProps(t, map);
        GrowNature(t, taken, entries ?? UnlockOrderData.Load().entries, map);
        return Markers(t, collectionPoint, map);
    }

    /// <summary>The sky gradient and the sun with its ambient fill.</summary>
    public static void SunAndSky(Transform t)
    {
        var sky = Group(t, "Sky", Vector3.Zero).AddBehaviour<SkyGradient>();
        sky.Top = Palette.SkyTop;
        sky.Bottom = Palette.SkyBottom;
        // High in the south-east, shining towards the north-west.
        var sun = Group(t, "Sun", Vector3.Zero, new(58f, -40f, 0f)).AddBehaviour<DirectionalLight>();
        sun.Colour = Palette.Sunlight;
        // The camera looks south, at the faces turned away from this sun, so a strong fill keeps them bright.
        sun.Intensity = 0.55f;
        sun.Ambient = Palette.AmbientFill;
    }

    private static void Ground(Transform t, MapData map)
    {
        var ground = Group(t, "Ground", Vector3.Zero).Transform;
        var grass = map.groundColour.Length > 0 ? Colour.Hex(map.groundColour) : Palette.Grass;
        Plane(ground, grass, new(0, 0, 5f), new(200f, 1f, 200f), name: "Meadow");
        if (map.water.Count > 0) Water(t, map);

        var play = map.Playable;
        var walkable = Group(ground, "Walkable ground", play.Centre).AddBehaviour<NavGround>();
        walkable.Size = play.Size;

        var paths = Group(ground, "Paths", Vector3.Zero).Transform;
        foreach (var path in map.paths) PathStrip(paths, MapData.Rect(path));

        var edge = Group(t, "World edge", Vector3.Zero).Transform;
        var size = play.Size;
        Barrier(edge, "Edge west", new(play.MinX - 0.5f, 1.5f, play.Centre.Z), new(1f, 3f, size.Y + 2f));
        Barrier(edge, "Edge east", new(play.MaxX + 0.5f, 1.5f, play.Centre.Z), new(1f, 3f, size.Y + 2f));
        Barrier(edge, "Edge south", new(0, 1.5f, play.MinZ - 0.5f), new(size.X + 2f, 3f, 1f));
        Barrier(edge, "Edge north", new(0, 1.5f, play.MaxZ + 0.5f), new(size.X + 2f, 3f, 1f));
    }

    /// <summary>Each lake: its water a little below the grass, a sandy shore round it, and a solid box nobody walks into.</summary>
    private static void Water(Transform t, MapData map)
    {
        var lakes = Group(t, "Water", Vector3.Zero).Transform;
        foreach (var rect in map.water)
        {
            var r = MapData.Rect(rect);
            Box(lakes, Palette.Path, r.Centre with { Y = 0.005f }, new(r.Size.X + 1.2f, 0.01f, r.Size.Y + 1.2f), name: "Shore");
            Box(lakes, Palette.Water, r.Centre with { Y = 0.02f }, new(r.Size.X, 0.02f, r.Size.Y), name: "Lake");
            Barrier(lakes, "Lake edge", r.Centre with { Y = 1f }, new(r.Size.X, 2f, r.Size.Y));
        }
    }

    private static void PathStrip(Transform paths, GroundRect r) =>
        Box(paths, Palette.Path, r.Centre with { Y = 0.01f }, new(r.Size.X, 0.02f, r.Size.Y), name: "Path");

    private static void Road(Transform t, MapData map)
    {
        var road = Group(t, "Road", new(0, 0, map.roadZ)).Transform;
        float half = map.roadWidth * 0.5f;
        const float Length = 200f;
        Box(road, Palette.Asphalt, new(0, 0.015f, 0), new(Length, 0.03f, map.roadWidth), name: "Asphalt");
        if (map.laneMarks)
            for (float x = -42f; x <= 42f; x += 6f)
                Box(road, Palette.Paint, new(x, 0.035f, 0), new(2f, 0.01f, 0.18f), name: "Centre line");

        var bay = map.ParkingBay;
        float bayZ = bay.Centre.Z - map.roadZ;
        if (map.kerbs)
        {
            Kerb(road, -Length / 2, Length / 2, half + 0.15f);
            Kerb(road, -Length / 2, bay.MinX, -half - 0.15f);
            Kerb(road, bay.MaxX, Length / 2, -half - 0.15f);
            Kerb(road, bay.MinX - 0.3f, bay.MaxX + 0.3f, bay.MinZ - map.roadZ - 0.15f);
            foreach (float x in new[] { bay.MinX - 0.15f, bay.MaxX + 0.15f })
                Box(road, Palette.Stone, new(x, 0.04f, bayZ), new(0.3f, 0.08f, bay.Size.Y), name: "Kerb");
        }

        Box(road, Palette.Asphalt, new(bay.Centre.X, 0.015f, bayZ), new(bay.Size.X, 0.03f, bay.Size.Y), name: "Parking bay");
        Box(road, Palette.Paint, new(bay.MinX + 0.3f, 0.035f, bayZ), new(0.15f, 0.01f, bay.Size.Y - 0.3f), name: "Bay line");
        Box(road, Palette.Paint, new(bay.MaxX - 0.3f, 0.035f, bayZ), new(0.15f, 0.01f, bay.Size.Y - 0.3f), name: "Bay line");
        Box(road, Palette.Paint, new(bay.Centre.X, 0.035f, bay.MinZ - map.roadZ + 0.3f), new(bay.Size.X - 0.45f, 0.01f, 0.15f), name: "Bay line");
    }

    private static void Kerb(Transform road, float fromX, float toX, float z) =>
        Box(road, Palette.Stone, new((fromX + toX) * 0.5f, 0.04f, z), new(toX - fromX, 0.08f, 0.3f), name: "Kerb");

    /// <summary>A pallet platform to step on, with a signpost behind it (to the south).</summary>
    private static GameObject CollectionPointModel(Transform t, Vector3 at)
    {
        var point = Model(t.GameObject.World, "CollectionPoint", t, at);
        var p = point.Transform;
        Box(p, Palette.Wood, new(0, 0.08f, 0), new(2.6f, 0.16f, 2.2f), name: "Platform");
        Box(p, Palette.Yellow, new(0, 0.17f, 0), new(2.2f, 0.02f, 1.8f), name: "Drop mark");
        Solid(Box(p, Palette.Wood, new(0, 0.8f, -1.4f), new(0.12f, 1.6f, 0.12f), name: "Post"));
        Box(p, Palette.Yellow, new(0, 1.6f, -1.4f), new(1f, 0.6f, 0.08f), name: "Board");
        Cylinder(p, Palette.Gold, new(0, 1.6f, -1.33f), new(0.42f, 0.06f, 0.42f), new(90f, 0, 0), name: "Coin");
        return point;
    }

    private static void Fences(Transform t, MapData map)
    {
        var fences = Group(t, "Fences", Vector3.Zero).Transform;
        foreach (var fence in map.fences)
            Decor.Fence(fences, new(fence.from[0], fence.from[1]), new(fence.to[0], fence.to[1]));
    }

    /// <summary>The map's props; returns the ground they take so that nature keeps clear of them.</summary>
    private static List<(Vector2 At, float Radius)> PlaceProps(Transform t, MapData map)
    {
        var props = Group(t, "Props", Vector3.Zero).Transform;
        var taken = new List<(Vector2, float)>();
        foreach (var prop in map.props)
        {
            // The content check refuses a model the scenery has not; one that slipped past it is left out.
            if (!Props.TryGetValue(prop.model, out var build))
            {
                Log.Warning($"The map's prop '{prop.model}' is no model of the scenery; it is left out.");
                continue;
            }
            var obj = build(props, MapData.Point(prop.at), prop.yaw);
            taken.Add((new Vector2(obj.Transform.Position.X, obj.Transform.Position.Z), prop.clear));
        }
        return taken;
    }

    /// <summary>
    /// Trees, bushes, rocks and flowers scattered over the free ground: around the edges of the playable
    /// area and in a ring outside it that fills the camera's view at the edges.
    /// </summary>
    private static void GrowNature(Transform t, List<(Vector2 At, float Radius)> taken, IReadOnlyList<UnlockEntryData> entries, MapData map)
    {
        var nature = Group(t, "Nature", Vector3.Zero).Transform;
        var random = new GameRandom(DecorSeed);
        var keepOut = KeepOut(entries, map);
        var play = map.Playable;
        var outer = map.Outskirts;

        bool Free(Vector2 p, float radius, bool inside)
        {
            bool onItsSide = inside ? play.Grow(-0.5f).Contains(p.X, p.Y) : !play.Grow(1f).Contains(p.X, p.Y);
            if (!onItsSide) return false;
            var footprint = GroundRect.Around(p.X, p.Y, radius);
            foreach (var r in keepOut) if (r.Overlaps(footprint)) return false;
            foreach (var (at, r) in taken) if (Vector2.Distance(at, p) < r + radius) return false;
            return true;
        }

        void Scatter(int count, GroundRect area, float radius, bool inside, Action<Vector3> place)
        {
            for (int placed = 0, tries = 0; placed < count && tries < count * 60; tries++)
            {
                var p = new Vector2(random.Range(area.MinX, area.MaxX), random.Range(area.MinZ, area.MaxZ));
                if (!Free(p, radius, inside)) continue;
                taken.Add((p, radius));
                place(new Vector3(p.X, 0, p.Y));
                placed++;
            }
        }

        foreach (var kind in map.nature)
            if (!Nature.TryGetValue(kind.model, out var grow)) Log.Warning($"The map's nature '{kind.model}' is no model of the scenery; it is left out.");
            else Scatter(kind.count, kind.Outskirts ? outer : play, kind.radius, inside: !kind.Outskirts,
                    at => grow(nature, at, random, kind.size[0], kind.size[1]));
    }

    /// <summary>Ground that scattered nature leaves alone: what the map names (the market, the road, the walkways, the fences) and every unlock spot.</summary>
    private static List<GroundRect> KeepOut(IReadOnlyList<UnlockEntryData> entries, MapData map)
    {
        var list = map.natureKeepOut.Concat(map.water).Select(MapData.Rect).ToList();
        foreach (var entry in entries)
            if (entry.at is [var x, var z])
                list.Add(GroundRect.Around(x, z, MapLayout.Clearance(entry.kind) + 1f));
        return list;
    }

    private static SceneryMarkers Markers(Transform t, GameObject collectionPoint, MapData map)
    {
        var markers = Group(t, "Markers", Vector3.Zero).Transform;
        var center = Group(markers, "Center", map.Center);
        center.Tag = CenterTag;

        // Each spawn beside its exit, in the map's order.
        var spawns = new List<Transform>();
        var exits = new List<Transform>();
        for (int i = 0; i < Math.Max(map.customerSpawns.Count, map.exits.Count); i++)
        {
            if (i < map.customerSpawns.Count) spawns.Add(Group(markers, "CustomerSpawn", MapData.Point(map.customerSpawns[i])).Transform);
            if (i >= map.exits.Count) continue;
            var exit = Group(markers, ExitTag, MapData.Point(map.exits[i]));
            exit.Tag = ExitTag;
            var volume = exit.AddBehaviour<BoxCollider>();
            volume.IsTrigger = true;
            volume.Center = new Vector3(0, 1.5f, 0);
            volume.Size = new Vector3(map.ExitSize.X, 3f, map.ExitSize.Y);
            exits.Add(exit.Transform);
        }

        var queue = Group(markers, "QueueStart", map.QueueStart, new(0, 180f, 0)).Transform;
        var parking = Group(markers, "TruckParking", map.TruckParking, new(0, 90f, 0)).Transform;
        return new SceneryMarkers(t.GameObject, center.Transform, spawns, exits, queue, parking, collectionPoint);
    }
}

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

    /// <summary>The map around the unlock order; <paramref name="entries"/> (the built-in order when none) keep their spots free.</summary>
    public static SceneryMarkers Build(World world, Transform? parent = null, IReadOnlyList<UnlockEntryData>? entries = null)
    {
        var root = Model(world, "Scenery", parent, Vector3.Zero);
        var t = root.Transform;
        SunAndSky(t);
        Ground(t);
        Road(t);
        var collectionPoint = CollectionPointModel(t);
        MarketHall.Build(world, t);
        Fences(t);
        var taken = Props(t);
        Nature(t, taken, entries ?? UnlockOrderData.Load().entries);
        return Markers(t, collectionPoint);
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

    private static void Ground(Transform t)
    {
        var ground = Group(t, "Ground", Vector3.Zero).Transform;
        Plane(ground, Palette.Grass, new(0, 0, 5f), new(200f, 1f, 200f), name: "Meadow");

        var play = MapLayout.Playable;
        var walkable = Group(ground, "Walkable ground", play.Centre).AddBehaviour<NavGround>();
        walkable.Size = play.Size;

        var paths = Group(ground, "Paths", Vector3.Zero).Transform;
        float kerb = MapLayout.RoadZ + MapLayout.RoadWidth * 0.5f + 0.3f;
        PathStrip(paths, new(-9f, kerb, 9f, MapLayout.Market.MinZ));          // plaza in front of the market
        PathStrip(paths, new(-6f, MapLayout.Market.MaxZ, 6f, 11.5f));        // out of the north opening
        PathStrip(paths, new(-18f, 10f, 18f, 11.5f));                         // along the fields
        foreach (float side in new[] { -1f, 1f })
        {
            PathStrip(paths, Mirror(new GroundRect(13.5f, kerb, 15.5f, 11.5f), side));   // past the pens / machines
            PathStrip(paths, Mirror(new GroundRect(12f, -6f, 13.5f, 1f), side));        // out of the side openings
        }

        var edge = Group(t, "World edge", Vector3.Zero).Transform;
        var size = play.Size;
        Barrier(edge, "Edge west", new(play.MinX - 0.5f, 1.5f, play.Centre.Z), new(1f, 3f, size.Y + 2f));
        Barrier(edge, "Edge east", new(play.MaxX + 0.5f, 1.5f, play.Centre.Z), new(1f, 3f, size.Y + 2f));
        Barrier(edge, "Edge south", new(0, 1.5f, play.MinZ - 0.5f), new(size.X + 2f, 3f, 1f));
        Barrier(edge, "Edge north", new(0, 1.5f, play.MaxZ + 0.5f), new(size.X + 2f, 3f, 1f));
    }

    private static GroundRect Mirror(GroundRect r, float side) =>
        side > 0 ? r : new GroundRect(-r.MaxX, r.MinZ, -r.MinX, r.MaxZ);

    private static void PathStrip(Transform paths, GroundRect r) =>
        Box(paths, Palette.Path, r.Centre with { Y = 0.01f }, new(r.Size.X, 0.02f, r.Size.Y), name: "Path");

    private static void Road(Transform t)
    {
        var road = Group(t, "Road", new(0, 0, MapLayout.RoadZ)).Transform;
        float half = MapLayout.RoadWidth * 0.5f;
        const float Length = 200f;
        Box(road, Palette.Asphalt, new(0, 0.015f, 0), new(Length, 0.03f, MapLayout.RoadWidth), name: "Asphalt");
        for (float x = -42f; x <= 42f; x += 6f)
            Box(road, Palette.Paint, new(x, 0.035f, 0), new(2f, 0.01f, 0.18f), name: "Centre line");

        var bay = MapLayout.ParkingBay;
        float bayZ = bay.Centre.Z - MapLayout.RoadZ;
        Kerb(road, -Length / 2, Length / 2, half + 0.15f);
        Kerb(road, -Length / 2, bay.MinX, -half - 0.15f);
        Kerb(road, bay.MaxX, Length / 2, -half - 0.15f);
        Kerb(road, bay.MinX - 0.3f, bay.MaxX + 0.3f, bay.MinZ - MapLayout.RoadZ - 0.15f);
        foreach (float x in new[] { bay.MinX - 0.15f, bay.MaxX + 0.15f })
            Box(road, Palette.Stone, new(x, 0.04f, bayZ), new(0.3f, 0.08f, bay.Size.Y), name: "Kerb");

        Box(road, Palette.Asphalt, new(bay.Centre.X, 0.015f, bayZ), new(bay.Size.X, 0.03f, bay.Size.Y), name: "Parking bay");
        Box(road, Palette.Paint, new(bay.MinX + 0.3f, 0.035f, bayZ), new(0.15f, 0.01f, bay.Size.Y - 0.3f), name: "Bay line");
        Box(road, Palette.Paint, new(bay.MaxX - 0.3f, 0.035f, bayZ), new(0.15f, 0.01f, bay.Size.Y - 0.3f), name: "Bay line");
        Box(road, Palette.Paint, new(bay.Centre.X, 0.035f, bay.MinZ - MapLayout.RoadZ + 0.3f), new(bay.Size.X - 0.45f, 0.01f, 0.15f), name: "Bay line");
    }

    private static void Kerb(Transform road, float fromX, float toX, float z) =>
        Box(road, Palette.Stone, new((fromX + toX) * 0.5f, 0.04f, z), new(toX - fromX, 0.08f, 0.3f), name: "Kerb");

    /// <summary>A pallet platform to step on, with a signpost behind it (to the south).</summary>
    private static GameObject CollectionPointModel(Transform t)
    {
        var point = Model(t.GameObject.World, "CollectionPoint", t, MapLayout.CollectionPoint);
        var p = point.Transform;
        Box(p, Palette.Wood, new(0, 0.08f, 0), new(2.6f, 0.16f, 2.2f), name: "Platform");
        Box(p, Palette.Yellow, new(0, 0.17f, 0), new(2.2f, 0.02f, 1.8f), name: "Drop mark");
        Solid(Box(p, Palette.Wood, new(0, 0.8f, -1.4f), new(0.12f, 1.6f, 0.12f), name: "Post"));
        Box(p, Palette.Yellow, new(0, 1.6f, -1.4f), new(1f, 0.6f, 0.08f), name: "Board");
        Cylinder(p, Palette.Gold, new(0, 1.6f, -1.33f), new(0.42f, 0.06f, 0.42f), new(90f, 0, 0), name: "Coin");
        return point;
    }

    private static void Fences(Transform t)
    {
        var fences = Group(t, "Fences", Vector3.Zero).Transform;
        var f = MapLayout.Fields;
        // The fields stay open to the south, towards the market.
        Decor.Fence(fences, new(f.MinX, f.MinZ + 0.5f), new(f.MinX, f.MaxZ));
        Decor.Fence(fences, new(f.MinX, f.MaxZ), new(f.MaxX, f.MaxZ));
        Decor.Fence(fences, new(f.MaxX, f.MaxZ), new(f.MaxX, f.MinZ + 0.5f));
        Decor.Fence(fences, new(25.5f, -10f), new(25.5f, 9f));   // behind the pens
        Decor.Fence(fences, new(-33f, -11.5f), new(-33f, 10f));  // behind the machines
    }

    /// <summary>Hand-placed props; returns the ground they take so that nature keeps clear of them.</summary>
    private static List<(Vector2 At, float Radius)> Props(Transform t)
    {
        var props = Group(t, "Props", Vector3.Zero).Transform;
        var taken = new List<(Vector2, float)>();
        void Take(GameObject obj, float radius) => taken.Add((new Vector2(obj.Transform.Position.X, obj.Transform.Position.Z), radius));

        float plazaZ = MapLayout.RoadZ + MapLayout.RoadWidth * 0.5f + 0.8f;
        foreach (float x in new[] { -9.6f, 9.6f }) Take(Decor.Lamp(props, new(x, 0, plazaZ)), 1f);
        foreach (float x in new[] { -26f, -12f, 26f }) Take(Decor.Lamp(props, new(x, 0, MapLayout.RoadZ - 3f)), 1f);
        // Benches face the fountain's spot across the road, clear of the plaza where the lines turn.
        Take(Decor.Bench(props, new(-3.6f, 0, -19f), 90f), 1.2f);
        Take(Decor.Bench(props, new(3.6f, 0, -19f), -90f), 1.2f);

        var c = MapLayout.CollectionPoint;
        Take(Decor.Crate(props, c + new Vector3(2.6f, 0, 0.5f), 10f), 1f);
        Take(Decor.Crate(props, c + new Vector3(2.7f, 0, -0.6f), -8f), 1f);
        Take(Decor.Barrel(props, c + new Vector3(3.6f, 0, 0)), 1f);
        Take(Decor.Crate(props, new(-34.2f, 0, -8.5f), 30f), 1f);
        Take(Decor.Barrel(props, new(-34.2f, 0, -7.2f)), 1f);
        Take(Decor.HayBale(props, new(27.6f, 0, 1.8f), 0f), 1.2f);
        Take(Decor.HayBale(props, new(27.8f, 0, 3.2f), 12f), 1.2f);
        Take(Decor.HayBale(props, new(28.2f, 0, -3.5f), 80f), 1.2f);
        return taken;
    }

    /// <summary>
    /// Trees, bushes, rocks and flowers scattered over the free ground: around the edges of the playable
    /// area and in a ring outside it that fills the camera's view at the edges.
    /// </summary>
    private static void Nature(Transform t, List<(Vector2 At, float Radius)> taken, IReadOnlyList<UnlockEntryData> entries)
    {
        var nature = Group(t, "Nature", Vector3.Zero).Transform;
        var random = new GameRandom(DecorSeed);
        var keepOut = KeepOut(entries);
        var play = MapLayout.Playable;
        var outer = new GroundRect(-46f, -29f, 46f, 38f);
        Colour[] blooms = { Palette.Pink, Palette.Yellow, Palette.Red, Palette.Paint };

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

        void Tree(Vector3 at)
        {
            float size = random.Range(0.85f, 1.3f);
            if (random.Value < 0.5f) Decor.Pine(nature, at, size);
            else Decor.RoundTree(nature, at, size);
        }

        Scatter(50, outer, 1.8f, inside: false, Tree);
        Scatter(18, play, 1.4f, inside: true, Tree);
        Scatter(14, play, 0.8f, inside: true, at => Decor.Bush(nature, at, random.Range(0.8f, 1.2f)));
        Scatter(6, outer, 1f, inside: false, at => Decor.Bush(nature, at, random.Range(1f, 1.4f)));
        Scatter(8, play, 0.9f, inside: true, at => Decor.Rock(nature, at, random.Range(0f, 360f), random.Range(0.7f, 1.2f)));
        Scatter(4, outer, 1f, inside: false, at => Decor.Rock(nature, at, random.Range(0f, 360f), random.Range(1f, 1.6f)));
        Scatter(16, play, 0.5f, inside: true, at => Decor.Flowers(nature, at, blooms[random.Range(0, blooms.Length)]));
    }

    /// <summary>Ground that scattered nature leaves alone: the market, the road, the walkways, the fences and every unlock spot.</summary>
    private static List<GroundRect> KeepOut(IReadOnlyList<UnlockEntryData> entries)
    {
        float kerb = MapLayout.RoadZ + MapLayout.RoadWidth * 0.5f + 0.3f;
        var list = new List<GroundRect>
        {
            MapLayout.Market.Grow(2.5f),
            new(-200f, MapLayout.ParkingBay.MinZ - 0.6f, 200f, kerb),            // road, kerbs and lamps
            new(-200f, kerb, 200f, MapLayout.Market.MinZ),                        // where customers walk in from the road ends
            new(MapLayout.ParkingBay.MinX - 1f, -22f, MapLayout.CollectionPoint.X + 2f, MapLayout.RoadZ),
            MapLayout.Fields.Grow(1f),
            new(-20f, MapLayout.Market.MaxZ, 20f, MapLayout.Fields.MinZ),          // between the market and the fields
            new(12f, -14f, 17f, 12f), new(-17f, -14f, -12f, 12f),                 // the walkways east and west
            new(17f, 8f, 26f, 13f), new(-26f, 8f, -17f, 13f),                     // round the fields to the prestige spots
            new(24.5f, -11f, 26.5f, 10f), new(-34f, -12.5f, -32f, 11f),           // along the fences
        };
        foreach (var entry in entries)
            if (entry.at is [var x, var z])
                list.Add(GroundRect.Around(x, z, MapLayout.Clearance(entry.kind) + 1f));
        return list;
    }

    private static SceneryMarkers Markers(Transform t, GameObject collectionPoint)
    {
        var markers = Group(t, "Markers", Vector3.Zero).Transform;
        var center = Group(markers, "Center", MapLayout.Center);
        center.Tag = CenterTag;

        var spawns = new List<Transform>();
        var exits = new List<Transform>();
        foreach (float side in new[] { -1f, 1f })
        {
            spawns.Add(Group(markers, "CustomerSpawn", new(side * MapLayout.SpawnX, 0, MapLayout.StreetZ)).Transform);
            var exit = Group(markers, ExitTag, new(side * MapLayout.ExitX, 0, MapLayout.StreetZ));
            exit.Tag = ExitTag;
            var volume = exit.AddBehaviour<BoxCollider>();
            volume.IsTrigger = true;
            volume.Center = new Vector3(0, 1.5f, 0);
            volume.Size = new Vector3(2.4f, 3f, MapLayout.RoadWidth + 1.6f);
            exits.Add(exit.Transform);
        }

        var queue = Group(markers, "QueueStart", MapLayout.QueueStart, new(0, 180f, 0)).Transform;
        var parking = Group(markers, "TruckParking", MapLayout.TruckParking, new(0, 90f, 0)).Transform;
        return new SceneryMarkers(t.GameObject, center.Transform, spawns, exits, queue, parking, collectionPoint);
    }
}

/*
 * Checks that the scenery leaves the game room to work: routes stay walkable, solid parts keep off
 * reserved ground, markers sit where the game looks them up, and the scene stays within its size
 * limits. Most tests start from Build, which makes the scenery in a fresh world and then bakes a
 * navigation grid over it. Blocked turns a route into null or a message, and AssertOpen reports
 * the failed ones together. GroundBounds reduces a collider to its ground rectangle and top height
 * for the overlap and exit checks.
 */
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Content.Data;
using Croptown.Game.Content.Models;
using Croptown.Game.Content.Scenes;

namespace Croptown.Game.Tests.Content.Scenes;

public class SceneryTests
{
    private static readonly List<UnlockEntryData> Entries = UnlockOrderData.Load().entries;
    private static readonly MapData Map = MapData.Load();

    /// <summary>
    /// The extra callback runs inside the scene build, after the scenery, so whatever it adds is
    /// already standing when the grid is baked.
    /// </summary>
    private static (TestWorld host, SceneryMarkers markers, NavGrid grid) Build(Action<World>? extra = null)
    {
        var host = new TestWorld();
        SceneryMarkers markers = null!;
        host.Build(scene =>
        {
            markers = Scenery.Build(scene.World);
            extra?.Invoke(scene.World);
        });
        var grid = host.World.AddService(new NavGrid());
        // Baking has to follow the build: the grid is meant to reflect the colliders in the world
        // at this moment, and pieces added later would need another bake.
        grid.Bake();
        return (host, markers, grid);
    }

    /// <summary>
    /// Unlock entries store a ground position as two numbers, X then Z; the height is taken as 0.
    /// </summary>
    private static Vector3 At(UnlockEntryData entry) => new(entry.at[0], 0, entry.at[1]);

    /// <summary>Null when an agent can walk from one point to the other, else what stops it.</summary>
    private static string? Blocked(NavGrid grid, string route, Vector3 from, Vector3 to)
    {
        // The two ends are tested before the path, so the message tells a covered end point from a
        // route that is cut somewhere between.
        if (!grid.IsWalkable(from)) return $"{route}: the start ({from.X}, {from.Z}) is not walkable";
        if (!grid.IsWalkable(to)) return $"{route}: the goal ({to.X}, {to.Z}) is not walkable";
        var corners = new List<Vector3>();
        if (!grid.TryFindPath(from, to, corners)) return $"{route}: no path";
        var end = corners[^1];
        // A found path may still end away from the goal, so its last corner is measured against
        // the goal. Height is left out, because only the distance on the ground matters. Ending
        // 0.2 m away passes; ending 0.5 m away gives "stops 0.5 m short".
        float miss = Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(to.X, to.Z));
        return miss > 0.3f ? $"{route}: stops {miss:0.0} m short, at ({end.X:0.0}, {end.Z:0.0})" : null;
    }

    /// <summary>
    /// Lists every blocked route in one failure message instead of stopping at the first.
    /// </summary>
    private static void AssertOpen(List<string?> routes) =>
        Assert.True(routes.All(r => r is null), string.Join("\n", routes.Where(r => r is not null)));

    [Fact]
    public void Every_route_the_game_needs_is_open()
    {
        var (_, m, grid) = Build();
        var center = m.Center.Position;
        var routes = new List<string?>();
        // Routes are tested in the direction they are walked: customers from the spawn inwards,
        // then from the centre out to an exit.
        foreach (var spawn in m.CustomerSpawns) routes.Add(Blocked(grid, $"spawn {spawn.Position.X} to Center", spawn.Position, center));
        foreach (var exit in m.Exits) routes.Add(Blocked(grid, $"Center to exit {exit.Position.X}", center, exit.Position));
        foreach (var entry in Entries) routes.Add(Blocked(grid, $"Center to {entry.name}", center, At(entry)));
        routes.Add(Blocked(grid, "Center to the queue", center, m.QueueStart.Position));
        routes.Add(Blocked(grid, "Center to the truck", center, m.TruckParking.Position));
        routes.Add(Blocked(grid, "Center to the collection point", center, m.CollectionPoint.Transform.Position));
        AssertOpen(routes);
    }

    [Fact]
    public void Routes_stay_open_once_the_prestige_pieces_stand_on_their_spots()
    {
        var prestige = Entries.Where(e => e.kind == UnlockKind.Prestige).ToList();
        // Pins the number of pieces, so a fourth prestige entry fails here until it is also built
        // in the callback below.
        Assert.Equal(3, prestige.Count);
        var (_, m, grid) = Build(world =>
        {
            PrestigeModels.Fountain(world, null, At(prestige.Single(e => e.name == "Fountain")));
            PrestigeModels.Windmill(world, null, out _, At(prestige.Single(e => e.name == "Windmill")));
            PrestigeModels.GoldenStatue(world, null, At(prestige.Single(e => e.name == "Golden statue")));
        });
        var center = m.Center.Position;
        var routes = new List<string?>();
        foreach (var spawn in m.CustomerSpawns) routes.Add(Blocked(grid, $"spawn {spawn.Position.X} to Center", spawn.Position, center));
        foreach (var exit in m.Exits) routes.Add(Blocked(grid, $"Center to exit {exit.Position.X}", center, exit.Position));
        // The prestige spots are left out as goals because the pieces now stand on them and the
        // goal itself would not be walkable.
        foreach (var entry in Entries.Except(prestige)) routes.Add(Blocked(grid, $"Center to {entry.name}", center, At(entry)));
        routes.Add(Blocked(grid, "Center to the queue", center, m.QueueStart.Position));
        AssertOpen(routes);
        // The pieces themselves are solid: nobody walks through the fountain.
        Assert.False(grid.IsWalkable(At(prestige[0])));
    }

    [Fact]
    public void No_solid_scenery_stands_where_the_game_places_its_own_things()
    {
        var (host, m, _) = Build();
        // The room kept free around an entry depends on its kind, so each kind brings its own
        // clearance.
        var zones = Entries.Select(e => (e.name, GroundRect.Around(e.at[0], e.at[1], MapLayout.Clearance(e.kind)))).ToList();
        // Growing by a negative amount shrinks the rectangle, so scenery along the market's edge
        // does not count as standing on the shop floor.
        zones.Add(("shop floor", Map.Market.Grow(-0.6f)));
        zones.Add(("parking bay", Map.ParkingBay));
        var c = m.CollectionPoint.Transform.Position;
        zones.Add(("collection platform", GroundRect.Around(c.X, c.Z, 1.1f)));

        var clashes = new List<string>();
        foreach (var collider in host.World.FindBehaviours<BoxCollider>())
        {
            // Triggers are volumes to walk into, not obstacles.
            if (collider.IsTrigger) continue;
            var (box, top) = GroundBounds(collider);
            // Colliders that rise no higher than 0.1 m, such as flat ground, are not treated as
            // obstructions.
            if (top <= 0.1f) continue;
            foreach (var (name, zone) in zones)
                if (zone.Overlaps(box)) clashes.Add($"{collider.GameObject.Name} at ({box.Centre.X:0.0}, {box.Centre.Z:0.0}) on {name}");
        }
        Assert.True(clashes.Count == 0, string.Join("\n", clashes));
    }

    /// <summary>
    /// Gives the axis-aligned rectangle around the collider in world space, and its highest point.
    /// A turned box gets a larger rectangle than it fills: a 2 by 2 footprint turned 45 degrees
    /// yields about 2.83 by 2.83, so the overlap test errs towards reporting a clash.
    /// </summary>
    private static (GroundRect box, float top) GroundBounds(BoxCollider collider)
    {
        var m = collider.Transform.LocalToWorld;
        // Both limits start inverted, so the first corner replaces them whatever its coordinates.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose the side on X, Y and Z, which covers the eight
            // corners once each. For i = 5 (binary 101) the signs are 1, -1, 1.
            var corner = collider.Center + collider.Size * 0.5f * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var p = Vector3.Transform(corner, m);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (new GroundRect(min.X, min.Z, max.X, max.Z), max.Y);
    }

    [Fact]
    public void Markers_are_where_the_game_looks_for_them()
    {
        var (host, m, grid) = Build();
        var world = host.World;

        Assert.Same(m.Center.GameObject, world.FindWithTag("Center"));
        Assert.True(Map.Market.Contains(m.Center.Position.X, m.Center.Position.Z));
        Assert.Same(m.CollectionPoint, world.Find("CollectionPoint"));
        Assert.Same(m.TruckParking.GameObject, world.Find("TruckParking"));
        // The tag must be unique, or a lookup by tag could return some other object than the
        // marker.
        Assert.Single(world.FindAllWithTag("Center"));

        // The queue runs south from in front of the starting checkout.
        Assert.Equal(0f, m.QueueStart.Forward.X, 3);
        // South is negative Z, so a queue running south faces (0, -1) on the ground.
        Assert.Equal(-1f, m.QueueStart.Forward.Z, 3);

        // Customers come in at both ends of the road and leave at both ends, never appearing inside an exit.
        Assert.Equal(new[] { -1, 1 }, m.CustomerSpawns.Select(s => MathF.Sign(s.Position.X)).ToArray());
        Assert.Equal(new[] { -1, 1 }, m.Exits.Select(e => MathF.Sign(e.Position.X)).ToArray());
        // Compared in order as well as content: the tag lookup must return the exits in the same
        // sequence as the marker list.
        Assert.Equal(m.Exits.Select(e => e.GameObject), world.FindAllWithTag("SweetHome"));
        foreach (var exit in m.Exits)
        {
            var volume = exit.GameObject.GetBehaviour<BoxCollider>();
            Assert.NotNull(volume);
            Assert.True(volume!.IsTrigger);
            var (box, _) = GroundBounds(volume);
            Assert.True(box.Contains(exit.Position.X, exit.Position.Z));
            foreach (var spawn in m.CustomerSpawns)
            {
                // The extra metre around the exit volume keeps a spawning customer clear of the
                // trigger, not merely outside its edge.
                Assert.False(box.Grow(1f).Contains(spawn.Position.X, spawn.Position.Z), $"spawn {spawn.Position.X} is inside exit {exit.Position.X}");
                Assert.True(grid.IsWalkable(spawn.Position));
            }
        }
    }

    [Fact]
    public void The_scenery_is_a_few_hundred_parts_in_a_small_palette()
    {
        var (host, _, _) = Build();
        var renderers = RenderScene.Of(host.World).Renderers;
        // The lower bound catches scenery that failed to build, the upper one a scene that has
        // grown too heavy.
        Assert.InRange(renderers.Count, 200, 650);
        Assert.InRange(renderers.Select(r => r.Colour).Distinct().Count(), 1, 24);
        Assert.NotNull(RenderScene.Of(host.World).Light);
        Assert.NotNull(RenderScene.Of(host.World).Sky);
    }

    [Fact]
    public void The_windmill_sails_turn_about_their_hub_and_move_nothing_else()
    {
        var host = new TestWorld();
        GameObject mill = null!;
        Transform sails = null!;
        host.Build(scene => mill = PrestigeModels.Windmill(scene.World, null, out sails, new Vector3(22, 0, 22)));
        Assert.Same(mill.Transform, sails.Parent);
        Assert.Equal(PrestigeModels.SailsName, sails.GameObject.Name);

        // The list takes in the parts of the tower and of the sails alike, so the loop can check
        // both that the sails turn and that the rest stays put.
        var parts = mill.GetBehavioursInChildren<MeshRenderer>().Select(r => r.Transform).ToList();
        var before = parts.Select(p => p.Position).ToList();
        var hub = sails.Position;
        // Turning the sails' own transform about its local Z should carry its children round and
        // leave the hub position unchanged.
        sails.LocalEulerAngles = new Vector3(0, 0, 45f);

        Assert.Equal(hub, sails.Position);
        for (int i = 0; i < parts.Count; i++)
        {
            bool onSails = parts[i].Parent == sails;
            // A part within 0.2 m of the hub hardly shifts when turned, so it is expected to stay.
            // A part 2 m out from the axis moves about 1.5 m at 45 degrees, far above the 0.01 m
            // threshold.
            bool onAxis = Vector3.Distance(before[i], hub) < 0.2f;
            bool moved = Vector3.Distance(before[i], parts[i].Position) > 0.01f;
            Assert.True(moved == (onSails && !onAxis), $"{parts[i].GameObject.Name} moved: {moved}");
            // A pure turn keeps each part at its distance from the hub; a shift or a scale would
            // change it.
            if (onSails) Assert.Equal(Vector3.Distance(before[i], hub), Vector3.Distance(parts[i].Position, hub), 3);
        }
    }
}

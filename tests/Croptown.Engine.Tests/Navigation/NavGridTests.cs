using System.Numerics;

namespace Croptown.Engine.Tests.Navigation;

public class NavGridTests
{
    [Theory]
    // on open ground: the point itself
    [InlineData(-5f, 5f, 0.1f, true, -5f, 5f)]
    // inside the box (x from 2 to 4, z from -1 to 1), nearest to its +x side: just past the grown edge
    [InlineData(3.6f, 0f, 1f, true, 4.25f, 0f)]
    [InlineData(3.6f, 0f, 0.5f, false, 0f, 0f)]
    // beyond the ground's edge (x = 10)
    [InlineData(13f, 2f, 2f, false, 0f, 0f)]
    [InlineData(13f, 2f, 3.5f, true, 10f, 2f)]
    public void Nearest_point_is_found_only_within_the_distance(float x, float z, float within, bool found, float ex, float ez)
    {
        var nav = new NavScene();
        nav.Box(new Vector3(3f, 0.5f, 0f), new Vector3(2f, 1f, 2f));
        nav.Grid.Bake();

        Assert.Equal(found, nav.Grid.TryFindNearestPoint(new Vector3(x, 0f, z), within, out var p));
        if (!found) return;
        Assert.True(nav.Grid.IsWalkable(p));
        Assert.Equal(ex, p.X, 0.01f);
        Assert.Equal(ez, p.Z, 0.01f);
    }

    [Fact]
    public void The_nearest_reachable_point_passes_over_a_walled_pocket()
    {
        var nav = new NavScene();
        // A closed pen, walkable inside, with the agent outside it.
        nav.Box(new Vector3(5f, 0.5f, 7f), new Vector3(4.4f, 1f, 0.4f));
        nav.Box(new Vector3(5f, 0.5f, 3f), new Vector3(4.4f, 1f, 0.4f));
        nav.Box(new Vector3(3f, 0.5f, 5f), new Vector3(0.4f, 1f, 4.4f));
        nav.Box(new Vector3(7f, 0.5f, 5f), new Vector3(0.4f, 1f, 4.4f));
        nav.Grid.Bake();
        var inside = new Vector3(5f, 0f, 5f);
        var outside = new Vector3(-5f, 0f, -5f);

        Assert.True(nav.Grid.TryFindNearestPoint(inside, 1f, out var plain));
        Assert.Equal(inside, plain);
        // From outside, the pen's floor does not count: the point is past its walls grown by the radius.
        Assert.True(nav.Grid.TryFindNearestPointReachableFrom(inside, outside, 5f, out var reachable));
        Assert.True(Math.Abs(reachable.X - 5f) >= 2.5f || Math.Abs(reachable.Z - 5f) >= 2.5f, reachable.ToString());
        var corners = new List<Vector3>();
        Assert.True(nav.Grid.TryFindPath(outside, reachable, corners));
        Assert.True(Vector3.Distance(reachable, corners[^1]) < 0.01f);
        Assert.False(nav.Grid.TryFindNearestPointReachableFrom(inside, outside, 1f, out _));
        // From inside, the pen is where it can go.
        Assert.True(nav.Grid.TryFindNearestPointReachableFrom(new Vector3(5.5f, 0f, 5.5f), inside, 1f, out var within));
        Assert.Equal(new Vector3(5.5f, 0f, 5.5f), within);
    }

    [Fact]
    public void Paths_on_open_ground_are_straight_and_around_a_wall_take_few_corners()
    {
        var nav = new NavScene();
        nav.Box(new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 8f));
        nav.Grid.Bake();
        var corners = new List<Vector3>();

        // Open ground at an awkward angle: the grid's zigzag is pulled into one straight line.
        Assert.True(nav.Grid.TryFindPath(new Vector3(-8f, 0f, 5.3f), new Vector3(-1.2f, 0f, 9.1f), corners));
        Assert.Equal(new[] { new Vector3(-8f, 0f, 5.3f), new Vector3(-1.2f, 0f, 9.1f) }, corners);

        Assert.True(nav.Grid.TryFindPath(new Vector3(-5f, 0f, 1f), new Vector3(5f, 0f, -1f), corners));
        Assert.InRange(corners.Count, 3, 4); // start, one or two corners at the wall's end, goal
        for (int i = 0; i + 1 < corners.Count; i++) Assert.True(nav.Grid.HasLineOfSight(corners[i], corners[i + 1]));
        float length = 0f;
        for (int i = 0; i + 1 < corners.Count; i++) length += Vector3.Distance(corners[i], corners[i + 1]);
        // Round the end of the wall grown by 0.3 m the shortest way is about 13.5 m; cell corners add a little.
        Assert.InRange(length, 13.4f, 14f);
    }

    [Fact]
    public void Baking_carves_solid_shapes_and_ignores_triggers_bodies_and_floors()
    {
        var nav = new NavScene();
        var w = nav.World;
        nav.Box(new Vector3(-6f, 0.5f, -6f), new Vector3(4f, 1f, 0.5f), yaw: 90f); // now long along z
        nav.Box(new Vector3(6f, 0.5f, 6f), new Vector3(2f, 1f, 2f), trigger: true);
        nav.Box(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f)); // a floor slab under the ground
        nav.Box(new Vector3(0f, 3f, 6f), new Vector3(2f, 1f, 2f)); // a roof above head height
        var tree = w.CreateObject("Tree");
        tree.Transform.Position = new Vector3(6f, 0f, -6f);
        tree.AddBehaviour(new CapsuleCollider { Radius = 0.5f, Height = 3f, Center = new Vector3(0f, 1.5f, 0f) });
        var rock = w.CreateObject("Rock");
        rock.Transform.Position = new Vector3(-6f, 0f, 6f);
        rock.AddBehaviour(new SphereCollider { Radius = 0.5f });
        var cart = w.CreateObject("Cart");
        cart.AddBehaviour(new BoxCollider { Size = new Vector3(2f, 1f, 2f), Center = new Vector3(0f, 0.5f, 0f) });
        cart.AddBehaviour<KinematicBody>();
        var bench = w.CreateObject("Bench");
        bench.Transform.Position = new Vector3(0f, 0f, -6f);
        bench.AddBehaviour(new NavObstacle { Size = new Vector3(2f, 1f, 1f), Center = new Vector3(0f, 0.5f, 0f) });
        nav.Grid.Bake();

        bool Walkable(float x, float z) => nav.Grid.IsWalkable(new Vector3(x, 0f, z));
        Assert.False(Walkable(-6f, -7.5f)); // the turned wall spans z -8 .. -4
        Assert.True(Walkable(-7f, -6f)); // but is only 0.5 m thick in x
        Assert.True(Walkable(6f, 6f)); // trigger
        Assert.True(Walkable(0f, 0f)); // floor slab and the cart (a body)
        Assert.True(Walkable(0f, 6f)); // roof
        Assert.False(Walkable(6.6f, -6f)); // tree trunk grown by the radius
        Assert.True(Walkable(6.9f, -6f));
        Assert.False(Walkable(-6f, 6.6f)); // rock
        Assert.False(Walkable(0.9f, -6.5f)); // bench
        Assert.True(Walkable(1.5f, -6f));
    }

    [Fact]
    public void Queries_on_a_grid_without_ground_find_nothing_and_say_why()
    {
        var host = new TestWorld();
        var grid = host.World.AddService(new NavGrid());
        var warnings = new List<string>();
        int me = Environment.CurrentManagedThreadId;
        void OnLog(LogLevel level, string line) { if (level == LogLevel.Warning && Environment.CurrentManagedThreadId == me) lock (warnings) warnings.Add(line); }
        Log.Written += OnLog;
        try
        {
            var corners = new List<Vector3>();
            Assert.False(grid.TryFindPath(Vector3.Zero, Vector3.One, corners));
            Assert.False(grid.TryFindPath(Vector3.Zero, Vector3.One, corners));
            grid.Bake();
            Assert.False(grid.TryFindNearestPoint(Vector3.Zero, 100f, out _));
            Assert.False(grid.IsWalkable(Vector3.Zero));
        }
        finally { Log.Written -= OnLog; }
        Assert.Single(warnings, w => w.Contains("before the grid was baked"));
        Assert.Single(warnings, w => w.Contains("no walkable ground"));
    }
}

/*
 * Measures what navigation costs: 200 agents crossing a field of obstacles, then one
 * corner-to-corner path query and one rebake of the grid. Meadow builds the world and bakes the
 * grid, Navigation200 sets the agents on it and yields the figures, and each Wanderer supplies its
 * agent with goals and counts them. The figures are taken one after another from the same running
 * world, so each starts from the state the earlier ones left.
 */
using System.Numerics;
using Croptown.Engine;

namespace Croptown.Bench;

public static partial class Benchmarks
{
    /// <summary>Sends its agent to a random spot whenever it has arrived, and repeats the goal every frame as game code does.</summary>
    private sealed class Wanderer : Behaviour
    {
        public NavAgent Agent = null!;
        public NavGrid Grid = null!;
        /// <summary>
        /// Stays at the origin until a first spot is found; when a search fails, the previous goal
        /// is kept and sent again.
        /// </summary>
        private Vector3 goal;
        public int Trips;

        protected override void OnFrame()
        {
            var a = Agent;
            // All three must hold: no plan pending, the rest of the way within the stopping
            // distance, and either no path or a standstill. An agent still moving along its path
            // inside its stopping distance gets no new goal yet.
            if (!a.PathPending && a.RemainingDistance <= a.StoppingDistance && (!a.HasPath || a.Velocity == Vector3.Zero))
            {
                var wish = new Vector3(Random.Range(-29f, 29f), 0f, Random.Range(-29f, 29f));
                // The wish may fall inside an obstacle, so the grid picks a point near it. If it
                // finds none, no trip is counted.
                if (Grid.TryFindNearestPoint(wish, 5f, out var spot))
                {
                    goal = spot;
                    // Counted when the goal is chosen, not when it is reached.
                    Trips++;
                }
            }
            a.SetDestination(goal);
        }
    }

    /// <summary>A 60 x 60 m meadow with sheds, fences and trees, and its grid.</summary>
    private static (TestWorld Host, NavGrid Grid) Meadow()
    {
        var host = new TestWorld(seed: 7);
        var grid = host.World.AddService(new NavGrid());
        host.Build(_ =>
        {
            var w = host.World;
            w.CreateObject("Ground").AddBehaviour(new NavGround { Size = new Vector2(60f, 60f) });
            // Sheds and trees draw from this one generator in turn, so an added or removed draw
            // shifts everything placed after it.
            var r = new Random(11);
            for (int i = 0; i < 40; i++)
            {
                var shed = w.CreateObject("Shed " + i);
                shed.Transform.SetPositionAndRotation(
                    new Vector3(r.NextSingle() * 54f - 27f, 1f, r.NextSingle() * 54f - 27f),
                    Rotation.Euler(0f, r.NextSingle() * 90f, 0f));
                shed.AddBehaviour(new BoxCollider { Size = new Vector3(1f + r.NextSingle() * 4f, 2f, 1f + r.NextSingle() * 4f) });
            }
            for (int i = 0; i < 8; i++)
            {
                var fence = w.CreateObject("Fence " + i);
                // The fences alternate between two rows: i = 0 stands at x -24, z 12 and i = 7 at
                // x 25, z -12. Half a metre up is half their height.
                fence.Transform.Position = new Vector3(-24f + i * 7f, 0.5f, i % 2 == 0 ? 12f : -12f);
                fence.AddBehaviour(new BoxCollider { Size = new Vector3(0.2f, 1f, 10f) });
            }
            for (int i = 0; i < 60; i++)
            {
                var tree = w.CreateObject("Tree " + i);
                tree.Transform.Position = new Vector3(r.NextSingle() * 58f - 29f, 0f, r.NextSingle() * 58f - 29f);
                tree.AddBehaviour(new CapsuleCollider { Radius = 0.3f, Height = 3f, Center = new Vector3(0f, 1.5f, 0f) });
            }
        });
        // Has to follow Build, which places the obstacles the bake is to take in.
        grid.Bake();
        return (host, grid);
    }

    private static IEnumerable<Figure> Navigation200()
    {
        var (host, grid) = Meadow();
        var wanderers = new List<Wanderer>();
        var r = new Random(5);
        for (int i = 0; i < 200; i++)
        {
            var obj = host.World.CreateObject("Walker " + i);
            // Even walkers have to come right up to their goal, odd ones may stop half a metre
            // short, so both cases of the arrival test run.
            var agent = obj.AddBehaviour(new NavAgent { StoppingDistance = i % 2 == 0 ? 0f : 0.5f });
            agent.Warp(new Vector3(r.NextSingle() * 58f - 29f, 0f, r.NextSingle() * 58f - 29f));
            wanderers.Add(obj.AddBehaviour(new Wanderer { Agent = agent, Grid = grid }));
        }
        // Everyone under way, paths and buffers at their working size.
        host.Step(600);
        // Counts warm-up frames too, as Trips does, so the two stay comparable in the trips per
        // frame.
        int frames = 0;
        Action frame = () => { host.Step(); frames++; };
        int tripsBefore = wanderers.Sum(w => w.Trips);
        yield return new Figure("nav_200_agents_ms", Measure.MedianMs(frame, warmup: 200, samples: 1200), "ms");
        // The median hides the frames that plan a path; the mean shows what they add.
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < 1200; i++) frame();
        yield return new Figure("nav_200_agents_mean_ms", System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds / 1200, "ms");
        yield return new Figure("nav_200_agents_alloc_bytes", Measure.AllocatedBytes(frame, warmup: 100, samples: 1200), "bytes");
        int trips = wanderers.Sum(w => w.Trips) - tripsBefore;
        yield return new Figure("nav_200_agents_trips_per_frame", (double)trips / frames, "trips");

        // One list serves all the timed calls, and the corner count below reads what the last of
        // them left in it.
        var corners = new List<Vector3>();
        yield return new Figure("nav_path_across_map_ms",
            Measure.MedianMs(() => grid.TryFindPath(new Vector3(-29f, 0f, -29f), new Vector3(29f, 0f, 29f), corners), warmup: 20, samples: 101), "ms");
        yield return new Figure("nav_path_across_map_corners", corners.Count, "corners");
        // Comes last, so the figures above all use the grid as Meadow baked it.
        yield return new Figure("nav_rebake_ms", Measure.MedianMs(grid.Bake, warmup: 5, samples: 21), "ms");
    }
}

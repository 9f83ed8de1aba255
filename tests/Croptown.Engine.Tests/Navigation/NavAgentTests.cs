/*
 * Checks how NavAgent plans, walks, keeps clear of others and stops on a walkable grid. A test
 * builds a NavScene, adds boxes, bakes the grid so that they count as obstacles, then makes agents
 * and gives them destinations. Setting a destination only files a request: planning and movement
 * happen while the host is stepped, 1/60 s per frame, and StepUntilArrived steps until the given
 * agents arrive or its limit is reached. The expected positions follow from the agents' 0.3 m
 * radius, by which obstacles are grown, and from grid cells of 0.25 m.
 */
using System.Numerics;

namespace Croptown.Engine.Tests.Navigation;

public class NavAgentTests
{
    [Fact]
    public void An_agent_walks_around_a_wall_and_arrives_within_its_stopping_distance()
    {
        var nav = new NavScene();
        // The wall covers x ±0.5 and z ±4. Grown by the 0.3 m radius that is ±0.8 and ±4.3; the
        // check on the way uses 0.75 and 4.25 to leave 0.05 m of tolerance.
        nav.Box(new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 8f));
        nav.Grid.Bake();
        var agent = nav.Agent(new Vector3(-5f, 0f, 0f), stoppingDistance: 0.5f);
        nav.Host.Step();
        Assert.True(NavScene.Arrived(agent)); // an agent without a destination counts as arrived

        var goal = new Vector3(5f, 0f, 0f);
        agent.SetDestination(goal);
        // Nothing is planned until the next step. The infinite distance keeps an agent that had
        // arrived before from still counting as arrived at its new goal.
        Assert.True(agent.PathPending);
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
        Assert.False(NavScene.Arrived(agent));

        float walked = 0f;
        var last = agent.Transform.Position;
        bool arrived = nav.StepUntilArrived(10f, () =>
        {
            var p = agent.Transform.Position;
            walked += NavScene.Flat(p, last);
            last = p;
            // The wall grown by the agent's radius is never entered.
            Assert.False(MathF.Abs(p.X) < 0.75f && MathF.Abs(p.Z) < 4.25f, $"inside the wall at {p}");
        }, agent);

        Assert.True(arrived);
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.InRange(agent.RemainingDistance, 0f, 0.5f);
        // The lower bound shows that it stops at the stopping distance and does not walk on to the
        // point.
        Assert.InRange(NavScene.Flat(agent.Transform.Position, goal), 0.4f, 0.55f);
        // Straight through would be 10 m less the 0.5 m stop. Around a corner of the grown wall it
        // is about 6 + 1.6 + 6 = 13.6 m, less the same 0.5 m.
        Assert.True(walked > 11f, $"walked only {walked} m, straight through?");
        Assert.True(walked < 14f, $"walked {walked} m, a long way round");

        // Asking again for the same point, as game code does every frame, keeps it arrived.
        agent.SetDestination(goal);
        nav.Host.Step();
        Assert.True(NavScene.Arrived(agent));

        // With no stopping distance left it walks the rest and ends on the point.
        agent.StoppingDistance = 0f;
        Assert.True(nav.StepUntilArrived(2f, null, agent));
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.True(NavScene.Flat(agent.Transform.Position, goal) < 0.01f);
    }

    [Fact]
    public void It_speeds_up_at_its_acceleration_up_to_its_speed_and_faces_where_it_goes()
    {
        var nav = new NavScene();
        nav.Grid.Bake();
        var agent = nav.Agent(new Vector3(-8f, 0f, 0f));
        agent.Speed = 2f;
        agent.Acceleration = 4f;
        agent.AngularSpeed = 180f;
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        nav.Host.Step(); // plans and takes the first step
        Assert.InRange(agent.Velocity.Length(), 0.05f, 0.07f); // 4 m/s² for 1/60 s
        // Completes one second. At 4 m/s² the speed of 2 m/s is reached after half of it, and the
        // goal is still too far off to brake for.
        nav.Host.Step(59);
        Assert.Equal(2f, agent.Velocity.Length(), 3);
        // It turned from facing +z to facing +x (90°) at 180°/s: done within the second.
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX) > 0.999f);
    }

    [Fact]
    public void A_destination_inside_an_obstacle_goes_to_the_nearest_walkable_point()
    {
        var nav = new NavScene();
        nav.Box(new Vector3(3f, 0.5f, 0f), new Vector3(2f, 1f, 2f)); // x from 2 to 4
        nav.Grid.Bake();
        var agent = nav.Agent(new Vector3(-5f, 0f, 0f));
        // The grown box spans x 1.7 to 4.3 and z ±1.3. From here it is 0.7 m to the +x edge, 1.1 m
        // to the +z edge and 1.9 m to the -x edge.
        agent.SetDestination(new Vector3(3.6f, 0f, 0.2f)); // nearest to the +x side

        Assert.True(nav.StepUntilArrived(10f, null, agent));
        var p = agent.Transform.Position;
        Assert.True(nav.Grid.IsWalkable(p));
        Assert.InRange(p.X, 4.25f, 4.5f); // just past the box grown by the 0.3 m radius, on the grid's cells
        Assert.Equal(0.2f, p.Z, 3);
        // Destination becomes the point the agent really goes to, not the one asked for, so the
        // remaining distance can reach zero.
        Assert.Equal(agent.Destination, p);
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void A_goal_walled_in_on_all_sides_is_approached_as_near_as_the_walls_allow()
    {
        var nav = new NavScene();
        // A closed pen of four walls around (5, 0, 0); the goal sits nearest to its west wall.
        nav.Box(new Vector3(5f, 0.5f, 2f), new Vector3(4.4f, 1f, 0.4f));
        nav.Box(new Vector3(5f, 0.5f, -2f), new Vector3(4.4f, 1f, 0.4f));
        nav.Box(new Vector3(3f, 0.5f, 0f), new Vector3(0.4f, 1f, 4.4f));
        nav.Box(new Vector3(7f, 0.5f, 0f), new Vector3(0.4f, 1f, 4.4f));
        nav.Grid.Bake();
        var agent = nav.Agent(new Vector3(-5f, 0f, 0f));
        // The goal is free ground inside the pen, but no way leads in. The west wall's outer face
        // is at x = 2.8, or 2.5 once grown, so the nearest reachable cell lies just below 2.5.
        agent.SetDestination(new Vector3(4f, 0f, 0f));

        Assert.True(nav.StepUntilArrived(10f, null, agent));
        var p = agent.Transform.Position;
        Assert.InRange(p.X, 2.25f, 2.5f); // outside the west wall grown by the radius, facing the goal
        Assert.InRange(p.Z, -0.2f, 0.2f);
    }

    [Fact]
    public void A_goal_in_a_region_of_its_own_is_planned_at_once_without_searching_the_whole_ground()
    {
        var nav = new NavScene(groundSize: 60f);
        // A closed pen far from the agent, walkable inside: the goal's own cell is in another region.
        nav.Box(new Vector3(20f, 0.5f, 22f), new Vector3(4.4f, 1f, 0.4f));
        nav.Box(new Vector3(20f, 0.5f, 18f), new Vector3(4.4f, 1f, 0.4f));
        nav.Box(new Vector3(18f, 0.5f, 20f), new Vector3(0.4f, 1f, 4.4f));
        nav.Box(new Vector3(22f, 0.5f, 20f), new Vector3(0.4f, 1f, 4.4f));
        nav.Grid.Bake();
        // Makes sure the goal is refused for being out of reach and not for lying in an obstacle.
        Assert.True(nav.Grid.IsWalkable(new Vector3(20f, 0f, 20f)));
        // Far fewer cells than the 57,600 of the ground; a search over the whole region would need many frames.
        nav.Grid.PathNodesPerFrame = 2000;
        var agent = nav.Agent(new Vector3(-20f, 0f, -20f));
        // The west wall's outer face is at x = 17.8, or 17.5 once grown, which gives the range
        // expected for the end point.
        agent.SetDestination(new Vector3(18.8f, 0f, 20f));

        // A new agent takes its first step in the frame after it is made.
        nav.Host.Step();
        nav.Host.Step();
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        // It ends outside the pen's west wall grown by the radius, the reachable point nearest the goal.
        Assert.InRange(agent.Destination.X, 17.25f, 17.5f);
        Assert.InRange(agent.Destination.Z, 19.8f, 20.2f);
    }

    [Fact]
    public void A_search_larger_than_the_frame_budget_goes_on_in_later_frames_while_others_wait_their_turn()
    {
        var nav = new NavScene();
        nav.Box(new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 16f)); // a long wall between start and goal
        nav.Grid.Bake();
        // Few enough cells per frame that going around the 16 m wall cannot be planned in one.
        nav.Grid.PathNodesPerFrame = 40;
        var first = nav.Agent(new Vector3(-6f, 0f, 0f));
        var second = nav.Agent(new Vector3(-6f, 0f, 3f));
        first.SetDestination(new Vector3(6f, 0f, 0f));
        second.SetDestination(new Vector3(6f, 0f, 3f));

        int framesPending = 0;
        // The cap of 1000 frames ends the loop if the search never finishes.
        while (first.PathPending && framesPending < 1000)
        {
            nav.Host.Step();
            framesPending++;
            if (first.PathPending) Assert.True(second.PathPending); // its turn comes after the first's search
        }
        // Three frames or more show that the search was spread out; fewer than 1000 show that it
        // ended.
        Assert.InRange(framesPending, 3, 999);
        Assert.True(nav.StepUntilArrived(20f, null, first, second));
        Assert.True(NavScene.Flat(first.Transform.Position, new Vector3(6f, 0f, 0f)) < 0.1f);
        Assert.True(NavScene.Flat(second.Transform.Position, new Vector3(6f, 0f, 3f)) < 0.1f);
    }

    [Fact]
    public void An_unfinished_search_whose_agent_is_disabled_gives_way_to_the_others()
    {
        var nav = new NavScene();
        nav.Box(new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 16f));
        nav.Grid.Bake();
        nav.Grid.PathNodesPerFrame = 40;
        var first = nav.Agent(new Vector3(-6f, 0f, 0f));
        var second = nav.Agent(new Vector3(-6f, 0f, 3f));
        first.SetDestination(new Vector3(6f, 0f, 0f));
        // One step begins the first agent's search and leaves it unfinished, which is the state
        // the test needs.
        nav.Host.Step();
        Assert.True(first.PathPending);
        // The first agent will not come back for its search. If that kept its turn, the second
        // agent would wait for ever.
        first.Enabled = false;
        second.SetDestination(new Vector3(6f, 0f, 3f));

        Assert.True(nav.StepUntilArrived(20f, null, second));
    }

    [Fact]
    public void A_disabled_agent_stands_still_and_walks_on_when_enabled()
    {
        var nav = new NavScene();
        nav.Grid.Bake();
        var agent = nav.Agent(new Vector3(-5f, 0f, 0f));
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        nav.Host.Step(30);
        Assert.NotEqual(Vector3.Zero, agent.Velocity);

        agent.Enabled = false;
        var held = agent.Transform.Position;
        // Disabling clears the velocity at once, with no step in between.
        Assert.Equal(Vector3.Zero, agent.Velocity);
        nav.Host.Step(60);
        Assert.Equal(held, agent.Transform.Position);

        agent.Enabled = true;
        // No new destination is given: the old one outlives the time spent disabled.
        Assert.True(nav.StepUntilArrived(5f, null, agent));
        Assert.True(NavScene.Flat(agent.Transform.Position, new Vector3(5f, 0f, 0f)) < 0.01f);
    }

    [Fact]
    public void Stop_halts_at_once_and_keeps_the_path_until_resumed()
    {
        var nav = new NavScene();
        nav.Grid.Bake();
        var agent = nav.Agent(new Vector3(-5f, 0f, 0f));
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        nav.Host.Step(30);

        agent.Stop();
        Assert.Equal(Vector3.Zero, agent.Velocity);
        var held = agent.Transform.Position;
        nav.Host.Step(30);
        Assert.Equal(held, agent.Transform.Position);
        // Unlike a warp, a stop keeps the path, so Resume needs no new destination.
        Assert.True(agent.HasPath);
        Assert.True(agent.IsStopped);
        Assert.False(NavScene.Arrived(agent)); // still far from the goal

        agent.Resume();
        Assert.True(nav.StepUntilArrived(5f, null, agent));
    }

    [Fact]
    public void Warp_puts_the_agent_on_the_nearest_walkable_point_and_drops_its_path()
    {
        var nav = new NavScene();
        nav.Box(new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f));
        nav.Grid.Bake();
        var agent = nav.Agent(new Vector3(-5f, 0f, 0f));
        agent.SetDestination(new Vector3(5f, 0f, 5f));
        nav.Host.Step(10);

        // The box reaches z = 1, or 1.3 once grown, so the nearest free point lies just beyond
        // that. The height of 3 is ignored: the agent is put on the ground at y = 0.
        Assert.True(agent.Warp(new Vector3(0f, 3f, 0.9f))); // inside the box, near its +z side
        var p = agent.Transform.Position;
        Assert.True(nav.Grid.IsWalkable(p));
        Assert.InRange(p.Z, 1.25f, 1.5f);
        Assert.Equal(0f, p.Y);
        Assert.False(agent.HasPath);
        Assert.False(agent.PathPending);
        // Further steps show that the old destination does not pull the agent away again.
        nav.Host.Step(10);
        Assert.Equal(p, agent.Transform.Position);
    }

    [Fact]
    public void Two_agents_sent_to_one_point_both_arrive_side_by_side()
    {
        var nav = new NavScene();
        nav.Grid.Bake();
        var goal = new Vector3(0f, 0f, 5f);
        var a = nav.Agent(new Vector3(-3f, 0f, -3f));
        // Agent a has about 8.54 m to go and b 8.73 m, so the two do not reach the goal as mirror
        // images of each other.
        var b = nav.Agent(new Vector3(3f, 0f, -3.2f));
        a.SetDestination(goal);
        b.SetDestination(goal);

        Assert.True(nav.StepUntilArrived(10f, null, a, b));
        // Another half second shows that they stay arrived and do not push each other off their
        // places.
        nav.Host.Step(30);
        Assert.True(NavScene.Arrived(a) && NavScene.Arrived(b));
        float apart = NavScene.Flat(a.Transform.Position, b.Transform.Position);
        // One took the spot; the other gave way where it met it (two radii are 0.6 m).
        Assert.InRange(apart, 0.55f, 1f);
        // Nearest and farthest are compared, not a and b, so the test does not depend on which one
        // takes the spot.
        float first = MathF.Min(NavScene.Flat(a.Transform.Position, goal), NavScene.Flat(b.Transform.Position, goal));
        float second = MathF.Max(NavScene.Flat(a.Transform.Position, goal), NavScene.Flat(b.Transform.Position, goal));
        Assert.True(first < 0.01f, $"nobody on the spot ({first} m)");
        Assert.True(second < 1f);
    }

    [Fact]
    public void Agents_walking_head_on_pass_each_other()
    {
        var nav = new NavScene();
        nav.Grid.Bake();
        var a = nav.Agent(new Vector3(-5f, 0f, 0f));
        var b = nav.Agent(new Vector3(5f, 0f, 0f));
        a.SetDestination(new Vector3(5f, 0f, 0f));
        b.SetDestination(new Vector3(-5f, 0f, 0f));
        float closest = float.MaxValue;
        Assert.True(nav.StepUntilArrived(10f, () => closest = MathF.Min(closest, NavScene.Flat(a.Transform.Position, b.Transform.Position)), a, b));
        // Two radii make 0.6 m, so this lets the two overlap slightly in passing but not walk
        // through each other.
        Assert.True(closest > 0.45f, $"came within {closest} m");
    }

    [Fact]
    public void Agents_meeting_head_on_in_a_gap_too_narrow_to_pass_squeeze_through_each_other()
    {
        var nav = new NavScene();
        // Walls 0.85 m apart leave a lane one cell wide (z from 0 to 0.25) for the agents' centres.
        nav.Box(new Vector3(0f, 1f, 1.05f), new Vector3(12f, 2f, 1f));
        // The walls' faces are at z = 0.55 and z = -0.3. Taking the radius off each leaves 0 to
        // 0.25 for a centre, while two agents side by side would need a gap of 1.2 m.
        nav.Box(new Vector3(0f, 1f, -0.8f), new Vector3(12f, 2f, 1f));
        nav.Grid.Bake();
        Assert.True(nav.Grid.IsWalkable(new Vector3(0f, 0f, 0.1f)));
        Assert.False(nav.Grid.IsWalkable(new Vector3(0f, 0f, 0.3f)) || nav.Grid.IsWalkable(new Vector3(0f, 0f, -0.05f)));
        var a = nav.Agent(new Vector3(-4f, 0f, 0.125f));
        var b = nav.Agent(new Vector3(4f, 0f, 0.125f));
        // Each goal lies behind the other agent's start, so neither can arrive without getting
        // past the other.
        a.SetDestination(new Vector3(8f, 0f, 0.125f));
        b.SetDestination(new Vector3(-8f, 0f, 0.125f));
        // If the agents only pushed each other apart here, they would block the lane for good and
        // the limit would run out.
        Assert.True(nav.StepUntilArrived(15f, null, a, b));
    }

    [Fact]
    public void A_crowd_sent_to_one_spot_stands_around_it_and_all_arrive()
    {
        var nav = new NavScene();
        nav.Grid.Bake();
        var agents = new NavAgent[8];
        for (int i = 0; i < agents.Length; i++)
        {
            // Eight agents 45° apart on a 7 m circle have equally far to go, so they all crowd the
            // centre together.
            float angle = i * MathF.Tau / agents.Length;
            agents[i] = nav.Agent(new Vector3(7f * MathF.Cos(angle), 0f, 7f * MathF.Sin(angle)));
            agents[i].SetDestination(Vector3.Zero);
        }
        // Only one can stand on the spot; the others must count as arrived where the crowd stops
        // them.
        Assert.True(nav.StepUntilArrived(15f, null, agents));
        for (int i = 0; i < agents.Length; i++)
            for (int j = i + 1; j < agents.Length; j++)
                Assert.True(NavScene.Flat(agents[i].Transform.Position, agents[j].Transform.Position) > 0.45f);
    }

    [Fact]
    public void An_agent_stopped_short_by_one_standing_on_its_goal_walks_on_once_that_one_leaves()
    {
        var nav = new NavScene();
        nav.Grid.Bake();
        var goal = new Vector3(3f, 0f, 0f);
        // With no destination of its own, the sitter stays on the walker's goal.
        var sitter = nav.Agent(goal);
        var walker = nav.Agent(new Vector3(-5f, 0f, 0f));
        walker.SetDestination(goal);
        Assert.True(nav.StepUntilArrived(10f, null, walker));
        // The walker is held off by the sitter and still counts as arrived, although it is short
        // of its goal.
        Assert.True(NavScene.Flat(walker.Transform.Position, goal) > 0.4f);

        sitter.SetDestination(new Vector3(3f, 0f, 6f));
        Assert.True(nav.StepUntilArrived(10f, null, sitter));
        // The walker gets no new request during these two seconds, so it must remember the goal it
        // fell short of and set off by itself.
        nav.Host.Step(120);
        walker.SetDestination(goal); // asked again every frame, as the game does
        // No step follows the request above, so the walker was already standing here before it was
        // asked again.
        Assert.True(NavScene.Flat(walker.Transform.Position, goal) < 0.05f, $"stands at {walker.Transform.Position}");
        Assert.True(NavScene.Arrived(walker));
    }

    [Fact]
    public void A_new_obstacle_on_the_path_is_walked_around_after_a_bake()
    {
        var nav = new NavScene();
        nav.Grid.Bake();
        var agent = nav.Agent(new Vector3(-8f, 0f, 0f));
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        nav.Host.Step(30);
        // The agent is on its way but still well short of where the wall will stand.
        Assert.True(agent.Transform.Position.X < -4f);

        nav.Box(new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 10f));
        // The path was planned over open ground. After the bake it leads through the wall, and the
        // agent has to plan anew without being given its destination again.
        nav.Grid.Bake();
        Assert.True(nav.StepUntilArrived(15f, () =>
        {
            var p = agent.Transform.Position;
            Assert.False(MathF.Abs(p.X) < 0.75f && MathF.Abs(p.Z) < 5.25f, $"inside the new wall at {p}");
        }, agent));
    }

    [Fact]
    public void The_crowd_meets_an_agent_where_it_walked_to_in_the_frame_not_where_it_was_filed()
    {
        var nav = new NavScene();
        nav.Grid.Bake();
        var still = nav.Agent(Vector3.Zero);
        var walker = nav.Agent(new Vector3(3.3f, 0f, 0f));
        nav.Host.Step();
        var crowd = nav.Grid.Crowd;
        // Files both agents by where they stand now, the walker at x = 3.3. The position set below
        // is changed without another rebuild.
        crowd.Rebuild();

        // Several buckets in one frame, as a fast agent or a warp can go.
        walker.CrowdPosition = new Vector2(0.3f, 0f);
        var push = crowd.Separation(still, Vector2.Zero, new Vector2(1f, 0f), out _);
        // Two radii make 0.6 m and the agents stand 0.3 m apart, so the overlap of 0.3 m pushes
        // the one at the origin towards -x.
        Assert.Equal(-0.3f, push.X, 3);
        // At its old place the walker must no longer be met.
        Assert.Equal(Vector2.Zero, crowd.Separation(still, new Vector2(3.3f, 0f), new Vector2(1f, 0f), out _));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_crowd_files_an_agent_where_its_object_was_put_by_whatever_moved_it(bool byParent)
    {
        var nav = new NavScene();
        nav.Grid.Bake();
        var still = nav.Agent(Vector3.Zero);
        var holder = nav.World.CreateObject("Holder");
        var other = nav.Agent(new Vector3(5f, 0f, 0f));
        if (byParent) other.Transform.SetParent(holder.Transform);
        nav.Host.Step(2);

        // The holder's move carries the child from x = 5 to 5 - 4.7 = 0.3, the same place the
        // other case sets directly.
        if (byParent) holder.Transform.Position = new Vector3(-4.7f, 0f, 0f);
        else other.Transform.Position = new Vector3(0.3f, 0f, 0f);
        // The step alone must file the agent anew; the test does not call Rebuild.
        nav.Host.Step();
        var push = nav.Grid.Crowd.Separation(still, Vector2.Zero, new Vector2(1f, 0f), out _);
        Assert.Equal(-0.3f, push.X, 3);
    }

    [Fact]
    public void Without_a_grid_service_an_agent_logs_once_and_stays()
    {
        var host = new TestWorld();
        var errors = new List<string>();
        // The log is shared by the process, and tests running in parallel may write errors of
        // their own. Only lines written on this thread are kept.
        int me = Environment.CurrentManagedThreadId;
        void OnLog(LogLevel level, string line) { if (level == LogLevel.Error && Environment.CurrentManagedThreadId == me) lock (errors) errors.Add(line); }
        Log.Written += OnLog;
        try
        {
            NavAgent agent = null!;
            host.Build(_ => agent = host.World.CreateObject("Lost").AddBehaviour<NavAgent>());
            agent.SetDestination(new Vector3(3f, 0f, 0f));
            // Each of the ten frames finds the grid missing, yet only the first may log it.
            host.Step(10);
            Assert.Equal(Vector3.Zero, agent.Transform.Position);
            // Without a grid there is no walkable point to go to, so the warp reports failure.
            Assert.False(agent.Warp(Vector3.One));
        }
        finally { Log.Written -= OnLog; }
        Assert.Single(errors, e => e.Contains("NavGrid"));
    }
}

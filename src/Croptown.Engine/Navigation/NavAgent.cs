using System.Numerics;

namespace Croptown.Engine;

/// <summary>
/// Walks its object over the world's <see cref="NavGrid"/> to a destination: plans a path when asked,
/// follows it in its per-frame step at <see cref="Speed"/> with <see cref="Acceleration"/>, turns to face
/// where it goes and keeps apart from other agents. A disabled agent stands still.
/// </summary>
/// <remarks>
/// After <see cref="SetDestination"/> the path is pending until the agent's next step plans it (or a
/// later one, when many agents ask at once). While it walks, <see cref="RemainingDistance"/> is the
/// length of the path left; it arrives when that is within <see cref="StoppingDistance"/>, and then it
/// has no path and a velocity of exactly zero. A destination already taken by agents standing there
/// moves to where this agent meets them.
/// </remarks>
public sealed class NavAgent : Behaviour, IBody, ITransformWatcher
{
    // Asking again for (nearly) the same point keeps the current plan; game code asks every frame.
    private const float SameTarget = 0.05f;
    private const float ArriveTolerance = 1e-3f;
    // A walk pushed against a wall plans again, at most this often.
    private const float ReplanInterval = 0.5f;
    // An agent that gains too little on its path in this long (jammed in a crowd in a narrow gap)
    // walks through the others for as long again.
    private const float StuckTime = 1.5f;

    /// <summary>Top walking speed in metres per second.</summary>
    public float Speed = 3.5f;
    /// <summary>How fast the agent turns to face its motion, in degrees per second.</summary>
    public float AngularSpeed = 360f;
    /// <summary>Speeding up and braking, in metres per second squared; 0 or less changes speed at once.</summary>
    public float Acceleration = 8f;
    /// <summary>The agent arrives this far (along its path) from the destination.</summary>
    public float StoppingDistance;
    /// <summary>How close other agents may come (centre to edge), for keeping apart.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Publish();
        }
    }

    private float radius = 0.3f;

    // Room for all but unusually winding paths, so walking allocates nothing.
    private readonly List<Vector3> corners = new(32);
    private float[] tail = new float[32];
    private NavGrid? grid;
    private bool gridMissingLogged;
    private int next;
    private bool hasPath, pending, stopped, hasTarget, crowded;
    private Vector3 requested, goal;
    private Vector2 plannedGoal;
    private float remaining;
    private float speed;
    private Vector3 velocity;
    private int pathVersion;
    private double replanAfter;
    private float bestRemaining;
    // NaN: the clock for progress starts at the next step of a walk.
    private double progressDue = double.NaN, passThroughUntil;

    internal int CrowdIndex = -1;
    // Where the crowd's last rebuild filed this agent.
    internal int HashSlot = -1;
    private Vector2 crowdPosition;
    // The crowd position is where the transform stood when last read, and it has not moved since.
    private bool positionTaken;

    internal Vector2 CrowdPosition
    {
        get => crowdPosition;
        set
        {
            crowdPosition = value;
            positionTaken = false;
            grid?.Crowd.Moved(this);
        }
    }

    void ITransformWatcher.TransformMoved() => positionTaken = false;

    /// <summary>The walkable point the agent is heading for (the point asked for, until its path is planned).</summary>
    public Vector3 Destination => hasTarget ? goal : Transform.Position;

    /// <summary>Path length left to the destination; infinite while a path is pending or none could be planned.</summary>
    public float RemainingDistance => pending ? float.PositiveInfinity : remaining;

    public bool PathPending => pending;

    /// <summary>The agent has a path it has not finished. False once it arrives.</summary>
    public bool HasPath => hasPath;

    /// <summary>Its motion in the last step, in metres per second; exactly zero while it stands.</summary>
    public Vector3 Velocity => velocity;

    public bool IsStopped => stopped;

    internal Vector2 PlannedGoal => plannedGoal;
    internal float SeparationRadius => MathF.Max(0f, Radius);
    internal bool IsWalking => hasPath && !stopped;
    /// <summary>Jammed for too long: it neither pushes nor is pushed until it is through.</summary>
    internal bool PassesThrough { get; private set; }

    /// <summary>What agents keeping apart from this one read of it.</summary>
    internal NavCrowd.Neighbour AsNeighbour =>
        new(plannedGoal, SeparationRadius, PassesThrough, IsWalking, HasGoal: hasTarget && !pending);

    // The crowd keeps a copy of what others read of this agent, so that keeping apart reads no agent
    // but itself. Every change reaches the copy before another agent walks: at the end of each step and
    // of each call that changes it.
    private void Publish() => grid?.Crowd.Published(this);

    internal void SyncCrowdPosition() => CrowdPosition = Flat(Transform.Position);

    /// <summary>Takes up where the object stands, for the crowd's rebuild, which files every agent afresh.</summary>
    internal Vector2 Refile()
    {
        if (positionTaken) return crowdPosition;
        crowdPosition = Flat(Transform.Position);
        positionTaken = true;
        return crowdPosition;
    }

    /// <summary>Sends the agent to the walkable point nearest to <paramref name="target"/>.</summary>
    public void SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            Log.Warning($"{this}: ignored a destination of {target}.");
            return;
        }
        if (hasTarget && Vector2.DistanceSquared(Flat(target), Flat(requested)) <= SameTarget * SameTarget) return;
        requested = target;
        goal = target;
        hasTarget = true;
        pending = true;
        crowded = false;
        progressDue = double.NaN;
        Publish();
    }

    /// <summary>Halts at once and keeps the path; <see cref="Resume"/> walks on.</summary>
    public void Stop()
    {
        stopped = true;
        speed = 0f;
        velocity = Vector3.Zero;
        Publish();
    }

    public void Resume()
    {
        if (!stopped) return;
        stopped = false;
        progressDue = double.NaN;
        Publish();
    }

    /// <summary>Puts the agent at the walkable point nearest to <paramref name="position"/>, without a path. False when there is no walkable ground.</summary>
    public bool Warp(Vector3 position)
    {
        if (!FindGrid(complain: true) || !grid!.TryFindNearestPoint(position, float.PositiveInfinity, out var point)) return false;
        Transform.Position = point;
        CrowdPosition = Flat(point);
        ResetPath();
        return true;
    }

    /// <summary>Forgets the destination and the path and stands where it is.</summary>
    public void ResetPath()
    {
        hasPath = pending = hasTarget = crowded = false;
        PassesThrough = false;
        corners.Clear();
        remaining = 0f;
        speed = 0f;
        velocity = Vector3.Zero;
        Publish();
    }

    protected internal override void OnEnabled()
    {
        // The grid may join the world after its agents; the first step looks again.
        if (FindGrid(complain: false)) grid!.Crowd.Add(this);
        Transform.Watch(this);
        SyncCrowdPosition();
    }

    protected internal override void OnDisabled()
    {
        Transform.Unwatch(this);
        grid?.Crowd.Remove(this);
        speed = 0f;
        velocity = Vector3.Zero;
    }

    protected internal override void OnFrame()
    {
        Step();
        Publish();
    }

    private void Step()
    {
        if (grid is null)
        {
            if (!FindGrid(complain: true)) return;
            grid!.Crowd.Add(this);
        }
        var g = grid!;
        Vector3 position = Transform.Position;

        if (!pending && hasPath && pathVersion != g.Version) CheckPathAgainstNewGrid(position);
        else if (!pending && !hasPath && hasTarget && !crowded && remaining > MathF.Max(0f, StoppingDistance) + ArriveTolerance)
        {
            // Arrived, and the stopping distance has shrunk since: walk the rest.
            pending = true;
        }
        else if (!pending && !hasPath && hasTarget && crowded && Time.SinceStart >= replanAfter)
        {
            // Stopped short by others at the goal: look again now and then, and walk on once they have gone.
            pending = true;
        }
        if (pending) Plan(position);

        if (!hasPath || stopped)
        {
            speed = 0f;
            velocity = Vector3.Zero;
            PassesThrough = false;
            return;
        }
        // While time stands still the agent keeps its pace and waits.
        float dt = Time.Delta;
        if (dt > 0f) Walk(g, position, dt);
    }

    private bool FindGrid(bool complain)
    {
        if (grid is not null) return true;
        grid = World.GetService<NavGrid>();
        if (grid is null && complain && !gridMissingLogged)
        {
            gridMissingLogged = true;
            Log.Error($"{this}: the world has no NavGrid service, so the agent stays where it is.");
        }
        return grid is not null;
    }

    /// <summary>Takes this frame's turn at the path search; the path is taken up once the search has found it.</summary>
    private void Plan(Vector3 position)
    {
        var g = grid!;
        var state = g.SearchFor(this, position, requested, corners);
        if (state == NavGrid.SearchState.Waiting) return;
        pending = false;
        crowded = false;
        pathVersion = g.Version;
        replanAfter = Time.SinceStart + ReplanInterval;
        if (state == NavGrid.SearchState.Failed)
        {
            // Nothing walkable: the grid has said so in the log. Drop the request.
            hasPath = hasTarget = false;
            remaining = float.PositiveInfinity;
            return;
        }
        int n = corners.Count;
        if (tail.Length < n) tail = new float[Math.Max(n, tail.Length * 2)];
        tail[n - 1] = 0f;
        for (int i = n - 2; i >= 0; i--) tail[i] = tail[i + 1] + Vector2.Distance(Flat(corners[i]), Flat(corners[i + 1]));
        goal = corners[n - 1];
        plannedGoal = Flat(goal);
        next = 0;
        hasPath = true;
        remaining = RemainingFrom(Flat(position));
        // Progress counts from the new path's length; a plan made while jammed does not restart the clock.
        bestRemaining = remaining;
        if (remaining <= MathF.Max(0f, StoppingDistance) + ArriveTolerance) Arrive();
    }

    /// <summary>After a bake, keep the path if it still runs over walkable cells; plan again if not.</summary>
    private void CheckPathAgainstNewGrid(Vector3 position)
    {
        var g = grid!;
        bool clear = !g.IsWalkable(position) || g.HasLineOfSight(position, corners[next]);
        for (int i = next; clear && i + 1 < corners.Count; i++) clear = g.HasLineOfSight(corners[i], corners[i + 1]);
        if (clear) pathVersion = g.Version;
        else pending = true;
    }

    private void Walk(NavGrid g, Vector3 position, float dt)
    {
        float stop = MathF.Max(0f, StoppingDistance);
        float toStop = MathF.Max(0f, remaining - stop);
        float top = MathF.Max(0f, Speed);
        if (Acceleration > 0f)
        {
            // Brake so as to come to rest at the stopping point.
            float wanted = MathF.Min(top, MathF.Sqrt(2f * Acceleration * toStop));
            float change = Acceleration * dt;
            speed = speed < wanted ? MathF.Min(wanted, speed + change) : MathF.Max(wanted, speed - change);
        }
        else speed = top;

        Vector2 from = Flat(position);
        Vector2 p = from;
        int reached = next;
        float budget = MathF.Min(speed * dt, toStop);
        while (budget > 0f && reached < corners.Count)
        {
            Vector2 corner = Flat(corners[reached]);
            float d = Vector2.Distance(p, corner);
            if (d <= budget)
            {
                p = corner;
                budget -= d;
                reached++;
            }
            else
            {
                p += (corner - p) * (budget / d);
                budget = 0f;
            }
        }

        Vector2 heading = reached < corners.Count ? Flat(corners[reached]) - p : p - from;
        float headingLength = heading.Length();
        heading = headingLength > 1e-6f ? heading / headingLength : Vector2.Zero;
        Vector2 push = Sidestep(g.Crowd.Separation(this, p, heading, out bool metCrowdAtGoal), heading);
        float maxPush = 2f * MathF.Max(top, 0.5f) * dt;
        if (push.LengthSquared() > maxPush * maxPush) push = Vector2.Normalize(push) * maxPush;

        // Stay on walkable cells: slide along an edge when the whole move would leave them.
        Vector2 target = p + push;
        Vector2 moved;
        bool free = Allowed(g, position, target);
        if (free) moved = target;
        else if (Allowed(g, position, new Vector2(target.X, from.Y))) moved = new Vector2(target.X, from.Y);
        else if (Allowed(g, position, new Vector2(from.X, target.Y))) moved = new Vector2(from.X, target.Y);
        else moved = from;
        if (free) next = reached;
        else if (Time.SinceStart >= replanAfter)
        {
            replanAfter = Time.SinceStart + ReplanInterval;
            pending = true;
        }

        var newPosition = new Vector3(moved.X, 0f, moved.Y);
        newPosition.Y = g.GroundHeight(newPosition, position.Y);
        Transform.Position = newPosition;
        CrowdPosition = moved;
        Vector2 v = (moved - from) / dt;
        velocity = new Vector3(v.X, 0f, v.Y);
        remaining = RemainingFrom(moved);
        WatchProgress(top);

        if (metCrowdAtGoal)
        {
            crowded = true;
            goal = newPosition;
            remaining = 0f;
            Arrive();
        }
        else if (remaining <= stop + ArriveTolerance) Arrive();
        else Turn(dt);
    }

    private void WatchProgress(float top)
    {
        double now = Time.SinceStart;
        PassesThrough = now < passThroughUntil;
        if (double.IsNaN(progressDue))
        {
            progressDue = now + StuckTime;
            bestRemaining = remaining;
        }
        else if (remaining < bestRemaining - MathF.Min(0.5f, 0.25f * top * StuckTime))
        {
            bestRemaining = remaining;
            progressDue = now + StuckTime;
        }
        else if (now >= progressDue)
        {
            passThroughUntil = now + StuckTime;
            progressDue = now + 2f * StuckTime;
            bestRemaining = remaining;
        }
    }

    /// <summary>A push straight against the way ahead turns into a step to the side, so agents pass each other.</summary>
    private static Vector2 Sidestep(Vector2 push, Vector2 heading)
    {
        float along = Vector2.Dot(push, heading);
        if (along >= 0f) return push;
        Vector2 lateral = push - heading * along;
        float length = lateral.Length();
        Vector2 side = length > 1e-5f ? lateral / length : new Vector2(heading.Y, -heading.X);
        return heading * along + side * (length - along);
    }

    private static bool Allowed(NavGrid g, Vector3 from, Vector2 to) =>
        g.IsWalkable(new Vector3(to.X, 0f, to.Y)) || !g.IsWalkable(from);

    private float RemainingFrom(Vector2 p) =>
        next < corners.Count ? Vector2.Distance(p, Flat(corners[next])) + tail[next] : 0f;

    private void Arrive()
    {
        hasPath = false;
        PassesThrough = false;
        passThroughUntil = 0;
        progressDue = double.NaN;
        corners.Clear();
        next = 0;
        speed = 0f;
        velocity = Vector3.Zero;
        remaining = MathF.Min(remaining, MathF.Max(0f, StoppingDistance));
    }

    private void Turn(float dt)
    {
        if (AngularSpeed <= 0f || velocity.LengthSquared() < 1e-4f) return;
        var facing = Rotation.LookRotation(velocity);
        Transform.Rotation = Rotation.RotateTowards(Transform.Rotation, facing, AngularSpeed * dt);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}

using System.Numerics;

namespace Croptown.Engine;

/// <summary>
/// The enabled agents and a bucket grid of where they stood at the start of the frame, so each agent
/// looks only at the buckets within touching distance of it, widened by the farthest any agent has
/// walked since: nobody a query needs is in a bucket it does not look at.
/// </summary>
/// <remarks>
/// The hashed agents are sorted by bucket, row by row, and their positions are kept beside them as they
/// walk, so a query reads a few runs of positions and touches only the agents near enough to matter.
/// </remarks>
internal sealed class NavCrowd
{
    // Agents closer than their radii plus this count as touching.
    internal const float TouchSlack = 0.05f;
    private const int MaxBuckets = 1 << 16;

    private readonly List<NavAgent> members = new();
    private NavAgent[] hashed = new NavAgent[64];
    private Vector2[] positions = new Vector2[64];
    // What a query reads of each hashed agent, kept beside the positions; present is false once it has left.
    private Neighbour[] neighbours = new Neighbour[64];
    private bool[] present = new bool[64];
    // Where each hashed agent was filed, and the farthest any has walked from there this frame.
    private Vector2[] filed = new Vector2[64];
    // The bucket of each member, in member order, while the crowd is filed.
    private int[] buckets = new int[64];
    private float drift;
    // Bucket b holds hashed[starts[b]] up to hashed[starts[b + 1]].
    private int[] starts = new int[65];
    private int count, columns, rows;
    private float minX, minZ, bucket = 1f, maxRadius;

    public int Count => members.Count;

    /// <summary>What a query reads of an agent other than the one asking: <see cref="Goal"/> is its planned goal, which counts only while it <see cref="HasGoal"/>.</summary>
    internal readonly record struct Neighbour(Vector2 Goal, float Radius, bool PassesThrough, bool Walking, bool HasGoal)
    {
        /// <summary>Walking to, or arrived at, a goal within <paramref name="within"/> of <paramref name="point"/>.</summary>
        public bool IsHeadingFor(Vector2 point, float within) => HasGoal && Vector2.Distance(Goal, point) < within;
    }

    public void Add(NavAgent agent)
    {
        if (agent.CrowdIndex >= 0) return;
        agent.CrowdIndex = members.Count;
        members.Add(agent);
        if (IsHashed(agent)) present[agent.HashSlot] = true;
    }

    public void Remove(NavAgent agent)
    {
        int i = agent.CrowdIndex;
        if (i < 0) return;
        var last = members[^1];
        members[i] = last;
        last.CrowdIndex = i;
        members.RemoveAt(members.Count - 1);
        agent.CrowdIndex = -1;
        if (IsHashed(agent)) present[agent.HashSlot] = false;
    }

    private bool IsHashed(NavAgent agent) => (uint)agent.HashSlot < (uint)count && hashed[agent.HashSlot] == agent;

    /// <summary>Keeps the hashed copy of what others read of an agent in step with it.</summary>
    public void Published(NavAgent agent)
    {
        if (IsHashed(agent)) neighbours[agent.HashSlot] = agent.AsNeighbour;
    }

    /// <summary>Keeps the hashed copy of a walking agent's position in step with it.</summary>
    public void Moved(NavAgent agent)
    {
        if (!IsHashed(agent)) return;
        int slot = agent.HashSlot;
        var p = agent.CrowdPosition;
        positions[slot] = p;
        float walked = Vector2.Distance(p, filed[slot]);
        if (walked > drift) drift = walked;
    }

    public void Rebuild()
    {
        count = members.Count;
        if (count == 0)
        {
            Array.Clear(hashed);
            return;
        }
        if (hashed.Length < count)
        {
            int size = Math.Max(count, hashed.Length * 2);
            hashed = new NavAgent[size];
            positions = new Vector2[size];
            filed = new Vector2[size];
            buckets = new int[size];
            neighbours = new Neighbour[size];
            present = new bool[size];
        }
        maxRadius = 0f;
        float loX = float.MaxValue, loZ = float.MaxValue, hiX = float.MinValue, hiZ = float.MinValue;
        for (int i = 0; i < count; i++)
        {
            var a = members[i];
            var p = a.Refile();
            loX = MathF.Min(loX, p.X);
            loZ = MathF.Min(loZ, p.Y);
            hiX = MathF.Max(hiX, p.X);
            hiZ = MathF.Max(hiZ, p.Y);
            maxRadius = MathF.Max(maxRadius, a.SeparationRadius);
        }
        // About an agent across: a query then reads a few short runs.
        bucket = MathF.Max(0.5f, 2f * maxRadius);
        drift = 0f;
        while (true)
        {
            columns = (int)((hiX - loX) / bucket) + 1;
            rows = (int)((hiZ - loZ) / bucket) + 1;
            // Each frame passes over every bucket: a few agents spread wide get fewer, wider ones.
            if ((long)columns * rows <= Math.Min(MaxBuckets, Math.Max(64, 8 * count))) break;
            bucket *= 2f;
        }
        minX = loX;
        minZ = loZ;
        int bucketCount = columns * rows;
        if (starts.Length < bucketCount + 1) starts = new int[Math.Max(bucketCount + 1, starts.Length * 2)];
        // Counting sort: count each bucket, turn the counts into ends, then fill each bucket from its end,
        // which leaves each bucket's entry at its start.
        Array.Clear(starts, 0, bucketCount);
        for (int i = 0; i < count; i++) starts[buckets[i] = BucketOf(members[i].CrowdPosition, out _, out _)]++;
        for (int b = 1; b < bucketCount; b++) starts[b] += starts[b - 1];
        for (int i = 0; i < count; i++)
        {
            var a = members[i];
            int slot = --starts[buckets[i]];
            hashed[slot] = a;
            positions[slot] = a.CrowdPosition;
            filed[slot] = a.CrowdPosition;
            neighbours[slot] = a.AsNeighbour;
            present[slot] = true;
            a.HashSlot = slot;
        }
        starts[bucketCount] = count;
        // Drop references to agents that left, so they can be collected.
        Array.Clear(hashed, count, hashed.Length - count);
    }

    private int BucketOf(Vector2 p, out int column, out int row)
    {
        column = Math.Clamp((int)((p.X - minX) / bucket), 0, columns - 1);
        row = Math.Clamp((int)((p.Y - minZ) / bucket), 0, rows - 1);
        return row * columns + column;
    }

    /// <summary>
    /// How far the agent at <paramref name="at"/> must move to stop overlapping its neighbours. It takes all
    /// of an overlap with an agent that stands still and half of one with an agent that walks (which takes
    /// the other half). <paramref name="metCrowdAtGoal"/> tells that it touches an agent that has taken its
    /// goal or will take it first.
    /// </summary>
    public Vector2 Separation(NavAgent self, Vector2 at, Vector2 heading, out bool metCrowdAtGoal)
    {
        metCrowdAtGoal = false;
        var push = Vector2.Zero;
        if (count == 0) return push;
        Vector2 goal = self.PlannedGoal;
        float selfRadius = self.SeparationRadius;
        // Nobody beyond this can touch; a cheap test on the kept positions before looking at the agent.
        float farthest = selfRadius + maxRadius + TouchSlack;
        float farthest2 = farthest * farthest;
        float reachOut = farthest + drift;
        BucketOf(at - new Vector2(reachOut), out int c0, out int r0);
        BucketOf(at + new Vector2(reachOut), out int c1, out int r1);
        for (int r = r0; r <= r1; r++)
        {
            // The buckets of a row lie side by side.
            int end = starts[r * columns + c1 + 1];
            for (int i = starts[r * columns + c0]; i < end; i++)
            {
                Vector2 away = at - positions[i];
                float distance2 = away.LengthSquared();
                if (distance2 >= farthest2) continue;
                var other = hashed[i];
                ref readonly var n = ref neighbours[i];
                if (other == self || !present[i] || n.PassesThrough) continue;
                float reach = selfRadius + n.Radius;
                float touch = reach + TouchSlack;
                if (distance2 >= touch * touch) continue;
                float distance = MathF.Sqrt(distance2);
                bool standing = !n.Walking;
                // The goal is taken by one standing on it, or by one of the same errand nearer to it (standing
                // there already, or walking and about to take it): then this agent stops where it meets them.
                float otherToGoal = Vector2.Distance(positions[i], goal);
                bool nearerOnSameErrand = otherToGoal < Vector2.Distance(at, goal) && n.IsHeadingFor(goal, reach);
                if (standing ? otherToGoal < reach || nearerOnSameErrand : otherToGoal < reach && nearerOnSameErrand)
                    metCrowdAtGoal = true;
                if (distance >= reach || self.PassesThrough) continue;
                Vector2 direction;
                if (distance > 1e-4f) direction = away / distance;
                else
                {
                    // Exactly on top of each other: split sideways, each to its own side.
                    Vector2 side = heading == Vector2.Zero ? Vector2.UnitX : new Vector2(heading.Y, -heading.X);
                    direction = self.CrowdIndex < other.CrowdIndex ? side : -side;
                }
                push += direction * ((reach - distance) * (standing ? 1f : 0.5f));
            }
        }
        return push;
    }
}

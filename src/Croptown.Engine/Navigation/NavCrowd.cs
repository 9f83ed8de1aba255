using System.Numerics;

namespace Croptown.Engine;

/// <summary>
/// The enabled agents and a bucket grid of where they stood at the start of the frame, so each agent
/// looks only at the agents in the nine buckets around it. Buckets are wider than two agents plus a
/// frame's walk, so nobody a query needs is in a bucket it does not look at.
/// </summary>
internal sealed class NavCrowd
{
    // Agents closer than their radii plus this count as touching.
    internal const float TouchSlack = 0.05f;
    private const int MaxBuckets = 1 << 16;

    private readonly List<NavAgent> members = new();
    private NavAgent[] hashed = new NavAgent[64];
    private int[] nextInBucket = new int[64];
    private int[] heads = new int[64];
    private int count, columns, rows;
    private float minX, minZ, bucket = 1f;

    public int Count => members.Count;

    public void Add(NavAgent agent)
    {
        if (agent.CrowdIndex >= 0) return;
        agent.CrowdIndex = members.Count;
        members.Add(agent);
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
            nextInBucket = new int[size];
        }
        float maxRadius = 0f;
        float loX = float.MaxValue, loZ = float.MaxValue, hiX = float.MinValue, hiZ = float.MinValue;
        for (int i = 0; i < count; i++)
        {
            var a = members[i];
            a.SyncCrowdPosition();
            var p = a.CrowdPosition;
            loX = MathF.Min(loX, p.X);
            loZ = MathF.Min(loZ, p.Y);
            hiX = MathF.Max(hiX, p.X);
            hiZ = MathF.Max(hiZ, p.Y);
            maxRadius = MathF.Max(maxRadius, a.SeparationRadius);
        }
        bucket = MathF.Max(1f, 2f * maxRadius + 0.5f);
        while (true)
        {
            columns = (int)((hiX - loX) / bucket) + 1;
            rows = (int)((hiZ - loZ) / bucket) + 1;
            if ((long)columns * rows <= MaxBuckets) break;
            bucket *= 2f;
        }
        minX = loX;
        minZ = loZ;
        int buckets = columns * rows;
        if (heads.Length < buckets) heads = new int[Math.Max(buckets, heads.Length * 2)];
        Array.Fill(heads, -1, 0, buckets);
        for (int i = 0; i < count; i++)
        {
            var a = members[i];
            hashed[i] = a;
            int b = BucketOf(a.CrowdPosition, out _, out _);
            nextInBucket[i] = heads[b];
            heads[b] = i;
        }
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
        BucketOf(at, out int column, out int row);
        Vector2 goal = self.PlannedGoal;
        for (int r = Math.Max(0, row - 1); r <= Math.Min(rows - 1, row + 1); r++)
            for (int c = Math.Max(0, column - 1); c <= Math.Min(columns - 1, column + 1); c++)
                for (int i = heads[r * columns + c]; i >= 0; i = nextInBucket[i])
                {
                    var other = hashed[i];
                    if (other == self || other.CrowdIndex < 0 || other.PassesThrough) continue;
                    Vector2 away = at - other.CrowdPosition;
                    float reach = self.SeparationRadius + other.SeparationRadius;
                    float distance2 = away.LengthSquared();
                    float touch = reach + TouchSlack;
                    if (distance2 >= touch * touch) continue;
                    float distance = MathF.Sqrt(distance2);
                    bool standing = !other.IsWalking;
                    // The goal is taken by one standing on it, or by one of the same errand nearer to it (standing
                    // there already, or walking and about to take it): then this agent stops where it meets them.
                    float otherToGoal = Vector2.Distance(other.CrowdPosition, goal);
                    bool nearerOnSameErrand = otherToGoal < Vector2.Distance(at, goal) && other.IsHeadingFor(goal, reach);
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
        return push;
    }
}

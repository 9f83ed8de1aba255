using System.Diagnostics;
using System.Numerics;

namespace Croptown.Engine;

/// <summary>
/// Where agents may walk: a grid of small square cells baked from the <see cref="NavGround"/> rectangles
/// minus solid colliders and <see cref="NavObstacle"/> boxes, grown by <see cref="AgentRadius"/> so that
/// an agent's centre can go anywhere the grid calls walkable. Paths are A* over the cells, pulled tight
/// along lines of sight. Add it to the world before the agents, and <see cref="Bake"/> once the scene is
/// built and again whenever its obstacles or ground change.
/// </summary>
public sealed partial class NavGrid : WorldService
{
    // Obstacles entirely below the step height or above the head height of a cell's ground do not block it.
    private const float StepHeight = 0.1f;
    private const float HeadHeight = 2f;

    private bool[] walkable = Array.Empty<bool>();
    // Connected region of each cell, 0 for blocked ones: a goal in another region is not searched for.
    private int[] regions = Array.Empty<int>();
    private float[] heights = Array.Empty<float>();
    private float originX, originZ, cell = 0.25f;
    // Cells are stored with a one-cell border that is never walkable, so searches need no bounds checks.
    private int width, depth, stride;
    private int warnedVersion = -1;

    /// <summary>Edge length of a cell in metres. Takes effect at the next bake.</summary>
    public float CellSize { get; set; } = 0.25f;

    /// <summary>How far agents' centres keep from obstacles, in metres. Takes effect at the next bake.</summary>
    public float AgentRadius { get; set; } = 0.3f;

    /// <summary>
    /// Most cells that agents' path searches may expand in one frame. A search that needs more goes on
    /// where it stopped in the next frame, and other agents wait for it. The farm at its fullest asks
    /// about 300 cells a search and 30 a frame, so this bounds a frame's searching (about 0.2 ms) and
    /// only a crowd far past the game's own ever waits on it.
    /// </summary>
    public int PathNodesPerFrame { get; set; } = 1500;

    /// <summary>Changes at every bake; agents check their paths against a new grid.</summary>
    internal int Version { get; private set; }

    public bool IsBaked => Version > 0;

    private int walkableCells;

    internal NavCrowd Crowd { get; } = new();

    protected internal override void BeginFrame()
    {
        BeginSearchFrame();
        Crowd.Rebuild();
    }

    // Baking ------------------------------------------------------------------------------------

    /// <summary>
    /// Rebuilds the grid from the active ground and obstacles in the world. Cost grows with the ground's
    /// area plus the obstacles' areas, not with their product, so baking again after a change is cheap.
    /// </summary>
    public void Bake()
    {
        long started = Stopwatch.GetTimestamp();
        cell = CellSize > 0.01f ? CellSize : 0.25f;
        float inflate = MathF.Max(0f, AgentRadius);

        var grounds = new List<Footprint>();
        foreach (var g in World.FindBehaviours<NavGround>())
            if (g.Enabled && g.Size.X > 0f && g.Size.Y > 0f) grounds.Add(Footprint.OfGround(g.Transform, g.Size));

        var obstacles = new List<Footprint>();
        foreach (var c in World.FindBehaviours<Collider>())
        {
            // Moving things (the player, agents, vehicles) are not scenery.
            if (!c.Enabled || c.IsTrigger || c.GameObject.GetBehaviourInParent<IBody>() is not null) continue;
            Footprint? shape = c switch
            {
                BoxCollider box => Footprint.OfBox(c.Transform, c.Center, box.Size),
                SphereCollider sphere => Footprint.OfSphere(c.Transform, c.Center, sphere.Radius),
                CapsuleCollider capsule => Footprint.OfCapsule(c.Transform, c.Center, capsule.Radius, capsule.Height),
                _ => null,
            };
            if (shape is { } s) obstacles.Add(s);
        }
        foreach (var o in World.FindBehaviours<NavObstacle>())
            if (o.Enabled) obstacles.Add(Footprint.OfBox(o.Transform, o.Center, o.Size));

        Allocate(grounds);
        foreach (var g in grounds) MarkGround(g);
        foreach (var o in obstacles) Carve(o, inflate);

        int count = 0;
        for (int i = 0; i < walkable.Length; i++) if (walkable[i]) count++;
        walkableCells = count;
        int regionCount = LabelRegions();
        Version++;
        if (grounds.Count == 0) Log.Warning("Navigation: there is no walkable ground to bake; agents will stay where they are.");
        else
            Log.Info($"Navigation: baked {width}x{depth} cells of {cell:0.##} m, {count} walkable, " +
                $"{regionCount} regions, {obstacles.Count} obstacles, in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.#} ms.");
    }

    private void Allocate(List<Footprint> grounds)
    {
        if (grounds.Count == 0)
        {
            width = depth = 0;
            stride = 2;
            originX = originZ = 0f;
            ResizeCells(2 * 2);
            return;
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var g in grounds)
        {
            min = Vector2.Min(min, g.Min);
            max = Vector2.Max(max, g.Max);
        }
        originX = MathF.Floor(min.X / cell) * cell;
        originZ = MathF.Floor(min.Y / cell) * cell;
        width = Math.Max(1, (int)MathF.Ceiling((max.X - originX) / cell));
        depth = Math.Max(1, (int)MathF.Ceiling((max.Y - originZ) / cell));
        stride = width + 2;
        ResizeCells(stride * (depth + 2));
    }

    private void ResizeCells(int count)
    {
        if (walkable.Length < count)
        {
            walkable = new bool[count];
            heights = new float[count];
            regions = new int[count];
            ResizeSearch(count);
        }
        else
        {
            Array.Clear(walkable);
            Array.Clear(heights);
        }
    }

    /// <summary>
    /// Numbers the groups of cells joined by side-to-side steps. A diagonal step needs both cells beside
    /// it free, so it never joins what side steps do not; every cell of a region reaches every other.
    /// </summary>
    private int LabelRegions()
    {
        Array.Clear(regions);
        int label = 0;
        var pending = new Stack<int>();
        for (int seed = 0; seed < walkable.Length; seed++)
        {
            if (!walkable[seed] || regions[seed] != 0) continue;
            label++;
            regions[seed] = label;
            pending.Push(seed);
            while (pending.TryPop(out int c))
            {
                Spread(c + 1); Spread(c - 1); Spread(c + stride); Spread(c - stride);
            }
        }
        return label;

        void Spread(int c)
        {
            if (!walkable[c] || regions[c] != 0) return;
            regions[c] = label;
            pending.Push(c);
        }
    }

    /// <summary>Fills, row by row, the cells whose centres lie inside the ground's outline.</summary>
    private void MarkGround(Footprint ground)
    {
        CellRange(ground, 0f, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            if (!ground.SpanAt(originZ + (z + 0.5f) * cell, out float left, out float right)) continue;
            int a = Math.Max(x0, (int)MathF.Ceiling((left - originX) / cell - 0.5f));
            int b = Math.Min(x1, (int)MathF.Floor((right - originX) / cell - 0.5f));
            for (int x = a; x <= b; x++)
            {
                int index = Index(x, z);
                walkable[index] = true;
                heights[index] = ground.Bottom;
            }
        }
    }

    private void Carve(Footprint obstacle, float inflate)
    {
        float reach = obstacle.Rounding + inflate;
        CellRange(obstacle, inflate, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int index = Index(x, z);
                if (!walkable[index]) continue;
                float h = heights[index];
                if (obstacle.Top <= h + StepHeight || obstacle.Bottom >= h + HeadHeight) continue;
                if (obstacle.DistanceToOutline(CellCentre(x, z)) <= reach) walkable[index] = false;
            }
    }

    /// <summary>The cells whose centres may lie within the shape's bounds grown by <paramref name="grow"/>; empty when x1 &lt; x0.</summary>
    private void CellRange(Footprint shape, float grow, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Max(0, (int)MathF.Floor((shape.Min.X - grow - originX) / cell));
        z0 = Math.Max(0, (int)MathF.Floor((shape.Min.Y - grow - originZ) / cell));
        x1 = Math.Min(width - 1, (int)MathF.Floor((shape.Max.X + grow - originX) / cell));
        z1 = Math.Min(depth - 1, (int)MathF.Floor((shape.Max.Y + grow - originZ) / cell));
    }

    // Cells -------------------------------------------------------------------------------------

    private int Index(int x, int z) => (z + 1) * stride + x + 1;

    private Vector2 CellCentre(int x, int z) => new(originX + (x + 0.5f) * cell, originZ + (z + 0.5f) * cell);

    private Vector3 CellCentre3(int index)
    {
        int x = index % stride - 1, z = index / stride - 1;
        var c = CellCentre(x, z);
        return new Vector3(c.X, heights[index], c.Y);
    }

    /// <summary>The cell under a point, or -1 off the grid.</summary>
    private int CellAt(float x, float z)
    {
        int cx = (int)MathF.Floor((x - originX) / cell);
        int cz = (int)MathF.Floor((z - originZ) / cell);
        if (cx < 0 || cz < 0 || cx >= width || cz >= depth) return -1;
        return Index(cx, cz);
    }

    /// <summary>Whether an agent's centre may stand at the point (its height is not considered).</summary>
    public bool IsWalkable(Vector3 position)
    {
        int i = CellAt(position.X, position.Z);
        return i >= 0 && walkable[i];
    }

    /// <summary>Height of the ground at a walkable point; <paramref name="fallback"/> elsewhere.</summary>
    internal float GroundHeight(Vector3 position, float fallback)
    {
        int i = CellAt(position.X, position.Z);
        return i >= 0 && walkable[i] ? heights[i] : fallback;
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="position"/> across the ground plane, if one lies within
    /// <paramref name="maxDistance"/> metres of it. A walkable position is its own nearest point.
    /// </summary>
    public bool TryFindNearestPoint(Vector3 position, float maxDistance, out Vector3 point)
    {
        int i = NearestWalkable(position.X, position.Z, maxDistance, out point);
        return i >= 0;
    }

    /// <summary>
    /// Like <see cref="TryFindNearestPoint"/>, but only points an agent standing at <paramref name="from"/>
    /// can walk to count: a walkable pocket cut off from it is passed over.
    /// </summary>
    public bool TryFindNearestPointReachableFrom(Vector3 position, Vector3 from, float maxDistance, out Vector3 point)
    {
        point = default;
        int start = NearestWalkable(from.X, from.Z, float.PositiveInfinity, out _);
        if (start < 0) return false;
        return NearestWalkable(position.X, position.Z, maxDistance, out point, regions[start]) >= 0;
    }

    /// <summary>
    /// Nearest walkable cell and the nearest point inside it, by rings of cells around the point: ring k
    /// is at least (k - 1) cells away, so the search ends as soon as no ring can beat the best so far.
    /// </summary>
    /// <param name="region">Only cells of this region count; 0 for any walkable cell.</param>
    private int NearestWalkable(float x, float z, float maxDistance, out Vector3 point, int region = 0)
    {
        point = default;
        if (walkableCells == 0 || !(maxDistance >= 0f) || !float.IsFinite(x) || !float.IsFinite(z)) return -1;
        int own = CellAt(x, z);
        if (own >= 0 && walkable[own] && (region == 0 || regions[own] == region))
        {
            point = new Vector3(x, heights[own], z);
            return own;
        }
        int cx = (int)MathF.Floor((x - originX) / cell);
        int cz = (int)MathF.Floor((z - originZ) / cell);
        // Far enough to cover the whole grid from wherever the point is.
        long farthest = Math.Max(Math.Max(Math.Abs((long)cx), Math.Abs((long)cx - width)), Math.Max(Math.Abs((long)cz), Math.Abs((long)cz - depth))) + 1;
        float limit = MathF.Min(maxDistance, (farthest + 1) * cell);
        int best = -1;
        float bestDistance = float.MaxValue;
        var p = new Vector2(x, z);
        for (int k = 1; (k - 1) * cell <= MathF.Min(limit, bestDistance); k++)
        {
            int xa = Math.Max(0, cx - k), xb = Math.Min(width - 1, cx + k);
            int za = Math.Max(0, cz - k), zb = Math.Min(depth - 1, cz + k);
            for (int side = 0; side < 2; side++)
            {
                int rz = side == 0 ? cz - k : cz + k;
                if (rz < 0 || rz >= depth) continue;
                for (int rx = xa; rx <= xb; rx++) Consider(rx, rz);
            }
            for (int side = 0; side < 2; side++)
            {
                int rx = side == 0 ? cx - k : cx + k;
                if (rx < 0 || rx >= width) continue;
                for (int rz = Math.Max(za, cz - k + 1); rz <= Math.Min(zb, cz + k - 1); rz++) Consider(rx, rz);
            }
        }
        if (best < 0 || bestDistance > maxDistance) return -1;
        point = ClosestPointIn(best, p);
        return best;

        void Consider(int rx, int rz)
        {
            int index = Index(rx, rz);
            if (!walkable[index] || (region != 0 && regions[index] != region)) return;
            float d = Vector2.Distance(p, Flat(ClosestPointIn(index, p)));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = index;
            }
        }
    }

    /// <summary>The point of a cell nearest to <paramref name="p"/>, kept a hair inside so it maps back to that cell.</summary>
    private Vector3 ClosestPointIn(int index, Vector2 p)
    {
        int x = index % stride - 1, z = index / stride - 1;
        float inset = cell * 1e-3f;
        float left = originX + x * cell, bottom = originZ + z * cell;
        return new Vector3(
            Math.Clamp(p.X, left + inset, left + cell - inset),
            heights[index],
            Math.Clamp(p.Y, bottom + inset, bottom + cell - inset));
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private bool WarnIfEmpty()
    {
        if (walkableCells > 0) return false;
        if (warnedVersion != Version)
        {
            warnedVersion = Version;
            Log.Warning(IsBaked
                ? "Navigation: the grid has no walkable cells; agents stay where they are."
                : "Navigation: a path was asked for before the grid was baked; call Bake() after building the scene.");
        }
        return true;
    }
}

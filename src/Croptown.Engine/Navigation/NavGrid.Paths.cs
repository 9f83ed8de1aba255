using System.Numerics;

namespace Croptown.Engine;

public sealed partial class NavGrid
{
    private const float Diagonal = 1.41421356f;

    // A* scratch, reused by every search; a generation number stands in for clearing it. What a step
    // reads of a cell lies together, so a cell costs one cache line, not four.
    private SearchCell[] cells = Array.Empty<SearchCell>();
    private int generation;
    private HeapEntry[] heap = new HeapEntry[256];
    private int heapCount;
    private int[] chain = new int[256];

    private struct SearchCell
    {
        public int Seen, Closed, CameFrom;
        public float Cost;
    }

    private struct HeapEntry
    {
        public float Key;
        public int Cell;
    }

    private void ResizeSearch(int count)
    {
        cells = new SearchCell[count];
        generation = 0;
    }

    /// <summary>How an agent's path search stands after its turn in a frame.</summary>
    internal enum SearchState { Found, Waiting, Failed }

    // The one search that may span frames: whose it is, what it looks for, and how far it got.
    private object? searchOwner;
    private Vector3 searchTo, searchStartPoint, searchEndPoint;
    private int searchStart, searchGoal, searchGoalX, searchGoalZ, searchVersion;
    private long searchTouchedFrame;
    private int nodesLeftThisFrame;

    private void BeginSearchFrame()
    {
        nodesLeftThisFrame = Math.Max(1, PathNodesPerFrame);
        // An owner that let a frame pass without asking (gone, disabled, sent elsewhere) gives the search up.
        if (searchOwner is not null && searchTouchedFrame < World.Time.FrameCount - 1) searchOwner = null;
    }

    /// <summary>
    /// Finds a path across the walkable cells and writes its corners into <paramref name="corners"/>:
    /// first the walkable point nearest to <paramref name="from"/>, last the walkable point nearest to
    /// <paramref name="to"/>. When <paramref name="to"/> cannot be reached the path ends at the reachable
    /// point closest to it. False (and no corners) when the grid has nothing walkable or a point is not a number.
    /// </summary>
    public bool TryFindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        // This search uses the scratch an agent's unfinished one lives in; that one starts over.
        searchOwner = null;
        if (!BeginSearch(from, to)) return false;
        ExpandSearch(int.MaxValue);
        WriteCorners(corners);
        return true;
    }

    /// <summary>
    /// An agent's turn at its path search, within what is left of this frame's node budget. Found: the
    /// corners are written. Waiting: the budget is spent or another agent's search is unfinished; ask
    /// again next frame. Failed: the grid has nothing walkable.
    /// </summary>
    /// <remarks>The corners are left as they are until the path is found: the agent may still be walking its old path.</remarks>
    internal SearchState SearchFor(object agent, Vector3 from, Vector3 to, List<Vector3> corners)
    {
        bool resuming = ReferenceEquals(searchOwner, agent) && searchVersion == Version && searchTo == to;
        if (!resuming && searchOwner is not null && !ReferenceEquals(searchOwner, agent))
        {
            if (searchVersion == Version) return SearchState.Waiting;
            searchOwner = null;   // a bake came between: that search is void
        }
        if (nodesLeftThisFrame <= 0) return SearchState.Waiting;
        if (!resuming)
        {
            searchOwner = null;
            if (!BeginSearch(from, to)) return SearchState.Failed;
            searchOwner = agent;
            searchTo = to;
        }
        searchTouchedFrame = World.Time.FrameCount;
        int expanded = ExpandSearch(nodesLeftThisFrame);
        nodesLeftThisFrame -= expanded;
        if (cells[searchGoal].Closed != generation) return SearchState.Waiting;
        searchOwner = null;
        WriteCorners(corners);
        // A search that spanned frames began where the agent stood then: start from where it is now if it can.
        if (resuming && corners.Count > 1 && IsWalkable(from) && HasLineOfSight(from, corners[1])) corners[0] = from;
        return SearchState.Found;
    }

    /// <summary>Sets up A* from the cell nearest <paramref name="from"/> to the cell of its region nearest <paramref name="to"/>.</summary>
    private bool BeginSearch(Vector3 from, Vector3 to)
    {
        if (WarnIfEmpty()) return false;
        int start = NearestWalkable(from.X, from.Z, float.PositiveInfinity, out searchStartPoint);
        if (start < 0) return false;
        // Only the start's region can be reached; its cell nearest the goal is where the path ends.
        int goal = NearestWalkable(to.X, to.Z, float.PositiveInfinity, out searchEndPoint, regions[start]);
        if (goal < 0) return false;
        searchStart = start;
        searchGoal = goal;
        searchGoalX = goal % stride;
        searchGoalZ = goal / stride;
        searchVersion = Version;
        if (++generation == int.MaxValue)
        {
            Array.Clear(cells);
            generation = 1;
        }
        heapCount = 0;
        ref var first = ref cells[start];
        first.Cost = 0f;
        first.CameFrom = start;
        first.Seen = generation;
        if (start == goal) cells[goal].Closed = generation;
        else Push(start, Heuristic(start % stride, start / stride));
        return true;
    }

    /// <summary>
    /// A* from cell to cell (8 neighbours, no cutting past blocked corners) until the goal is closed or
    /// <paramref name="maxNodes"/> cells have been expanded. Returns the cells expanded.
    /// </summary>
    private int ExpandSearch(int maxNodes)
    {
        int gen = generation, goal = searchGoal;
        var cells = this.cells;
        var walkable = this.walkable;
        if (cells[goal].Closed == gen) return 0;
        int expanded = 0;
        Span<int> offsets = stackalloc int[8] { 1, -1, stride, -stride, stride + 1, stride - 1, -stride + 1, -stride - 1 };
        ReadOnlySpan<int> stepX = [1, -1, 0, 0, 1, -1, 1, -1];
        ReadOnlySpan<int> stepZ = [0, 0, 1, -1, 1, 1, -1, -1];
        while (heapCount > 0 && expanded < maxNodes)
        {
            int current = Pop();
            if (cells[current].Closed == gen) continue;
            cells[current].Closed = gen;
            expanded++;
            if (current == goal) break;
            float g = cells[current].Cost;
            int x = current % stride, z = current / stride;
            for (int k = 0; k < 8; k++)
            {
                int next = current + offsets[k];
                if (!walkable[next] || cells[next].Closed == gen) continue;
                float step = 1f;
                if (k >= 4)
                {
                    // A diagonal step needs both cells beside it free, or it would clip a corner.
                    if (!walkable[current + stepX[k]] || !walkable[current + stepZ[k] * stride]) continue;
                    step = Diagonal;
                }
                float candidate = g + step;
                ref var cell = ref cells[next];
                if (cell.Seen == gen && cell.Cost <= candidate) continue;
                cell.Seen = gen;
                cell.Cost = candidate;
                cell.CameFrom = current;
                Push(next, candidate + Heuristic(x + stepX[k], z + stepZ[k]));
            }
        }
        return expanded;
    }

    /// <summary>The finished search's cells pulled tight: only corners where a straight line would leave the walkable cells.</summary>
    private void WriteCorners(List<Vector3> corners)
    {
        corners.Clear();
        int start = searchStart;
        int length = 0;
        for (int c = searchGoal; c != start; c = cells[c].CameFrom)
        {
            if (length == chain.Length) Array.Resize(ref chain, length * 2);
            chain[length++] = c;
        }
        // chain holds goal .. (first step), start excluded.
        corners.Add(searchStartPoint);
        Vector3 anchor = searchStartPoint;
        for (int i = length - 1; i >= 1; i--)
        {
            Vector3 ahead = i - 1 == 0 ? searchEndPoint : CellCentre3(chain[i - 1]);
            if (HasLineOfSight(anchor, ahead)) continue;
            anchor = CellCentre3(chain[i]);
            corners.Add(anchor);
        }
        corners.Add(searchEndPoint);
    }

    /// <summary>Octile distance in cells from cell (x, z) to the goal, a touch over so that ties go to the cell nearer the goal.</summary>
    private float Heuristic(int x, int z)
    {
        int dx = Math.Abs(x - searchGoalX), dz = Math.Abs(z - searchGoalZ);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi - lo + lo * Diagonal) * 1.001f;
    }

    private void Push(int cellIndex, float key)
    {
        if (heapCount == this.heap.Length) Array.Resize(ref this.heap, heapCount * 2);
        var heap = this.heap;
        int i = heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (heap[parent].Key <= key) break;
            heap[i] = heap[parent];
            i = parent;
        }
        heap[i] = new HeapEntry { Key = key, Cell = cellIndex };
    }

    private int Pop()
    {
        var heap = this.heap;
        int top = heap[0].Cell;
        var last = heap[--heapCount];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= heapCount) break;
            if (child + 1 < heapCount && heap[child + 1].Key < heap[child].Key) child++;
            if (heap[child].Key >= last.Key) break;
            heap[i] = heap[child];
            i = child;
        }
        heap[i] = last;
        return top;
    }

    /// <summary>
    /// Whether the straight line between two points crosses walkable cells only. Every cell the line
    /// touches counts; a line through a cell corner needs both cells beside the corner free.
    /// </summary>
    public bool HasLineOfSight(Vector3 a, Vector3 b)
    {
        if (width == 0) return false;
        // Cell space with the border: cell (u, v) is index v * stride + u.
        float u0 = (a.X - originX) / cell + 1f, v0 = (a.Z - originZ) / cell + 1f;
        float u1 = (b.X - originX) / cell + 1f, v1 = (b.Z - originZ) / cell + 1f;
        int rows = depth + 2;
        if (!(u0 >= 0f && v0 >= 0f && u1 >= 0f && v1 >= 0f && u0 < stride && u1 < stride && v0 < rows && v1 < rows)) return false;
        int x = (int)u0, z = (int)v0, ex = (int)u1, ez = (int)v1;
        if (!walkable[z * stride + x]) return false;
        float du = u1 - u0, dv = v1 - v0;
        int sx = du > 0f ? 1 : du < 0f ? -1 : 0;
        int sz = dv > 0f ? 1 : dv < 0f ? -1 : 0;
        float tdx = sx != 0 ? 1f / MathF.Abs(du) : float.PositiveInfinity;
        float tdz = sz != 0 ? 1f / MathF.Abs(dv) : float.PositiveInfinity;
        float tx = sx > 0 ? (x + 1 - u0) * tdx : sx < 0 ? (u0 - x) * tdx : float.PositiveInfinity;
        float tz = sz > 0 ? (z + 1 - v0) * tdz : sz < 0 ? (v0 - z) * tdz : float.PositiveInfinity;
        int steps = Math.Abs(ex - x) + Math.Abs(ez - z);
        while (steps > 0)
        {
            float gap = tx - tz;
            if (gap < -1e-5f)
            {
                x += sx;
                tx += tdx;
                steps--;
            }
            else if (gap > 1e-5f)
            {
                z += sz;
                tz += tdz;
                steps--;
            }
            else
            {
                if (!walkable[z * stride + x + sx] || !walkable[(z + sz) * stride + x]) return false;
                x += sx;
                z += sz;
                tx += tdx;
                tz += tdz;
                steps -= 2;
            }
            if (!walkable[z * stride + x]) return false;
        }
        return true;
    }
}

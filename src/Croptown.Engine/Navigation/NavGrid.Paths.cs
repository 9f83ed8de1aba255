using System.Numerics;

namespace Croptown.Engine;

public sealed partial class NavGrid
{
    private const float Diagonal = 1.41421356f;

    // A* scratch, reused by every search; a generation number stands in for clearing it.
    private float[] cost = Array.Empty<float>();
    private int[] cameFrom = Array.Empty<int>();
    private int[] seen = Array.Empty<int>();
    private int[] closed = Array.Empty<int>();
    private int generation;
    private int[] heapCells = new int[256];
    private float[] heapKeys = new float[256];
    private int heapCount;
    private int[] chain = new int[256];

    private void ResizeSearch(int count)
    {
        cost = new float[count];
        cameFrom = new int[count];
        seen = new int[count];
        closed = new int[count];
        generation = 0;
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
        if (WarnIfEmpty()) return false;
        int start = NearestWalkable(from.X, from.Z, float.PositiveInfinity, out var startPoint);
        int goal = NearestWalkable(to.X, to.Z, float.PositiveInfinity, out var endPoint);
        if (start < 0 || goal < 0) return false;
        int end = Search(start, goal);
        if (end != goal) endPoint = ClosestPointIn(end, new Vector2(to.X, to.Z));

        int length = 0;
        for (int c = end; c != start; c = cameFrom[c])
        {
            if (length == chain.Length) Array.Resize(ref chain, length * 2);
            chain[length++] = c;
        }
        // chain holds end .. (first step), start excluded. Walk it forwards and keep only the corners
        // where the straight line from the last corner would leave the walkable cells.
        corners.Add(startPoint);
        Vector3 anchor = startPoint;
        for (int i = length - 1; i >= 1; i--)
        {
            Vector3 ahead = i - 1 == 0 ? endPoint : CellCentre3(chain[i - 1]);
            if (HasLineOfSight(anchor, ahead)) continue;
            anchor = CellCentre3(chain[i]);
            corners.Add(anchor);
        }
        corners.Add(endPoint);
        return true;
    }

    /// <summary>A* from cell to cell (8 neighbours, no cutting past blocked corners). Returns the goal, or the closest cell reached.</summary>
    private int Search(int start, int goal)
    {
        if (start == goal)
        {
            cameFrom[start] = start;
            return goal;
        }
        if (++generation == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            generation = 1;
        }
        int gen = generation;
        int goalX = goal % stride, goalZ = goal / stride;
        int bestCell = start;
        float bestH = float.MaxValue;
        heapCount = 0;
        cost[start] = 0f;
        cameFrom[start] = start;
        seen[start] = gen;
        Push(start, Heuristic(start, goalX, goalZ));

        Span<int> offsets = stackalloc int[8] { 1, -1, stride, -stride, stride + 1, stride - 1, -stride + 1, -stride - 1 };
        while (heapCount > 0)
        {
            int current = Pop();
            if (closed[current] == gen) continue;
            closed[current] = gen;
            if (current == goal) return goal;
            float h = Heuristic(current, goalX, goalZ);
            if (h < bestH)
            {
                bestH = h;
                bestCell = current;
            }
            float g = cost[current];
            for (int k = 0; k < 8; k++)
            {
                int next = current + offsets[k];
                if (!walkable[next] || closed[next] == gen) continue;
                float step = 1f;
                if (k >= 4)
                {
                    // A diagonal step needs both cells beside it free, or it would clip a corner.
                    int dx = k == 4 || k == 6 ? 1 : -1;
                    int dz = k < 6 ? stride : -stride;
                    if (!walkable[current + dx] || !walkable[current + dz]) continue;
                    step = Diagonal;
                }
                float candidate = g + step;
                if (seen[next] == gen && cost[next] <= candidate) continue;
                seen[next] = gen;
                cost[next] = candidate;
                cameFrom[next] = current;
                Push(next, candidate + Heuristic(next, goalX, goalZ));
            }
        }
        return bestCell;
    }

    /// <summary>Octile distance in cells, a touch over so that ties go to the cell nearer the goal.</summary>
    private float Heuristic(int cellIndex, int goalX, int goalZ)
    {
        int dx = Math.Abs(cellIndex % stride - goalX), dz = Math.Abs(cellIndex / stride - goalZ);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi - lo + lo * Diagonal) * 1.001f;
    }

    private void Push(int cellIndex, float key)
    {
        if (heapCount == heapCells.Length)
        {
            Array.Resize(ref heapCells, heapCount * 2);
            Array.Resize(ref heapKeys, heapCount * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (heapKeys[parent] <= key) break;
            heapCells[i] = heapCells[parent];
            heapKeys[i] = heapKeys[parent];
            i = parent;
        }
        heapCells[i] = cellIndex;
        heapKeys[i] = key;
    }

    private int Pop()
    {
        int top = heapCells[0];
        int lastCell = heapCells[--heapCount];
        float lastKey = heapKeys[heapCount];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= heapCount) break;
            if (child + 1 < heapCount && heapKeys[child + 1] < heapKeys[child]) child++;
            if (heapKeys[child] >= lastKey) break;
            heapCells[i] = heapCells[child];
            heapKeys[i] = heapKeys[child];
            i = child;
        }
        heapCells[i] = lastCell;
        heapKeys[i] = lastKey;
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

using System.Numerics;

namespace Croptown.Engine;

/// <summary>The ground cells (x, z) a bounding box covers; a box too big for the grid is marked as such.</summary>
internal readonly record struct CellRange(int X0, int Z0, int X1, int Z1, bool Oversized)
{
    public static readonly CellRange None = new(0, 0, -1, -1, false);
}

/// <summary>
/// Broad phase: ids binned by the ground cells their bounds cover. The world is flat, so height is left
/// to the narrow phase. Cells stay once made, so a world that has settled allocates nothing.
/// </summary>
internal sealed class UniformGrid
{
    // A box covering more cells than this is kept in one list that every query looks at.
    private const int MaxCellsPerItem = 64;

    private readonly float inverseCellSize;
    private readonly Dictionary<long, List<int>> cells = new();
    // Lists of cells that emptied, for cells entered later: a crowd walking over new ground then builds none.
    private readonly Stack<List<int>> spareLists = new();
    private readonly List<int> oversized = new();
    private int[] marks = new int[64];
    private int mark;

    public UniformGrid(float cellSize)
    {
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), "The cell size must be positive.");
        inverseCellSize = 1f / cellSize;
    }

    public CellRange RangeOf(Vector3 min, Vector3 max)
    {
        int x0 = Cell(min.X), z0 = Cell(min.Z), x1 = Cell(max.X), z1 = Cell(max.Z);
        long count = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        return new CellRange(x0, z0, x1, z1, count > MaxCellsPerItem);
    }

    public void Insert(int id, CellRange range)
    {
        if (range.Oversized) { oversized.Add(id); return; }
        for (int x = range.X0; x <= range.X1; x++)
            for (int z = range.Z0; z <= range.Z1; z++)
            {
                long key = Key(x, z);
                if (!cells.TryGetValue(key, out var list)) cells[key] = list = spareLists.Count > 0 ? spareLists.Pop() : new List<int>(4);
                list.Add(id);
            }
    }

    public void Remove(int id, CellRange range)
    {
        if (range.Oversized) { RemoveFrom(oversized, id); return; }
        for (int x = range.X0; x <= range.X1; x++)
            for (int z = range.Z0; z <= range.Z1; z++)
            {
                long key = Key(x, z);
                if (!cells.TryGetValue(key, out var list)) continue;
                RemoveFrom(list, id);
                if (list.Count > 0) continue;
                cells.Remove(key);
                spareLists.Push(list);
            }
    }

    /// <summary>Adds each id whose cells meet the bounds to <paramref name="into"/>, once.</summary>
    public void Query(Vector3 min, Vector3 max, List<int> into)
    {
        if (++mark == int.MaxValue)
        {
            Array.Clear(marks);
            mark = 1;
        }
        for (int i = 0; i < oversized.Count; i++) Note(oversized[i], into);
        var range = RangeOf(min, max);
        if (range.Oversized)
        {
            // A query larger than the grid's sweet spot: look at the cells that exist instead.
            foreach (var (key, list) in cells)
            {
                int x = (int)(key >> 32), z = (int)key;
                if (x < range.X0 || x > range.X1 || z < range.Z0 || z > range.Z1) continue;
                for (int i = 0; i < list.Count; i++) Note(list[i], into);
            }
            return;
        }
        for (int x = range.X0; x <= range.X1; x++)
            for (int z = range.Z0; z <= range.Z1; z++)
                if (cells.TryGetValue(Key(x, z), out var list))
                    for (int i = 0; i < list.Count; i++) Note(list[i], into);
    }

    private void Note(int id, List<int> into)
    {
        if (id >= marks.Length) Array.Resize(ref marks, Math.Max(marks.Length * 2, id + 1));
        if (marks[id] == mark) return;
        marks[id] = mark;
        into.Add(id);
    }

    private int Cell(float v)
    {
        float cell = MathF.Floor(v * inverseCellSize);
        return float.IsNaN(cell) ? 0 : (int)Math.Clamp(cell, -1_000_000f, 1_000_000f);
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private static void RemoveFrom(List<int> list, int id)
    {
        int i = list.IndexOf(id);
        if (i < 0) return;
        list[i] = list[^1];
        list.RemoveAt(list.Count - 1);
    }
}

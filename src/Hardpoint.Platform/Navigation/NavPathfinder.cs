using System.Numerics;
using System.Runtime.CompilerServices;

namespace Hardpoint.Platform;

/// <summary>
/// A* over the eight-neighbour cells of a <see cref="NavGrid"/>, followed by string pulling.
/// All buffers are sized to the grid once; a generation counter marks what belongs to the
/// current query, so a query neither clears nor allocates.
/// </summary>
public sealed class NavPathfinder
{
    private const float Diagonal = 1.41421356f;
    // A slightly inflated heuristic breaks ties toward the goal and keeps long searches cheap;
    // the route may be a few percent longer than the best before smoothing straightens it.
    private const float HeuristicWeight = 1.05f;

    private readonly NavGrid _grid;
    private readonly float[] _cost;
    private readonly int[] _parent;
    private readonly int[] _seen;      // generation in which the cell was reached
    private readonly int[] _closed;    // generation in which the cell was expanded
    private readonly int[] _heapIndex;
    private readonly HeapEntry[] _heap;
    private readonly int[] _offsets = new int[8];
    private readonly int[] _cells;     // the cell path, start to goal
    private int _heapCount;
    private int _generation;

    public NavPathfinder(NavGrid grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        _grid = grid;
        int n = grid.CellCount;
        _cost = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        _heapIndex = new int[n];
        _heap = new HeapEntry[n];
        for (int d = 0; d < 8; d++) _offsets[d] = NavGrid.DirZ[d] * grid.Width + NavGrid.DirX[d];
        _cells = new int[n];
    }

    public NavGrid Grid => _grid;

    /// <summary>Cells expanded by the last search; a figure for benchmarks.</summary>
    public int LastExpanded { get; private set; }

    /// <inheritdoc cref="NavGrid.FindPath"/>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        LastExpanded = 0;
        int start = _grid.FindNearestWalkable(from);
        if (start < 0) return NavPathStatus.None;
        int region = _grid.RegionOf(start);

        var status = NavPathStatus.Complete;
        int goal = _grid.FindNearestWalkable(to);
        if (goal < 0) return NavPathStatus.None;
        if (_grid.RegionOf(goal) != region)
        {
            goal = _grid.FindNearestInRegion(region, to);
            status = NavPathStatus.Partial;
        }

        int count = Search(start, goal);

        // The exact points are kept when they lie in the end cells; otherwise the cell centres stand in.
        Vector3 first = _grid.CellAt(from.X, from.Z) == start ? OnGround(from, start) : _grid.CellCenter(start);
        Vector3 last = _grid.CellAt(to.X, to.Z) == goal ? OnGround(to, goal) : _grid.CellCenter(goal);

        path.Add(first);
        if (count == 1 && first == last) return status;

        // String pulling: walk the turns of the cell route and keep a turn only where the straight
        // line from the last kept point is broken. Cells between two turns lie on one straight run,
        // so only the turns need a sight check.
        Vector3 anchor = first;
        Vector3 previous = first;
        int width = _grid.Width;
        for (int i = 1; i < count; i++)
        {
            if (i < count - 1)
            {
                int a = _cells[i - 1], b = _cells[i], c = _cells[i + 1];
                if (b - a == c - b && (b % width - a % width) == (c % width - b % width)) continue;
            }
            Vector3 next = i < count - 1 ? _grid.CellCenter(_cells[i]) : last;
            if (previous != anchor && !_grid.HasLineOfSight(anchor, next))
            {
                path.Add(previous);
                anchor = previous;
            }
            previous = next;
        }
        path.Add(last);
        return status;
    }

    private Vector3 OnGround(Vector3 point, int cell) => new(point.X, _grid.HeightOf(cell), point.Z);

    // Fills _cells with the route from start to goal (both in one region) and returns its length.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Search(int start, int goal)
    {
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _generation = 1;
        }
        int gen = _generation;
        int width = _grid.Width;
        int goalX = goal % width, goalZ = goal / width;

        _heapCount = 0;
        _cost[start] = 0f;
        _parent[start] = -1;
        _seen[start] = gen;
        SiftUp(_heapCount++, new HeapEntry(Heuristic(start % width, start / width, goalX, goalZ), start));

        int expanded = 0;
        while (_heapCount > 0)
        {
            int c = Pop();
            if (c == goal) break;
            _closed[c] = gen;
            expanded++;
            int links = _grid.LinksOf(c);
            int cx = c % width, cz = c / width;
            float baseCost = _cost[c];
            for (int d = 0; d < 8; d++)
            {
                if ((links & (1 << d)) == 0) continue;
                int o = c + _offsets[d];
                if (_closed[o] == gen) continue;
                float g = baseCost + (d < 4 ? 1f : Diagonal);
                if (_seen[o] == gen)
                {
                    if (g >= _cost[o]) continue;
                    _cost[o] = g;
                    _parent[o] = c;
                    int at = _heapIndex[o];
                    SiftUp(at, new HeapEntry(g + Heuristic(cx + NavGrid.DirX[d], cz + NavGrid.DirZ[d], goalX, goalZ), o));
                }
                else
                {
                    _seen[o] = gen;
                    _cost[o] = g;
                    _parent[o] = c;
                    SiftUp(_heapCount++, new HeapEntry(g + Heuristic(cx + NavGrid.DirX[d], cz + NavGrid.DirZ[d], goalX, goalZ), o));
                }
            }
        }
        LastExpanded = expanded;

        int count = 0;
        for (int c = goal; c >= 0; c = _parent[c]) count++;
        int i = count;
        for (int c = goal; c >= 0; c = _parent[c]) _cells[--i] = c;
        return count;
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return ((hi - lo) + lo * Diagonal) * HeuristicWeight;
    }

    private readonly struct HeapEntry
    {
        public readonly float Score;
        public readonly int Cell;

        public HeapEntry(float score, int cell)
        {
            Score = score;
            Cell = cell;
        }
    }

    private int Pop()
    {
        int top = _heap[0].Cell;
        HeapEntry last = _heap[--_heapCount];
        if (_heapCount > 0) SiftDown(last);
        return top;
    }

    // Places the entry at slot i or above it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SiftUp(int i, HeapEntry entry)
    {
        var heap = _heap;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            HeapEntry parent = heap[p];
            if (parent.Score <= entry.Score) break;
            heap[i] = parent;
            _heapIndex[parent.Cell] = i;
            i = p;
        }
        heap[i] = entry;
        _heapIndex[entry.Cell] = i;
    }

    // Places the entry at the root or below it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SiftDown(HeapEntry entry)
    {
        var heap = _heap;
        int n = _heapCount;
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= n) break;
            int r = l + 1;
            int m = r < n && heap[r].Score < heap[l].Score ? r : l;
            if (heap[m].Score >= entry.Score) break;
            heap[i] = heap[m];
            _heapIndex[heap[i].Cell] = i;
            i = m;
        }
        heap[i] = entry;
        _heapIndex[entry.Cell] = i;
    }
}

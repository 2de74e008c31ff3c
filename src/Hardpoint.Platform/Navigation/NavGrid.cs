using System.Numerics;
using System.Runtime.CompilerServices;

namespace Hardpoint.Platform;

/// <summary>
/// A walkable grid over the x-z plane, baked once from the static world. Each cell knows
/// whether an agent can stand on it, the ground height there, which of its eight neighbours
/// it can walk to, and the id of its connected region.
/// </summary>
public sealed class NavGrid
{
    // Neighbour directions: four straight ones first, then the diagonals.
    internal static readonly int[] DirX = { 1, 0, -1, 0, 1, -1, -1, 1 };
    internal static readonly int[] DirZ = { 0, 1, 0, -1, 1, 1, -1, -1 };

    private readonly float[] _heights;
    private readonly byte[] _links;
    private readonly int[] _region;
    private NavPathfinder? _pathfinder;

    private NavGrid(NavGridSettings settings, int width, int depth)
    {
        Settings = settings;
        CellSize = settings.CellSize;
        MinX = settings.MinX;
        MinZ = settings.MinZ;
        Width = width;
        Depth = depth;
        _heights = new float[width * depth];
        _links = new byte[width * depth];
        _region = new int[width * depth];
    }

    public NavGridSettings Settings { get; }
    public float CellSize { get; }
    public float MinX { get; }
    public float MinZ { get; }

    /// <summary>Number of cells along x.</summary>
    public int Width { get; }

    /// <summary>Number of cells along z.</summary>
    public int Depth { get; }

    public int CellCount => Width * Depth;
    public int WalkableCount { get; private set; }

    /// <summary>Number of connected walkable regions.</summary>
    public int RegionCount { get; private set; }

    /// <summary>Bakes the grid over the settings' area from the given world.</summary>
    public static NavGrid Bake(INavBakeSource source, NavGridSettings settings)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(settings);
        if (!(settings.CellSize > 0f)) throw new ArgumentException("Cell size must be positive.", nameof(settings));
        int width = Math.Max(1, (int)MathF.Ceiling((settings.MaxX - settings.MinX) / settings.CellSize));
        int depth = Math.Max(1, (int)MathF.Ceiling((settings.MaxZ - settings.MinZ) / settings.CellSize));
        var grid = new NavGrid(settings, width, depth);
        bool[] walkable = grid.BakeCells(source);
        grid.BuildRegions(walkable);
        return grid;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool[] BakeCells(INavBakeSource source)
    {
        var s = Settings;
        int n = CellCount;
        // Ground gradient per cell (dh/dx, dh/dz), so a smooth ramp is told apart from a ledge.
        var gradX = new float[n];
        var gradZ = new float[n];
        var walkable = new bool[n];
        float minNormalY = MathF.Cos(Math.Clamp(s.MaxSlope, 0f, 90f) * (MathF.PI / 180f));
        float bodyHeight = MathF.Max(0f, s.AgentHeight - s.StepHeight);
        var lift = new Vector3(0f, s.StepHeight, 0f);

        for (int iz = 0; iz < Depth; iz++)
        {
            float z = MinZ + (iz + 0.5f) * CellSize;
            for (int ix = 0; ix < Width; ix++)
            {
                int c = iz * Width + ix;
                float x = MinX + (ix + 0.5f) * CellSize;
                if (!source.SampleGround(x, z, out float h, out Vector3 normal)) continue;
                _heights[c] = h;
                float len = normal.Length();
                if (!(len > 0f) || normal.Y < minNormalY * len - 1e-6f) continue;
                if (source.IsBlocked(new Vector3(x, h, z) + lift, s.AgentRadius, bodyHeight)) continue;
                walkable[c] = true;
                gradX[c] = -normal.X / normal.Y;
                gradZ[c] = -normal.Z / normal.Y;
            }
        }

        float step = s.StepHeight;
        int count = 0;
        for (int iz = 0; iz < Depth; iz++)
        {
            for (int ix = 0; ix < Width; ix++)
            {
                int c = iz * Width + ix;
                if (!walkable[c]) continue;
                count++;
                int mask = 0;
                for (int d = 0; d < 4; d++)
                {
                    int nx = ix + DirX[d], nz = iz + DirZ[d];
                    if ((uint)nx >= (uint)Width || (uint)nz >= (uint)Depth) continue;
                    int o = nz * Width + nx;
                    if (walkable[o] && CanStep(c, o, DirX[d], DirZ[d], gradX, gradZ, step)) mask |= 1 << d;
                }
                _links[c] = (byte)mask;
            }
        }

        // A diagonal needs both straight neighbours passable on the way, so paths never cut corners.
        for (int iz = 0; iz < Depth; iz++)
        {
            for (int ix = 0; ix < Width; ix++)
            {
                int c = iz * Width + ix;
                if (!walkable[c]) continue;
                int mask = _links[c];
                for (int d = 4; d < 8; d++)
                {
                    int dx = DirX[d], dz = DirZ[d];
                    int nx = ix + dx, nz = iz + dz;
                    if ((uint)nx >= (uint)Width || (uint)nz >= (uint)Depth) continue;
                    int o = nz * Width + nx;
                    if (!walkable[o]) continue;
                    int sideX = iz * Width + nx;   // the neighbour along x
                    int sideZ = nz * Width + ix;   // the neighbour along z
                    if ((mask & (1 << StraightDir(dx, 0))) == 0 || (mask & (1 << StraightDir(0, dz))) == 0) continue;
                    if ((_links[sideX] & (1 << StraightDir(0, dz))) == 0) continue;
                    if ((_links[sideZ] & (1 << StraightDir(dx, 0))) == 0) continue;
                    if (!CanStep(c, o, dx, dz, gradX, gradZ, step)) continue;
                    mask |= 1 << d;
                }
                _links[c] = (byte)mask;
            }
        }
        WalkableCount = count;
        return walkable;
    }

    private bool CanStep(int a, int b, int dx, int dz, float[] gradX, float[] gradZ, float step)
    {
        float expected = 0.5f * ((gradX[a] + gradX[b]) * dx + (gradZ[a] + gradZ[b]) * dz) * CellSize;
        return MathF.Abs(_heights[b] - _heights[a] - expected) <= step;
    }

    private void BuildRegions(bool[] walkable)
    {
        Array.Fill(_region, -1);
        var queue = new int[CellCount];
        int regions = 0;
        for (int start = 0; start < CellCount; start++)
        {
            if (_region[start] >= 0 || !walkable[start]) continue;
            int head = 0, tail = 0;
            queue[tail++] = start;
            _region[start] = regions;
            while (head < tail)
            {
                int c = queue[head++];
                int links = _links[c];
                int ix = c % Width, iz = c / Width;
                for (int d = 0; d < 4; d++)
                {
                    if ((links & (1 << d)) == 0) continue;
                    int o = (iz + DirZ[d]) * Width + ix + DirX[d];
                    if (_region[o] >= 0) continue;
                    _region[o] = regions;
                    queue[tail++] = o;
                }
            }
            regions++;
        }
        RegionCount = regions;
    }

    /// <summary>Writes the baked cells: sizes, counts, heights, links and regions.</summary>
    internal void WriteCells(BinaryWriter w)
    {
        w.Write(Width);
        w.Write(Depth);
        w.Write(WalkableCount);
        w.Write(RegionCount);
        w.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(_heights.AsSpan()));
        w.Write(_links);
        w.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(_region.AsSpan()));
    }

    /// <summary>
    /// A grid read back from <see cref="WriteCells"/> for the given settings, or null when the data does not
    /// describe a grid of those settings (wrong sizes, counts or values out of range).
    /// </summary>
    internal static NavGrid? ReadCells(BinaryReader r, NavGridSettings settings)
    {
        int width = Math.Max(1, (int)MathF.Ceiling((settings.MaxX - settings.MinX) / settings.CellSize));
        int depth = Math.Max(1, (int)MathF.Ceiling((settings.MaxZ - settings.MinZ) / settings.CellSize));
        if (r.ReadInt32() != width || r.ReadInt32() != depth) return null;
        int walkable = r.ReadInt32(), regions = r.ReadInt32();
        var grid = new NavGrid(settings, width, depth);
        int n = width * depth;
        if (walkable < 0 || walkable > n || regions < 0 || regions > n) return null;
        if (r.Read(System.Runtime.InteropServices.MemoryMarshal.AsBytes(grid._heights.AsSpan())) != n * 4) return null;
        if (r.Read(grid._links, 0, n) != n) return null;
        if (r.Read(System.Runtime.InteropServices.MemoryMarshal.AsBytes(grid._region.AsSpan())) != n * 4) return null;
        int count = 0;
        for (int c = 0; c < n; c++)
        {
            int reg = grid._region[c];
            if (reg < -1 || reg >= regions || !float.IsFinite(grid._heights[c])) return null;
            if (reg >= 0) count++;
            else if (grid._links[c] != 0) return null;
        }
        if (count != walkable) return null;
        grid.WalkableCount = walkable;
        grid.RegionCount = regions;
        return grid;
    }

    internal static int StraightDir(int dx, int dz) => dx > 0 ? 0 : dz > 0 ? 1 : dx < 0 ? 2 : 3;

    internal static int DiagonalDir(int dx, int dz) => dx > 0 ? (dz > 0 ? 4 : 7) : (dz > 0 ? 5 : 6);

    internal byte LinksOf(int cell) => _links[cell];

    /// <summary>An agent can stand on the cell (it has ground, a walkable slope and room for the body).</summary>
    public bool IsWalkable(int cell) => (uint)cell < (uint)CellCount && _region[cell] >= 0;

    /// <summary>Ground height baked for the cell.</summary>
    public float HeightOf(int cell) => _heights[cell];

    /// <summary>Region id of a walkable cell, or -1.</summary>
    public int RegionOf(int cell) => (uint)cell < (uint)CellCount ? _region[cell] : -1;

    /// <summary>True when the agent can walk from cell a straight into the neighbouring cell b.</summary>
    public bool CanWalk(int a, int b)
    {
        if ((uint)a >= (uint)CellCount || (uint)b >= (uint)CellCount) return false;
        int dx = b % Width - a % Width, dz = b / Width - a / Width;
        if (dx < -1 || dx > 1 || dz < -1 || dz > 1 || (dx == 0 && dz == 0)) return false;
        int d = dx != 0 && dz != 0 ? DiagonalDir(dx, dz) : StraightDir(dx, dz);
        return (_links[a] & (1 << d)) != 0;
    }

    public int CellX(int cell) => cell % Width;
    public int CellZ(int cell) => cell / Width;

    /// <summary>World centre of a cell, at its baked ground height.</summary>
    public Vector3 CellCenter(int cell)
    {
        int ix = cell % Width, iz = cell / Width;
        return new Vector3(MinX + (ix + 0.5f) * CellSize, _heights[cell], MinZ + (iz + 0.5f) * CellSize);
    }

    /// <summary>The cell that holds (x, z), or -1 when the point lies off the grid.</summary>
    public int CellAt(float x, float z)
    {
        float fx = (x - MinX) / CellSize, fz = (z - MinZ) / CellSize;
        if (!(fx >= 0f && fz >= 0f && fx < Width && fz < Depth)) return -1;
        return (int)fz * Width + (int)fx;
    }

    /// <summary>Ground height at (x, z) from the cell that holds it; false off the grid or on a blocked cell.</summary>
    public bool TryGetHeight(float x, float z, out float height)
    {
        int c = CellAt(x, z);
        if (c < 0 || !IsWalkable(c)) { height = 0f; return false; }
        height = _heights[c];
        return true;
    }

    /// <summary>
    /// Ground height at (x, z) blended between the centres of the cell that holds the point and those of
    /// its neighbours it can walk to, so heights change smoothly along slopes; <paramref name="fallback"/>
    /// off the grid or on a blocked cell.
    /// </summary>
    public float SampleHeight(float x, float z, float fallback)
    {
        int c = CellAt(x, z);
        if (c < 0 || _region[c] < 0) return fallback;
        float gx = (x - MinX) / CellSize - 0.5f, gz = (z - MinZ) / CellSize - 0.5f;
        int i0 = (int)MathF.Floor(gx), j0 = (int)MathF.Floor(gz);
        float tx = gx - i0, tz = gz - j0;
        float h00 = CornerHeight(c, i0, j0), h10 = CornerHeight(c, i0 + 1, j0);
        float h01 = CornerHeight(c, i0, j0 + 1), h11 = CornerHeight(c, i0 + 1, j0 + 1);
        float low = h00 + (h10 - h00) * tx, high = h01 + (h11 - h01) * tx;
        return low + (high - low) * tz;
    }

    private float CornerHeight(int from, int ix, int iz)
    {
        if ((uint)ix >= (uint)Width || (uint)iz >= (uint)Depth) return _heights[from];
        int k = iz * Width + ix;
        return k == from || CanWalk(from, k) ? _heights[k] : _heights[from];
    }

    /// <summary>The walkable cell whose centre is nearest to the point (horizontally), or -1 when none is walkable.</summary>
    public int FindNearestWalkable(Vector3 point) => FindNearest(point, -1);

    /// <summary>The cell of the given region whose centre is nearest to the point, or -1.</summary>
    public int FindNearestInRegion(int region, Vector3 point) => region < 0 ? -1 : FindNearest(point, region);

    /// <summary>True when a walkable route joins the cells nearest to both points.</summary>
    public bool IsReachable(Vector3 from, Vector3 to)
    {
        int a = FindNearestWalkable(from), b = FindNearestWalkable(to);
        return a >= 0 && b >= 0 && _region[a] == _region[b];
    }

    // Searches square rings of cells around the point until no closer centre can follow.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int FindNearest(Vector3 point, int region)
    {
        if (WalkableCount == 0) return -1;
        float fx = (point.X - MinX) / CellSize, fz = (point.Z - MinZ) / CellSize;
        if (float.IsNaN(fx) || float.IsNaN(fz)) return -1;
        int cx = (int)MathF.Floor(Math.Clamp(fx, 0f, Width - 1)), cz = (int)MathF.Floor(Math.Clamp(fz, 0f, Depth - 1));
        int best = -1;
        float bestSq = float.MaxValue;
        int maxRing = Math.Max(Width, Depth);
        for (int r = 0; r <= maxRing; r++)
        {
            if (best >= 0)
            {
                float bound = (r - 0.5f) * CellSize;
                if (bound > 0f && bound * bound > bestSq) break;
            }
            int x0 = cx - r, x1 = cx + r, z0 = cz - r, z1 = cz + r;
            for (int iz = Math.Max(z0, 0); iz <= Math.Min(z1, Depth - 1); iz++)
            {
                bool edgeRow = iz == z0 || iz == z1;
                int stepX = edgeRow || r == 0 ? 1 : x1 - x0;
                for (int ix = x0; ix <= x1; ix += stepX)
                {
                    if ((uint)ix >= (uint)Width) continue;
                    int c = iz * Width + ix;
                    int reg = _region[c];
                    if (reg < 0 || (region >= 0 && reg != region)) continue;
                    float ddx = MinX + (ix + 0.5f) * CellSize - point.X;
                    float ddz = MinZ + (iz + 0.5f) * CellSize - point.Z;
                    float sq = ddx * ddx + ddz * ddz;
                    if (sq < bestSq) { bestSq = sq; best = c; }
                }
            }
        }
        return best;
    }

    /// <summary>
    /// True when the straight segment from a to b (horizontally) crosses only walkable cells,
    /// each step between them a walkable move, and no blocked corner.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool HasLineOfSight(Vector3 a, Vector3 b)
    {
        float gx0 = (a.X - MinX) / CellSize, gz0 = (a.Z - MinZ) / CellSize;
        float gx1 = (b.X - MinX) / CellSize, gz1 = (b.Z - MinZ) / CellSize;
        int ix = (int)MathF.Floor(gx0), iz = (int)MathF.Floor(gz0);
        int jx = (int)MathF.Floor(gx1), jz = (int)MathF.Floor(gz1);
        if ((uint)ix >= (uint)Width || (uint)iz >= (uint)Depth || (uint)jx >= (uint)Width || (uint)jz >= (uint)Depth) return false;
        int cell = iz * Width + ix;
        if (_region[cell] < 0) return false;

        float dx = gx1 - gx0, dz = gz1 - gz0;
        int sx = dx > 0f ? 1 : -1, sz = dz > 0f ? 1 : -1;
        float tDeltaX = dx != 0f ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = dz != 0f ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = dx > 0f ? (ix + 1 - gx0) * tDeltaX : dx < 0f ? (gx0 - ix) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = dz > 0f ? (iz + 1 - gz0) * tDeltaZ : dz < 0f ? (gz0 - iz) * tDeltaZ : float.PositiveInfinity;
        int steps = Math.Abs(jx - ix) + Math.Abs(jz - iz);
        const float cornerEps = 1e-5f;

        while (steps > 0 && (ix != jx || iz != jz))
        {
            int dir;
            if (MathF.Abs(tMaxX - tMaxZ) <= cornerEps)
            {
                // Through a corner: the diagonal move needs both sides open.
                dir = DiagonalDir(sx, sz);
                if ((_links[cell] & (1 << dir)) == 0) return false;
                ix += sx; iz += sz;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
                steps -= 2;
            }
            else if (tMaxX < tMaxZ)
            {
                dir = sx > 0 ? 0 : 2;
                if ((_links[cell] & (1 << dir)) == 0) return false;
                ix += sx;
                tMaxX += tDeltaX;
                steps--;
            }
            else
            {
                dir = sz > 0 ? 1 : 3;
                if ((_links[cell] & (1 << dir)) == 0) return false;
                iz += sz;
                tMaxZ += tDeltaZ;
                steps--;
            }
            if ((uint)ix >= (uint)Width || (uint)iz >= (uint)Depth) return false;
            cell = iz * Width + ix;
        }
        return ix == jx && iz == jz;
    }

    /// <summary>
    /// Finds a smoothed path from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/>
    /// (cleared first): the start, the corners, and the end, with heights from the grid. An off-grid or blocked
    /// point is replaced by the nearest walkable cell; an unreachable target by the closest reachable cell.
    /// Reuses its search buffers, so repeated queries do not allocate.
    /// </summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> path)
    {
        _pathfinder ??= new NavPathfinder(this);
        return _pathfinder.FindPath(from, to, path);
    }
}

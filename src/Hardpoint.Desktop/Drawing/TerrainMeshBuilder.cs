using System.Numerics;
using Raylib_cs;

namespace Hardpoint.Desktop.Drawing;

/// <summary>
/// Turns a <see cref="HeightField"/> into coloured meshes of at most 32 × 32 cells each, so chunks out of view can
/// be skipped. Whole chunks are simplified: where the ground is near enough to flat, a few big right triangles
/// stand in for many small ones (a right-triangulated irregular network), as long as no grid point left out lies
/// more than <see cref="HeightTolerance"/> from the drawn surface or leans its normal by more than
/// <see cref="NormalTolerance"/>. The error of each point is shared by every chunk that meets there, so
/// neighbouring chunks split their common sides alike and the ground has no cracks.
/// </summary>
public static class TerrainMeshBuilder
{
    public const int ChunkCells = 32;

    /// <summary>Height, in world units, by which the drawn ground may miss a grid point it leaves out.</summary>
    public const float HeightTolerance = 0.3f;

    /// <summary>Length of the difference between a left-out point's normal and the one drawn there (about 5°).</summary>
    public const float NormalTolerance = 0.08f;

    /// <summary>Longest side, in cells, of a triangle's right-angle legs: lighting and fog are made per corner,
    /// which stays close to the exact figures over a few cells.</summary>
    public const int MaxLegCells = 4;

    // Triangles of a chunk's hierarchy by level, as (a, b, c) corner offsets with c at the right angle and the
    // long side a-b; level 0 is the chunk's two halves, the last level the halves of single cells.
    static readonly int[][] s_levels = Levels();

    public static List<MeshData> Build(HeightField field, TerrainColorRamp? ramp = null) =>
        Build(field, ramp, HeightTolerance, NormalTolerance);

    /// <summary>The chunks with the tolerances given; a tolerance of 0 keeps every grid point.</summary>
    public static List<MeshData> Build(HeightField field, TerrainColorRamp? ramp, float heightTolerance, float normalTolerance)
    {
        ramp ??= new TerrainColorRamp();
        float min = float.MaxValue, max = float.MinValue;
        foreach (float h in field.Heights)
        {
            min = MathF.Min(min, h);
            max = MathF.Max(max, h);
        }
        float range = max - min > 1e-6f ? max - min : 1f;
        var normals = new Vector3[field.CountX * field.CountZ];
        for (int z = 0; z < field.CountZ; z++)
            for (int x = 0; x < field.CountX; x++)
                normals[x + z * field.CountX] = field.NormalAt(x, z);
        var ground = new Ground(field, ramp, min, range, normals);
        bool simplify = heightTolerance > 0f && normalTolerance > 0f;
        float[]? errors = simplify ? Errors(field, normals, heightTolerance, normalTolerance) : null;

        var chunks = new List<MeshData>();
        var local = new int[(ChunkCells + 1) * (ChunkCells + 1)];
        for (int cz = 0; cz < field.CountZ - 1; cz += ChunkCells)
        {
            for (int cx = 0; cx < field.CountX - 1; cx += ChunkCells)
            {
                int nx = Math.Min(ChunkCells, field.CountX - 1 - cx), nz = Math.Min(ChunkCells, field.CountZ - 1 - cz);
                var m = new MeshData();
                if (errors != null && Whole(nx, nz))
                {
                    Array.Fill(local, -1);
                    Emit(m, ground, errors, local, cx, cz, 0, 0, ChunkCells, ChunkCells, ChunkCells, 0);
                    Emit(m, ground, errors, local, cx, cz, ChunkCells, ChunkCells, 0, 0, 0, ChunkCells);
                }
                else
                {
                    for (int z = 0; z <= nz; z++)
                        for (int x = 0; x <= nx; x++)
                            ground.Vertex(m, cx + x, cz + z);
                    int stride = nx + 1;
                    for (int z = 0; z < nz; z++)
                    {
                        for (int x = 0; x < nx; x++)
                        {
                            int a = x + z * stride;
                            m.AddQuad(a, a + 1, a + 1 + stride, a + stride);
                        }
                    }
                }
                chunks.Add(m);
            }
        }
        return chunks;
    }

    static bool Whole(int nx, int nz) => nx == ChunkCells && nz == ChunkCells;

    // What a grid point's vertex is made of.
    sealed record Ground(HeightField Field, TerrainColorRamp Ramp, float Min, float Range, Vector3[] Normals)
    {
        public int Vertex(MeshData m, int gx, int gz)
        {
            Vector3 n = Normals[gx + gz * Field.CountX];
            Color c = Ramp.Evaluate((Field[gx, gz] - Min) / Range, 1f - n.Y);
            return m.AddVertex(Field.PointAt(gx, gz), n, c, new Vector2(gx, gz));
        }
    }

    /// <summary>Whether the triangle (a, b, c), c at the right angle, is split at the middle of its long side,
    /// given that point's error: while it is needed or the triangle reaches too far, down to halves of cells.</summary>
    internal static bool Splits(int ax, int az, int bx, int bz, int px, int pz, float middleError)
    {
        int leg = Math.Max(Math.Max(Math.Abs(ax - px), Math.Abs(az - pz)), Math.Max(Math.Abs(bx - px), Math.Abs(bz - pz)));
        return Math.Abs(ax - px) + Math.Abs(az - pz) > 1 && (leg > MaxLegCells || middleError > 1f);
    }

    // Splits the triangle (a, b, c), chunk coordinates, while the point in the middle of its long side is needed.
    static void Emit(MeshData m, Ground ground, float[] errors, int[] local, int cx, int cz, int ax, int az, int bx, int bz, int px, int pz)
    {
        int mx = (ax + bx) >> 1, mz = (az + bz) >> 1;
        if (Splits(ax, az, bx, bz, px, pz, errors[(cx + mx) + (cz + mz) * ground.Field.CountX]))
        {
            Emit(m, ground, errors, local, cx, cz, px, pz, ax, az, mx, mz);
            Emit(m, ground, errors, local, cx, cz, bx, bz, px, pz, mx, mz);
            return;
        }
        m.AddTriangle(Local(ax, az), Local(bx, bz), Local(px, pz));

        int Local(int x, int z)
        {
            ref int v = ref local[x + z * (ChunkCells + 1)];
            if (v < 0)
                v = ground.Vertex(m, cx + x, cz + z);
            return v;
        }
    }

    // Each grid point's error, in tolerances (above 1: keep it), over all whole chunks (see FoldErrors). Points
    // of a partial chunk (drawn cell by cell), its sides with whole ones among them, are always kept.
    static float[] Errors(HeightField field, Vector3[] normals, float heightTolerance, float normalTolerance)
    {
        int countX = field.CountX;
        var errors = new float[countX * field.CountZ];
        var whole = new List<(int X, int Z)>();
        for (int cz = 0; cz < field.CountZ - 1; cz += ChunkCells)
        {
            for (int cx = 0; cx < field.CountX - 1; cx += ChunkCells)
            {
                int nx = Math.Min(ChunkCells, field.CountX - 1 - cx), nz = Math.Min(ChunkCells, field.CountZ - 1 - cz);
                if (Whole(nx, nz))
                {
                    whole.Add((cx, cz));
                    continue;
                }
                for (int z = 0; z <= nz; z++)
                    for (int x = 0; x <= nx; x++)
                        errors[(cx + x) + (cz + z) * countX] = float.PositiveInfinity;
            }
        }
        float[] heights = field.Heights;
        FoldErrors(errors, countX, whole, (a, b, m) =>
            Error(heights[a], heights[b], heights[m], normals[a], normals[b], normals[m], heightTolerance, normalTolerance));
        return errors;
    }

    /// <summary>A point's own error (see <see cref="Error"/>) where the long side from grid point a to b has its
    /// middle at m, all as indices x + z × the grid's width.</summary>
    internal delegate float MiddleError(int a, int b, int m);

    /// <summary>Folds each long side's middle's own error into <paramref name="errors"/> (which may hold points
    /// to keep at any cost), up the hierarchy of every chunk given (their first grid points), level by level
    /// over all of them at once: a point is kept whenever one below it is, and a point on a side two chunks share
    /// ends with the same figure in both.</summary>
    internal static void FoldErrors(float[] errors, int countX, IEnumerable<(int X, int Z)> chunks, MiddleError own)
    {
        for (int level = s_levels.Length - 2; level >= 0; level--)
        {
            int[] triangles = s_levels[level];
            bool last = level == s_levels.Length - 2;
            foreach (var (cx, cz) in chunks)
            {
                for (int t = 0; t < triangles.Length; t += 6)
                {
                    int ax = cx + triangles[t], az = cz + triangles[t + 1], bx = cx + triangles[t + 2], bz = cz + triangles[t + 3];
                    int px = cx + triangles[t + 4], pz = cz + triangles[t + 5];
                    int m = ((ax + bx) >> 1) + ((az + bz) >> 1) * countX;
                    ref float e = ref errors[m];
                    e = MathF.Max(e, own(ax + az * countX, bx + bz * countX, m));
                    if (!last)
                    {
                        // The two halves' long-side middles.
                        e = MathF.Max(e, errors[((px + ax) >> 1) + ((pz + az) >> 1) * countX]);
                        e = MathF.Max(e, errors[((bx + px) >> 1) + ((bz + pz) >> 1) * countX]);
                    }
                }
            }
        }
    }

    /// <summary>How far, in tolerances, a long side drawn straight from a to b misses the point m in its middle:
    /// the larger of the height and the normal's lean.</summary>
    internal static float Error(float heightA, float heightB, float heightM, Vector3 normalA, Vector3 normalB, Vector3 normalM,
        float heightTolerance, float normalTolerance)
    {
        float height = MathF.Abs((heightA + heightB) * 0.5f - heightM) / heightTolerance;
        Vector3 drawn = Vector3.Normalize(normalA + normalB);
        return MathF.Max(height, (normalM - drawn).Length() / normalTolerance);
    }

    static int[][] Levels()
    {
        var levels = new List<List<int>>();
        void Add(int level, int ax, int az, int bx, int bz, int px, int pz)
        {
            while (levels.Count <= level)
                levels.Add(new List<int>());
            levels[level].AddRange([ax, az, bx, bz, px, pz]);
            // Down to the triangles of one cell's half, whose long side's middle is off the grid.
            if (((ax + bx) & 1) != 0 || ((az + bz) & 1) != 0)
                return;
            int mx = (ax + bx) >> 1, mz = (az + bz) >> 1;
            Add(level + 1, px, pz, ax, az, mx, mz);
            Add(level + 1, bx, bz, px, pz, mx, mz);
        }
        Add(0, 0, 0, ChunkCells, ChunkCells, ChunkCells, 0);
        Add(0, ChunkCells, ChunkCells, 0, 0, 0, ChunkCells);
        return levels.Select(l => l.ToArray()).ToArray();
    }

    /// <summary>Every triangle of a whole chunk's hierarchy, by its corners in chunk points (see <see cref="Key"/>).</summary>
    internal static readonly HashSet<long> Hierarchy = HierarchyByKey();

    /// <summary>A triangle's corners as one number, the same in any order.</summary>
    internal static long Key(int a, int b, int c)
    {
        if (a > b) (a, b) = (b, a);
        if (b > c) (b, c) = (c, b);
        if (a > b) (a, b) = (b, a);
        return ((long)a << 42) | ((long)b << 21) | (uint)c;
    }

    static HashSet<long> HierarchyByKey()
    {
        const int side = ChunkCells + 1;
        var byKey = new HashSet<long>();
        foreach (int[] l in s_levels)
            for (int t = 0; t < l.Length; t += 6)
                byKey.Add(Key(l[t] + l[t + 1] * side, l[t + 2] + l[t + 3] * side, l[t + 4] + l[t + 5] * side));
        return byKey;
    }
}

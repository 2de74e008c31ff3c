using System.Numerics;

namespace Hardpoint.Desktop.Drawing;

/// <summary>Where a terrain's grid points lie on the ground: point (x, z) at (OriginX + x * CellSize, OriginZ + z * CellSize).</summary>
public readonly record struct TerrainGrid(float OriginX, float OriginZ, float CellSize, int CountX, int CountZ)
{
    public static TerrainGrid Of(HeightField field) => new(field.Origin.X, field.Origin.Z, field.CellSize, field.CountX, field.CountZ);

    // The grid point a position sits on, if it sits on one.
    internal bool PointOf(Vector3 p, out int x, out int z)
    {
        float fx = (p.X - OriginX) / CellSize, fz = (p.Z - OriginZ) / CellSize;
        x = (int)MathF.Round(fx);
        z = (int)MathF.Round(fz);
        return MathF.Abs(fx - x) < 1e-3f && MathF.Abs(fz - z) < 1e-3f && x >= 0 && z >= 0 && x < CountX && z < CountZ;
    }
}

/// <summary>
/// A cheaper stand-in for distant ground: the ground of a mesh simplified again from the same triangle hierarchy
/// the terrain was built from (see <see cref="TerrainMeshBuilder"/>), with the looser <see cref="HeightTolerance"/>
/// and <see cref="NormalTolerance"/>. Every point on the mesh's outline is kept, so the stand-in meets any neighbour,
/// simplified or not, without cracks; ground that is not on the hierarchy (partial chunks) and the rest of the
/// mesh are kept as they are.
/// </summary>
public static class CoarseTerrain
{
    /// <summary>Height by which distant ground may miss a grid point: well under a pixel at the distance it is used.</summary>
    public const float HeightTolerance = 0.5f;

    public const float NormalTolerance = 0.15f;

    const int Side = TerrainMeshBuilder.ChunkCells + 1;

    /// <summary>The coarse version of <paramref name="mesh"/>, or null when it would not be smaller.</summary>
    public static MeshData? Of(MeshData mesh, IReadOnlyList<TerrainGrid> grids)
    {
        int count = mesh.Indices.Count / 3;
        if (grids.Count == 0 || count == 0)
            return null;
        // Each triangle's grid if it is ground on the hierarchy of a whole chunk there, else -1.
        var gridOf = new int[count];
        Array.Fill(gridOf, -1);
        var ground = new Ground?[grids.Count];
        Span<int> gx = stackalloc int[3], gz = stackalloc int[3];
        for (int t = 0; t < count; t++)
        {
            for (int g = 0; g < grids.Count && gridOf[t] < 0; g++)
            {
                bool on = true;
                for (int c = 0; c < 3 && on; c++)
                {
                    int v = mesh.Indices[3 * t + c];
                    on = mesh.TexCoords[v] == StaticBatchBuilder.ReceiverOnly && grids[g].PointOf(mesh.Positions[v], out gx[c], out gz[c]);
                }
                if (!on)
                    continue;
                var area = ground[g] ??= new Ground(grids[g]);
                if (area.AddTriangle(gx, gz, mesh, 3 * t))
                    gridOf[t] = g;
            }
        }

        var coarse = new MeshData();
        var remap = new int[mesh.VertexCount];
        Array.Fill(remap, -1);
        // Kept in their own order and winding, which already faces the right way.
        for (int t = 0; t < count; t++)
        {
            if (gridOf[t] >= 0)
                continue;
            for (int c = 0; c < 3; c++)
                coarse.Indices.Add((ushort)Keep(mesh.Indices[3 * t + c]));
        }
        foreach (Ground? area in ground)
            area?.Emit(mesh, coarse, Keep);
        return coarse.TriangleCount < count ? coarse : null;

        int Keep(int v)
        {
            if (remap[v] < 0)
                remap[v] = coarse.AddVertex(mesh.Positions[v], mesh.Normals[v], mesh.Colors[v], mesh.TexCoords[v]);
            return remap[v];
        }
    }

    // The mesh's ground on one grid: its vertex at each grid point, its triangles, and the points it must keep.
    sealed class Ground
    {
        readonly TerrainGrid _grid;
        readonly int[] _vertex;
        readonly HashSet<long> _triangles = new();
        readonly Dictionary<long, int> _edgeUses = new();
        readonly HashSet<(int X, int Z)> _chunks = new();
        readonly HashSet<int> _kept = new();

        public Ground(TerrainGrid grid)
        {
            _grid = grid;
            _vertex = new int[grid.CountX * grid.CountZ];
            Array.Fill(_vertex, -1);
        }

        // Takes the triangle if it is one of a whole chunk's hierarchy.
        public bool AddTriangle(Span<int> gx, Span<int> gz, MeshData mesh, int first)
        {
            int minX = Math.Min(gx[0], Math.Min(gx[1], gx[2])), minZ = Math.Min(gz[0], Math.Min(gz[1], gz[2]));
            int cx = minX / TerrainMeshBuilder.ChunkCells * TerrainMeshBuilder.ChunkCells, cz = minZ / TerrainMeshBuilder.ChunkCells * TerrainMeshBuilder.ChunkCells;
            if (cx + TerrainMeshBuilder.ChunkCells >= _grid.CountX || cz + TerrainMeshBuilder.ChunkCells >= _grid.CountZ)
                return false;
            Span<int> local = stackalloc int[3];
            for (int c = 0; c < 3; c++)
            {
                int lx = gx[c] - cx, lz = gz[c] - cz;
                if (lx > TerrainMeshBuilder.ChunkCells || lz > TerrainMeshBuilder.ChunkCells)
                    return false;
                local[c] = lx + lz * Side;
            }
            if (!TerrainMeshBuilder.Hierarchy.Contains(TerrainMeshBuilder.Key(local[0], local[1], local[2])))
                return false;
            Span<int> point = stackalloc int[3];
            for (int c = 0; c < 3; c++)
            {
                point[c] = gx[c] + gz[c] * _grid.CountX;
                _vertex[point[c]] = mesh.Indices[first + c];
            }
            _triangles.Add(TerrainMeshBuilder.Key(point[0], point[1], point[2]));
            for (int c = 0; c < 3; c++)
            {
                int a = point[c], b = point[(c + 1) % 3];
                long edge = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                _edgeUses[edge] = _edgeUses.GetValueOrDefault(edge) + 1;
            }
            _chunks.Add((cx, cz));
            return true;
        }

        public void Emit(MeshData mesh, MeshData coarse, Func<int, int> keep)
        {
            // The outline: the ends of edges only one of the mesh's triangles has.
            foreach (var (edge, uses) in _edgeUses)
                if (uses == 1)
                {
                    _kept.Add((int)(edge >> 32));
                    _kept.Add((int)(edge & 0xffffffff));
                }
            float[] errors = Errors(mesh);
            foreach (var (cx, cz) in _chunks)
            {
                const int n = TerrainMeshBuilder.ChunkCells;
                Split(mesh, coarse, keep, errors, cx, cz, 0, 0, n, n, n, 0);
                Split(mesh, coarse, keep, errors, cx, cz, n, n, 0, 0, 0, n);
            }
        }

        int Point(int cx, int cz, int x, int z) => (cx + x) + (cz + z) * _grid.CountX;

        // As the terrain's own, on the mesh's vertices only: a point the mesh does not have was left out with
        // the tighter tolerance already (or lies beyond the outline, which is kept).
        float[] Errors(MeshData mesh)
        {
            var errors = new float[_vertex.Length];
            foreach (int p in _kept)
                errors[p] = float.PositiveInfinity;
            TerrainMeshBuilder.FoldErrors(errors, _grid.CountX, _chunks, (a, b, m) =>
            {
                int va = _vertex[a], vb = _vertex[b], vm = _vertex[m];
                if (vm < 0)
                    return 0f;
                return va < 0 || vb < 0
                    ? float.PositiveInfinity
                    : TerrainMeshBuilder.Error(mesh.Positions[va].Y, mesh.Positions[vb].Y, mesh.Positions[vm].Y,
                        mesh.Normals[va], mesh.Normals[vb], mesh.Normals[vm], HeightTolerance, NormalTolerance);
            });
            return errors;
        }

        void Split(MeshData mesh, MeshData coarse, Func<int, int> keep, float[] errors, int cx, int cz, int ax, int az, int bx, int bz, int px, int pz)
        {
            if (!Touches(cx, cz, ax, az, bx, bz, px, pz))
                return;
            int mx = (ax + bx) >> 1, mz = (az + bz) >> 1;
            if (TerrainMeshBuilder.Splits(ax, az, bx, bz, px, pz, errors[Point(cx, cz, mx, mz)]))
            {
                Split(mesh, coarse, keep, errors, cx, cz, px, pz, ax, az, mx, mz);
                Split(mesh, coarse, keep, errors, cx, cz, bx, bz, px, pz, mx, mz);
                return;
            }
            if (!Inside(cx, cz, ax, az, bx, bz, px, pz))
                return;
            coarse.AddTriangle(keep(_vertex[Point(cx, cz, ax, az)]), keep(_vertex[Point(cx, cz, bx, bz)]), keep(_vertex[Point(cx, cz, px, pz)]));
        }

        // Whether the mesh has the part of the hierarchy below this triangle: no outline point lies inside a
        // triangle taken whole, so the first of its own triangles down one side tells.
        bool Inside(int cx, int cz, int ax, int az, int bx, int bz, int px, int pz)
        {
            while (true)
            {
                if (_triangles.Contains(TerrainMeshBuilder.Key(Point(cx, cz, ax, az), Point(cx, cz, bx, bz), Point(cx, cz, px, pz))))
                    return true;
                if (((ax + bx) & 1) != 0 || ((az + bz) & 1) != 0)
                    return false;
                int mx = (ax + bx) >> 1, mz = (az + bz) >> 1;
                (ax, az, bx, bz, px, pz) = (px, pz, ax, az, mx, mz);
            }
        }

        // Whether any of the triangle's corners' box holds one of the mesh's grid points.
        bool Touches(int cx, int cz, int ax, int az, int bx, int bz, int px, int pz)
        {
            int x0 = Math.Min(ax, Math.Min(bx, px)), x1 = Math.Max(ax, Math.Max(bx, px));
            int z0 = Math.Min(az, Math.Min(bz, pz)), z1 = Math.Max(az, Math.Max(bz, pz));
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                    if (_vertex[Point(cx, cz, x, z)] >= 0)
                        return true;
            return false;
        }
    }
}

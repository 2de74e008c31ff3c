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
/// A cheaper stand-in for distant ground: the terrain triangles of a mesh whose grid cells make whole 2 × 2 blocks
/// are replaced by one cell per block, on the same grid points. The mesh's outline keeps every grid point it had,
/// so the coarse mesh meets any neighbour, coarse or not, without cracks; the rest of the mesh is kept as it is.
/// </summary>
public static class CoarseTerrain
{
    /// <summary>The coarse version of <paramref name="mesh"/>, or null when it holds no whole block of terrain.</summary>
    public static MeshData? Of(MeshData mesh, IReadOnlyList<TerrainGrid> grids)
    {
        if (grids.Count == 0)
            return null;
        // Grid point -> vertex, and cell -> its terrain triangles, per grid.
        var points = new Dictionary<(int Grid, int X, int Z), int>();
        var cells = new Dictionary<(int Grid, int X, int Z), List<int>>();
        var others = new List<int>();
        Span<int> gx = stackalloc int[3], gz = stackalloc int[3];
        for (int t = 0; t + 2 < mesh.Indices.Count; t += 3)
        {
            int grid = -1;
            for (int g = 0; g < grids.Count && grid < 0; g++)
            {
                bool on = true;
                for (int c = 0; c < 3 && on; c++)
                {
                    int v = mesh.Indices[t + c];
                    on = mesh.TexCoords[v] == StaticBatchBuilder.ReceiverOnly && grids[g].PointOf(mesh.Positions[v], out gx[c], out gz[c]);
                }
                if (on)
                    grid = g;
            }
            int cx = grid < 0 ? 0 : Math.Min(gx[0], Math.Min(gx[1], gx[2])), cz = grid < 0 ? 0 : Math.Min(gz[0], Math.Min(gz[1], gz[2]));
            if (grid < 0 || Math.Max(gx[0], Math.Max(gx[1], gx[2])) - cx != 1 || Math.Max(gz[0], Math.Max(gz[1], gz[2])) - cz != 1)
            {
                others.Add(t);
                continue;
            }
            for (int c = 0; c < 3; c++)
                points[(grid, gx[c], gz[c])] = mesh.Indices[t + c];
            if (!cells.TryGetValue((grid, cx, cz), out var list))
                cells[(grid, cx, cz)] = list = new List<int>(2);
            list.Add(t);
        }

        // A block is coarse when all four of its cells are here whole.
        var blocks = new HashSet<(int Grid, int X, int Z)>();
        foreach (var (g, x, z) in cells.Keys)
        {
            int bx = x >> 1, bz = z >> 1;
            if (Whole(g, 2 * bx, 2 * bz) && Whole(g, 2 * bx + 1, 2 * bz) && Whole(g, 2 * bx, 2 * bz + 1) && Whole(g, 2 * bx + 1, 2 * bz + 1))
                blocks.Add((g, bx, bz));
        }
        // A block with no coarse neighbour keeps all its side points, and would need as many triangles as it had.
        blocks.RemoveWhere(b => !blocks.Contains((b.Grid, b.X - 1, b.Z)) && !blocks.Contains((b.Grid, b.X + 1, b.Z))
            && !blocks.Contains((b.Grid, b.X, b.Z - 1)) && !blocks.Contains((b.Grid, b.X, b.Z + 1)));
        if (blocks.Count == 0)
            return null;

        var coarse = new MeshData();
        var remap = new int[mesh.VertexCount];
        Array.Fill(remap, -1);
        foreach (int t in others)
            KeepTriangle(t);
        foreach (var ((g, x, z), list) in cells)
        {
            if (blocks.Contains((g, x >> 1, z >> 1)))
                continue;
            foreach (int t in list)
                KeepTriangle(t);
        }
        Span<int> ring = stackalloc int[8];
        foreach (var (g, bx, bz) in blocks)
        {
            int x0 = 2 * bx, z0 = 2 * bz;
            // Each side keeps its middle point unless the block beyond it is coarse too.
            bool south = !blocks.Contains((g, bx, bz - 1)), east = !blocks.Contains((g, bx + 1, bz));
            bool north = !blocks.Contains((g, bx, bz + 1)), west = !blocks.Contains((g, bx - 1, bz));
            int n = 0;
            ring[n++] = Point(g, x0, z0);
            if (south) ring[n++] = Point(g, x0 + 1, z0);
            int c10 = n;
            ring[n++] = Point(g, x0 + 2, z0);
            if (east) ring[n++] = Point(g, x0 + 2, z0 + 1);
            int c11 = n;
            ring[n++] = Point(g, x0 + 2, z0 + 2);
            if (north) ring[n++] = Point(g, x0 + 1, z0 + 2);
            int c01 = n;
            ring[n++] = Point(g, x0, z0 + 2);
            if (west) ring[n++] = Point(g, x0, z0 + 1);
            // A fan from a corner with no middle point on either of its sides; from the centre when there is none.
            int apex = !south && !west ? 0 : !south && !east ? c10 : !east && !north ? c11 : !north && !west ? c01 : -1;
            if (n == 4)
            {
                // As the fine cells are split: along the diagonal from (x, z) to (x + 1, z + 1).
                coarse.AddTriangle(ring[0], ring[1], ring[2]);
                coarse.AddTriangle(ring[0], ring[2], ring[3]);
            }
            else if (apex >= 0)
            {
                for (int i = 1; i + 1 < n; i++)
                    coarse.AddTriangle(ring[apex], ring[(apex + i) % n], ring[(apex + i + 1) % n]);
            }
            else
            {
                int centre = Point(g, x0 + 1, z0 + 1);
                for (int i = 0; i < n; i++)
                    coarse.AddTriangle(centre, ring[i], ring[(i + 1) % n]);
            }
        }
        return coarse;

        bool Whole(int g, int x, int z) => cells.TryGetValue((g, x, z), out var list) && list.Count == 2;

        int Point(int g, int x, int z) => Keep(points[(g, x, z)]);

        void KeepTriangle(int t)
        {
            // Kept in their own order: their winding is already the one that faces the right way.
            int a = Keep(mesh.Indices[t]), b = Keep(mesh.Indices[t + 1]), c = Keep(mesh.Indices[t + 2]);
            coarse.Indices.Add((ushort)a);
            coarse.Indices.Add((ushort)b);
            coarse.Indices.Add((ushort)c);
        }

        int Keep(int v)
        {
            if (remap[v] < 0)
                remap[v] = coarse.AddVertex(mesh.Positions[v], mesh.Normals[v], mesh.Colors[v], mesh.TexCoords[v]);
            return remap[v];
        }
    }
}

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
        int count = mesh.Indices.Count / 3;
        if (grids.Count == 0 || count == 0)
            return null;
        // The grid and cell each triangle of ground lies on; -1 for the rest.
        var gridOf = new int[count];
        var cellX = new int[count];
        var cellZ = new int[count];
        var lo = new (int X, int Z)[grids.Count];
        var hi = new (int X, int Z)[grids.Count];
        Array.Fill(lo, (int.MaxValue, int.MaxValue));
        Array.Fill(hi, (int.MinValue, int.MinValue));
        Span<int> gx = stackalloc int[3], gz = stackalloc int[3];
        bool any = false;
        for (int t = 0; t < count; t++)
        {
            gridOf[t] = -1;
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
                int cx = Math.Min(gx[0], Math.Min(gx[1], gx[2])), cz = Math.Min(gz[0], Math.Min(gz[1], gz[2]));
                if (Math.Max(gx[0], Math.Max(gx[1], gx[2])) - cx != 1 || Math.Max(gz[0], Math.Max(gz[1], gz[2])) - cz != 1)
                    continue;
                gridOf[t] = g;
                cellX[t] = cx;
                cellZ[t] = cz;
                lo[g] = (Math.Min(lo[g].X, cx), Math.Min(lo[g].Z, cz));
                hi[g] = (Math.Max(hi[g].X, cx), Math.Max(hi[g].Z, cz));
                any = true;
            }
        }
        if (!any)
            return null;

        // Per grid, over the blocks its triangles here reach: which blocks are coarse (all four cells here whole,
        // and a coarse neighbour).
        var areas = new Area?[grids.Count];
        bool coarseAny = false;
        for (int g = 0; g < grids.Count; g++)
        {
            if (lo[g].X == int.MaxValue)
                continue;
            var area = new Area(lo[g].X >> 1, lo[g].Z >> 1, (hi[g].X >> 1) - (lo[g].X >> 1) + 1, (hi[g].Z >> 1) - (lo[g].Z >> 1) + 1);
            areas[g] = area;
            for (int t = 0; t < count; t++)
            {
                if (gridOf[t] != g)
                    continue;
                area.Triangles[area.Cell(cellX[t], cellZ[t])]++;
                for (int c = 0; c < 3; c++)
                {
                    int v = mesh.Indices[3 * t + c];
                    grids[g].PointOf(mesh.Positions[v], out int x, out int z);
                    area.Points[area.Point(x, z)] = v;
                }
            }
            coarseAny |= area.MarkBlocks();
        }
        if (!coarseAny)
            return null;

        var coarse = new MeshData();
        var remap = new int[mesh.VertexCount];
        Array.Fill(remap, -1);
        // Kept in their own order and winding, which already faces the right way.
        for (int t = 0; t < count; t++)
        {
            if (gridOf[t] >= 0 && areas[gridOf[t]]!.IsCoarse(cellX[t] >> 1, cellZ[t] >> 1))
                continue;
            for (int c = 0; c < 3; c++)
                coarse.Indices.Add((ushort)Keep(mesh.Indices[3 * t + c]));
        }
        Span<int> ring = stackalloc int[8];
        foreach (Area? area in areas)
        {
            if (area == null)
                continue;
            for (int bz = area.BlockZ; bz < area.BlockZ + area.BlocksZ; bz++)
            for (int bx = area.BlockX; bx < area.BlockX + area.BlocksX; bx++)
            {
                if (!area.IsCoarse(bx, bz))
                    continue;
                int x0 = 2 * bx, z0 = 2 * bz;
                // Each side keeps its middle point unless the block beyond it is coarse too.
                bool south = !area.IsCoarse(bx, bz - 1), east = !area.IsCoarse(bx + 1, bz);
                bool north = !area.IsCoarse(bx, bz + 1), west = !area.IsCoarse(bx - 1, bz);
                int n = 0;
                ring[n++] = Point(area, x0, z0);
                if (south) ring[n++] = Point(area, x0 + 1, z0);
                int c10 = n;
                ring[n++] = Point(area, x0 + 2, z0);
                if (east) ring[n++] = Point(area, x0 + 2, z0 + 1);
                int c11 = n;
                ring[n++] = Point(area, x0 + 2, z0 + 2);
                if (north) ring[n++] = Point(area, x0 + 1, z0 + 2);
                int c01 = n;
                ring[n++] = Point(area, x0, z0 + 2);
                if (west) ring[n++] = Point(area, x0, z0 + 1);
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
                    int centre = Point(area, x0 + 1, z0 + 1);
                    for (int i = 0; i < n; i++)
                        coarse.AddTriangle(centre, ring[i], ring[(i + 1) % n]);
                }
            }
        }
        return coarse;

        int Point(Area area, int x, int z) => Keep(area.Points[area.Point(x, z)]);

        int Keep(int v)
        {
            if (remap[v] < 0)
                remap[v] = coarse.AddVertex(mesh.Positions[v], mesh.Normals[v], mesh.Colors[v], mesh.TexCoords[v]);
            return remap[v];
        }
    }

    // The blocks of 2 × 2 cells of one grid that a mesh's ground reaches, from block (BlockX, BlockZ) on.
    sealed class Area
    {
        public readonly int BlockX, BlockZ, BlocksX, BlocksZ;
        // Triangles on each cell, and the vertex at each grid point.
        public readonly int[] Triangles, Points;
        readonly bool[] _coarse;

        public Area(int blockX, int blockZ, int blocksX, int blocksZ)
        {
            (BlockX, BlockZ, BlocksX, BlocksZ) = (blockX, blockZ, blocksX, blocksZ);
            Triangles = new int[4 * blocksX * blocksZ];
            Points = new int[(2 * blocksX + 1) * (2 * blocksZ + 1)];
            Array.Fill(Points, -1);
            _coarse = new bool[blocksX * blocksZ];
        }

        public int Cell(int x, int z) => (x - 2 * BlockX) + (z - 2 * BlockZ) * 2 * BlocksX;

        public int Point(int x, int z) => (x - 2 * BlockX) + (z - 2 * BlockZ) * (2 * BlocksX + 1);

        public bool IsCoarse(int bx, int bz) =>
            bx >= BlockX && bz >= BlockZ && bx < BlockX + BlocksX && bz < BlockZ + BlocksZ && _coarse[(bx - BlockX) + (bz - BlockZ) * BlocksX];

        // True when some block is coarse.
        public bool MarkBlocks()
        {
            for (int bz = 0; bz < BlocksZ; bz++)
            for (int bx = 0; bx < BlocksX; bx++)
            {
                int x = 2 * (BlockX + bx), z = 2 * (BlockZ + bz);
                _coarse[bx + bz * BlocksX] = Whole(x, z) && Whole(x + 1, z) && Whole(x, z + 1) && Whole(x + 1, z + 1);
            }
            // A block with no coarse neighbour keeps all its side points, and would need as many triangles as it had.
            var isolated = new List<int>();
            for (int bz = BlockZ; bz < BlockZ + BlocksZ; bz++)
            for (int bx = BlockX; bx < BlockX + BlocksX; bx++)
                if (IsCoarse(bx, bz) && !IsCoarse(bx - 1, bz) && !IsCoarse(bx + 1, bz) && !IsCoarse(bx, bz - 1) && !IsCoarse(bx, bz + 1))
                    isolated.Add((bx - BlockX) + (bz - BlockZ) * BlocksX);
            foreach (int b in isolated)
                _coarse[b] = false;
            return Array.IndexOf(_coarse, true) >= 0;
        }

        bool Whole(int x, int z) => Triangles[Cell(x, z)] == 2;
    }
}

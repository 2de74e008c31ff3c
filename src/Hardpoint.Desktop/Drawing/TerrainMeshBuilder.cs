/*
 * Cuts the grid into chunks that each own their vertices and quads. Build scans the heights once
 * for their lowest and highest value, so colour is graded over the whole field and not per chunk.
 * Points on a chunk border are written into both neighbours, but normal, colour and variation all
 * come from grid coordinates, so the two copies match and no seam shows.
 */
using System.Numerics;
using Raylib_cs;

namespace Hardpoint.Desktop.Drawing;

/// <summary>Turns a <see cref="HeightField"/> into coloured meshes of at most 32 × 32 cells each, so chunks out of view can be skipped.</summary>
public static class TerrainMeshBuilder
{
    public const int ChunkCells = 32;

    public static List<MeshData> Build(HeightField field, TerrainColorRamp? ramp = null)
    {
        ramp ??= new TerrainColorRamp();
        float min = float.MaxValue, max = float.MinValue;
        foreach (float h in field.Heights)
        {
            min = MathF.Min(min, h);
            max = MathF.Max(max, h);
        }
        // A flat field would divide by zero below; with 1 as the range, each point gets relative
        // height 0.
        float range = max - min > 1e-6f ? max - min : 1f;

        var chunks = new List<MeshData>();
        for (int cz = 0; cz < field.CountZ - 1; cz += ChunkCells)
        {
            for (int cx = 0; cx < field.CountX - 1; cx += ChunkCells)
            {
                // The last chunk of a row or column takes the cells left over: 65 points are 64
                // cells and make two chunks of 32, while 41 points make chunks of 32 and 8.
                int nx = Math.Min(ChunkCells, field.CountX - 1 - cx), nz = Math.Min(ChunkCells, field.CountZ - 1 - cz);
                var m = new MeshData();
                for (int z = 0; z <= nz; z++)
                {
                    for (int x = 0; x <= nx; x++)
                    {
                        int gx = cx + x, gz = cz + z;
                        Vector3 n = field.NormalAt(gx, gz);
                        Color c = ramp.Evaluate((field[gx, gz] - min) / range, 1f - n.Y);
                        c = Vary(c, gx, gz);
                        m.AddVertex(field.PointAt(gx, gz), n, c, new Vector2(gx, gz));
                    }
                }
                int stride = nx + 1;
                for (int z = 0; z < nz; z++)
                {
                    for (int x = 0; x < nx; x++)
                    {
                        int a = x + z * stride;
                        m.AddQuad(a, a + 1, a + 1 + stride, a + stride);
                    }
                }
                chunks.Add(m);
            }
        }
        return chunks;
    }

    // A small fixed per-point brightness variation so large flat areas do not look like plastic.
    static Color Vary(Color c, int x, int z)
    {
        // Hashing the grid position gives the same shade on each build. The low ten bits become a
        // factor from 0.94 to 1.06, so a channel of 200 lands between about 188 and 212.
        uint h = (uint)(x * 73856093) ^ (uint)(z * 19349663);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        float f = 0.94f + (h & 1023) / 1023f * 0.12f;
        return new Color((byte)Math.Min(255f, c.R * f), (byte)Math.Min(255f, c.G * f), (byte)Math.Min(255f, c.B * f), c.A);
    }
}

using System.Numerics;
using Hardpoint.Desktop.Drawing;

namespace Hardpoint.Desktop.Tests.Drawing;

public sealed class TerrainTests
{
    /// <summary>
    /// Heights are stored row by row along x, so point (3, 1) of a 5-wide field is index 3 + 1 * 5
    /// = 8. The origin is off zero on each axis, so code that forgets to add it gives wrong
    /// positions.
    /// </summary>
    static HeightField Slope(int n, float cell, Func<int, int, float> height)
    {
        var h = new float[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                h[x + z * n] = height(x, z);
        return new HeightField(h, n, n, cell, new Vector3(-10f, 5f, 20f));
    }

    [Theory]
    [InlineData(0f)]    // every grid point kept
    [InlineData(TerrainMeshBuilder.HeightTolerance)]  // as the game builds it
    public void Large_fields_split_into_chunks_that_cover_every_cell_once(float tolerance)
    {
        HeightField field = Slope(150, 1f, (x, z) => 3f * MathF.Sin(x * 0.2f) * MathF.Cos(z * 0.15f));
        List<MeshData> chunks = TerrainMeshBuilder.Build(field, null, tolerance, tolerance > 0f ? TerrainMeshBuilder.NormalTolerance : 0f);
        Assert.Equal(25, chunks.Count); // 149 cells per side: 4 × 32 + 21
        int triangles = 0;
        float area = 0f;
        foreach (MeshData chunk in chunks)
        {
            Assert.True(chunk.VertexCount <= MeshData.MaxVertices);
            triangles += chunk.TriangleCount;
            area += GroundArea(chunk);
        }
        // All wound alike, with no gaps or overlaps: the signed areas add up to the field's.
        Assert.Equal(149f * 149f, MathF.Abs(area), 0.5f);
        if (tolerance == 0f)
            Assert.Equal(149 * 149 * 2, triangles);
        else
            Assert.InRange(triangles, 1, 149 * 149);
    }

    // A field of rolling hills with a flat valley floor, on chunk-sized whole chunks and a partial row.
    static HeightField Hills() => Slope(81, 6.25f, (x, z) =>
        MathF.Max(0f, 9f * MathF.Sin(x * 0.11f) * MathF.Cos(z * 0.09f) + 0.04f * x * z / 10f - 2f));

    [Fact]
    public void Simplified_ground_stays_near_every_grid_point_and_drops_most_of_the_flat()
    {
        HeightField field = Hills();
        List<MeshData> chunks = TerrainMeshBuilder.Build(field);
        int triangles = chunks.Sum(c => c.TriangleCount);
        Assert.True(triangles < 80 * 80, $"{triangles} triangles for {80 * 80 * 2} cells' halves");
        // Every grid point lies under exactly one place of the drawn ground (a crack or overlap shows as none
        // or two), and no more than the tolerance from it; half again for how the errors of nested triangles add.
        float worst = 0f;
        for (int z = 0; z < field.CountZ; z++)
        for (int x = 0; x < field.CountX; x++)
        {
            // Just beside the point, inside the field, so that it lies in one triangle.
            Vector3 p = field.PointAt(x, z);
            float px = p.X + (x + 1 < field.CountX ? 0.01f : -0.01f), pz = p.Z + (z + 1 < field.CountZ ? 0.013f : -0.013f);
            float? drawn = DrawnHeight(chunks, px, pz);
            Assert.True(drawn.HasValue, $"no ground at grid point ({x}, {z})");
            worst = MathF.Max(worst, MathF.Abs(drawn!.Value - field.SampleWorld(px, pz)));
        }
        Assert.InRange(worst, 0f, TerrainMeshBuilder.HeightTolerance * 1.5f);
    }

    [Fact]
    public void Simplified_chunks_meet_without_cracks()
    {
        // No corner of any chunk's triangle may sit inside another triangle's side: that is a T-junction, and
        // the rasteriser leaves a hairline crack along it.
        List<MeshData> chunks = TerrainMeshBuilder.Build(Hills());
        var corners = new HashSet<(float, float)>();
        foreach (MeshData chunk in chunks)
            foreach (Vector3 p in chunk.Positions)
                corners.Add((p.X, p.Z));
        foreach (MeshData chunk in chunks)
            for (int i = 0; i < chunk.Indices.Count; i += 3)
                for (int e = 0; e < 3; e++)
                {
                    Vector3 a = chunk.Positions[chunk.Indices[i + e]], b = chunk.Positions[chunk.Indices[i + (e + 1) % 3]];
                    int steps = (int)MathF.Round(MathF.Max(MathF.Abs(b.X - a.X), MathF.Abs(b.Z - a.Z)) / 6.25f);
                    for (int k = 1; k < steps; k++)
                    {
                        float t = (float)k / steps;
                        var q = (a.X + (b.X - a.X) * t, a.Z + (b.Z - a.Z) * t);
                        Assert.DoesNotContain(corners, c => MathF.Abs(c.Item1 - q.Item1) < 1e-3f && MathF.Abs(c.Item2 - q.Item2) < 1e-3f);
                    }
                }
    }

    // The drawn ground's height over (x, z), if exactly one triangle lies over it.
    internal static float? DrawnHeight(IEnumerable<MeshData> chunks, float x, float z)
    {
        float? found = null;
        int hits = 0;
        foreach (MeshData m in chunks)
            for (int i = 0; i < m.Indices.Count; i += 3)
            {
                Vector3 a = m.Positions[m.Indices[i]], b = m.Positions[m.Indices[i + 1]], c = m.Positions[m.Indices[i + 2]];
                float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
                float u = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
                float v = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
                if (u < 0f || v < 0f || u + v > 1f)
                    continue;
                hits++;
                found = u * a.Y + v * b.Y + (1f - u - v) * c.Y;
            }
        return hits == 1 ? found : null;
    }

    // Area on the ground plane, signed by winding: overlaps and holes change it, flipped triangles take it away.
    internal static float GroundArea(MeshData mesh)
    {
        float area = 0f;
        for (int i = 0; i < mesh.Indices.Count; i += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[i]], b = mesh.Positions[mesh.Indices[i + 1]], c = mesh.Positions[mesh.Indices[i + 2]];
            area += 0.5f * ((b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X));
        }
        return area;
    }

    [Fact]
    public void Vertices_sit_on_the_grid_and_normals_lean_away_from_the_rise()
    {
        HeightField field = Slope(5, 2f, (x, z) => x * 2f); // rises 1 per unit towards +x
        MeshData mesh = TerrainMeshBuilder.Build(field)[0];
        Assert.Equal(new Vector3(-10f + 3 * 2f, 5f + 6f, 20f + 1 * 2f), mesh.Positions[3 + 1 * 5]);
        // The middle vertex has neighbours on both sides, so its slope is exactly 1 and the normal
        // is (-1, 1, 0) scaled to unit length.
        Vector3 n = mesh.Normals[2 + 2 * 5];
        Assert.Equal(-1f / MathF.Sqrt(2f), n.X, 4);
        Assert.Equal(1f / MathF.Sqrt(2f), n.Y, 4);
        Assert.Equal(0f, n.Z, 4);
    }

    [Fact]
    public void Terrain_faces_up_after_culling()
    {
        HeightField field = Slope(4, 1f, (x, z) => 0.1f * x * z);
        MeshData mesh = TerrainMeshBuilder.Build(field)[0];
        // Looks down on the middle of the field; the target is 0.1 further along z so that the
        // view direction is not exactly vertical.
        RenderCamera camera = RenderCamera.LookAt(new Vector3(-8.5f, 20f, 21.5f), new Vector3(-8.5f, 5f, 21.6f));
        for (int i = 0; i < mesh.Indices.Count; i += 3)
        {
            // On screen, the sign of the cross product of edges ab and ac tells which way the
            // triangle winds.
            Vector3 a = Project(camera, mesh.Positions[mesh.Indices[i]]), b = Project(camera, mesh.Positions[mesh.Indices[i + 1]]), c = Project(camera, mesh.Positions[mesh.Indices[i + 2]]);
            // Game screen y grows up like NDC, so counter-clockwise here is what OpenGL keeps.
            Assert.True((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0f, $"terrain triangle {i / 3} seen from above would be culled");
        }
    }

    static Vector3 Project(in RenderCamera camera, Vector3 p) => camera.WorldToScreen(p, 1280, 720);

    [Fact]
    public void Colour_ramp_turns_steep_ground_to_rock_and_tops_to_peak()
    {
        var ramp = new TerrainColorRamp();
        Assert.Equal(ramp.Low, ramp.Evaluate(0f, 0f));
        Assert.Equal(ramp.Peak, ramp.Evaluate(1f, 0f));
        // Steepness wins over height: at 0.3 of the height the colour would otherwise lie near the
        // low end.
        Assert.Equal(ramp.Rock, ramp.Evaluate(0.3f, 0.9f));
        Assert.Equal(ramp.Low, ramp.Evaluate(-3f, -1f)); // out-of-range inputs clamp
    }

    [Fact]
    public void Sampling_interpolates_between_points_and_clamps_outside()
    {
        HeightField field = Slope(3, 2f, (x, z) => x + 10f * z);
        // One cell along x and half a cell along z: 5 + 1 + 5 = 11.
        Assert.Equal(5f + 1f + 10f * 0.5f, field.SampleWorld(-10f + 2f, 20f + 1f), 4);
        Assert.Equal(5f + 2f + 20f, field.SampleWorld(100f, 100f), 4);
        Assert.Equal(5f, field.SampleWorld(-100f, -100f), 4);
    }

    /// <summary>
    /// Each row breaks one rule: fewer than two points along x, fewer than two along z, three
    /// heights for a 2 by 2 grid, and a cell size of zero.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 4, 1f)]
    [InlineData(4, 1, 4, 1f)]
    [InlineData(2, 2, 3, 1f)]
    [InlineData(2, 2, 4, 0f)]
    public void Bad_fields_are_refused(int countX, int countZ, int heights, float cell)
    {
        Assert.Throws<ArgumentException>(() => new HeightField(new float[heights], countX, countZ, cell, Vector3.Zero));
    }
}

/*
 * Checks the drawn side of the ground: how HeightField samples and validates its heights, how
 * TerrainMeshBuilder cuts it into chunks with positions, normals and winding, and how
 * TerrainColorRamp picks a colour. Slope builds the square fields from a height function, and the
 * mesh tests pass them to Build.
 */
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

    [Fact]
    public void Large_fields_split_into_chunks_that_cover_every_cell_once()
    {
        HeightField field = Slope(150, 1f, (x, z) => 0f);
        List<MeshData> chunks = TerrainMeshBuilder.Build(field);
        Assert.Equal(25, chunks.Count); // 149 cells per side: 4 × 32 + 21
        int triangles = 0;
        foreach (MeshData chunk in chunks)
        {
            Assert.True(chunk.VertexCount <= MeshData.MaxVertices);
            triangles += chunk.TriangleCount;
        }
        // 44402 triangles: a gap between chunks would lower the sum and an overlap would raise it.
        Assert.Equal(149 * 149 * 2, triangles);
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

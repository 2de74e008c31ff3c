using System.Numerics;
using Hardpoint.Desktop.Drawing;
using Raylib_cs;
using ShapeKind = Hardpoint.Platform.ShapeKind;

namespace Hardpoint.Desktop.Tests.Drawing;

public sealed class CoarseTerrainTests
{
    // A hilly 33 × 33 point field of 4 m cells (one whole chunk), not at the world's origin, with a few buildings on it.
    static StaticBatchBuilder Level(float cellSize = 10000f)
    {
        const int n = 33;
        var heights = new float[n * n];
        for (int z = 0; z < n; z++)
        for (int x = 0; x < n; x++)
            heights[x + z * n] = 5f * MathF.Sin(x * 0.37f) * MathF.Cos(z * 0.23f) + 0.1f * z;
        var builder = new StaticBatchBuilder(cellSize);
        builder.AddTerrain(new HeightField(heights, n, n, 4f, new Vector3(-30f, 2f, 14f)));
        for (int i = 0; i < 5; i++)
            builder.Add(new RenderItem(ShapeKind.Box, Matrix4x4.CreateScale(5f, 8f, 5f) * Matrix4x4.CreateTranslation(4f + i * 23f, 6f, 30f + i * 17f), new Color(150, 120, 100, 255), true));
        return builder;
    }

    // Edges used by one triangle only, by their end points: the mesh's outline and its holes.
    static HashSet<(Vector3, Vector3)> Outline(MeshData mesh)
    {
        var uses = new Dictionary<(Vector3, Vector3), int>();
        for (int i = 0; i < mesh.Indices.Count; i += 3)
            for (int e = 0; e < 3; e++)
            {
                Vector3 a = mesh.Positions[mesh.Indices[i + e]], b = mesh.Positions[mesh.Indices[i + (e + 1) % 3]];
                var key = Before(a, b) ? (a, b) : (b, a);
                uses[key] = uses.GetValueOrDefault(key) + 1;
            }
        return uses.Where(u => u.Value == 1).Select(u => u.Key).ToHashSet();

        static bool Before(Vector3 a, Vector3 b) => a.X < b.X || (a.X == b.X && (a.Y < b.Y || (a.Y == b.Y && a.Z < b.Z)));
    }

    static float GroundArea(MeshData mesh) => TerrainTests.GroundArea(mesh);

    static MeshData Terrain(MeshData mesh)
    {
        // Only the ground's triangles, for measuring its cover.
        var ground = new MeshData();
        for (int i = 0; i < mesh.Indices.Count; i += 3)
        {
            if (mesh.TexCoords[mesh.Indices[i]] != StaticBatchBuilder.ReceiverOnly)
                continue;
            for (int c = 0; c < 3; c++)
            {
                int v = mesh.Indices[i + c];
                ground.Indices.Add((ushort)ground.AddVertex(mesh.Positions[v], mesh.Normals[v], mesh.Colors[v], mesh.TexCoords[v]));
            }
        }
        return ground;
    }

    [Theory]
    [InlineData(0f)]   // the whole batch
    [InlineData(24f)]  // pieces on whole blocks
    [InlineData(20f)]  // pieces that cut blocks
    [InlineData(37f)]  // pieces off the grid altogether
    public void Coarse_ground_keeps_the_outline_and_cover_of_what_it_stands_for_with_fewer_triangles(float pieceSize)
    {
        StaticBatchBuilder builder = Level();
        MeshData batch = Assert.Single(builder.Batches);
        List<MeshData> meshes = pieceSize > 0f ? StaticBatchBuilder.PiecesOf(batch, pieceSize)! : [batch];
        int coarseOnes = 0;
        foreach (MeshData fine in meshes)
        {
            MeshData? coarse = CoarseTerrain.Of(fine, builder.TerrainGrids);
            if (coarse == null)
                continue;
            coarseOnes++;
            Assert.True(coarse.TriangleCount < fine.TriangleCount, $"{coarse.TriangleCount} coarse triangles for {fine.TriangleCount}");
            // The same outline meets every neighbour, coarse or not, edge for edge: no cracks.
            Assert.True(Outline(fine).SetEquals(Outline(coarse)), "the outline changed");
            float area = GroundArea(Terrain(fine));
            Assert.Equal(area, GroundArea(Terrain(coarse)), MathF.Abs(area) * 1e-4f);
            // Every vertex is one of the fine mesh's, as it was: on the surface, with its colour and normal.
            var vertices = Enumerable.Range(0, fine.VertexCount).Select(v => (fine.Positions[v], fine.Normals[v], fine.Colors[v], fine.TexCoords[v])).ToHashSet();
            for (int v = 0; v < coarse.VertexCount; v++)
                Assert.Contains((coarse.Positions[v], coarse.Normals[v], coarse.Colors[v], coarse.TexCoords[v]), vertices);
            // What is not ground (the buildings) is kept triangle for triangle.
            Assert.Equal(fine.TriangleCount - Terrain(fine).TriangleCount, coarse.TriangleCount - Terrain(coarse).TriangleCount);
        }
        Assert.True(coarseOnes > 0);
        if (pieceSize == 0f)
        {
            int fine = Terrain(batch).TriangleCount, coarse = Terrain(CoarseTerrain.Of(batch, builder.TerrainGrids)!).TriangleCount;
            Assert.True(coarse * 2 < fine, $"{coarse} coarse triangles of ground for {fine}");
        }
    }

    [Fact]
    public void Meshes_whose_ground_is_all_outline_have_no_coarse_version()
    {
        StaticBatchBuilder builder = Level();
        MeshData batch = Assert.Single(builder.Batches);
        // One triangle of the ground, the buildings alone, and the whole without the grid it lies on.
        MeshData ground = Terrain(batch);
        var one = new MeshData();
        for (int c = 0; c < 3; c++)
            one.Indices.Add((ushort)one.AddVertex(ground.Positions[ground.Indices[c]], ground.Normals[ground.Indices[c]], ground.Colors[ground.Indices[c]], ground.TexCoords[ground.Indices[c]]));
        Assert.Null(CoarseTerrain.Of(one, builder.TerrainGrids));
        Assert.Null(CoarseTerrain.Of(StaticBatchBuilder.CastersOf(batch)!, builder.TerrainGrids));
        Assert.Null(CoarseTerrain.Of(batch, []));
    }

    [Fact]
    public void Coarse_ground_stays_within_its_tolerance_of_the_fine()
    {
        StaticBatchBuilder builder = Level();
        MeshData fine = Terrain(Assert.Single(builder.Batches));
        MeshData coarse = Terrain(CoarseTerrain.Of(fine, builder.TerrainGrids)!);
        // Every fine corner, just inside the ground, against the coarse surface over it.
        float worst = 0f;
        foreach (Vector3 p in fine.Positions)
        {
            float x = p.X + (p.X < 98f ? 0.01f : -0.01f), z = p.Z + (p.Z < 142f ? 0.013f : -0.013f);
            float? f = HeightOver(fine, x, z), c = HeightOver(coarse, x, z);
            Assert.True(f.HasValue && c.HasValue, $"ground missing near {p}");
            worst = MathF.Max(worst, MathF.Abs(f!.Value - c!.Value));
        }
        Assert.InRange(worst, 0.01f, CoarseTerrain.HeightTolerance * 1.5f);
    }

    static float? HeightOver(MeshData m, float x, float z) => TerrainTests.DrawnHeight([m], x, z);
}

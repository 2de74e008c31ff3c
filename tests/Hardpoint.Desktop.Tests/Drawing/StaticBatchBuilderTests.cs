/*
 * Checks how StaticBatchBuilder merges render items and terrain into MeshData batches, without
 * opening a window. Each test fills a new builder through Add or AddTerrain, reads Batches and
 * compares positions, indices, normals or colours with values worked out by hand or taken from
 * PrimitiveMeshes. Two tests go on to the static helpers that work on a finished batch: CastersOf,
 * which filters out terrain, and PiecesOf, which splits by ground cell. Those compare triangles by
 * their corner data, read through the indices, so vertices may be renumbered but not altered.
 */
using System.Numerics;
using Hardpoint.Desktop.Drawing;
using ShapeKind = Hardpoint.Platform.ShapeKind;
using Raylib_cs;

namespace Hardpoint.Desktop.Tests.Drawing;

public sealed class StaticBatchBuilderTests
{
    [Fact]
    public void Many_items_merge_into_few_batches_that_each_fit_16_bit_indices()
    {
        var builder = new StaticBatchBuilder();
        // The spheres sit at x from 0 to 49.95, close enough to share one ground cell, so only the
        // vertex limit forces a new batch.
        for (int i = 0; i < 1000; i++)
            builder.Add(new RenderItem(ShapeKind.Sphere, Matrix4x4.CreateTranslation(i * 0.05f, 0f, 0f), Color.Red, true));
        int sphere = PrimitiveMeshes.Build(ShapeKind.Sphere).VertexCount;

        Assert.Equal(1000 * sphere, builder.VertexCount);
        // A sphere is not divided between batches, so a batch holds the largest multiple of the
        // sphere's vertex count that fits. With a limit of 100 and 30 vertices each, that is 90
        // per batch, and 1000 spheres would need ceil(30000 / 90) = 334 batches.
        Assert.Equal((int)Math.Ceiling(1000.0 * sphere / (MeshData.MaxVertices / sphere * sphere)), builder.Batches.Count);
        foreach (MeshData batch in builder.Batches)
        {
            Assert.InRange(batch.VertexCount, 1, MeshData.MaxVertices);
            foreach (ushort index in batch.Indices)
                Assert.True(index < batch.VertexCount);
        }
    }

    [Fact]
    public void Geometry_is_grouped_by_ground_cell_so_batches_can_be_culled()
    {
        var builder = new StaticBatchBuilder(cellSize: 50f);
        // With 50-unit cells these fall in (x, z) cells (0, 0), (0, 0), (1, 0) and (0, -1). The
        // last one shows that negative coordinates round down and do not join cell 0.
        var spots = new[] { new Vector3(10f, 0f, 10f), new Vector3(40f, 30f, 5f), new Vector3(60f, 0f, 10f), new Vector3(10f, 0f, -10f) };
        foreach (Vector3 spot in spots)
            builder.Add(new RenderItem(ShapeKind.Box, Matrix4x4.CreateTranslation(spot), Color.Gray, true));

        Assert.Equal(3, builder.Batches.Count); // the first two share a cell; height does not matter
        // Two boxes of 24 vertices each, four per face. The indices used here rely on batches
        // coming in the order in which their cells were first filled.
        Assert.Equal(48, builder.Batches[0].VertexCount);
        // The unit box at x = 60 spans 59.5 to 60.5; the bounds leave 0.1 for rounding.
        foreach (Vector3 p in builder.Batches[1].Positions)
            Assert.InRange(p.X, 59.4f, 60.6f);
    }

    [Fact]
    public void Baked_vertices_are_in_world_space_with_the_item_colour_and_true_normals()
    {
        var builder = new StaticBatchBuilder();
        // Row-vector order: the box is stretched along its own x axis, then turned, then moved.
        // The stretch is uneven so that a normal treated like a position would come out with the
        // wrong length.
        Matrix4x4 world = Matrix4x4.CreateScale(4f, 1f, 1f) * Matrix4x4.CreateRotationY(MathF.PI / 4f) * Matrix4x4.CreateTranslation(10f, 2f, -3f);
        var colour = new Color(200, 100, 50, 255);
        builder.Add(new RenderItem(ShapeKind.Box, world, colour, true));
        MeshData baked = builder.Batches[0];

        // The box is symmetric about its own origin, so the mean of its vertices must be the
        // translation, whatever the scale and rotation.
        Vector3 centre = Vector3.Zero;
        foreach (Vector3 p in baked.Positions)
            centre += p;
        centre /= baked.VertexCount;
        Assert.Equal(10f, centre.X, 3);
        Assert.Equal(2f, centre.Y, 3);
        Assert.Equal(-3f, centre.Z, 3);
        Assert.All(baked.Colors, c => Assert.Equal(colour, c));

        // A stretched box's face normals must stay perpendicular to the stretched faces.
        for (int i = 0; i < baked.Indices.Count; i += 3)
        {
            Vector3 a = baked.Positions[baked.Indices[i]], b = baked.Positions[baked.Indices[i + 1]], c = baked.Positions[baked.Indices[i + 2]];
            Vector3 n = baked.Normals[baked.Indices[i]];
            Assert.Equal(1f, n.Length(), 3);
            Assert.Equal(0f, Vector3.Dot(n, Vector3.Normalize(b - a)), 3);
            Assert.Equal(0f, Vector3.Dot(n, Vector3.Normalize(c - a)), 3);
        }
    }

    [Fact]
    public void The_shadow_casting_part_of_a_batch_keeps_the_props_and_leaves_out_the_terrain()
    {
        var builder = new StaticBatchBuilder();
        var heights = new float[9 * 9];
        for (int i = 0; i < heights.Length; i++)
            heights[i] = (i % 5) * 0.3f;
        builder.AddTerrain(new HeightField(heights, 9, 9, 2f, new Vector3(-8f, 0f, -8f)));
        var boxAt = new Vector3(1f, 2f, 3f);
        builder.Add(new RenderItem(ShapeKind.Box, Matrix4x4.CreateTranslation(boxAt), Color.Gray, true));
        builder.Add(new RenderItem(ShapeKind.Box, Matrix4x4.CreateTranslation(boxAt + new Vector3(4f, -1f, 3f)), Color.Gray, true));
        MeshData box = PrimitiveMeshes.Build(ShapeKind.Box);
        MeshData batch = Assert.Single(builder.Batches); // terrain and boxes share the cell

        // CastersOf tells terrain by the ReceiverOnly texture coordinate on its vertices, and
        // returns null when nothing else is left, as the terrain-only case at the end requires.
        MeshData casters = StaticBatchBuilder.CastersOf(batch)!;
        Assert.Equal(2 * box.VertexCount, casters.VertexCount);
        Assert.Equal(2 * box.TriangleCount, casters.TriangleCount);
        Assert.DoesNotContain(StaticBatchBuilder.ReceiverOnly, casters.TexCoords);
        foreach (ushort index in casters.Indices)
            Assert.True(index < casters.VertexCount);
        // The same triangles as in the batch, corner for corner.
        var wanted = new HashSet<(Vector3, Vector3, Vector3)>();
        // The first corner's texture coordinate decides for the whole triangle. Positions are
        // compared exactly, so the casters must carry the batch's values unchanged, in the same
        // corner order.
        for (int i = 0; i < batch.Indices.Count; i += 3)
            if (batch.TexCoords[batch.Indices[i]] != StaticBatchBuilder.ReceiverOnly)
                wanted.Add((batch.Positions[batch.Indices[i]], batch.Positions[batch.Indices[i + 1]], batch.Positions[batch.Indices[i + 2]]));
        for (int i = 0; i < casters.Indices.Count; i += 3)
            Assert.Contains((casters.Positions[casters.Indices[i]], casters.Positions[casters.Indices[i + 1]], casters.Positions[casters.Indices[i + 2]]), wanted);
        Assert.Equal(wanted.Count, casters.TriangleCount);

        var terrainOnly = new StaticBatchBuilder();
        terrainOnly.AddTerrain(new HeightField(heights, 9, 9, 2f, Vector3.Zero));
        Assert.Null(StaticBatchBuilder.CastersOf(Assert.Single(terrainOnly.Batches)));
    }

    [Theory]
    [InlineData(3f, 36)]
    [InlineData(8f, 4)]
    [InlineData(5f, 16)]
    public void Pieces_of_a_batch_hold_each_of_its_triangles_once_with_its_corners_and_split_by_ground_cell(float pieceSize, int expected)
    {
        var builder = new StaticBatchBuilder();
        var heights = new float[9 * 9];
        for (int i = 0; i < heights.Length; i++)
            heights[i] = (i * 7 % 5) * 0.4f;
        // A box on the terrain with its own colour, and both mirrored and plain parts among the triangles.
        builder.AddTerrain(new HeightField(heights, 9, 9, 2f, new Vector3(0.5f, 0f, 0.5f)));
        builder.Add(new RenderItem(ShapeKind.Box, Matrix4x4.CreateScale(-2f, 1f, 1f) * Matrix4x4.CreateTranslation(6f, 2f, 9f), new Color(30, 200, 90, 255), true));
        MeshData batch = Assert.Single(builder.Batches);

        List<MeshData> pieces = StaticBatchBuilder.PiecesOf(batch, pieceSize)!;
        Assert.Equal(expected, pieces.Count);
        // Counts how often each triangle occurs. The pieces below take these counts down, so a
        // lost, repeated or altered triangle shows up even where the batch holds identical ones.
        var wanted = new Dictionary<Corners, int>();
        for (int i = 0; i < batch.Indices.Count; i += 3)
            wanted[Triangle(batch, i)] = wanted.GetValueOrDefault(Triangle(batch, i)) + 1;
        int total = 0;
        foreach (MeshData piece in pieces)
        {
            Assert.All(piece.Indices, index => Assert.True(index < piece.VertexCount));
            (int, int)? cell = null;
            for (int i = 0; i < piece.Indices.Count; i += 3)
            {
                Corners t = Triangle(piece, i);
                Assert.True(wanted.TryGetValue(t, out int left) && left > 0, "a triangle the batch does not have, or one too many times");
                wanted[t] = left - 1;
                Vector3 centre = (t.A.Position + t.B.Position + t.C.Position) / 3f;
                var here = ((int)MathF.Floor(centre.X / pieceSize), (int)MathF.Floor(centre.Z / pieceSize));
                // The piece's first triangle sets the cell and the others must match it. A
                // triangle belongs to the cell of its centre, so its corners may reach into a
                // neighbouring one.
                Assert.Equal(cell ??= here, here);
            }
            total += piece.TriangleCount;
        }
        Assert.Equal(batch.TriangleCount, total);
        Assert.All(wanted.Values, left => Assert.Equal(0, left));
        // One cell: nothing to split.
        Assert.Null(StaticBatchBuilder.PiecesOf(batch, 1000f));
    }

    /// <summary>
    /// Record structs compare by value, which lets a triangle serve as a dictionary key covering
    /// all its vertex attributes.
    /// </summary>
    readonly record struct Corner(Vector3 Position, Vector3 Normal, Vector2 TexCoord, Color Color);
    readonly record struct Corners(Corner A, Corner B, Corner C);

    /// <summary>
    /// Takes a position in the index list, a multiple of 3, and resolves it to vertex data. Corner
    /// order is kept, so a triangle with reversed winding does not compare equal.
    /// </summary>
    static Corners Triangle(MeshData mesh, int first)
    {
        Corner At(int i)
        {
            int v = mesh.Indices[i];
            return new Corner(mesh.Positions[v], mesh.Normals[v], mesh.TexCoords[v], mesh.Colors[v]);
        }
        return new Corners(At(first), At(first + 1), At(first + 2));
    }
}

/*
 * Checks the unit meshes of each shape kind, fine and coarse, by arithmetic alone, with no window
 * opened. The culling tests send built meshes and baked batches through one shared check, which
 * works out from the normals which side of a triangle the eye sees and compares that with its
 * winding once projected. Other tests hold the normals, sizes and triangle counts to their rules.
 * The last one covers the sets prepared on a worker, where Prefetch has to come before the first
 * TakeAll.
 */
using System.Numerics;
using Hardpoint.Desktop.Drawing;
using ShapeKind = Hardpoint.Platform.ShapeKind;
using Raylib_cs;

namespace Hardpoint.Desktop.Tests.Drawing;

public sealed class PrimitiveMeshTests
{
    public static TheoryData<ShapeKind, bool> Kinds()
    {
        var data = new TheoryData<ShapeKind, bool>();
        foreach (ShapeKind kind in Enum.GetValues<ShapeKind>())
        {
            data.Add(kind, false);
            data.Add(kind, true);
        }
        return data;
    }

    /// <summary>
    /// Each eye is at least 6 units from the origin, well outside the meshes tested, so no corner
    /// gets behind the camera, where the divide by W would flip signs. The views from above and
    /// below are nudged off the y axis, so the view direction is never parallel to it.
    /// </summary>
    static readonly Vector3[] s_viewpoints =
    {
        new(0f, 0f, -6f), new(0f, 0f, 6f), new(6f, 0f, 0f), new(-6f, 0f, 0f),
        new(0.5f, 6f, 0.3f), new(0.3f, -6f, 0.5f), new(4f, 3f, -5f), new(-3f, -4f, 5f),
    };

    // Signed area of the projected triangle in normalised device coordinates: positive is counter-clockwise,
    // which OpenGL keeps with its default back-face culling.
    static float ScreenArea(in RenderCamera camera, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector2 pa = Ndc(camera, a), pb = Ndc(camera, b), pc = Ndc(camera, c);
        Vector2 u = pb - pa, v = pc - pa;
        // This is twice the area, but callers read only its sign: (0,0), (1,0), (0,1) gives 1*1 -
        // 0*0 = 1, and swapping the last two corners gives -1.
        return u.X * v.Y - u.Y * v.X;
    }

    static Vector2 Ndc(in RenderCamera camera, Vector3 p)
    {
        // View first, then projection. The aspect ratio only stretches x by a positive factor, so
        // it can't change the sign of an area.
        Vector4 clip = CoordinateConversion.Apply(camera.ProjectionMatrix(16f / 9f), CoordinateConversion.Apply(camera.ViewMatrix(), new Vector4(p, 1f)));
        return new Vector2(clip.X / clip.W, clip.Y / clip.W);
    }

    /// <summary>
    /// Relies on the vertex normals pointing outwards; the test of the normals checks that
    /// separately for built meshes.
    /// </summary>
    static void AssertCulledCorrectly(MeshData mesh, string what)
    {
        foreach (Vector3 eye in s_viewpoints)
        {
            RenderCamera camera = RenderCamera.LookAt(eye, Vector3.Zero, 60f, 0.1f, 100f);
            for (int i = 0; i < mesh.Indices.Count; i += 3)
            {
                Vector3 a = mesh.Positions[mesh.Indices[i]], b = mesh.Positions[mesh.Indices[i + 1]], c = mesh.Positions[mesh.Indices[i + 2]];
                // The outside is where the vertex normals point; which side the eye is on decides facing.
                Vector3 normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                Vector3 outside = mesh.Normals[mesh.Indices[i]] + mesh.Normals[mesh.Indices[i + 1]] + mesh.Normals[mesh.Indices[i + 2]];
                // Turning the normal to the outside makes it independent of index order, so a
                // triangle wound the wrong way still gets its true facing and then fails on the
                // sign of its area.
                if (Vector3.Dot(normal, outside) < 0f)
                    normal = -normal;
                Vector3 toEye = Vector3.Normalize(eye - (a + b + c) / 3f);
                // The cosine of the angle between the outward normal and the direction to the eye;
                // the 0.05 limit skips triangles within about 3 degrees of edge-on.
                float facing = Vector3.Dot(normal, toEye);
                if (MathF.Abs(facing) < 0.05f)
                    continue; // edge-on: its area is too small to judge
                float area = ScreenArea(camera, a, b, c);
                if (facing > 0f)
                    Assert.True(area > 0f, $"{what}: triangle {i / 3} faces the camera at {eye} but would be culled");
                else
                    Assert.True(area < 0f, $"{what}: triangle {i / 3} faces away from the camera at {eye} but would be drawn");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Front_faces_survive_culling_after_the_mirror_and_back_faces_do_not(ShapeKind kind, bool coarse)
    {
        AssertCulledCorrectly(PrimitiveMeshes.Build(kind, coarse), kind.ToString());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Normals_are_unit_length_and_point_out_of_the_solid(ShapeKind kind, bool coarse)
    {
        MeshData mesh = PrimitiveMeshes.Build(kind, coarse);
        Assert.True(mesh.TriangleCount > 0);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            Assert.Equal(1f, mesh.Normals[i].Length(), 3);
            // The plane lies in y = 0 through the origin, so its normal is at right angles to
            // every position and the product is 0, not above it. The solids surround the origin,
            // which is why the sign tells outwards from inwards.
            if (kind != ShapeKind.Plane)
                Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Positions[i]) > 0f, $"{kind} vertex {i} normal points inwards");
        }
        foreach (ushort index in mesh.Indices)
            Assert.InRange(index, 0, mesh.VertexCount - 1);
    }

    [Theory]
    [InlineData(ShapeKind.Box, 1f, 1f, 1f)]
    [InlineData(ShapeKind.Sphere, 1f, 1f, 1f)]
    [InlineData(ShapeKind.Cylinder, 1f, 2f, 1f)]
    [InlineData(ShapeKind.Capsule, 1f, 2f, 1f)]
    [InlineData(ShapeKind.Cone, 1f, 1f, 1f)]
    [InlineData(ShapeKind.Plane, 1f, 0f, 1f)]
    public void Unit_sizes_are_as_documented(ShapeKind kind, float sizeX, float sizeY, float sizeZ)
    {
        // The coarse version, drawn in the distance, has the same size, and fewer triangles where it is round.
        int fine = 0;
        // Fine has to come first: the coarse pass compares its triangles with the count kept from
        // it.
        foreach (bool coarse in new[] { false, true })
        {
            MeshData mesh = PrimitiveMeshes.Build(kind, coarse);
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (Vector3 p in mesh.Positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            Assert.Equal(sizeX, max.X - min.X, 2);
            Assert.Equal(sizeY, max.Y - min.Y, 2);
            Assert.Equal(sizeZ, max.Z - min.Z, 2);
            Assert.Equal(0f, (max.Y + min.Y) / 2f, 3);
            // Round shapes must lose at least a quarter of their triangles: 100 fine allow at most
            // 75 coarse, as 75 * 4 = 100 * 3.
            if (!coarse)
                fine = mesh.TriangleCount;
            else if (kind is ShapeKind.Box or ShapeKind.Plane)
                Assert.Equal(fine, mesh.TriangleCount);
            else
                Assert.True(mesh.TriangleCount * 4 <= fine * 3, $"coarse {kind}: {mesh.TriangleCount} triangles, {fine} fine");
        }
    }

    [Fact]
    public void Baked_items_keep_their_fronts_even_when_scaled_unevenly_or_mirrored()
    {
        // The first matrix has a positive determinant (4 * 1 * 0.5 = 2). The second has -1, which
        // reverses the winding, so baking has to turn the triangles round again.
        Matrix4x4[] worlds =
        {
            Matrix4x4.CreateScale(4f, 1f, 0.5f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, 0.2f),
            Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateRotationY(0.4f),
        };
        foreach (Matrix4x4 world in worlds)
        {
            foreach (ShapeKind kind in new[] { ShapeKind.Box, ShapeKind.Cylinder, ShapeKind.Cone })
            {
                // A new builder for each case, so that the first batch holds this item and nothing
                // from the case before.
                var builder = new StaticBatchBuilder();
                builder.Add(new RenderItem(kind, world, Color.White, true));
                MeshData baked = builder.Batches[0];
                AssertCulledCorrectly(baked, $"{kind} baked with {world}");
            }
        }
    }

    [Fact]
    public void Meshes_built_ahead_on_a_worker_equal_those_built_on_the_calling_thread_and_are_handed_out_once()
    {
        PrimitiveMeshes.Prefetch();
        MeshData[] ahead = PrimitiveMeshes.TakeAll();
        MeshData[] again = PrimitiveMeshes.TakeAll();
        var kinds = Enum.GetValues<ShapeKind>();
        Assert.Equal(kinds.Length * 2, ahead.Length);
        Assert.Equal(ahead.Length, again.Length);
        for (int k = 0; k < ahead.Length; k++)
        {
            // Slots run through all the fine meshes in enum order, then all the coarse ones: with
            // n kinds, slot n + 1 is the coarse form of the second kind.
            MeshData here = PrimitiveMeshes.Build(kinds[k % kinds.Length], coarse: k >= kinds.Length);
            foreach (MeshData set in new[] { ahead[k], again[k] })
            {
                Assert.Equal(here.Positions, set.Positions);
                Assert.Equal(here.Normals, set.Normals);
                Assert.Equal(here.TexCoords, set.TexCoords);
                Assert.Equal(here.Colors, set.Colors);
                Assert.Equal(here.Indices, set.Indices);
            }
            // Each renderer gets meshes of its own.
            Assert.NotSame(ahead[k], again[k]);
        }
        // Slot 0 is the fine box and the coarse sphere has fewer vertices than the fine one.
        Assert.Equal(24, ahead[0].VertexCount);
        Assert.True(ahead[kinds.Length + 1].VertexCount < ahead[1].VertexCount);
    }
}

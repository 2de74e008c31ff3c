using Hardpoint.Desktop.Drawing;

namespace Hardpoint.Desktop.Tests.Drawing;

/// <summary>The particle meshes' starting quads, built ahead on a worker while the window opens.</summary>
public sealed class ParticleQuadsTests
{
    [Theory]
    [InlineData(64, 64)]   // the size built ahead is asked for: the worker's set, once
    [InlineData(64, 100)]  // another size: built on the calling thread, the worker's set dropped
    public void Quads_built_ahead_are_those_built_here_handed_out_once_and_only_for_their_size(int ahead, int asked)
    {
        ParticleMesh.Prefetch(ahead);
        MeshData first = ParticleMesh.TakeQuads(asked);
        MeshData second = ParticleMesh.TakeQuads(asked);
        MeshData here = ParticleMesh.Quads(asked);
        foreach (MeshData set in new[] { first, second })
        {
            Assert.Equal(asked * 4, set.VertexCount);
            Assert.Equal(here.Positions, set.Positions);
            Assert.Equal(here.Normals, set.Normals);
            Assert.Equal(here.TexCoords, set.TexCoords);
            Assert.Equal(here.Colors, set.Colors);
            Assert.Equal(here.Indices, set.Indices);
        }
        Assert.NotSame(first, second);
        // Two triangles a quad, over its own four vertices.
        Assert.Equal(asked * 2, first.TriangleCount);
        Assert.Equal(new ushort[] { 4, 5, 6, 4, 6, 7 }, first.Indices.GetRange(6, 6));
    }
}

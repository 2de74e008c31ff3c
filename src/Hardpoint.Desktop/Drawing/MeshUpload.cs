/*
 * Sizes a mesh's unmanaged arrays from the list counts, copies each list across in bulk, then
 * sends them to the GPU.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Hardpoint.Desktop.Drawing;

/// <summary>Copies a <see cref="MeshData"/> into a raylib mesh and uploads it to the GPU.</summary>
internal static class MeshUpload
{
    public static Mesh Upload(MeshData data, bool dynamic = false)
    {
        // Both counts must be set first, since the Alloc calls size arrays from them: 2 triangles
        // give 6 indices.
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        CollectionsMarshal.AsSpan(data.Positions).CopyTo(mesh.VerticesAs<Vector3>());
        CollectionsMarshal.AsSpan(data.Normals).CopyTo(mesh.NormalsAs<Vector3>());
        CollectionsMarshal.AsSpan(data.TexCoords).CopyTo(mesh.TexCoordsAs<Vector2>());
        CollectionsMarshal.AsSpan(data.Colors).CopyTo(mesh.ColorsAs<Color>());
        CollectionsMarshal.AsSpan(data.Indices).CopyTo(mesh.IndicesAs<ushort>());
        // By ref, because the upload stores the vertex array and buffer ids in this struct.
        Raylib.UploadMesh(ref mesh, dynamic);
        return mesh;
    }
}

using System.Numerics;
using Raylib_cs;

namespace Hardpoint.Desktop.Drawing;

/// <summary>
/// A mesh on the CPU: positions, normals, texture coordinates, colours and 16-bit indices.
/// <see cref="AddTriangle"/> decides the winding, so every builder gets culling right after the
/// view's z mirror (see <see cref="CoordinateConversion"/>).
/// </summary>
public sealed class MeshData
{
    public const int MaxVertices = ushort.MaxValue;

    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<Vector2> TexCoords { get; } = new();
    public List<Color> Colors { get; } = new();
    public List<ushort> Indices { get; } = new();

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    public int AddVertex(Vector3 position, Vector3 normal, Color color, Vector2 texCoord = default)
    {
        if (Positions.Count >= MaxVertices)
            throw new InvalidOperationException($"A mesh holds at most {MaxVertices} vertices.");
        Positions.Add(position);
        Normals.Add(normal);
        TexCoords.Add(texCoord);
        Colors.Add(color);
        return Positions.Count - 1;
    }

    /// <summary>
    /// Adds a triangle in either order; its front is the side its vertex normals point to.
    /// Degenerate triangles are dropped. The stored order is the one that reads counter-clockwise on
    /// screen through the mirrored view, which is what OpenGL's default back-face culling keeps.
    /// </summary>
    public void AddTriangle(int a, int b, int c)
    {
        Vector3 pa = Positions[a];
        Vector3 face = Vector3.Cross(Positions[b] - pa, Positions[c] - pa);
        if (face.LengthSquared() < 1e-14f)
            return;
        Vector3 outward = Normals[a] + Normals[b] + Normals[c];
        // Through the z mirror a triangle faces the viewer when cross(b - a, c - a) points away from its front.
        if (Vector3.Dot(face, outward) > 0f)
            (b, c) = (c, b);
        Indices.Add((ushort)a);
        Indices.Add((ushort)b);
        Indices.Add((ushort)c);
    }

    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    public void Clear()
    {
        Positions.Clear();
        Normals.Clear();
        TexCoords.Clear();
        Colors.Clear();
        Indices.Clear();
    }
}

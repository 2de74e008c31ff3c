using System.Numerics;
using Raylib_cs;

namespace Hardpoint.Desktop.Drawing;

/// <summary>A dynamic quad mesh that a <see cref="ParticleBuffer"/> is expanded into each frame.</summary>
internal sealed class ParticleMesh : IDisposable
{
    readonly Vector3[] _positions;
    readonly Vector2[] _texCoords;
    readonly Color[] _colors;
    Mesh _mesh;

    static Task<MeshData>? s_prefetch;
    static int s_prefetchCapacity;

    public ParticleMesh(int capacity) : this(Quads(capacity), capacity) { }

    /// <summary>A mesh of <paramref name="capacity"/> quads uploaded from <paramref name="quads"/> (see <see cref="Quads"/>),
    /// which may serve several meshes: the upload copies it.</summary>
    internal ParticleMesh(MeshData quads, int capacity)
    {
        if (quads.VertexCount != capacity * 4)
            throw new ArgumentException($"Quads for {quads.VertexCount / 4} particles, not {capacity}.", nameof(quads));
        Capacity = capacity;
        _positions = new Vector3[capacity * 4];
        _texCoords = new Vector2[capacity * 4];
        _colors = new Color[capacity * 4];
        _mesh = MeshUpload.Upload(quads, dynamic: true);
    }

    /// <summary>The mesh's starting contents: <paramref name="capacity"/> empty quads at the origin and their indices.</summary>
    internal static MeshData Quads(int capacity)
    {
        var data = new MeshData();
        for (int i = 0; i < capacity * 4; i++)
            data.AddVertex(Vector3.Zero, Vector3.UnitY, Color.Blank);
        // Quads are drawn without culling, so the raw order is fine (AddTriangle would drop these degenerate ones).
        for (int q = 0; q < capacity; q++)
        {
            int v = q * 4;
            data.Indices.Add((ushort)v);
            data.Indices.Add((ushort)(v + 1));
            data.Indices.Add((ushort)(v + 2));
            data.Indices.Add((ushort)v);
            data.Indices.Add((ushort)(v + 2));
            data.Indices.Add((ushort)(v + 3));
        }
        return data;
    }

    /// <summary>Starts <see cref="Quads"/> on a worker (plain CPU work, no GL), so that it overlaps the window's opening.</summary>
    internal static void Prefetch(int capacity)
    {
        if (s_prefetch != null) return;
        s_prefetchCapacity = capacity;
        s_prefetch = Task.Run(() => Quads(capacity));
    }

    /// <summary>The quads built ahead when they are of <paramref name="capacity"/>, or a set built on the calling thread.
    /// A set built ahead is handed out once.</summary>
    internal static MeshData TakeQuads(int capacity)
    {
        var prefetched = Interlocked.Exchange(ref s_prefetch, null);
        if (prefetched != null)
        {
            var quads = prefetched.GetAwaiter().GetResult();
            if (s_prefetchCapacity == capacity) return quads;
        }
        return Quads(capacity);
    }

    public int Capacity { get; }

    /// <summary>Expands the buffer into camera-facing quads, uploads them and draws them; returns the draw calls made.</summary>
    public int Draw(ParticleBuffer buffer, in RenderCamera camera, Material material)
    {
        int count = Math.Min(buffer.Count, Capacity);
        if (count == 0)
            return 0;
        Vector3 right = camera.Right, up = camera.Up, eye = camera.Position;
        for (int i = 0; i < count; i++)
        {
            int v = i * 4;
            Color c = buffer.Tint[i];
            float half = buffer.Size[i] * 0.5f;
            Vector3 a = buffer.From[i];
            if (buffer.IsFlat[i])
            {
                Vector3 r = new(half, 0f, 0f), u = new(0f, 0f, half);
                _positions[v] = a - r - u;
                _positions[v + 1] = a + r - u;
                _positions[v + 2] = a + r + u;
                _positions[v + 3] = a - r + u;
                _texCoords[v] = new Vector2(0f, 0f);
                _texCoords[v + 1] = new Vector2(1f, 0f);
                _texCoords[v + 2] = new Vector2(1f, 1f);
                _texCoords[v + 3] = new Vector2(0f, 1f);
            }
            else if (!buffer.IsTracer[i])
            {
                Vector3 r = right * half, u = up * half;
                _positions[v] = a - r - u;
                _positions[v + 1] = a + r - u;
                _positions[v + 2] = a + r + u;
                _positions[v + 3] = a - r + u;
                _texCoords[v] = new Vector2(0f, 0f);
                _texCoords[v + 1] = new Vector2(1f, 0f);
                _texCoords[v + 2] = new Vector2(1f, 1f);
                _texCoords[v + 3] = new Vector2(0f, 1f);
            }
            else
            {
                Vector3 b = buffer.To[i];
                Vector3 side = Vector3.Cross(b - a, a - eye);
                float len = side.Length();
                side = len > 1e-8f ? side * (half / len) : right * half;
                _positions[v] = a - side;
                _positions[v + 1] = a + side;
                _positions[v + 2] = b + side;
                _positions[v + 3] = b - side;
                _texCoords[v] = new Vector2(0.5f, 0f);
                _texCoords[v + 1] = new Vector2(0.5f, 1f);
                _texCoords[v + 2] = new Vector2(0.5f, 1f);
                _texCoords[v + 3] = new Vector2(0.5f, 0f);
            }
            _colors[v] = c;
            _colors[v + 1] = c;
            _colors[v + 2] = c;
            _colors[v + 3] = c;
        }
        int vertices = count * 4;
        Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexVertices, new ReadOnlySpan<Vector3>(_positions, 0, vertices), 0);
        Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexTexCoords, new ReadOnlySpan<Vector2>(_texCoords, 0, vertices), 0);
        Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexColors, new ReadOnlySpan<Color>(_colors, 0, vertices), 0);
        Mesh part = _mesh;
        part.TriangleCount = count * 2;
        Raylib.DrawMesh(part, material, Matrix4x4.Identity);
        return 1;
    }

    public void Dispose() => Raylib.UnloadMesh(_mesh);
}

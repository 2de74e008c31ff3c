using System.Numerics;
using Raylib_cs;

namespace Hardpoint.Desktop.Drawing;

/// <summary>
/// The instance matrices of one primitive kind in one vertex buffer that lives as long as the renderer: each
/// frame the matrices are written into it and drawn from a range of it, where raylib's own instanced draw makes,
/// fills and deletes a buffer per call. The buffer is bound to the mesh's vertex array at the instance matrix
/// attribute (four vec4 columns, one step per instance) and grows by doubling.
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    const int Stride = 64; // one 4x4 float matrix
    readonly Mesh _mesh;
    readonly uint _location;
    uint _vbo;
    int _capacity;
    int _boundFirst = -1;

    public InstanceBuffer(Mesh mesh, int attributeLocation, int capacity = 256)
    {
        _mesh = mesh;
        _location = (uint)attributeLocation;
        Allocate(capacity);
    }

    /// <summary>Matrices the buffer holds without growing.</summary>
    public int Capacity => _capacity;

    /// <summary>Writes <paramref name="matrices"/> at instance <paramref name="first"/>; <see cref="Reserve"/> the room first.</summary>
    public void Write(int first, ReadOnlySpan<Matrix4x4> matrices)
    {
        if (matrices.Length == 0) return;
        if (first < 0 || first + matrices.Length > _capacity) throw new ArgumentOutOfRangeException(nameof(first), "Reserve the room first.");
        fixed (Matrix4x4* p = matrices)
            Rlgl.UpdateVertexBuffer(_vbo, p, matrices.Length * Stride, first * Stride);
    }

    /// <summary>Reserves room for <paramref name="count"/> matrices; call before the frame's first write.</summary>
    public void Reserve(int count)
    {
        if (count <= _capacity) return;
        Rlgl.UnloadVertexBuffer(_vbo);
        int size = _capacity;
        while (size < count) size *= 2;
        Allocate(size);
    }

    /// <summary>Draws <paramref name="count"/> instances from instance <paramref name="first"/> with the bound shader's <paramref name="mvpLocation"/> set.</summary>
    public void Draw(Shader shader, int mvpLocation, int colorLocation, int first, int count)
    {
        if (count <= 0) return;
        Rlgl.EnableShader(shader.Id);
        if (colorLocation >= 0)
        {
            var white = new Vector4(1f, 1f, 1f, 1f);
            Rlgl.SetUniform(colorLocation, &white, (int)ShaderUniformDataType.Vec4, 1);
        }
        Matrix4x4 mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(mvpLocation, mvp);
        if (first != _boundFirst) Point(first);
        Rlgl.EnableVertexArray(_mesh.VaoId);
        if (_mesh.Indices != null)
            Rlgl.DrawVertexArrayElementsInstanced(0, _mesh.TriangleCount * 3, null, count);
        else
            Rlgl.DrawVertexArrayInstanced(0, _mesh.VertexCount, count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
    }

    void Allocate(int capacity)
    {
        _capacity = Math.Max(1, capacity);
        _vbo = Rlgl.LoadVertexBuffer(null, _capacity * Stride, true);
        Rlgl.EnableVertexArray(_mesh.VaoId);
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.EnableVertexAttribute(_location + i);
            Rlgl.SetVertexAttributeDivisor(_location + i, 1);
        }
        Rlgl.DisableVertexArray();
        _boundFirst = -1;
        Point(0);
    }

    // Points the matrix attribute at instance `first` (GL 3.3 has no base instance for instanced draws).
    void Point(int first)
    {
        Rlgl.EnableVertexArray(_mesh.VaoId);
        Rlgl.EnableVertexBuffer(_vbo);
        for (uint i = 0; i < 4; i++)
            Rlgl.SetVertexAttribute(_location + i, 4, 0x1406 /* GL_FLOAT */, false, Stride, first * Stride + (int)i * 16);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        _boundFirst = first;
    }
}

using System.Numerics;
using ShapeKind = Hardpoint.Platform.ShapeKind;
using Raylib_cs;

namespace Hardpoint.Desktop.Drawing;

/// <summary>Builds the unit primitive meshes in code (sizes on <see cref="ShapeKind"/>), white, with normals.</summary>
public static class PrimitiveMeshes
{
    const int Segments = 16;
    const int Rings = 8;
    // The coarse versions, for primitives drawn small in the distance.
    const int CoarseSegments = 12;
    const int CoarseRings = 6;

    static Task<MeshData[]>? s_prefetch;

    /// <summary>Every unit mesh, fine then coarse: slot <c>k</c> is kind <c>k % 6</c>, coarse from slot 6 on.</summary>
    public static MeshData[] BuildAll()
    {
        var kinds = Enum.GetValues<ShapeKind>();
        var all = new MeshData[kinds.Length * 2];
        for (int k = 0; k < all.Length; k++)
            all[k] = Build(kinds[k % kinds.Length], coarse: k >= kinds.Length);
        return all;
    }

    /// <summary>Starts <see cref="BuildAll"/> on a worker (plain CPU work, no GL), so that it overlaps the window's
    /// opening; the next <see cref="TakeAll"/> takes its answer.</summary>
    public static void Prefetch() => s_prefetch ??= Task.Run(BuildAll);

    /// <summary>The meshes the worker built, or, with none waiting, a set built on the calling thread. Each set is
    /// handed out once.</summary>
    public static MeshData[] TakeAll()
    {
        var prefetched = Interlocked.Exchange(ref s_prefetch, null);
        return prefetched != null ? prefetched.GetAwaiter().GetResult() : BuildAll();
    }

    /// <summary>The unit mesh of <paramref name="kind"/>; <paramref name="coarse"/> gives round shapes fewer
    /// segments and rings (boxes and planes are the same either way).</summary>
    public static MeshData Build(ShapeKind kind, bool coarse = false)
    {
        int segments = coarse ? CoarseSegments : Segments, rings = coarse ? CoarseRings : Rings;
        return kind switch
        {
            ShapeKind.Box => Box(),
            ShapeKind.Sphere => Sphere(segments, rings),
            ShapeKind.Cylinder => Cylinder(segments),
            ShapeKind.Capsule => Capsule(segments, rings),
            ShapeKind.Cone => Cone(segments),
            ShapeKind.Plane => Plane(),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
        };
    }

    static MeshData Box()
    {
        var m = new MeshData();
        Face(m, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(m, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(m, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(m, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(m, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(m, -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        return m;

        static void Face(MeshData m, Vector3 n, Vector3 u, Vector3 v)
        {
            Vector3 c = n * 0.5f;
            int a = m.AddVertex(c - u * 0.5f - v * 0.5f, n, Color.White, new Vector2(0, 0));
            int b = m.AddVertex(c + u * 0.5f - v * 0.5f, n, Color.White, new Vector2(1, 0));
            int d = m.AddVertex(c + u * 0.5f + v * 0.5f, n, Color.White, new Vector2(1, 1));
            int e = m.AddVertex(c - u * 0.5f + v * 0.5f, n, Color.White, new Vector2(0, 1));
            m.AddQuad(a, b, d, e);
        }
    }

    static MeshData Sphere(int segments, int rings)
    {
        var m = new MeshData();
        var rows = new List<(float polar, float yOffset)>();
        for (int i = 0; i <= rings; i++)
            rows.Add((MathF.PI * i / rings, 0f));
        Rows(m, rows, 0.5f, segments);
        return m;
    }

    static MeshData Capsule(int segments, int rings)
    {
        var m = new MeshData();
        var rows = new List<(float polar, float yOffset)>();
        int half = rings / 2;
        for (int i = 0; i <= half; i++)
            rows.Add((MathF.PI * i / rings, 0.5f));
        for (int i = half; i <= rings; i++)
            rows.Add((MathF.PI * i / rings, -0.5f));
        Rows(m, rows, 0.5f, segments);
        return m;
    }

    // Latitude rows of a sphere of the given radius, each row shifted in y; consecutive rows are joined.
    static void Rows(MeshData m, List<(float polar, float yOffset)> rows, float radius, int segments)
    {
        int stride = segments + 1;
        for (int r = 0; r < rows.Count; r++)
        {
            (float polar, float yOffset) = rows[r];
            float sy = MathF.Cos(polar), sr = MathF.Sin(polar);
            for (int s = 0; s <= segments; s++)
            {
                float az = 2f * MathF.PI * s / segments;
                var n = new Vector3(sr * MathF.Cos(az), sy, sr * MathF.Sin(az));
                m.AddVertex(n * radius + new Vector3(0f, yOffset, 0f), n, Color.White, new Vector2((float)s / segments, (float)r / (rows.Count - 1)));
            }
        }
        for (int r = 0; r + 1 < rows.Count; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * stride + s, b = a + 1, c = a + stride + 1, d = a + stride;
                m.AddQuad(a, b, c, d);
            }
        }
    }

    static MeshData Cylinder(int segments)
    {
        var m = new MeshData();
        for (int s = 0; s <= segments; s++)
        {
            float az = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(az), 0f, MathF.Sin(az));
            m.AddVertex(n * 0.5f + new Vector3(0f, -1f, 0f), n, Color.White, new Vector2((float)s / segments, 0f));
            m.AddVertex(n * 0.5f + new Vector3(0f, 1f, 0f), n, Color.White, new Vector2((float)s / segments, 1f));
        }
        for (int s = 0; s < segments; s++)
            m.AddQuad(2 * s, 2 * s + 2, 2 * s + 3, 2 * s + 1);
        Cap(m, 1f, Vector3.UnitY, segments);
        Cap(m, -1f, -Vector3.UnitY, segments);
        return m;
    }

    static MeshData Cone(int segments)
    {
        var m = new MeshData();
        // The side's normal leans up by the slope of a cone of radius 0.5 and height 1.
        for (int s = 0; s < segments; s++)
        {
            float a0 = 2f * MathF.PI * s / segments, a1 = 2f * MathF.PI * (s + 1) / segments, am = (a0 + a1) * 0.5f;
            int b0 = m.AddVertex(new Vector3(0.5f * MathF.Cos(a0), -0.5f, 0.5f * MathF.Sin(a0)), SideNormal(a0), Color.White);
            int b1 = m.AddVertex(new Vector3(0.5f * MathF.Cos(a1), -0.5f, 0.5f * MathF.Sin(a1)), SideNormal(a1), Color.White);
            int apex = m.AddVertex(new Vector3(0f, 0.5f, 0f), SideNormal(am), Color.White);
            m.AddTriangle(b0, b1, apex);
        }
        Cap(m, -0.5f, -Vector3.UnitY, segments);
        return m;

        static Vector3 SideNormal(float az) => Vector3.Normalize(new Vector3(MathF.Cos(az), 0.5f, MathF.Sin(az)));
    }

    static void Cap(MeshData m, float y, Vector3 n, int segments)
    {
        int centre = m.AddVertex(new Vector3(0f, y, 0f), n, Color.White, new Vector2(0.5f, 0.5f));
        int first = m.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float az = 2f * MathF.PI * s / segments;
            m.AddVertex(new Vector3(0.5f * MathF.Cos(az), y, 0.5f * MathF.Sin(az)), n, Color.White);
        }
        for (int s = 0; s < segments; s++)
            m.AddTriangle(centre, first + s, first + s + 1);
    }

    static MeshData Plane()
    {
        var m = new MeshData();
        Vector3 n = Vector3.UnitY;
        int a = m.AddVertex(new Vector3(-0.5f, 0f, -0.5f), n, Color.White, new Vector2(0, 0));
        int b = m.AddVertex(new Vector3(0.5f, 0f, -0.5f), n, Color.White, new Vector2(1, 0));
        int c = m.AddVertex(new Vector3(0.5f, 0f, 0.5f), n, Color.White, new Vector2(1, 1));
        int d = m.AddVertex(new Vector3(-0.5f, 0f, 0.5f), n, Color.White, new Vector2(0, 1));
        m.AddQuad(a, b, c, d);
        return m;
    }
}

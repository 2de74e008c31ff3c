using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>
/// Ground as a height field centred on the object, generated from a seed so scene files stay small.
/// Heights are in metres above the object's position; the object's rotation and scale are not applied.
/// The surface is made of two triangles per grid cell, split along the diagonal from sample (x, z) to
/// (x + 1, z + 1); <see cref="HeightAt"/>, ray casts and collisions all use that same surface.
/// </summary>
public sealed class Terrain : Collider
{
    /// <summary>Extent in metres along x and z.</summary>
    public Vector2 Size = new(400f, 400f);
    /// <summary>Samples along each side.</summary>
    public int Resolution = 129;
    public float MaxHeight = 8f;
    public int Seed = 1;
    /// <summary>Size in metres of the broadest hills.</summary>
    public float NoiseScale = 90f;
    /// <summary>Radius around the centre that is kept nearly flat.</summary>
    public float FlatRadius;
    public Color LowColor = new(0.33f, 0.42f, 0.24f);
    public Color HighColor = new(0.55f, 0.5f, 0.38f);

    private float[] _heights = Array.Empty<float>();
    private int _res;
    private Vector2 _cell;
    private Vector3 _origin;
    private float _minHeight, _maxHeight;

    /// <summary>Heights above <see cref="Origin"/>.Y, row by row: index = z * Resolution + x.</summary>
    public float[] Heights => _heights;
    /// <summary>Samples per side of <see cref="Heights"/> (at least 2 once generated).</summary>
    public int GridResolution => _res;
    /// <summary>Metres between neighbouring samples along x and z.</summary>
    public Vector2 CellSize => _cell;
    /// <summary>World position of sample (0, 0) at height 0 (the object's corner at its own height).</summary>
    public Vector3 Origin => _origin;
    public float LowestHeight => _minHeight;
    public float HighestHeight => _maxHeight;

    protected internal override void OnCreated() => EnsureGenerated();

    private bool _generated;

    /// <summary>Generates the grid unless it already was (scene loading may need the heights before creation).</summary>
    internal void EnsureGenerated()
    {
        if (!_generated) Generate();
    }

    /// <summary>Builds the height grid from the settings (run at creation; call again after changing them).</summary>
    public void Generate()
    {
        _generated = true;
        _res = Math.Max(2, Resolution);
        _heights = new float[_res * _res];
        _cell = new Vector2(Size.X / (_res - 1), Size.Y / (_res - 1));
        float scale = NoiseScale > 1e-3f ? NoiseScale : 1f;
        float half = 0.5f;
        _minHeight = float.PositiveInfinity;
        _maxHeight = float.NegativeInfinity;
        for (int z = 0; z < _res; z++)
        for (int x = 0; x < _res; x++)
        {
            float lx = x * _cell.X - Size.X * half;
            float lz = z * _cell.Y - Size.Y * half;
            float n = Fractal(lx / scale, lz / scale, Seed);
            float h = n * MaxHeight * FlatFactor(MathF.Sqrt(lx * lx + lz * lz));
            _heights[z * _res + x] = h;
            if (h < _minHeight) _minHeight = h;
            if (h > _maxHeight) _maxHeight = h;
        }
        InvalidatePose();
        if (World != null && SyncPose()) World.Moved(this);
    }

    private float FlatFactor(float dist)
    {
        if (FlatRadius <= 0f) return 1f;
        float blend = MathF.Max(10f, FlatRadius * 0.5f);
        float t = Math.Clamp((dist - FlatRadius) / blend, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Four octaves of value noise, 0..1.</summary>
    private static float Fractal(float x, float z, int seed)
    {
        float sum = 0f, amp = 1f, norm = 0f, f = 1f;
        for (int o = 0; o < 4; o++)
        {
            sum += amp * ValueNoise(x * f, z * f, seed + o * 1013);
            norm += amp;
            amp *= 0.5f;
            f *= 2f;
        }
        return sum / norm;
    }

    private static float ValueNoise(float x, float z, int seed)
    {
        int ix = (int)MathF.Floor(x), iz = (int)MathF.Floor(z);
        float fx = x - ix, fz = z - iz;
        float ux = fx * fx * fx * (fx * (fx * 6f - 15f) + 10f);
        float uz = fz * fz * fz * (fz * (fz * 6f - 15f) + 10f);
        float a = Hash(ix, iz, seed), b = Hash(ix + 1, iz, seed);
        float c = Hash(ix, iz + 1, seed), d = Hash(ix + 1, iz + 1, seed);
        return a + (b - a) * ux + (c - a) * uz + (a - b - c + d) * ux * uz;
    }

    private static float Hash(int x, int z, int seed)
    {
        uint h = (uint)x * 374761393u + (uint)z * 668265263u + (uint)seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777215f;
    }

    internal override void RefreshShape()
    {
        var p = Transform.Position;
        _origin = new Vector3(p.X - Size.X * 0.5f, p.Y, p.Z - Size.Y * 0.5f);
        ShapePosition = p;
        ShapeRotation = Quaternion.Identity;
        float lo = _heights.Length > 0 ? _minHeight : 0f, hi = _heights.Length > 0 ? _maxHeight : 0f;
        Bounds = JitterMath.Box(new Vector3(_origin.X, p.Y + lo - 0.05f, _origin.Z),
            new Vector3(_origin.X + Size.X, p.Y + hi + 0.05f, _origin.Z + Size.Y));
    }

    internal override bool TryGetSupport(out ShapeSupport support)
    {
        support = default;
        return false;
    }

    /// <summary>True when (x, z) lies over the grid.</summary>
    public bool Contains(float x, float z)
        => _heights.Length > 0 && x >= _origin.X && z >= _origin.Z && x <= _origin.X + Size.X && z <= _origin.Z + Size.Y;

    /// <summary>World height of the surface at (x, z); outside the grid, the nearest edge's height.</summary>
    public float HeightAt(float x, float z)
    {
        if (_heights.Length == 0) return Transform.Position.Y;
        Locate(x, z, out int i, out int j, out float fx, out float fz);
        float h00 = H(i, j), h10 = H(i + 1, j), h01 = H(i, j + 1), h11 = H(i + 1, j + 1);
        float h = fx >= fz
            ? h00 + (h10 - h00) * fx + (h11 - h10) * fz
            : h00 + (h11 - h01) * fx + (h01 - h00) * fz;
        return _origin.Y + h;
    }

    /// <summary>Upward unit normal of the surface triangle under (x, z).</summary>
    public Vector3 NormalAt(float x, float z)
    {
        if (_heights.Length == 0) return Vector3.UnitY;
        Locate(x, z, out int i, out int j, out float fx, out float fz);
        float h00 = H(i, j), h10 = H(i + 1, j), h01 = H(i, j + 1), h11 = H(i + 1, j + 1);
        float dx, dz;
        if (fx >= fz) { dx = (h10 - h00) / _cell.X; dz = (h11 - h10) / _cell.Y; }
        else { dx = (h11 - h01) / _cell.X; dz = (h01 - h00) / _cell.Y; }
        return Vector3.Normalize(new Vector3(-dx, 1f, -dz));
    }

    private float H(int i, int j) => _heights[j * _res + i];

    private void Locate(float x, float z, out int i, out int j, out float fx, out float fz)
    {
        float gx = Math.Clamp((x - _origin.X) / _cell.X, 0f, _res - 1);
        float gz = Math.Clamp((z - _origin.Z) / _cell.Y, 0f, _res - 1);
        i = Math.Min((int)gx, _res - 2);
        j = Math.Min((int)gz, _res - 2);
        fx = gx - i;
        fz = gz - j;
    }

    /// <summary>How deep a sphere reaches below the surface (negative: its clearance), with the push-out normal.</summary>
    internal float SpherePenetration(Vector3 center, float radius, out Vector3 normal)
    {
        normal = Vector3.UnitY;
        if (!Contains(center.X, center.Z)) return float.NegativeInfinity;
        var n = NormalAt(center.X, center.Z);
        float d = Vector3.Dot(center - new Vector3(center.X, HeightAt(center.X, center.Z), center.Z), n);
        float depth = radius - d;
        // The contact lies toward the surface; the triangle there may be steeper.
        var q = center - n * radius;
        if (Contains(q.X, q.Z))
        {
            var n2 = NormalAt(q.X, q.Z);
            float d2 = Vector3.Dot(center - new Vector3(q.X, HeightAt(q.X, q.Z), q.Z), n2);
            if (radius - d2 > depth) { depth = radius - d2; n = n2; }
        }
        normal = n;
        return depth;
    }

    internal override bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.UnitY;
        if (_heights.Length == 0) return false;
        // Clip the ray to the grid's box.
        float t0 = 0f, t1 = MathF.Min(maxDistance, 1e7f);
        var min = JitterMath.V(Bounds.Min);
        var max = JitterMath.V(Bounds.Max);
        if (!Clip(origin.X, direction.X, min.X, max.X, ref t0, ref t1)) return false;
        if (!Clip(origin.Y, direction.Y, min.Y, max.Y, ref t0, ref t1)) return false;
        if (!Clip(origin.Z, direction.Z, min.Z, max.Z, ref t0, ref t1)) return false;
        float step = MathF.Min(_cell.X, _cell.Y) * 0.5f;
        float prevT = t0;
        var p = origin + direction * t0;
        float prevF = p.Y - HeightAt(p.X, p.Z);
        if (t0 == 0f && prevF < 0f) prevF = float.NaN; // starts under the ground: the surface is one-sided
        for (float t = t0; t < t1;)
        {
            float nt = MathF.Min(t + step, t1);
            var q = origin + direction * nt;
            float f = q.Y - HeightAt(q.X, q.Z);
            if (prevF > 0f && f <= 0f)
            {
                float a = prevT, b = nt;
                for (int k = 0; k < 14; k++)
                {
                    float m = (a + b) * 0.5f;
                    var pm = origin + direction * m;
                    if (pm.Y - HeightAt(pm.X, pm.Z) > 0f) a = m; else b = m;
                }
                distance = b;
                var hit = origin + direction * b;
                normal = NormalAt(hit.X, hit.Z);
                return true;
            }
            prevF = f;
            prevT = nt;
            if (nt >= t1) break;
            t = nt;
        }
        return false;
    }

    private static bool Clip(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }
}

using System.Numerics;

namespace Hardpoint.Desktop.Drawing;

/// <summary>
/// A grid of heights: <see cref="Heights"/>[x + z * CountX] is the height above <see cref="Origin"/>.y of the
/// grid point at world (Origin.x + x * CellSize, Origin.z + z * CellSize).
/// </summary>
public sealed class HeightField
{
    public float[] Heights { get; }
    public int CountX { get; }
    public int CountZ { get; }
    public float CellSize { get; }
    public Vector3 Origin { get; }

    public HeightField(float[] heights, int countX, int countZ, float cellSize, Vector3 origin)
    {
        if (countX < 2 || countZ < 2)
            throw new ArgumentException("A height field needs at least 2 × 2 points.");
        if (heights.Length != countX * countZ)
            throw new ArgumentException($"Expected {countX * countZ} heights, got {heights.Length}.");
        if (!(cellSize > 0f))
            throw new ArgumentException("Cell size must be positive.", nameof(cellSize));
        Heights = heights;
        CountX = countX;
        CountZ = countZ;
        CellSize = cellSize;
        Origin = origin;
    }

    public float this[int x, int z] => Heights[Math.Clamp(x, 0, CountX - 1) + Math.Clamp(z, 0, CountZ - 1) * CountX];

    public Vector3 PointAt(int x, int z) => new(Origin.X + x * CellSize, Origin.Y + this[x, z], Origin.Z + z * CellSize);

    /// <summary>Surface normal at a grid point from central differences.</summary>
    public Vector3 NormalAt(int x, int z)
    {
        float dx = (this[x + 1, z] - this[x - 1, z]) / (2f * CellSize);
        float dz = (this[x, z + 1] - this[x, z - 1]) / (2f * CellSize);
        return Vector3.Normalize(new Vector3(-dx, 1f, -dz));
    }

    /// <summary>World height of the surface at (x, z), bilinear between grid points, clamped at the edges.</summary>
    public float SampleWorld(float worldX, float worldZ)
    {
        float fx = Math.Clamp((worldX - Origin.X) / CellSize, 0f, CountX - 1);
        float fz = Math.Clamp((worldZ - Origin.Z) / CellSize, 0f, CountZ - 1);
        int x0 = Math.Min((int)fx, CountX - 2), z0 = Math.Min((int)fz, CountZ - 2);
        float tx = fx - x0, tz = fz - z0;
        float h0 = this[x0, z0] + (this[x0 + 1, z0] - this[x0, z0]) * tx;
        float h1 = this[x0, z0 + 1] + (this[x0 + 1, z0 + 1] - this[x0, z0 + 1]) * tx;
        return Origin.Y + h0 + (h1 - h0) * tz;
    }
}

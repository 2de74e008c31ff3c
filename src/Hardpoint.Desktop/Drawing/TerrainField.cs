using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Drawing;

/// <summary>The renderer's height field for a terrain component, coarse enough for software drawing.</summary>
public static class TerrainField
{
    /// <summary>Most grid points along a side; finer terrains are resampled (each vertex costs when drawing in software).</summary>
    public const int MaxPointsPerSide = 65;

    /// <summary>The terrain's surface as a height field; null while the terrain has no grid.</summary>
    public static HeightField? From(Terrain t, int maxPoints = MaxPointsPerSide)
    {
        int res = t.GridResolution;
        var heights = t.Heights;
        if (res < 2 || heights.Length < res * res) return null;
        var cell = t.CellSize;
        var size = new Vector2(cell.X * (res - 1), cell.Y * (res - 1));
        if (!(size.X > 0f) || !(size.Y > 0f)) return null;

        // The renderer's grid has square cells: pick the point count per side from the longer side.
        maxPoints = Math.Max(2, maxPoints);
        float longest = MathF.Max(size.X, size.Y);
        float step = MathF.Max(longest / (maxPoints - 1), MathF.Min(cell.X, cell.Y));
        int nx = Math.Clamp((int)MathF.Round(size.X / step) + 1, 2, maxPoints);
        int nz = Math.Clamp((int)MathF.Round(size.Y / step) + 1, 2, maxPoints);
        float cellSize = MathF.Max(size.X / (nx - 1), size.Y / (nz - 1));
        var origin = t.Origin;
        var samples = new float[nx * nz];
        for (int z = 0; z < nz; z++)
        for (int x = 0; x < nx; x++)
        {
            // The terrain's own surface (its triangle split) at the coarse point, relative to the origin's height.
            float wx = MathF.Min(origin.X + x * cellSize, origin.X + size.X);
            float wz = MathF.Min(origin.Z + z * cellSize, origin.Z + size.Y);
            samples[x + z * nx] = t.HeightAt(wx, wz) - origin.Y;
        }
        return new HeightField(samples, nx, nz, cellSize, origin);
    }

    /// <summary>Colours from the terrain's low colour through to its high colour, with rock on steep slopes.</summary>
    public static TerrainColorRamp Ramp(Terrain t)
    {
        var low = t.LowColor;
        var high = t.HighColor;
        var mid = Platform.Color.Lerp(low, high, 0.45f);
        return new TerrainColorRamp
        {
            Low = SceneDrawer.ToRaylib(Opaque(low)),
            Middle = SceneDrawer.ToRaylib(Opaque(mid)),
            High = SceneDrawer.ToRaylib(Opaque(high)),
            Peak = SceneDrawer.ToRaylib(Opaque(Platform.Color.Lerp(high, new Platform.Color(0.85f, 0.85f, 0.88f), 0.35f))),
            Rock = SceneDrawer.ToRaylib(Opaque(new Platform.Color(high.R * 0.8f, high.G * 0.78f, high.B * 0.78f))),
        };
    }

    private static Platform.Color Opaque(Platform.Color c) => new(c.R, c.G, c.B, 1f);
}

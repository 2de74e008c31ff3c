using Hardpoint.Desktop.Rendering;
using Hardpoint.Platform;

namespace Hardpoint.Desktop;

/// <summary>The renderer's height field for a terrain component.</summary>
public static class TerrainField
{
    public static HeightField? From(Terrain t) => null;

    public static TerrainColorRamp? Ramp(Terrain t) => null;
}

using Raylib_cs;

namespace Hardpoint.Desktop.Drawing;

/// <summary>Colours terrain by relative height (low to high) and slope (steep ground turns to rock).</summary>
public sealed class TerrainColorRamp
{
    public Color Low { get; set; } = new(78, 104, 52, 255);
    public Color Middle { get; set; } = new(112, 128, 66, 255);
    public Color High { get; set; } = new(138, 122, 94, 255);
    public Color Peak { get; set; } = new(205, 205, 210, 255);
    public Color Rock { get; set; } = new(112, 104, 96, 255);

    /// <summary>Slope (1 − normal.y) where rock starts and where it is complete.</summary>
    public float RockStart { get; set; } = 0.18f;
    public float RockFull { get; set; } = 0.45f;

    /// <param name="height01">0 at the lowest point of the field, 1 at the highest.</param>
    /// <param name="slope">1 − normal.y: 0 on flat ground.</param>
    public Color Evaluate(float height01, float slope)
    {
        height01 = Math.Clamp(height01, 0f, 1f);
        Color c = height01 < 0.45f ? Lerp(Low, Middle, height01 / 0.45f)
            : height01 < 0.8f ? Lerp(Middle, High, (height01 - 0.45f) / 0.35f)
            : Lerp(High, Peak, (height01 - 0.8f) / 0.2f);
        float rock = Math.Clamp((slope - RockStart) / (RockFull - RockStart), 0f, 1f);
        return Lerp(c, Rock, rock);
    }

    static Color Lerp(Color a, Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)255);
}

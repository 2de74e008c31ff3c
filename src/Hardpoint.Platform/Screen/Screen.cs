namespace Hardpoint.Platform;

/// <summary>The drawing surface's size in pixels and the graphics quality settings.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public float Dpi { get; set; } = 96f;
    /// <summary>Graphics quality level index (0 lowest).</summary>
    public int QualityLevel { get; set; } = 2;
    public string[] QualityNames { get; set; } = { "Low", "Medium", "High" };
    /// <summary>Fraction of the window's pixels the 3D view renders at (fixed-density resolution scaling).</summary>
    public float ResolutionScale { get; set; } = 1f;
}

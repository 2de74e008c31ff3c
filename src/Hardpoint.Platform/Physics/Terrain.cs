using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>
/// Ground as a height field centred on the object, generated from a seed so scene files stay small.
/// Heights are in metres above the object's position.
/// </summary>
public sealed class Terrain : Component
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
}

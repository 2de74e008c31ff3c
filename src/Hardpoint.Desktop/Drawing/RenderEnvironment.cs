using System.Numerics;
using Raylib_cs;

namespace Hardpoint.Desktop.Drawing;

/// <summary>Sky, sun, ambient light and fog for a frame. Fog fades to the sky colour.</summary>
public struct RenderEnvironment
{
    public Color SkyColor;

    /// <summary>Direction the sunlight travels, in game space (need not be normalised).</summary>
    public Vector3 SunDirection;

    public Color SunColor;

    /// <summary>Ambient light from above and from below; surfaces blend between them by their normal.</summary>
    public Color AmbientSky;
    public Color AmbientGround;

    /// <summary>Distance where fog begins and where it is total.</summary>
    public float FogStart;
    public float FogEnd;

    public static RenderEnvironment Default => new()
    {
        SkyColor = new Color(150, 185, 215, 255),
        SunDirection = new Vector3(-0.4f, -0.8f, 0.45f),
        SunColor = new Color(255, 244, 225, 255),
        AmbientSky = new Color(120, 135, 160, 255),
        AmbientGround = new Color(70, 62, 55, 255),
        FogStart = 60f,
        FogEnd = 320f,
    };
}

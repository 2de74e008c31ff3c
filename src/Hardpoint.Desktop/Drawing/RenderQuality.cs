namespace Hardpoint.Desktop.Drawing;

/// <summary>What each graphics quality level (0 lowest) changes in the window.</summary>
public readonly record struct RenderQuality(float DrawDistance, float FogEndLimit, bool Msaa, int ParticleLimit)
{
    public static RenderQuality For(int level) => level switch
    {
        <= 0 => new RenderQuality(DrawDistance: 160f, FogEndLimit: 170f, Msaa: false, ParticleLimit: ParticleDrawing.Limit(0)),
        1 => new RenderQuality(DrawDistance: 300f, FogEndLimit: 320f, Msaa: false, ParticleLimit: ParticleDrawing.Limit(1)),
        _ => new RenderQuality(DrawDistance: 500f, FogEndLimit: 1000f, Msaa: true, ParticleLimit: ParticleDrawing.Limit(2)),
    };
}

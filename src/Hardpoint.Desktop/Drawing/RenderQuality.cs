namespace Hardpoint.Desktop.Drawing;

/// <summary>
/// What each graphics quality level (0 lowest) changes in the window. <see cref="ShadowMapSize"/> is the edge of
/// the sun's shadow map in texels; 0 draws a soft blob under each unit instead.
/// </summary>
public readonly record struct RenderQuality(float DrawDistance, float FogEndLimit, int ShadowMapSize, int ParticleLimit)
{
    public static RenderQuality For(int level) => level switch
    {
        <= 0 => new RenderQuality(DrawDistance: 160f, FogEndLimit: 170f, ShadowMapSize: 0, ParticleLimit: ParticleDrawing.Limit(0)),
        1 => new RenderQuality(DrawDistance: 300f, FogEndLimit: 320f, ShadowMapSize: 1024, ParticleLimit: ParticleDrawing.Limit(1)),
        _ => new RenderQuality(DrawDistance: 500f, FogEndLimit: 1000f, ShadowMapSize: 2048, ParticleLimit: ParticleDrawing.Limit(2)),
    };
}

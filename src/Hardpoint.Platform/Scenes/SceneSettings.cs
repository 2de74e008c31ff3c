using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>Per-scene world settings: sky, light, fog and the navigation bake.</summary>
public sealed class SceneSettings
{
    public Color SkyColor = new(0.55f, 0.7f, 0.9f);
    public Color FogColor = new(0.62f, 0.72f, 0.85f);
    public float FogStart = 120f;
    public float FogEnd = 600f;
    public Color AmbientColor = new(0.38f, 0.40f, 0.45f);
    public Color SunColor = new(1f, 0.95f, 0.85f);
    /// <summary>Direction the sunlight travels (from the sun toward the ground).</summary>
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.35f));
    public Vector3 Gravity = new(0f, -9.81f, 0f);

    public bool BakeNavigation = true;
    public float NavCellSize = 1f;
    public float NavAgentRadius = 0.8f;
    public float NavMaxSlope = 40f;
    public float NavStepHeight = 0.6f;
    public Vector2 NavBoundsMin = new(-200f, -200f);
    public Vector2 NavBoundsMax = new(200f, 200f);
}

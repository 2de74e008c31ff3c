using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>Turns the weapon mount in yaw and pitch with the look drag.</summary>
public sealed class Weapon_rotation : Component
{
    public Fixed_touch_field? touchfield;
    /// <summary>Accumulated pitch, kept unclamped; only the written rotation is limited.</summary>
    public float anglex;
    public float anglex_min;
    public float anglex_max;
    public float angley;
    /// <summary>Degrees per pixel of drag, both axes.</summary>
    public float seancevity;
    public Transform? body;

    public void SEnse(float sense) => seancevity = sense;

    protected override void OnFrame()
    {
        if (touchfield != null)
        {
            var drag = touchfield.TouchDist;
            anglex -= drag.Y * seancevity;
            angley += drag.X * seancevity;
        }
        Transform.Rotation = Rotations.Euler(Limit(anglex, anglex_min, anglex_max), angley, 90f);
    }

    // Lower limit first, then upper: limits written the wrong way round still give a value, never a fault.
    private static float Limit(float v, float min, float max)
    {
        if (v < min) return min;
        if (v > max) return max;
        return v;
    }
}

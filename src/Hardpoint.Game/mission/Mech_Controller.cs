using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>The player mech's controller (minimal: the health bar takes damage).</summary>
public sealed class Mech_Controller : Component
{
    public Slider? life;

    public void Health_damage(int damage)
    {
        if (life != null) life.Value -= damage;
    }
}

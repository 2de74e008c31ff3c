using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>Player mech controller; only the health bar the damage path needs so far.</summary>
public sealed class Mech_Controller : Component
{
    public int full_health;
    public Slider? life;
    public bool isdone;

    protected override void OnCreated()
    {
        if (life == null) return;
        life.MaxValue = full_health;
        life.Value = full_health;
    }

    public void Health_damage(int damage)
    {
        if (life == null) return;
        life.Value -= damage;
        if (life.Value <= 0f && !isdone) isdone = true;
    }
}

using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>Health of anything projectiles can hurt (minimal: counts down, forwards the player's hits).</summary>
public sealed class Death_task : Component
{
    public int health;
    public int current_health;
    public bool player;
    public Mech_Controller? m_controller;

    protected override void OnStarted() => current_health = health;

    public void Take_Damage(int damage)
    {
        current_health -= damage;
        if (player && m_controller != null) m_controller.Health_damage(damage);
    }
}

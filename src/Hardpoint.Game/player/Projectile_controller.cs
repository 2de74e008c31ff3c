using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>
/// On a damaging emitter: every particle collision spawns the impact effect at the contact and deals
/// this emitter's damage to the <see cref="Death_task"/> on the object hit, once per collision event.
/// </summary>
public sealed class Projectile_controller : Component
{
    public ParticleEmitter? projectile;
    /// <summary>Cloned at every contact point; removes itself.</summary>
    public Template? impact_effect;
    /// <summary>Damage per collision event.</summary>
    public int damage;
    /// <summary>True after a contact with nothing to damage, false after damage was dealt.</summary>
    public bool attacked;
    /// <summary>Each impact stops the flight sound.</summary>
    public bool missile;
    public AudioSource? sound;
    // Refilled on every collision call, so a hit allocates nothing but the impact clone; room made with the
    // weapon, not at its first hit in play.
    private readonly List<ParticleCollisionEvent> colEvents = new(8);

    private Template? _reserved;
    private int _reservedCopies;

    protected override void OnCreated() => projectile ??= GetComponent<ParticleEmitter>();

    protected override void OnPrepare()
    {
        projectile ??= GetComponent<ParticleEmitter>();
        // Impacts alive at once: what the gun fires while one impact lives, and one more. Built now, at load
        // (for a weapon switched on later too), so a fight's peak reuses kept copies instead of building them in play.
        if (impact_effect != null && projectile != null)
        {
            if (!impact_effect.TryGetRootField<Effect_lifetime, float>(nameof(Effect_lifetime.seconds), out float seconds))
                seconds = Effect_lifetime.DefaultSeconds;
            float impacts = projectile.EmissionsPerSecond * MathF.Max(0f, seconds);
            _reservedCopies = float.IsFinite(impacts) ? (int)MathF.Min(MathF.Ceiling(impacts), 256f) + 1 : 1;
            _reserved = impact_effect;
            Engine.ReserveCopies(_reserved, _reservedCopies);
        }
    }

    protected override void OnRetire()
    {
        if (_reserved != null) Engine.ReleaseCopies(_reserved, _reservedCopies);
        _reserved = null;
    }

    protected override void OnParticleCollision(SceneObject other)
    {
        if (projectile == null || other == null) return;
        int n = projectile.GetCollisionEvents(other, colEvents);
        if (n < 1) return;
        for (int i = 0; i < n && i < colEvents.Count; i++)
        {
            var e = colEvents[i];
            if (impact_effect != null)
            {
                Instantiate(impact_effect, e.Intersection, Rotations.LookRotation(e.Normal, Vector3.UnitY));
                if (missile) sound?.Stop();
            }
            // Only the object hit itself: a child collider of an enemy does not reach the enemy's root.
            var receiver = other.IsDestroyed ? null : other.GetComponent<Death_task>();
            attacked = true;
            if (receiver != null)
            {
                receiver.Take_Damage(damage);
                attacked = false;
            }
        }
    }
}

using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Player;

/// <summary>Counts, beside the projectile logic, the collision events an emitter's particles make with one object.</summary>
public sealed class ParticleHitCounter : Component
{
    public SceneObject? target;
    public int hits;
    private readonly List<ParticleCollisionEvent> _events = new();

    protected override void OnParticleCollision(SceneObject other)
    {
        var emitter = GetComponent<ParticleEmitter>();
        if (emitter == null || other != target) return;
        hits += emitter.GetCollisionEvents(other, _events);
    }
}

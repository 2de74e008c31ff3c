using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>
/// Emits particles from its object along its forward axis. Child emitters start and stop with it.
/// Colliding particles report to components on the emitter's object through OnParticleCollision.
/// </summary>
public sealed class ParticleEmitter : Component
{
    public bool PlayOnStart;
    public bool Looping = true;
    /// <summary>Seconds one cycle lasts; bursts are timed within it.</summary>
    public float Duration = 1f;
    /// <summary>Particles per second while playing.</summary>
    public float Rate = 10f;
    public List<ParticleBurst> Bursts = new();
    public float Speed = 20f;
    public float SpeedMax = -1f;
    /// <summary>Half-angle in degrees of the emission cone.</summary>
    public float Spread;
    public float Lifetime = 1f;
    /// <summary>Multiplier of the scene gravity.</summary>
    public float Gravity;
    public float StartSize = 0.2f;
    public float EndSize = 0.2f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;
    public int MaxParticles = 500;
    public bool Collides;
    public LayerMask CollisionLayers = LayerMask.Everything;
    public bool DieOnImpact = true;
    public ParticleBlend Blend = ParticleBlend.Additive;
    public ParticleLook Look = ParticleLook.Spark;
}

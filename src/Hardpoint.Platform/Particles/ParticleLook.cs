namespace Hardpoint.Platform;

/// <summary>How a particle is drawn.</summary>
public enum ParticleLook
{
    /// <summary>A small bright dot.</summary>
    Spark,
    /// <summary>A streak stretched along its velocity.</summary>
    Tracer,
    /// <summary>A fat glowing bolt.</summary>
    Bolt,
    /// <summary>A line from the emitter to the particle.</summary>
    Beam,
    /// <summary>A soft puff that grows and fades.</summary>
    Smoke,
    /// <summary>A fireball.</summary>
    Fire,
}

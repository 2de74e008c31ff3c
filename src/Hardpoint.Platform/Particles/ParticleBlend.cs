/*
 * Blend choice each ParticleEmitter carries; Additive, the zero value, is its default.
 */
namespace Hardpoint.Platform;

public enum ParticleBlend
{
    Additive,
    Alpha,
}

using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>One particle meeting a collider during a physics step.</summary>
public struct ParticleCollisionEvent
{
    public Vector3 Intersection;
    public Vector3 Normal;
    public Vector3 Velocity;
    public Collider Collider;
}

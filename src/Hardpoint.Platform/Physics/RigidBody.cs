using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>A moving body with velocity and gravity that collides with the static world.</summary>
public sealed class RigidBody : Component
{
    public Vector3 Velocity;
    public bool UseGravity = true;
    public bool IsKinematic;
    public float Mass = 1f;
    public float Drag;
}

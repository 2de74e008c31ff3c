using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>A capsule that moves its object by a displacement, sliding along walls and slopes.</summary>
public sealed class CharacterMover : Component
{
    public Vector3 Center = new(0f, 1f, 0f);
    public float Radius = 0.5f;
    public float Height = 2f;
    public float SkinWidth = 0.04f;
    public float SlopeLimit = 45f;
    public float StepOffset = 0.4f;
    /// <summary>Layers the mover collides with.</summary>
    public LayerMask CollisionMask = LayerMask.Everything;

    public bool IsGrounded { get; internal set; }
    public Vector3 Velocity { get; internal set; }
}

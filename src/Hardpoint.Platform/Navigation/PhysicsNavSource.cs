using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>
/// Answers the baker from the physics world: a downward ray finds the ground, sphere checks stacked
/// along the agent's capsule find static obstacles. Only colliders on <see cref="Mask"/> count, so the
/// player, enemies, projectiles and triggers never block the grid.
/// </summary>
public sealed class PhysicsNavSource : INavBakeSource
{
    private readonly PhysicsWorld _physics;

    public PhysicsNavSource(PhysicsWorld physics)
    {
        _physics = physics ?? throw new ArgumentNullException(nameof(physics));
    }

    /// <summary>Layers of the static world (by default those the layer list marks so).</summary>
    public LayerMask Mask { get; set; } = Layers.World;

    /// <summary>Height the ground rays start from.</summary>
    public float CeilingHeight { get; set; } = 500f;

    public bool SampleGround(float x, float z, out float height, out Vector3 normal)
    {
        var origin = new Vector3(x, CeilingHeight, z);
        if (_physics.Raycast(origin, -Vector3.UnitY, out RaycastHit hit, float.PositiveInfinity, Mask, TriggerQueries.Ignore))
        {
            height = hit.Point.Y;
            normal = hit.Normal;
            return true;
        }
        height = 0f;
        normal = Vector3.UnitY;
        return false;
    }

    public bool IsBlocked(Vector3 feet, float radius, float height)
    {
        if (!(radius > 0f)) return false;
        float top = feet.Y + MathF.Max(height - radius, radius);
        for (float y = feet.Y + radius; ; y += radius)
        {
            float at = MathF.Min(y, top);
            if (_physics.CheckSphere(new Vector3(feet.X, at, feet.Z), radius, Mask, TriggerQueries.Ignore)) return true;
            if (at >= top) return false;
        }
    }
}

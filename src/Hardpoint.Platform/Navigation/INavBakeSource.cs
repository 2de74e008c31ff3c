using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>What baking a navigation grid needs to know about the static world.</summary>
public interface INavBakeSource
{
    /// <summary>
    /// Height and surface normal of the walkable surface under the column at (x, z),
    /// for example the first hit of a downward ray. False when there is no ground.
    /// </summary>
    bool SampleGround(float x, float z, out float height, out Vector3 normal);

    /// <summary>
    /// True when a static collider overlaps an upright capsule of the given radius whose
    /// bottom is at <paramref name="feet"/> and which reaches <paramref name="height"/> above it.
    /// The baker lifts the feet above the ground by the step height, so the ground itself and
    /// ledges the agent may step onto do not count.
    /// </summary>
    bool IsBlocked(Vector3 feet, float radius, float height);
}

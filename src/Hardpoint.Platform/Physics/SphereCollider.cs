/*
 * Provides a sphere for overlap and ray tests; RefreshShape caches its world position and radius,
 * which TryGetSupport and CastRay then read, so changed fields take effect only after a refresh.
 */
using System.Numerics;

namespace Hardpoint.Platform;

public sealed class SphereCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;

    internal float WorldRadius;

    internal override void RefreshShape()
    {
        ShapePosition = Transform.TransformPoint(Center);
        ShapeRotation = Quaternion.Identity;
        WorldRadius = MathF.Abs(Radius) * MaxAbs(Transform.LossyScale);
        SetBoundsAround(ShapePosition, new Vector3(WorldRadius));
    }

    internal override bool TryGetSupport(out ShapeSupport support)
    {
        support = ShapeSupport.Sphere(WorldRadius);
        return true;
    }

    /// <summary>
    /// The hit is not compared with maxDistance here, so distance may exceed it.
    /// </summary>
    internal override bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
        => ShapeMath.RaySphere(origin, direction, ShapePosition, WorldRadius, out distance, out normal);
}

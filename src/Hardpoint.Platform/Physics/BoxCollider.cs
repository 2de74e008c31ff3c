/*
 * Turns a box set in local units into a world-space shape in RefreshShape, which has to run before
 * the support and ray queries, since both read its cached results.
 */
using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>An oriented box around <see cref="Center"/> in the object's frame.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    /// <summary>World half extents along the box's own axes.</summary>
    internal Vector3 HalfExtents;

    internal override void RefreshShape()
    {
        var s = Transform.LossyScale;
        ShapePosition = Transform.TransformPoint(Center);
        ShapeRotation = Transform.Rotation;
        // Abs keeps mirrored objects valid: size 2 at scale -3 gives a half extent of 3, not -3.
        HalfExtents = Vector3.Abs(Size * s) * 0.5f;
        SetBoundsAround(ShapePosition, RotatedExtents(ShapeRotation, HalfExtents));
    }

    internal override bool TryGetSupport(out ShapeSupport support)
    {
        // Only the extents go in; position and rotation stay in ShapePosition and ShapeRotation.
        support = ShapeSupport.Box(JitterMath.J(HalfExtents));
        return true;
    }

    internal override bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
        => ShapeMath.RayBox(origin, direction, ShapePosition, ShapeRotation, HalfExtents, out distance, out normal);
}

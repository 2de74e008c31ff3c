/*
 * Turns a local centre, radius and height into a world-space capsule each time the pose is
 * re-read; ray casts and narrow-phase tests then work from that stored shape.
 */
using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>A capsule standing along the object's up axis.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;
    public float Height = 2f;

    internal CapsuleShape Shape;

    internal override void RefreshShape()
    {
        var s = Vector3.Abs(Transform.LossyScale);
        ShapePosition = Transform.TransformPoint(Center);
        ShapeRotation = Transform.Rotation;
        float r = MathF.Abs(Radius) * MathF.Max(s.X, s.Z);
        // Height includes both round caps: at scale 1 the defaults give a half segment of 2 * 0.5
        // - 0.5 = 0.5, and a height below twice the radius collapses to a sphere.
        Shape = CapsuleShape.Make(ShapePosition, ShapeRotation, r, MathF.Abs(Height) * s.Y);
        SetBoundsAround(ShapePosition, Shape.Extents);
    }

    internal override bool TryGetSupport(out ShapeSupport support)
    {
        support = ShapeSupport.Capsule(Shape.Radius, Shape.HalfSegment);
        return true;
    }

    internal override bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
        => ShapeMath.RayCapsule(origin, direction, Shape.A, Shape.B, Shape.Radius, out distance, out normal);
}

/*
 * Describes a box, sphere or capsule to Jitter2 by answering which of its points lies farthest in
 * a given direction. The factory methods fill the fields their kind uses and zero the rest, and
 * SupportMap picks its formula by Kind. Position and rotation are not stored, so callers must
 * supply them separately.
 */
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Hardpoint.Platform;

internal enum SupportKind : byte { Box, Sphere, Capsule }

/// <summary>
/// Support map of a convex collider shape in its local frame, for Jitter2's narrow phase.
/// Box: half extents. Sphere: radius. Capsule: radius and half the length of its core segment along y.
/// </summary>
internal readonly struct ShapeSupport : ISupportMappable
{
    public readonly SupportKind Kind;
    public readonly JVector HalfExtents;
    public readonly float Radius;
    public readonly float HalfSegment;

    private ShapeSupport(SupportKind kind, JVector half, float radius, float halfSegment)
    {
        Kind = kind; HalfExtents = half; Radius = radius; HalfSegment = halfSegment;
    }

    public static ShapeSupport Box(JVector half) => new(SupportKind.Box, half, 0f, 0f);
    public static ShapeSupport Sphere(float r) => new(SupportKind.Sphere, default, r, 0f);
    public static ShapeSupport Capsule(float r, float halfSegment) => new(SupportKind.Capsule, default, r, halfSegment);

    public void SupportMap(in JVector direction, out JVector result)
    {
        switch (Kind)
        {
            case SupportKind.Box:
                result = new JVector(
                    direction.X >= 0f ? HalfExtents.X : -HalfExtents.X,
                    direction.Y >= 0f ? HalfExtents.Y : -HalfExtents.Y,
                    direction.Z >= 0f ? HalfExtents.Z : -HalfExtents.Z);
                return;
            default:
                float len = MathF.Sqrt(direction.X * direction.X + direction.Y * direction.Y + direction.Z * direction.Z);
                // The direction needn't be unit length, so it is scaled to the radius here; a
                // near-zero one yields no offset instead of a division by zero.
                float s = len > 1e-12f ? Radius / len : 0f;
                // A capsule is a sphere moved to one end of its core: radius 0.5, half segment 1
                // and direction (0, 2, 0) give y = 0.5 + 1 = 1.5.
                float core = Kind == SupportKind.Capsule ? (direction.Y >= 0f ? HalfSegment : -HalfSegment) : 0f;
                result = new JVector(direction.X * s, direction.Y * s + core, direction.Z * s);
                return;
        }
    }

    public void GetCenter(out JVector point) => point = JVector.Zero;
}

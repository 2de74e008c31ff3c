using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>World data of a capsule standing along an axis: core segment and radius.</summary>
internal struct CapsuleShape
{
    public Vector3 A;
    public Vector3 B;
    public float Radius;
    public float HalfSegment;

    public static CapsuleShape Make(Vector3 center, Quaternion rotation, float radius, float height)
    {
        float half = MathF.Max(0f, height * 0.5f - radius);
        var axis = Vector3.Transform(Vector3.UnitY, rotation) * half;
        return new CapsuleShape { A = center - axis, B = center + axis, Radius = radius, HalfSegment = half };
    }

    public Vector3 Extents => Vector3.Abs(B - A) * 0.5f + new Vector3(Radius);
}

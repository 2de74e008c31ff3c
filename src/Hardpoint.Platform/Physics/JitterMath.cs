/*
 * Copies vectors, quaternions and boxes component by component, so colliders and queries can work
 * in System.Numerics and convert where they meet Jitter2.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Hardpoint.Platform;

/// <summary>Conversions between System.Numerics and Jitter2 maths types.</summary>
internal static class JitterMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// The corners are not sorted here, so min must not exceed max on any axis.
    /// </summary>
    public static JBoundingBox Box(Vector3 min, Vector3 max) => new(J(min), J(max));
}

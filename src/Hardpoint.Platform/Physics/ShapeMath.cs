/*
 * Solves ray hits on spheres, boxes and capsules in closed form, giving the entry distance t and
 * the outward surface normal. RayCapsule tests the side of its cylinder first and falls back on
 * RaySphere for the round ends; the segment helpers serve its inside test and its normal. The
 * sphere and capsule formulas need a unit-length direction d. On a miss, t and n hold no
 * meaningful result.
 */
using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>Exact ray tests for the simple shapes; rays starting inside a shape miss it.</summary>
internal static class ShapeMath
{
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t, out Vector3 n)
    {
        t = 0f; n = default;
        var oc = o - c;
        // With unit d, t solves t² + 2bt + cc = 0. From (0, 0, -5) along +z at a unit sphere on
        // the origin, cc = 24, b = -5, h = 1 and t = 4.
        float cc = Vector3.Dot(oc, oc) - r * r;
        if (cc <= 0f) return false;
        float b = Vector3.Dot(oc, d);
        if (b > 0f) return false;
        float h = b * b - cc;
        if (h < 0f) return false;
        t = -b - MathF.Sqrt(h);
        if (t < 0f) t = 0f;
        n = Vector3.Normalize(o + d * t - c);
        return true;
    }

    /// <summary>Ray against a box given by centre, rotation and half extents.</summary>
    public static bool RayBox(Vector3 o, Vector3 d, Vector3 c, Quaternion q, Vector3 half, out float t, out Vector3 n)
    {
        t = 0f; n = default;
        // The conjugate undoes the rotation only for a unit quaternion; in the box's frame its
        // faces line up with the axes.
        var inv = Quaternion.Conjugate(q);
        var lo = Vector3.Transform(o - c, inv);
        var ld = Vector3.Transform(d, inv);
        if (MathF.Abs(lo.X) < half.X && MathF.Abs(lo.Y) < half.Y && MathF.Abs(lo.Z) < half.Z) return false;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? lo.X : i == 1 ? lo.Y : lo.Z;
            float di = i == 0 ? ld.X : i == 1 ? ld.Y : ld.Z;
            float hi = i == 0 ? half.X : i == 1 ? half.Y : half.Z;
            // A ray parallel to this pair of faces can't cross them, so it either misses or leaves
            // the interval unchanged; this also avoids dividing by zero.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv_d = 1f / di;
            float t1 = (-hi - oi) * inv_d, t2 = (hi - oi) * inv_d;
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            // The last pair of faces entered is where the ray meets the box. With half 1, origin
            // -3 and direction 1, t1 = 2, t2 = 4 and the normal points to -1.
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (axis < 0 || tmax < 0f || tmin < 0f) return false;
        t = tmin;
        var ln = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        n = Vector3.Transform(ln, q);
        return true;
    }

    /// <summary>Ray against a capsule with core segment a-b and radius r.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t, out Vector3 n)
    {
        t = 0f; n = default;
        if (DistanceSqToSegment(o, a, b) <= r * r) return false;
        var ba = b - a;
        var oa = o - a;
        float baba = Vector3.Dot(ba, ba);
        if (baba < 1e-12f) return RaySphere(o, d, a, r, out t, out n);
        float bard = Vector3.Dot(ba, d);
        float baoa = Vector3.Dot(ba, oa);
        float rdoa = Vector3.Dot(d, oa);
        float oaoa = Vector3.Dot(oa, oa);
        // Both qa and y are scaled by the squared core length, which saves divisions. qa nears
        // zero when the ray runs parallel to the core.
        float qa = baba - bard * bard;
        float hit = -1f;
        float y;
        if (qa > 1e-9f)
        {
            float qb = baba * rdoa - baoa * bard;
            float qc = baba * oaoa - baoa * baoa - r * r * baba;
            float h = qb * qb - qa * qc;
            if (h < 0f) return false;
            float tb = (-qb - MathF.Sqrt(h)) / qa;
            y = baoa + tb * bard;
            // The side counts only between the two ends. For a core from (0, 0, 0) to (0, 2, 0)
            // with r 1, a ray from (-5, 1, 0) along +x gives tb = 4 and y = 2, within 0 to 4.
            if (y > 0f && y < baba && tb >= 0f) hit = tb;
        }
        else
        {
            // A parallel ray can only enter through an end, and the one it reaches first depends
            // on its direction along the core.
            y = bard > 0f ? 0f : baba;
        }
        if (hit < 0f)
        {
            var cap = y <= 0f ? a : b;
            if (RaySphere(o, d, cap, r, out float tc, out _)) hit = tc;
            else
            {
                // The ray may graze only the other cap.
                var other = y <= 0f ? b : a;
                if (!RaySphere(o, d, other, r, out tc, out _)) return false;
                hit = tc;
            }
        }
        t = hit;
        var p = o + d * t;
        n = p - ClosestOnSegment(p, a, b);
        float len = n.Length();
        n = len > 1e-9f ? n / len : -d;
        return true;
    }

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float l = Vector3.Dot(ab, ab);
        // A segment of almost no length counts as the point a, which avoids dividing by zero.
        if (l < 1e-12f) return a;
        float s = Math.Clamp(Vector3.Dot(p - a, ab) / l, 0f, 1f);
        return a + ab * s;
    }

    public static float DistanceSqToSegment(Vector3 p, Vector3 a, Vector3 b)
        => Vector3.DistanceSquared(p, ClosestOnSegment(p, a, b));
}

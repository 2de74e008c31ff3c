using System.Numerics;

namespace Hardpoint.Game.Pilot;

/// <summary>Headings and aim angles in degrees, x right and z forward: a positive yaw turns +z toward +x.</summary>
public static class Bearings
{
    private const float Degrees = 180f / MathF.PI;

    /// <summary>Heading of a direction about the vertical.</summary>
    public static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * Degrees;

    /// <summary>Angle of a direction below the horizontal (positive downward).</summary>
    public static float Pitch(Vector3 v) => MathF.Atan2(-v.Y, MathF.Sqrt(v.X * v.X + v.Z * v.Z)) * Degrees;

    /// <summary>The same angle within -180..180.</summary>
    public static float Wrap(float degrees)
    {
        while (degrees > 180f) degrees -= 360f;
        while (degrees < -180f) degrees += 360f;
        return degrees;
    }

    /// <summary>Horizontal and vertical angles from an aim (its forward, from an origin) to a point.</summary>
    public static (float Yaw, float Pitch) AimError(Vector3 forward, Vector3 origin, Vector3 point)
    {
        var d = point - origin;
        return (Wrap(Yaw(d) - Yaw(forward)), Pitch(d) - Pitch(forward));
    }

    /// <summary>Signed angle about the vertical from one heading to another, positive clockwise seen from above;
    /// false when either is (nearly) vertical.</summary>
    public static bool TryHeadingDifference(Vector3 from, Vector3 to, out float degrees)
    {
        var a = new Vector2(from.X, from.Z);
        var b = new Vector2(to.X, to.Z);
        degrees = 0f;
        if (a.LengthSquared() < 1e-8f || b.LengthSquared() < 1e-8f) return false;
        a = Vector2.Normalize(a);
        b = Vector2.Normalize(b);
        float cross = a.Y * b.X - a.X * b.Y;
        float dot = Vector2.Dot(a, b);
        degrees = MathF.Atan2(cross, dot) * Degrees;
        return true;
    }
}

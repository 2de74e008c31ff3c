using System.Numerics;
using System.Runtime.CompilerServices;

namespace Hardpoint.Platform;

/// <summary>
/// Moves an agent along a path of points: speeds up and brakes with its acceleration, turns its facing
/// at its turning speed, and stops at its stopping distance. Also keeps agents' bodies apart.
/// Pure functions over plain values; distances are horizontal, heights follow the path.
/// </summary>
public static class NavSteering
{
    private const float Epsilon = 1e-4f;
    private const float RadToDeg = 180f / MathF.PI;
    private const float DegToRad = MathF.PI / 180f;

    // Angle by which the push between two touching agents is turned, so that two agents
    // meeting head-on slide past each other instead of pushing forever along one line.
    private const float SidestepDegrees = 25f;
    private static readonly float SidestepCos = MathF.Cos(SidestepDegrees * DegToRad);
    private static readonly float SidestepSin = MathF.Sin(SidestepDegrees * DegToRad);

    /// <summary>Advances the agent by one step of <paramref name="dt"/> seconds along <paramref name="path"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Step(ReadOnlySpan<Vector3> path, ref NavSteeringState state, in NavSteeringSettings settings, float dt)
    {
        if (state.Corner < 1) state.Corner = 1;
        Vector3 start = state.Position;
        float remaining = path.Length == 0 ? 0f : RemainingDistance(path, state.Corner, start);
        float stop = MathF.Max(0f, settings.StoppingDistance);
        if (path.Length < 2 || state.Corner >= path.Length || remaining <= stop + Epsilon || !(dt > 0f))
        {
            bool done = path.Length < 2 || state.Corner >= path.Length || remaining <= stop + Epsilon;
            if (done)
            {
                state.Arrived = true;
                state.Speed = 0f;
            }
            state.Velocity = Vector3.Zero;
            state.RemainingDistance = remaining;
            return;
        }
        state.Arrived = false;

        // Turn toward the corner ahead.
        Vector3 toward = AheadDirection(path, state.Corner, start);
        if (toward != Vector3.Zero)
            state.Yaw = MoveTowardsAngle(state.Yaw, YawOf(toward), MathF.Max(0f, settings.AngularSpeed) * dt);

        // Speed: up to the top speed, limited so that braking ends at the stopping point.
        float brakeDistance = remaining - stop;
        float target = MathF.Max(0f, settings.Speed);
        if (settings.Acceleration > 0f)
        {
            target = MathF.Min(target, MathF.Sqrt(2f * settings.Acceleration * brakeDistance));
            state.Speed = MoveTowards(state.Speed, target, settings.Acceleration * dt);
        }
        else
        {
            state.Speed = target;
        }

        float travel = MathF.Min(state.Speed * dt, brakeDistance);
        Vector3 p = start;
        int corner = state.Corner;
        while (travel > 0f && corner < path.Length)
        {
            Vector3 c = path[corner];
            float seg = HorizontalDistance(p, c);
            if (seg <= travel)
            {
                p = c;
                travel -= seg;
                if (corner == path.Length - 1) break;
                corner++;
            }
            else
            {
                p += (c - p) * (travel / seg);
                travel = 0f;
            }
        }
        // A corner reached exactly is passed, so the next step aims at the one after it.
        while (corner < path.Length - 1 && HorizontalDistance(p, path[corner]) <= Epsilon) corner++;

        state.Position = p;
        state.Corner = corner;
        state.Velocity = (p - start) / dt;
        state.RemainingDistance = RemainingDistance(path, corner, p);
        if (state.RemainingDistance <= stop + Epsilon)
        {
            state.Arrived = true;
            state.Speed = 0f;
        }
    }

    /// <summary>Horizontal length of the path from <paramref name="position"/> through the points from <paramref name="corner"/> on.</summary>
    public static float RemainingDistance(ReadOnlySpan<Vector3> path, int corner, Vector3 position)
    {
        if (corner >= path.Length || corner < 0) return 0f;
        float sum = HorizontalDistance(position, path[corner]);
        for (int i = corner + 1; i < path.Length; i++) sum += HorizontalDistance(path[i - 1], path[i]);
        return sum;
    }

    /// <summary>Yaw in degrees of a horizontal direction: 0 along +z, 90 along +x.</summary>
    public static float YawOf(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * RadToDeg;

    /// <summary>Horizontal unit direction of a yaw in degrees.</summary>
    public static Vector3 Forward(float yaw)
    {
        float r = yaw * DegToRad;
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }

    /// <summary>Shortest signed difference from one angle to another, in (-180, 180].</summary>
    public static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }

    /// <summary>Turns <paramref name="current"/> toward <paramref name="target"/> by at most <paramref name="maxDelta"/> degrees.</summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float d = DeltaAngle(current, target);
        float turned = MathF.Abs(d) <= maxDelta ? current + d : current + MathF.CopySign(maxDelta, d);
        return DeltaAngle(0f, turned);
    }

    /// <summary>
    /// Displacement that moves an agent of <paramref name="radius"/> at <paramref name="position"/> out of the
    /// bodies of its neighbours (horizontally). Each of two touching agents takes half of the overlap, with a
    /// small turn to its right so that agents meeting head-on get past each other. A neighbour at exactly
    /// the same position is taken for the agent itself and skipped.
    /// </summary>
    public static Vector3 Separation(Vector3 position, float radius, ReadOnlySpan<Vector3> neighbours, float neighbourRadius)
    {
        Vector3 push = Vector3.Zero;
        for (int i = 0; i < neighbours.Length; i++) push += SeparationFrom(position, radius, neighbours[i], neighbourRadius);
        return push;
    }

    /// <summary>The push away from a single neighbour; <see cref="Separation"/> is their sum.</summary>
    internal static Vector3 SeparationFrom(Vector3 position, float radius, Vector3 neighbour, float neighbourRadius)
    {
        float reach = radius + neighbourRadius;
        Vector3 push = Vector3.Zero;
        float dx = position.X - neighbour.X, dz = position.Z - neighbour.Z;
        float d = MathF.Sqrt(dx * dx + dz * dz);
        if (d >= reach || d < 1e-6f) return push;
        float cos = SidestepCos, sin = SidestepSin;
        float ax = dx / d, az = dz / d;
        // The away direction turned toward the agent's right when facing the neighbour.
        float px = ax * cos - az * sin, pz = az * cos + ax * sin;
        float amount = 0.5f * (reach - d) / cos;
        push.X += px * amount;
        push.Z += pz * amount;
        return push;
    }

    /// <summary>
    /// Speed factor in [<paramref name="minimum"/>, 1] for an agent heading along <paramref name="direction"/>:
    /// it slows as the gap to a neighbour ahead (within 60 degrees) shrinks below <paramref name="lookAhead"/>.
    /// </summary>
    public static float CrowdSpeedFactor(Vector3 position, Vector3 direction, float radius,
        ReadOnlySpan<Vector3> neighbours, float neighbourRadius, float lookAhead, float minimum = 0.2f)
    {
        float len = MathF.Sqrt(direction.X * direction.X + direction.Z * direction.Z);
        if (len < 1e-6f || !(lookAhead > 0f)) return 1f;
        float fx = direction.X / len, fz = direction.Z / len;
        float factor = 1f;
        for (int i = 0; i < neighbours.Length; i++)
        {
            float dx = neighbours[i].X - position.X, dz = neighbours[i].Z - position.Z;
            float d = MathF.Sqrt(dx * dx + dz * dz);
            if (d < 1e-6f) continue;
            if ((dx * fx + dz * fz) / d < 0.5f) continue;
            float gap = d - radius - neighbourRadius;
            if (gap >= lookAhead) continue;
            factor = MathF.Min(factor, Math.Clamp(gap / lookAhead, 0f, 1f));
        }
        return MathF.Max(factor, Math.Clamp(minimum, 0f, 1f));
    }

    /// <summary>
    /// The unit horizontal heading <see cref="CrowdSpeedFactor"/> works with; false when it ignores every
    /// neighbour (no heading, or no look-ahead) and gives 1.
    /// </summary>
    internal static bool CrowdHeading(Vector3 direction, float lookAhead, out float fx, out float fz)
    {
        float len = MathF.Sqrt(direction.X * direction.X + direction.Z * direction.Z);
        if (len < 1e-6f || !(lookAhead > 0f))
        {
            fx = fz = 0f;
            return false;
        }
        fx = direction.X / len;
        fz = direction.Z / len;
        return true;
    }

    /// <summary><see cref="CrowdSpeedFactor"/> for a single neighbour, with a heading from <see cref="CrowdHeading"/>: the same sums.</summary>
    internal static float CrowdSpeedFactorFrom(Vector3 position, float fx, float fz, float radius,
        Vector3 neighbour, float neighbourRadius, float lookAhead, float minimum = 0.2f)
    {
        float factor = 1f;
        float dx = neighbour.X - position.X, dz = neighbour.Z - position.Z;
        float d = MathF.Sqrt(dx * dx + dz * dz);
        // Written as the loop's skips, so broken values (NaN) come out the same.
        if (!(d < 1e-6f) && !((dx * fx + dz * fz) / d < 0.5f))
        {
            float gap = d - radius - neighbourRadius;
            if (!(gap >= lookAhead)) factor = MathF.Min(factor, Math.Clamp(gap / lookAhead, 0f, 1f));
        }
        return MathF.Max(factor, Math.Clamp(minimum, 0f, 1f));
    }

    private static Vector3 AheadDirection(ReadOnlySpan<Vector3> path, int corner, Vector3 position)
    {
        for (int i = corner; i < path.Length; i++)
        {
            var d = new Vector3(path[i].X - position.X, 0f, path[i].Z - position.Z);
            if (d.LengthSquared() > Epsilon * Epsilon) return d;
        }
        return Vector3.Zero;
    }

    private static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.CopySign(maxDelta, target - current);
    }

    private static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}

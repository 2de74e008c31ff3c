/*
 * Checks path-following steering with a fixed 60 Hz step and no engine: each test builds a path, a
 * settings value and a state, then calls NavSteering.Step, which moves the state on by reference.
 * The walking tests assert after every step, so a fault that shows only midway is still caught,
 * and they cap the step count so that a walker that never arrives cannot hang the run. Later tests
 * cover the push between neighbours and the slowing behind one. The last two draw seeded random
 * cases, holding the one-neighbour forms to the span forms bit by bit and the skip checks to the
 * full sums.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Navigation;

public class NavSteeringTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Takes the closest point on each segment and keeps the smallest distance. Neighbouring points
    /// must differ, since a segment of no length divides 0 by 0 and gives NaN; a path under two
    /// points returns float.MaxValue.
    /// </summary>
    private static float DistanceToPolyline(Vector3[] path, Vector3 p)
    {
        float best = float.MaxValue;
        for (int i = 1; i < path.Length; i++)
        {
            Vector3 a = path[i - 1], ab = path[i] - a;
            // The clamp keeps the closest point on the segment; without it, a point past a corner
            // would measure as near to the segment's endless line.
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector3.Distance(p, a + ab * t));
        }
        return best;
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(-1f, 0f, -90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(1f, 1f, 45f)]
    public void Yaw_is_measured_from_forward_toward_right(float x, float z, float yaw)
    {
        var direction = new Vector3(x, 0f, z);
        // Compared as an angle difference, so 180 and -180 count as the same heading.
        Assert.Equal(0f, NavSteering.DeltaAngle(yaw, NavSteering.YawOf(direction)), 3);
        var forward = NavSteering.Forward(yaw);
        // The direction is normalized because Forward gives a unit vector: (1, 0, 1) has length
        // 1.41, while yaw 45 gives about (0.71, 0, 0.71).
        Assert.True(Vector3.Distance(Vector3.Normalize(direction), forward) < 1e-5f, $"{forward}");
    }

    [Fact]
    public void Turning_is_limited_to_angular_speed_per_step_and_takes_the_short_way()
    {
        // Facing +z (yaw 0); the path goes left and back (yaw -135): the short way turns negative.
        Vector3[] path = { Vector3.Zero, new(-20f, 0f, -20f) };
        var settings = new NavSteeringSettings(speed: 3f, acceleration: 10f, angularSpeed: 90f, stoppingDistance: 0f);
        // Corner 1 makes the second point the one to walk to, as the agent already stands on
        // path[0].
        var state = new NavSteeringState { Position = Vector3.Zero, Yaw = 0f, Corner = 1 };

        float previous = state.Yaw;
        int steps = 0;
        for (; steps < 300 && MathF.Abs(NavSteering.DeltaAngle(state.Yaw, -135f)) > 1e-3f; steps++)
        {
            NavSteering.Step(path, ref state, settings, Dt);
            float turned = NavSteering.DeltaAngle(previous, state.Yaw);
            // One step may turn at most 90 / 60 = 1.5 degrees. The upper bound near zero fails any
            // step that turns toward the long way round, which would be 225 degrees.
            Assert.InRange(turned, -90f * Dt - 1e-3f, 1e-3f);
            previous = state.Yaw;
        }
        // 135 degrees at 90 degrees per second: 1.5 s.
        Assert.InRange(steps, 89, 91);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(0f)]
    [InlineData(7.5f)]
    public void The_agent_brakes_and_stops_at_the_stopping_distance_without_overshooting(float stopping)
    {
        Vector3[] path = { Vector3.Zero, new(0f, 0f, 10f), new(10f, 0f, 10f) };
        // Braking from 5 m/s at 4 m/s² takes 25 / 8 = 3.125 m, so the agent reaches top speed and
        // has room to slow on the 20 m path, even when it stops 7.5 m early.
        var settings = new NavSteeringSettings(speed: 5f, acceleration: 4f, angularSpeed: 360f, stoppingDistance: stopping);
        var state = new NavSteeringState { Position = Vector3.Zero, Corner = 1 };

        float lastSpeed = 0f;
        int steps = 0;
        // The longest walk, with stopping distance 0, takes about 5.25 s or 315 steps; running
        // into the cap of 2000 leaves Arrived false and fails below.
        while (!state.Arrived && steps++ < 2000)
        {
            NavSteering.Step(path, ref state, settings, Dt);
            Assert.True(state.RemainingDistance >= stopping - 1e-3f, $"overshot: {state.RemainingDistance}");
            Assert.True(state.Speed <= 5f + 1e-4f);
            // Speed may change by at most 4 / 60, about 0.067 m/s, in a step, speeding up or
            // braking. The arriving step is exempt.
            if (!state.Arrived) Assert.True(MathF.Abs(state.Speed - lastSpeed) <= 4f * Dt + 1e-4f, "speed jumped");
            // Holds at the right-angled corner too: the agent may not cut across it, however fast
            // it comes in.
            Assert.True(DistanceToPolyline(path, state.Position) < 1e-3f, "left the path");
            lastSpeed = state.Speed;
        }

        Assert.True(state.Arrived);
        Assert.Equal(stopping, state.RemainingDistance, 2);
        // Braking brought it down gently: the last moving step was slow.
        Assert.True(lastSpeed < 1.5f, $"arrived at {lastSpeed} m/s");
        // A further step after arrival must change nothing and report no motion, so a caller can
        // go on stepping an agent that has arrived.
        Vector3 stoppedAt = state.Position;
        NavSteering.Step(path, ref state, settings, Dt);
        Assert.Equal(Vector3.Zero, state.Velocity);
        Assert.Equal(0f, state.Speed);
        Assert.Equal(stoppedAt, state.Position);
    }

    [Fact]
    public void Velocity_reports_the_step_displacement_and_reaches_top_speed_on_a_long_path()
    {
        Vector3[] path = { Vector3.Zero, new(100f, 0f, 0f) };
        var settings = new NavSteeringSettings(6f, 3f, 120f, 1f);
        // Yaw starts at 0, a quarter turn off the path. The full distance and the zero sideways
        // velocity below show that movement follows the path at once and does not wait for the
        // turn.
        var state = new NavSteeringState { Position = Vector3.Zero, Corner = 1 };

        for (int i = 0; i < 180; i++) NavSteering.Step(path, ref state, settings, Dt);

        Assert.Equal(6f, state.Speed, 3);
        Assert.Equal(6f, state.Velocity.X, 2);
        Assert.Equal(0f, state.Velocity.Z, 4);
        // 2 s of acceleration (6 m), then 1 s at top speed.
        Assert.InRange(state.Position.X, 11.9f, 12.1f);
    }

    [Fact]
    public void Heights_follow_the_path_between_its_points()
    {
        Vector3[] path = { Vector3.Zero, new(0f, 2f, 10f) };
        var state = new NavSteeringState { Position = Vector3.Zero, Corner = 1 };
        // Acceleration 0 means no ramp: the agent moves at full speed from the first step, or it
        // could not be at 5 m after one second.
        var settings = new NavSteeringSettings(5f, 0f, 360f, 0f);

        for (int i = 0; i < 60; i++) NavSteering.Step(path, ref state, settings, Dt);

        // Speed counts along the ground only: measured along the slope, Z would be about 4.9.
        // Height is then interpolated, 2 * 5 / 10 = 1.
        Assert.Equal(5f, state.Position.Z, 3);
        Assert.Equal(1f, state.Position.Y, 3);
    }

    [Fact]
    public void An_empty_or_single_point_path_leaves_the_agent_standing()
    {
        var settings = new NavSteeringSettings(5f, 5f, 90f, 0f);
        // Starts with speed and yaw set, so the test can tell that the speed is cleared while
        // position and yaw are kept.
        var state = new NavSteeringState { Position = new Vector3(1f, 0f, 1f), Speed = 3f, Yaw = 40f };

        NavSteering.Step(ReadOnlySpan<Vector3>.Empty, ref state, settings, Dt);
        Assert.True(state.Arrived);
        Assert.Equal(0f, state.Speed);

        NavSteering.Step(new[] { new Vector3(1f, 0f, 1f) }, ref state, settings, Dt);
        Assert.True(state.Arrived);
        Assert.Equal(new Vector3(1f, 0f, 1f), state.Position);
        Assert.Equal(40f, state.Yaw);
    }

    [Fact]
    public void Separation_pushes_overlapping_agents_apart_by_the_overlap_and_ignores_distant_ones()
    {
        var a = new Vector3(0f, 0f, 0f);
        var b = new Vector3(0.6f, 0f, 0f);
        var far = new Vector3(5f, 0f, 5f);

        // The centres are 0.6 apart and the radii add up to 1, so the overlap is 0.4 and each side
        // must give way by about 0.2. The list also holds the agent's own position, which must add
        // no push.
        Vector3 pushA = NavSteering.Separation(a, 0.5f, new[] { b, far, a }, 0.5f);
        // Worked out from a's unmoved position; applying pushA first would shrink the overlap and
        // the two pushes would no longer cancel out.
        Vector3 pushB = NavSteering.Separation(b, 0.5f, new[] { a, far }, 0.5f);

        Assert.Equal(Vector3.Zero, pushA + pushB);
        Assert.True(pushA.X < 0f && pushB.X > 0f);
        float after = Vector2.Distance(new Vector2(a.X + pushA.X, a.Z + pushA.Z), new Vector2(b.X + pushB.X, b.Z + pushB.Z));
        Assert.True(after >= 1f - 1e-4f, $"still overlapping: {after}");
        Assert.Equal(Vector3.Zero, NavSteering.Separation(a, 0.5f, new[] { far }, 0.5f));
    }

    [Fact]
    public void Two_agents_walking_head_on_pass_each_other_without_walking_through()
    {
        const float radius = 0.8f;
        // Both walk the line x = 0 toward each other, so pushes along that line alone would leave
        // them face to face. To arrive without overlapping they have to move sideways.
        Vector3[] pathA = { new(0f, 0f, -10f), new(0f, 0f, 10f) };
        Vector3[] pathB = { new(0f, 0f, 10f), new(0f, 0f, -10f) };
        var settings = new NavSteeringSettings(4f, 8f, 180f, 0.5f);
        var a = new NavSteeringState { Position = pathA[0], Corner = 1 };
        var b = new NavSteeringState { Position = pathB[0], Yaw = 180f, Corner = 1 };
        var one = new Vector3[1];

        float closest = float.MaxValue;
        for (int i = 0; i < 1200 && !(a.Arrived && b.Arrived); i++)
        {
            NavSteering.Step(pathA, ref a, settings, Dt);
            NavSteering.Step(pathB, ref b, settings, Dt);
            one[0] = b.Position;
            Vector3 pushA = NavSteering.Separation(a.Position, radius, one, radius);
            one[0] = a.Position;
            Vector3 pushB = NavSteering.Separation(b.Position, radius, one, radius);
            // Both pushes are computed before either is applied, so neither agent gains from being
            // handled first.
            a.Position += pushA;
            b.Position += pushB;
            closest = MathF.Min(closest, Vector3.Distance(a.Position, b.Position));
        }

        Assert.True(a.Arrived && b.Arrived, $"a at {a.Position}, b at {b.Position}");
        // The bodies touch at 1.6 m between centres; 0.2 m of overlap is allowed, as each step
        // moves them before the push parts them.
        Assert.True(closest > 2f * radius - 0.2f, $"bodies overlapped down to {closest}");
    }

    [Fact]
    public void Crowd_factor_slows_for_a_neighbour_ahead_only()
    {
        var pos = Vector3.Zero;
        var ahead = new[] { new Vector3(0f, 0f, 2.5f) };
        var behind = new[] { new Vector3(0f, 0f, -2.5f) };

        // The gap is 2.5 - 0.5 - 0.5 = 1.5 m, half of the 3 m look-ahead, which gives 0.5.
        // Touching at 1 m gives 0.2 and not zero, so the agent can still creep on.
        float slowed = NavSteering.CrowdSpeedFactor(pos, Vector3.UnitZ, 0.5f, ahead, 0.5f, lookAhead: 3f);
        Assert.Equal(0.5f, slowed, 4);
        Assert.Equal(1f, NavSteering.CrowdSpeedFactor(pos, Vector3.UnitZ, 0.5f, behind, 0.5f, 3f));
        Assert.Equal(0.2f, NavSteering.CrowdSpeedFactor(pos, Vector3.UnitZ, 0.5f, new[] { new Vector3(0f, 0f, 1f) }, 0.5f, 3f));
    }

    /// <summary>Random neighbours round an agent: far, touching, overlapping, ahead and behind, on the spot.</summary>
    private static IEnumerable<(Vector3 At, float Radius, Vector3 Other, float OtherRadius, Vector3 Heading, float LookAhead)> Neighbourhoods()
    {
        // The fixed seed repeats the same cases every run. Adding, removing or reordering a draw
        // shifts all later cases, and with them the counts the test checks at its end.
        var rng = new Random(23);
        float R() => rng.NextSingle();
        for (int i = 0; i < 4000; i++)
        {
            var at = new Vector3(R() * 200f - 100f, R() * 4f, R() * 200f - 100f);
            float radius = i % 7 == 0 ? 0f : 0.2f + R() * 2f;
            float otherRadius = i % 11 == 0 ? 0f : 0.2f + R() * 2f;
            var offset = new Vector3(R() * 2f - 1f, R() - 0.5f, R() * 2f - 1f) * (R() * 4f * (radius + otherRadius + 0.5f));
            if (i % 13 == 0) offset = Vector3.Zero;                       // on the spot: taken for the agent itself
            if (i % 17 == 0) offset = new Vector3(1e-7f, 0f, 0f);          // all but on the spot
            var heading = i % 19 == 0 ? Vector3.Zero : new Vector3(R() * 2f - 1f, R() - 0.5f, R() * 2f - 1f) * (R() * 30f);
            float lookAhead = i % 23 == 0 ? 0f : 2f * radius;
            yield return (at, radius, at + offset, otherRadius, heading, lookAhead);
        }
        // Comparisons with NaN are false, so an early out written the other way round in one of
        // the two forms would show here.
        yield return (Vector3.Zero, 0.5f, new Vector3(float.NaN, 0f, 0f), 0.5f, Vector3.UnitZ, 1f);
        yield return (Vector3.Zero, 0.5f, new Vector3(0.5f, 0f, 0.5f), 0.5f, new Vector3(float.NaN, 0f, 1f), 1f);
    }

    /// <summary>
    /// Compares raw bits, so 0 and -0 differ and a NaN matches the same NaN; == on floats does
    /// neither.
    /// </summary>
    private static (int, int, int) Bits(Vector3 v)
        => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    [Fact]
    public void One_neighbour_at_a_time_gives_exactly_what_the_span_forms_give()
    {
        int pushed = 0, slowed = 0;
        foreach (var (at, radius, other, otherRadius, heading, lookAhead) in Neighbourhoods())
        {
            var one = new[] { other };
            var push = NavSteering.Separation(at, radius, one, otherRadius);
            Assert.Equal(Bits(push), Bits(NavSteering.SeparationFrom(at, radius, other, otherRadius)));
            if (push != Vector3.Zero) pushed++;

            float factor = NavSteering.CrowdSpeedFactor(at, heading, radius, one, otherRadius, lookAhead);
            // CrowdHeading goes first: it supplies the fx and fz the single form needs, and when
            // it returns false no neighbour can slow the agent, so the factor is 1.
            float single = NavSteering.CrowdHeading(heading, lookAhead, out float fx, out float fz)
                ? NavSteering.CrowdSpeedFactorFrom(at, fx, fz, radius, other, otherRadius, lookAhead)
                : 1f;
            Assert.Equal(BitConverter.SingleToInt32Bits(factor), BitConverter.SingleToInt32Bits(single));
            if (factor < 1f) slowed++;
        }
        // The cases reach both sums' working branches, not only their early outs.
        Assert.InRange(pushed, 500, 3500);
        // There are 4002 cases, so the upper bound of 3500 leaves at least 502 that push nothing
        // and 502 that slow nothing: the early outs are tried as well.
        Assert.InRange(slowed, 300, 3500);
    }
    /// <summary>
    /// The skip checks may err only one way: keeping a neighbour that does nothing is harmless, but
    /// skipping one that acts would change the result. Near 30000, floats lie about 0.002 apart, as
    /// wide as the margins tried here, so rounding can tip a case over an edge.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 0f)]
    [InlineData(3, 5000f)]   // far from the origin, where positions round coarsely
    [InlineData(4, -30000f)]
    public void A_neighbour_the_agent_skips_as_beyond_would_have_pushed_and_slowed_nothing(int seed, float around)
    {
        var rng = new Random(seed);
        float R() => rng.NextSingle();
        int skippedPush = 0, skippedSlow = 0, keptNear = 0;
        for (int i = 0; i < 20000; i++)
        {
            var at = new Vector3(around + R() * 200f - 100f, R() * 4f, around + R() * 200f - 100f);
            float radius = i % 9 == 0 ? 0f : 0.2f + R() * 2f;
            float otherRadius = i % 10 == 0 ? 0f : 0.2f + R() * 2f;
            // Both checks' edges: the push's reach and the look-ahead's, each met to within a part in a thousand.
            float edge = i % 2 == 0 ? radius + otherRadius : 3f * radius + otherRadius;
            // With radii 1 and 1.5 the push edge is 2.5 and d falls within 0.0035 of it; the
            // look-ahead edge is 3 + 1.5 = 4.5. The added term keeps a spread when both radii are
            // 0.
            float angle = R() * MathF.Tau, d = edge * (1f + (R() - 0.5f) * 2e-3f) + (R() - 0.5f) * 2e-3f;
            // These cases have odd i, so they use the look-ahead edge, and otherRadius is not 0,
            // as that needs i divisible by 10. The edge is thus above zero.
            bool inside = i % 4 == 3;
            if (inside) d = edge * R() * 0.99f;
            var other = at + new Vector3(MathF.Cos(angle) * d, R() - 0.5f, MathF.Sin(angle) * d);
            // Aimed nearly straight at the neighbour, so one within reach would really slow the
            // agent and a wrong skip would show.
            var heading = new Vector3(other.X - at.X, 0f, other.Z - at.Z) + new Vector3(R() - 0.5f, 0f, R() - 0.5f) * 0.2f;

            if (NavAgent.PushesNothing(at, radius, other, otherRadius))
            {
                Assert.Equal(Bits(Vector3.Zero), Bits(NavSteering.SeparationFrom(at, radius, other, otherRadius)));
                skippedPush++;
            }
            if (NavAgent.SlowsNothing(at, radius, other, otherRadius))
            {
                if (NavSteering.CrowdHeading(heading, 2f * radius, out float fx, out float fz))
                    Assert.Equal(1f, NavSteering.CrowdSpeedFactorFrom(at, fx, fz, radius, other, otherRadius, 2f * radius));
                skippedSlow++;
            }
            else if (inside)
            {
                keptNear++;
            }
        }
        // Many cases fall on the far side of the edges, so both skips are really tried there.
        Assert.InRange(skippedPush, 1500, 12000);
        Assert.InRange(skippedSlow, 1500, 12000);
        // One case in four of the 20000 is placed inside, so exactly 5000 must be kept.
        Assert.Equal(5000, keptNear); // and none well within reach is skipped
        // NaN and a negative distance both answer false, so such a neighbour is not taken for one
        // out of reach.
        Assert.False(NavAgent.Beyond(Vector3.Zero, new Vector3(float.NaN, 0f, 0f), 1f));
        Assert.False(NavAgent.Beyond(Vector3.Zero, new Vector3(5f, 0f, 0f), -10f));
    }
}

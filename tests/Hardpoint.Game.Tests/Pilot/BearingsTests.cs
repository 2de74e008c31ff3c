/*
 * Pins down the angle conventions of Bearings, in degrees: yaw is positive clockwise seen from
 * above, pitch is positive downward, and angles are wrapped to a half turn either way. Headings
 * without a horizontal part are refused through the return value.
 */
using System.Numerics;
using Hardpoint.Game.Pilot;

namespace Hardpoint.Game.Tests.Pilot;

public sealed class BearingsTests
{
    [Theory]
    // from x, z, to x, z, expected degrees (positive clockwise seen from above: +z toward +x)
    [InlineData(0f, 1f, 1f, 0f, 90f)]
    [InlineData(0f, 1f, -1f, 0f, -90f)]
    [InlineData(1f, 0f, 0f, 1f, -90f)]
    [InlineData(0f, 1f, 0f, -1f, 180f)]
    [InlineData(0f, 1f, 1f, 1f, 45f)]
    [InlineData(0f, 5f, 0f, 0.1f, 0f)]
    public void Heading_difference_is_signed_clockwise_and_ignores_length(float fx, float fz, float tx, float tz, float expected)
    {
        // The two heights differ on purpose, since only x and z may affect the result.
        Assert.True(Bearings.TryHeadingDifference(new Vector3(fx, 0.3f, fz), new Vector3(tx, -2f, tz), out float degrees));
        Assert.Equal(MathF.Abs(expected), MathF.Abs(degrees), 3);
        // At a half turn +180 and -180 mean the same heading, so there only the size is checked.
        if (MathF.Abs(expected) < 179f) Assert.Equal(expected, degrees, 3);
    }

    [Fact]
    public void A_vertical_heading_has_no_difference()
    {
        // A vertical vector has no x or z part to measure from; the two calls cover it as start
        // and as target.
        Assert.False(Bearings.TryHeadingDifference(Vector3.UnitY, Vector3.UnitZ, out _));
        Assert.False(Bearings.TryHeadingDifference(Vector3.UnitZ, -Vector3.UnitY, out _));
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0f, 0f)]       // straight ahead
    [InlineData(10f, 0f, 10f, 45f, 0f)]     // ahead and to the right
    [InlineData(-10f, 0f, -10f, -135f, 0f)] // behind on the left: wrapped, not 225
    [InlineData(0f, -10f, 10f, 0f, 45f)]    // below: pitch is positive downward
    [InlineData(0f, 10f, 10f, 0f, -45f)]
    public void Aim_error_from_an_origin_wraps_yaw_and_measures_pitch_downward(float px, float py, float pz, float yaw, float pitch)
    {
        // An origin away from zero exposes a calculation that uses the target's position without
        // subtracting it.
        var origin = new Vector3(3f, 2f, -1f);
        var (y, p) = Bearings.AimError(Vector3.UnitZ, origin, origin + new Vector3(px, py, pz));
        Assert.Equal(yaw, y, 3);
        Assert.Equal(pitch, p, 3);
    }

    /// <summary>
    /// 540 less one full turn is 180, which stays positive; 190 passes the half turn and becomes
    /// -170.
    /// </summary>
    [Theory]
    [InlineData(190f, -170f)]
    [InlineData(-190f, 170f)]
    [InlineData(540f, 180f)]
    [InlineData(-45f, -45f)]
    public void Wrap_keeps_angles_within_a_half_turn(float degrees, float expected) =>
        Assert.Equal(expected, Bearings.Wrap(degrees), 3);
}

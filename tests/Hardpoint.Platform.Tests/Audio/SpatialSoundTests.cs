/*
 * Checks SpatialSound.Place, which turns a listener position, the listener's right-hand direction
 * and a source position into a gain and a pan. Pan depends on the side the source lies on, with
 * positive to the right, and gain depends on the distance. The tests keep the listener at the
 * origin and move the source, or flip the right-hand direction to turn the listener round.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Audio;

public class SpatialSoundTests
{
    private static readonly Vector3 Right = Vector3.UnitX;

    [Theory]
    [InlineData(30f, 0f, 1f)]    // to the right
    [InlineData(-30f, 0f, -1f)]  // to the left
    [InlineData(0f, 30f, 0f)]    // ahead
    [InlineData(0f, -30f, 0f)]   // behind
    public void Pan_follows_the_side_the_sound_comes_from(float x, float z, int side)
    {
        var (_, pan) = SpatialSound.Place(Vector3.Zero, Right, new Vector3(x, 0f, z));
        // Ahead and behind both give zero, since pan only tells left from right.
        if (side == 0) Assert.Equal(0f, pan, 1e-4f);
        else Assert.Equal(side * SpatialSound.MaxPan, pan, 1e-4f);
    }

    [Fact]
    public void The_listener_turning_swaps_the_sides()
    {
        var source = new Vector3(20f, 0f, 0f);
        var (_, facingNorth) = SpatialSound.Place(Vector3.Zero, Vector3.UnitX, source);
        var (_, facingSouth) = SpatialSound.Place(Vector3.Zero, -Vector3.UnitX, source);
        Assert.True(facingNorth > 0f && facingSouth < 0f, $"{facingNorth} then {facingSouth}");
    }

    [Fact]
    public void A_sound_at_the_listener_is_heard_by_both_ears()
    {
        var (gain, pan) = SpatialSound.Place(Vector3.Zero, Right, new Vector3(0.2f, 0f, 0f));
        Assert.Equal(1f, gain);
        // The source lies wholly to the right, yet at 0.2 m the pan must stay near the middle
        // instead of reaching MaxPan.
        Assert.InRange(MathF.Abs(pan), 0f, 0.1f);
    }

    /// <summary>
    /// Gain is 1 up to NearDistance and then NearDistance over distance, so four times as far gives
    /// 0.25. That curve alone never reaches zero, so it must also fade out by FarDistance.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(SpatialSound.NearDistance, 1f)]
    [InlineData(SpatialSound.NearDistance * 2f, 0.5f)]
    [InlineData(SpatialSound.NearDistance * 4f, 0.25f)]
    [InlineData(SpatialSound.FarDistance, 0f)]
    [InlineData(SpatialSound.FarDistance * 3f, 0f)]
    public void Gain_falls_with_distance(float distance, float expected)
    {
        var (gain, _) = SpatialSound.Place(Vector3.Zero, Right, new Vector3(0f, 0f, distance));
        Assert.Equal(expected, gain, 1e-4f);
    }

    [Fact]
    public void Gain_never_rises_with_distance_and_reaches_zero_smoothly()
    {
        float previous = 1f;
        for (float d = 0f; d <= SpatialSound.FarDistance; d += 0.5f)
        {
            var (gain, _) = SpatialSound.Place(Vector3.Zero, Right, new Vector3(0f, 0f, d));
            Assert.True(gain <= previous + 1e-6f, $"gain rises at {d} m");
            // Neighbouring samples are half a metre apart; a cut-off at FarDistance without a fade
            // could show here as a jump.
            Assert.True(previous - gain < 0.05f, $"gain drops by a step at {d} m: {previous} to {gain}");
            previous = gain;
        }
    }

    [Fact]
    public void A_position_that_is_not_a_number_is_silent()
    {
        // One NaN coordinate is enough, and neither result may carry it on to the output.
        var (gain, pan) = SpatialSound.Place(Vector3.Zero, Right, new Vector3(float.NaN, 0f, 3f));
        Assert.Equal(0f, gain);
        Assert.Equal(0f, pan);
    }
}

/*
 * Checks the end orientation of Simple_rotation and Rotate after a known stretch of simulated
 * time. Each test builds its own world from inline YAML, steps it at the fixed TestWorld.Step,
 * then measures either the angle to a rotation composed by hand or the Euler angles themselves.
 * The composed products matter because rotation order separates a spin in the object's own frame
 * from one about the world's vertical.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.World;

public class SpinnerTests
{
    [Theory]
    [InlineData(0f, 1f, 0f, 45f, 0f, 45f, 0f)]
    [InlineData(1f, 0f, 0f, 30f, 30f, 0f, 0f)]
    [InlineData(0f, 2f, 0f, 20f, 0f, 40f, 0f)]
    [InlineData(0f, 0f, 0f, 50f, 0f, 0f, 0f)] // no axis: still
    [InlineData(0f, 1f, 0f, 0f, 0f, 0f, 0f)]  // no speed: still
    public void Simple_rotation_turns_about_its_own_axes_by_frame_time(float ax, float ay, float az, float speed,
        float wantX, float wantY, float wantZ)
    {
        var w = new TestWorld().LoadInline($$"""
            objects:
              - name: dish
                components: [{ type: Simple_rotation, rotation_direction: [{{ax}}, {{ay}}, {{az}}], speed: {{speed}} }]
            """);
        // The turn is direction times speed times seconds with the direction not normalised: (0,
        // 2, 0) at speed 20 gives 40 degrees about Y.
        w.Frames(60); // one second
        var want = Rotations.Euler(wantX, wantY, wantZ);
        Assert.True(Rotations.Angle(want, w.Obj("dish").Transform.Rotation) < 0.05f);
    }

    [Fact]
    public void Simple_rotation_works_in_the_object_s_own_frame()
    {
        var w = new TestWorld().LoadInline("""
            objects:
              - name: dish
                rotation: [0, 0, 90]
                components: [{ type: Simple_rotation, rotation_direction: [0, 1, 0], speed: 90 }]
            """);
        w.Frames(60);
        // Rolled onto its side, a spin about its own up axis is not a spin about the world's vertical.
        var want = Rotations.Euler(0, 0, 90) * Rotations.Euler(0, 90, 0);
        Assert.True(Rotations.Angle(want, w.Obj("dish").Transform.Rotation) < 0.05f);
        // The reversed product is the spin about the world's vertical, so a result close to it
        // would mean the wrong frame.
        Assert.True(Rotations.Angle(Rotations.Euler(0, 90, 0) * Rotations.Euler(0, 0, 90), w.Obj("dish").Transform.Rotation) > 10f);
    }

    [Fact]
    public void Rotate_turns_about_the_vertical_at_a_hundred_degrees_per_second_keeping_its_tilt()
    {
        var w = new TestWorld().LoadInline("""
            objects:
              - name: lamp
                rotation: [20, 10, 0]
                components: [{ type: Rotate }]
            """);
        var lamp = w.Get<Rotate>("lamp");
        w.Frames(1);
        w.Seconds(0.8f);
        var e = lamp.Transform.EulerAngles;
        Assert.Equal(20f, e.X, 2);
        Assert.Equal(0f, Rotations.Wrap180(e.Z), 2);
        // One frame plus 48 more is about 0.817 s, so the heading goes from 10 to about 91.7
        // degrees.
        Assert.Equal(10f + 100f * (TestWorld.Step + 0.8f), e.Y, 1);

        // Another 4 s adds 400 degrees, to about 491.7, which passes 360 only if the stored angle
        // is not wrapped.
        w.Seconds(4f);
        Assert.True(lamp.angle.Y > 360f, "the stored angle grows without wrapping");
        Assert.Equal(20f, lamp.Transform.EulerAngles.X, 2);
    }
}

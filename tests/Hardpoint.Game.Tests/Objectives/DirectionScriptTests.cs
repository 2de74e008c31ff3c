/*
 * Checks that Direction_script turns its object about the vertical axis toward a target. Arrow
 * builds a scene with two targets, one along +x (a yaw of 90 degrees) and one along +z (a yaw of
 * 0), both at other heights so that any tilt would show. The tests set a target, let frames run
 * and read the heading through Yaw.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Objectives;

public class DirectionScriptTests
{
    private static (TestWorld, Direction_script) Arrow(float speed)
    {
        var w = new TestWorld().LoadInline($$"""
            objects:
              - name: direction_ind
                components: [{ type: Direction_script, speed: {{speed}} }]
              - name: east_tower
                position: [10, 40, 0]
              - name: north_gate
                position: [0, -5, 30]
            """);
        return (w, w.Get<Direction_script>("direction_ind"));
    }

    /// <summary>
    /// Wrapping keeps a heading just left of north near 0, where the raw angle could read close to
    /// 360 and fail the comparison.
    /// </summary>
    private static float Yaw(Transform t) => Rotations.Wrap180(t.EulerAngles.Y);

    [Fact]
    public void Without_a_target_it_keeps_its_heading()
    {
        var (w, arrow) = Arrow(5);
        w.Seconds(1f);
        Assert.Equal(Quaternion.Identity, arrow.Transform.Rotation);
    }

    [Fact]
    public void Eases_toward_the_bearing_by_frame_time_times_speed_ignoring_height()
    {
        var (w, arrow) = Arrow(3);
        arrow.Change_nav_point(w.Obj("east_tower").Transform);
        w.Frames(1);
        // One frame turns the fraction dt × speed of the remaining 90 degrees.
        Assert.Equal(90f * TestWorld.Step * 3f, Yaw(arrow.Transform), 2);

        // Each frame leaves the fraction 1 - dt × 3 of the angle, so after 4 seconds roughly e^-12
        // of the 90 degrees remains, far below the tolerance.
        w.Seconds(4f);
        Assert.Equal(90f, Yaw(arrow.Transform), 1);
        // The tower is 40 up and only 10 away, so aiming at its real position would give a steep
        // pitch.
        Assert.Equal(0f, Rotations.Wrap180(arrow.Transform.EulerAngles.X), 2);
    }

    [Fact]
    public void A_new_target_turns_it_again_and_stopped_time_holds_it()
    {
        var (w, arrow) = Arrow(3);
        arrow.nav_point = w.Obj("east_tower").Transform;
        w.Seconds(4f);
        arrow.Change_nav_point(w.Obj("north_gate").Transform);
        w.Engine.Time.TimeScale = 0f;
        w.Seconds(1f);
        // The target has already changed, but without game time the arrow still points at the old
        // one.
        Assert.Equal(90f, Yaw(arrow.Transform), 1);

        w.Engine.Time.TimeScale = 1f;
        w.Seconds(4f);
        Assert.Equal(0f, Yaw(arrow.Transform), 1);
    }
}

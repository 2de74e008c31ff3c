/*
 * Feeds drag distances straight into a touch field and checks the angles that the weapon mount
 * builds from them. Each frame adds the drag times the sensitivity to the running angles, and the
 * pitch is limited only when the rotation is written.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Player;

public class WeaponRotationTests
{
    private static TestWorld Build()
    {
        var world = new TestWorld();
        world.LoadInline("""
            objects:
              - name: mount
                components:
                  - type: Weapon_rotation
                    touchfield: look
                    anglex: 0
                    anglex_min: -30
                    anglex_max: 20
                    angley: 15
                    seancevity: 0.1
              - name: look
                components: [{ type: Fixed_touch_field }]
            """);
        return world;
    }

    /// <summary>
    /// TouchDist is set once and applied again on each frame, as nothing presses the field in this
    /// scene. At 0.1 sensitivity, 100 pixels are 10° a frame.
    /// </summary>
    private static void Drag(TestWorld w, float dy, int frames)
    {
        w.Get<Fixed_touch_field>("look").TouchDist = new Vector2(0f, dy);
        w.Frames(frames);
    }

    [Fact]
    public void Pitch_is_clamped_when_written_while_the_accumulator_runs_on()
    {
        var w = Build();
        var rot = w.Get<Weapon_rotation>("mount");
        var mount = w.Obj("mount").Transform;

        // Dragging down raises anglex: 10° a frame for five frames, far past the 20° limit.
        Drag(w, -100f, 5);
        Assert.Equal(50f, rot.anglex, 3);
        // Yaw stays at the scene's 15°, and the mount carries a constant 90° roll. Comparing by
        // angle allows for rounding and for quaternions of opposite sign that mean the same
        // rotation.
        Assert.True(Rotations.Angle(Rotations.Euler(20f, 15f, 90f), mount.Rotation) < 0.05f);

        // Back up by 20°: the accumulator is at 30, still past the limit, so the mount does not move.
        Drag(w, 100f, 2);
        Assert.Equal(30f, rot.anglex, 3);
        Assert.True(Rotations.Angle(Rotations.Euler(20f, 15f, 90f), mount.Rotation) < 0.05f);

        // Once it is back inside the limits the mount follows again.
        Drag(w, 100f, 2);
        Assert.Equal(10f, rot.anglex, 3);
        Assert.True(Rotations.Angle(Rotations.Euler(10f, 15f, 90f), mount.Rotation) < 0.05f);

        // From 10, ten frames of -10° give -90, while the mount stops at its lower limit of -30.
        Drag(w, 100f, 10);
        Assert.Equal(-90f, rot.anglex, 3);
        Assert.True(Rotations.Angle(Rotations.Euler(-30f, 15f, 90f), mount.Rotation) < 0.05f);
    }

    [Fact]
    public void Dragging_up_tilts_the_mount_forward_axis_upward()
    {
        var w = Build();
        // 50 pixels up make a pitch of -5°; sin 5° is about 0.087, above the 0.05 asked for.
        Drag(w, 50f, 1);
        Assert.True(w.Obj("mount").Transform.Forward.Y > 0.05f);
    }

    [Fact]
    public void SEnse_sets_the_drag_sensitivity()
    {
        var w = Build();
        var rot = w.Get<Weapon_rotation>("mount");
        rot.SEnse(0.5f);
        w.Get<Fixed_touch_field>("look").TouchDist = new Vector2(10f, 0f);
        w.Frames(2);
        // 15 + 2 frames * 10 pixels * 0.5 = 25; the scene's own 0.1 would give 17.
        Assert.Equal(25f, rot.angley, 3);
    }
}

/*
 * Tests how Player_behaviour walks, turns, falls and plays its footstep. Build loads a mech with
 * no ground beneath it and no gravity unless asked, so walking and clamping can be measured alone.
 * Tests write the stick axes or the look field's drag directly, run a set number of frames and
 * compare positions and angles with values worked out by hand. Several depend on the order of work
 * inside a frame, so their frame counts matter. The ground test loads its own scene.
 */
using System.Globalization;
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Player;

public class LocomotionTests
{
    /// <summary>
    /// The invariant culture keeps a decimal point in the scene text; a decimal comma would split
    /// one number into two list entries.
    /// </summary>
    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>A mech with body, legs, mover, animator and footstep; a stick and a look field.</summary>
    private static TestWorld Build(float speed = 10f, float gravity = 0f, bool alt = false, float bodyYaw = 0f,
        float height = 0f, float? sensitivity = 2f)
    {
        var world = new TestWorld();
        // 300 samples at 1000 a second make a step of 0.3 s. The clip is added before the scene
        // that names it is loaded.
        world.Engine.Audio.AddClip(new AudioClip("test_step", 1000, new float[300]));
        // Null leaves the preference unset, which is itself a tested case.
        if (sensitivity is float s) world.Engine.Prefs.SetFloat("Sensitivity", s);
        world.LoadInline($$"""
            objects:
              - name: mech
                position: [0, {{F(height)}}, 0]
                components:
                  - type: CharacterMover
                  - type: Animator
                  - type: AudioSource
                    Clip: test_step
                  - type: Player_behaviour
                    Controller: mech
                    wep_rot: mech/mount
                    speed: {{F(speed)}}
                    body: mech/body
                    foot_body: mech/legs
                    Joystick: stick
                    Touch_Field: look
                    BodyAngleY: {{F(bodyYaw)}}
                    gravity: {{F(gravity)}}
                    ground_check: mech
                    alt_direction: {{(alt ? "true" : "false")}}
                    foot_step: mech
                children:
                  - name: body
                    rotation: [0, {{F(bodyYaw)}}, 180]
                  - name: legs
                  - name: mount
                    components:
                      - type: Weapon_rotation
                        touchfield: look
                        anglex_min: -30
                        anglex_max: 20
              - name: stick
                components: [{ type: Joystick }]
              - name: look
                components: [{ type: Fixed_touch_field }]
            """);
        return world;
    }

    private static void Stick(TestWorld w, float h, float v)
    {
        // The axes are written straight to the joystick, with no touch involved, and hold over the
        // following frames until the next call.
        var j = w.Get<Joystick>("stick");
        j.Horizontal = h;
        j.Vertical = v;
    }

    private static float Angle(Quaternion a, Quaternion b) => Rotations.Angle(a, b);

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.6f, 0.8f, 0f)]
    [InlineData(-0.5f, 0.5f, 30f)]
    [InlineData(0.41f, 0f, -75f)]
    [InlineData(-1f, -1f, 200f)]
    public void Walking_speed_is_speed_times_the_stick_length_along_the_body_axes(float h, float v, float yaw)
    {
        var w = Build(speed: 10f, bodyYaw: yaw);
        Stick(w, h, v);
        var start = w.Obj("mech").Position;

        w.Frames(60);

        var moved = w.Obj("mech").Position - start;
        float b = yaw * Rotations.Deg2Rad;
        // Body forward and right (negated by the 180° roll) at the set yaw.
        var f = new Vector3(MathF.Sin(b), 0f, MathF.Cos(b));
        var r = new Vector3(-MathF.Cos(b), 0f, MathF.Sin(b));
        // At yaw 0 a stick of (0, 1) gives (0, 0, -10): the 180° roll and the signs send a forward
        // stick along -z.
        var expected = (h * r - v * f) * 10f;
        // Sixty frames are one second, so the distance equals the speed. The stick is neither
        // normalised nor rescaled past the dead zone: (-1, -1) covers 14.14 m and (0.41, 0) covers
        // 4.1 m.
        Assert.Equal(10f * MathF.Sqrt(h * h + v * v), moved.Length(), 3);
        Assert.True(Vector3.Distance(expected, moved) < 1e-3f, $"moved {moved}, expected {expected}");
    }

    [Theory]
    [InlineData(0.4f, 0f)]
    [InlineData(0f, -0.4f)]
    [InlineData(-0.4f, 0.4f)]
    [InlineData(0.1f, 0.3f)]
    public void A_stick_inside_the_dead_zone_neither_moves_nor_turns_the_legs_nor_walks(float h, float v)
    {
        // The dead zone goes by axis, not by length, and includes 0.4 itself: (-0.4, 0.4) is 0.57
        // long and still does not walk.
        var w = Build();
        Stick(w, h, v);
        var legs = w.Obj("legs").Transform.Rotation;

        w.Frames(30);

        Assert.Equal(Vector3.Zero, w.Obj("mech").Position);
        Assert.Equal(legs, w.Obj("legs").Transform.Rotation);
        Assert.False(w.Get<Animator>("mech").GetBool("isWalking"));
    }

    [Fact]
    public void The_step_that_clears_walking_in_the_dead_zone_can_still_start_the_footstep()
    {
        var w = Build();
        var step = w.Get<AudioSource>("mech");
        Stick(w, 1f, 0f);
        w.Frames(1); // sets isWalking; this frame read it as false
        Assert.True(w.Get<Animator>("mech").GetBool("isWalking"));
        Assert.False(step.IsPlaying);

        // This frame still reads the isWalking set by the frame before, so it starts the sound,
        // and then clears the flag because 0.4 lies in the dead zone.
        Stick(w, 0.4f, 0f);
        w.Frames(1);
        Assert.False(w.Get<Animator>("mech").GetBool("isWalking"));
        Assert.True(step.IsPlaying);
    }

    [Fact]
    public void A_centred_stick_skips_the_walk_step_so_no_footstep_starts()
    {
        var w = Build();
        var step = w.Get<AudioSource>("mech");
        Stick(w, 1f, 0f);
        w.Frames(1);
        // Unlike 0.4, a stick at exactly zero takes no walk step, so the isWalking set one frame
        // earlier starts no sound.
        Stick(w, 0f, 0f);
        w.Frames(1);
        Assert.False(step.IsPlaying);
    }

    [Fact]
    public void A_stick_held_through_a_pause_starts_no_footstep()
    {
        var w = Build();
        var step = w.Get<AudioSource>("mech");
        Stick(w, 1f, 0f);
        w.Frames(3);
        Assert.True(step.IsPlaying);

        // The pause stops every sound and the time scale; the player still holds the stick.
        step.Stop();
        w.Engine.Time.TimeScale = 0f;
        // To the walking code a stopped step looks like one that has ended, which it would
        // normally restart. With the time scale at 0 it must not, even over 60 frames.
        w.Frames(60);
        Assert.False(step.IsPlaying);

        w.Engine.Time.TimeScale = 1f;
        w.Frames(2);
        Assert.True(step.IsPlaying);
    }

    [Fact]
    public void Walking_restarts_the_footstep_when_it_has_ended()
    {
        var w = Build();
        var step = w.Get<AudioSource>("mech");
        Stick(w, 0f, 1f);
        w.Frames(2);
        Assert.True(step.IsPlaying);
        int plays = step.PlayCount;
        w.Seconds(0.5f); // the 0.3 s step ends and starts again
        // The play count is compared because IsPlaying cannot tell a restarted step from the first
        // one.
        Assert.True(step.PlayCount > plays);
    }

    [Theory]
    [InlineData(false, 1f, 0f, 0f)]
    [InlineData(false, 0f, 1f, -90f)]
    [InlineData(false, 0f, -1f, 90f)]
    [InlineData(true, 1f, 0f, 90f)]
    [InlineData(true, 0f, 1f, 0f)]
    [InlineData(true, -1f, 1f, 315f)]
    public void The_legs_face_the_walking_direction_with_the_model_offset(bool alt, float h, float v, float yaw)
    {
        var w = Build(alt: alt);
        Stick(w, h, v);
        w.Frames(3);
        var legs = w.Obj("legs").Transform.Rotation;
        // The yaw is atan2(h, v) in degrees, less 90 for the model without alt: a stick of (0, 1)
        // gives -90 there and 0 with alt, and (-1, 1) with alt gives -45, the same as 315.
        Assert.True(Angle(Rotations.Euler(0f, yaw, 180f), legs) < 0.05f, $"legs at {Rotations.ToEuler(legs)}");
    }

    [Theory]
    [InlineData(false, 55f, 40f)]
    [InlineData(false, -55f, -40f)]
    [InlineData(true, 55f, 55f)]
    [InlineData(true, 95f, 80f)]
    public void A_walk_step_clamps_the_height_by_model(bool alt, float height, float clamped)
    {
        var w = Build(alt: alt, height: height);
        Stick(w, 1f, 0f);
        w.Frames(1);
        // The limits seen here are 40 either way for the plain model and 80 upward with alt, so 55
        // is cut for one and kept for the other. Gravity is 0, so nothing else changes the height.
        Assert.Equal(clamped, w.Obj("mech").Position.Y, 4);
    }

    [Fact]
    public void The_height_clamp_waits_for_a_walk_step()
    {
        var w = Build(height: 55f);
        w.Frames(5);
        Assert.Equal(55f, w.Obj("mech").Position.Y, 4);
    }

    [Fact]
    public void Airborne_the_fall_speed_grows_with_gravity()
    {
        var w = Build(gravity: -10f);
        int n = 30;
        w.Frames(n);
        float dt = TestWorld.Step, expected = 0f;
        // The speed grows before each move, so frame k falls 10 × k × dt². Over 30 frames that
        // adds up to about 1.292 m, where the smooth formula would give 1.25, too far off for
        // three decimals.
        for (int k = 1; k <= n; k++) expected += -10f * k * dt * dt;
        Assert.Equal(expected, w.Obj("mech").Position.Y, 3);
        Assert.False(w.Get<Player_behaviour>("mech").isgrounded);
    }

    [Theory]
    [InlineData(2f, 10f, 5, 10f)]    // 0.2°/px: 10 px × 5 frames
    [InlineData(1f, -30f, 4, -12f)]
    [InlineData(null, 50f, 10, 0f)]  // nothing stored: no turning
    public void Horizontal_drag_yaws_body_and_weapon_mount_alike(float? sensitivity, float dragX, int frames, float yaw)
    {
        var w = Build(sensitivity: sensitivity);
        // The drag is set once and counts again in every frame, so the yaw is a tenth of the
        // sensitivity × pixels × frames: 0.1 × -30 × 4 = -12.
        w.Get<Fixed_touch_field>("look").TouchDist = new Vector2(dragX, 0f);
        w.Frames(frames);

        var pb = w.Get<Player_behaviour>("mech");
        Assert.Equal(yaw, pb.BodyAngleY, 3);
        Assert.Equal(yaw, w.Get<Weapon_rotation>("mount").angley, 3);
        Assert.True(Angle(Rotations.Euler(0f, yaw, 180f), w.Obj("body").Transform.Rotation) < 0.05f);
    }

    [Fact]
    public void Set_Sense_takes_a_tenth_of_the_stored_sensitivity_for_body_and_mount()
    {
        var w = Build(sensitivity: 3f);
        var pb = w.Get<Player_behaviour>("mech");
        Assert.Equal(0.3f, pb.sensetivity, 5);
        w.Engine.Prefs.SetFloat("Sensitivity", 7f);
        // One call on the body also refreshes the weapon mount, which keeps the two turning at the
        // same rate.
        pb.Set_Sense();
        Assert.Equal(0.7f, pb.sensetivity, 5);
        Assert.Equal(0.7f, w.Get<Weapon_rotation>("mount").seancevity, 5);
    }
    [Fact]
    public void On_ground_a_falling_mech_is_pushed_down_at_twenty_units_a_second()
    {
        // The ground is on a layer the mover passes through, so only the probe sees it.
        var w = new TestWorld();
        w.LoadInline("""
            objects:
              - name: mech
                position: [0, 0.2, 0]
                components:
                  - type: CharacterMover
                    CollisionMask: [Default]
                  - type: Player_behaviour
                    Controller: mech
                    gravity: -10
                    ground_check: mech
                    ground_distance: 0.4
                    ground_mask: [Ground]
              - name: ground
                layer: Ground
                position: [0, -5, 0]
                components: [{ type: BoxCollider, Size: [50, 10, 50] }]
            """);
        var mech = w.Obj("mech");
        w.Frames(1);
        Assert.True(w.Get<Player_behaviour>("mech").isgrounded);
        float dt = TestWorld.Step;
        // The ground's top is at y = 0, within the 0.4 probe distance from 0.2. The mech was not
        // yet falling, so this frame adds just one step of gravity.
        Assert.Equal(0.2f - 10f * dt * dt, mech.Position.Y, 4);

        float y = mech.Position.Y;
        w.Frames(1);
        // Now that it is falling on the ground, its speed is set to -20 before gravity is added, a
        // drop of about 0.336 m. That takes it below the ground's top, which the mover's mask
        // allows.
        Assert.Equal(y + (-20f - 10f * dt) * dt, mech.Position.Y, 4);
    }
}

/*
 * Runs the LASER component in a small generated scene and checks when it turns, when it fires and
 * which flags it shows. The nested Turret class writes the scene text, loads it and hands out the
 * parts the tests look at. Beam activity is read from the AudioSource next to each Weapon_System.
 * The tests share one timeline: the player becomes known about 5 s after loading, then with
 * next_attack_time 2 the beam fires from 5 to 7 s, pauses until 9 s and fires again. Waits add up
 * along that line, so changing one shifts the later checks.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Enemies;

public class LaserTests
{
    /// <summary>
    /// Holds a world with a turret at the origin and a player on the z axis. A negative playerZ
    /// puts the player behind the turret, which starts with yaw 0, so any turning shows in the yaw.
    /// </summary>
    private sealed class Turret
    {
        public Turret(float playerZ, string laser = "", bool secondWeapon = false, bool slot1 = true, bool slot2 = true, float speed = 90f)
        {
            World = new TestWorld();
            // The clip is registered before the scene loads because both AudioSources refer to it
            // by name.
            World.Engine.Audio.AddClip(new AudioClip("test_loop", 1000, new float[1000]));
            var y = new System.Text.StringBuilder();
            y.AppendLine("objects:");
            y.AppendLine("  - name: player_mech");
            y.AppendLine("    tag: Player");
            // Numbers are written with the invariant culture, since a decimal comma would split a
            // coordinate into two list items.
            y.AppendLine($"    position: [0, 0, {playerZ.ToString(System.Globalization.CultureInfo.InvariantCulture)}]");
            y.AppendLine("    children:");
            y.AppendLine("      - name: target_aim");
            y.AppendLine("        position: [0, 0, 0]");
            y.AppendLine("  - name: turret");
            y.AppendLine("    components:");
            y.AppendLine("      - type: LASER");
            y.AppendLine("        speed: " + speed.ToString(System.Globalization.CultureInfo.InvariantCulture));
            y.AppendLine("        next_attack_time: 2");
            y.AppendLine("        firing: turret/beam");
            if (secondWeapon) y.AppendLine("        firing_2: turret/beam2");
            if (slot1) y.AppendLine("        slot1: turret/s1");
            if (slot2) y.AppendLine("        slot2: turret/s2");
            // Extra settings are trimmed and indented again to the level of the LASER fields, so a
            // caller can pass "attack_dist: 50" without knowing the layout. An empty string adds
            // no line.
            foreach (var line in laser.Split('\n', StringSplitOptions.RemoveEmptyEntries)) y.AppendLine("        " + line.Trim());
            y.AppendLine("    children:");
            // The slots start at yaw 90, unlike the turret's 0, so a test can tell a slot that was
            // never turned from one that follows the aim point.
            foreach (var name in new[] { "s1", "s2" })
            {
                y.AppendLine($"      - name: {name}");
                y.AppendLine("        position: [0, 1, 0]");
                y.AppendLine("        rotation: [0, 90, 0]");
            }
            // Both beams are created even when firing_2 is left out, so the lookup of beam2 below
            // has an object to find.
            foreach (var name in new[] { "beam", "beam2" })
            {
                y.AppendLine($"      - name: {name}");
                y.AppendLine("        components:");
                y.AppendLine("          - type: AudioSource");
                y.AppendLine("            Clip: test_loop");
                y.AppendLine("            Loop: true");
                y.AppendLine("          - type: Weapon_System");
                y.AppendLine($"            sound: turret/{name}");
            }
            World.LoadInline(y.ToString());
            Laser = World.Get<LASER>("turret");
            Beam = World.Get<AudioSource>("beam");
            Beam2 = World.Get<AudioSource>("beam2");
        }

        public TestWorld World { get; }
        public LASER Laser { get; }
        public AudioSource Beam { get; }
        public AudioSource Beam2 { get; }
        public SceneObject Obj(string name) => World.Obj(name);
        /// <summary>Yaw in degrees of a part's facing.</summary>
        public float Yaw(string name) => NavSteering.YawOf(Obj(name).Transform.Forward);
    }

    [Fact]
    public void Before_the_player_is_found_the_turret_neither_turns_nor_fires()
    {
        // The player is only 3 m away, so it is the start delay and not the range that holds the
        // turret back at 4.9 s.
        var t = new Turret(playerZ: -3f);
        t.World.Seconds(4.9f);
        Assert.False(t.Beam.IsPlaying);
        Assert.Equal(0f, t.Yaw("turret"), 3);
        Assert.Equal(90f, t.Yaw("s1"), 3);

        t.World.Seconds(0.2f);
        Assert.True(t.Beam.IsPlaying);
    }

    [Theory]
    [InlineData(10f, 10f, false)]
    [InlineData(10f, 9.99f, true)]
    [InlineData(900f, 899f, true)]
    [InlineData(900f, 900f, false)]
    public void The_player_must_be_closer_than_attack_dist(float attackDist, float playerDistance, bool engages)
    {
        var t = new Turret(playerZ: -playerDistance, laser: $"attack_dist: {attackDist.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        t.World.Seconds(5.5f);
        Assert.Equal(engages, t.Beam.IsPlaying);
        Assert.Equal(engages, t.Laser.isdone);
        // The stored distance is a vector from player to turret, (0, 0, 10) for a player at z =
        // -10, and it is kept up to date even when the turret does not engage.
        Assert.Equal(new Vector3(0f, 0f, playerDistance), t.Laser.distance);
        // Facing away from the player at first; a turning turret has moved off its start.
        Assert.Equal(engages, MathF.Abs(t.Yaw("turret")) > 1f);
    }

    [Theory]
    [InlineData(90f, 0.5f, 45f)]
    [InlineData(90f, 1f, 90f)]
    [InlineData(30f, 2f, 60f)]
    [InlineData(360f, 0.25f, 90f)]
    public void The_turret_turns_toward_the_aim_point_at_its_speed(float speed, float seconds, float expectedYaw)
    {
        // The aim point stands behind the turret and a little to the right, so the turn goes right.
        var t = new Turret(playerZ: -20f, speed: speed);
        // A player exactly behind would be 180 degrees away on both sides; the small x offset
        // settles the direction.
        t.Obj("player_mech").Transform.Position = new Vector3(0.001f, 0f, -20f);
        t.World.Seconds(5.05f);
        Assert.True(t.Laser.isdone);
        // The turret has already turned a little between finding the player and this point, so
        // only the gain from here is compared: 30 degrees per second for 2 s gives 60. The cases
        // stop well short of 180, where the turn would end and the absolute yaw would fold back.
        float already = MathF.Abs(t.Yaw("turret"));
        t.World.Seconds(seconds);
        Assert.InRange(MathF.Abs(t.Yaw("turret")) - already, expectedYaw - 1.6f, expectedYaw + 1.6f);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void The_slots_face_the_aim_point_only_when_both_are_set(bool slot1, bool slot2, bool turned)
    {
        var t = new Turret(playerZ: -1000f, slot1: slot1, slot2: slot2);
        t.World.Seconds(5.2f);
        // Out of range, yet the slots follow the aim point once it is known.
        Assert.False(t.Beam.IsPlaying);
        // The aim point lies straight behind, so a slot that follows it reads 180 and one left
        // alone keeps its initial 90. The absolute value accepts either sign of 180.
        Assert.Equal(turned ? 180f : 90f, MathF.Abs(t.Yaw("s1")), 2);
        Assert.Equal(turned ? 180f : 90f, MathF.Abs(t.Yaw("s2")), 2);
    }

    [Fact]
    public void The_beam_fires_and_pauses_for_equal_times_and_the_second_weapon_never_stops()
    {
        var t = new Turret(playerZ: -5f, secondWeapon: true);
        t.World.Seconds(5.05f);
        Assert.True(t.Beam.IsPlaying);
        Assert.True(t.Beam2.IsPlaying);

        t.World.Seconds(1.9f);                   // 6.95 s: still the first fire phase
        Assert.True(t.Beam.IsPlaying);
        t.World.Seconds(0.2f);                   // 7.15 s: pause
        Assert.False(t.Beam.IsPlaying);
        Assert.True(t.Beam2.IsPlaying);
        t.World.Seconds(1.8f);                   // 8.95 s: still pausing
        Assert.False(t.Beam.IsPlaying);
        t.World.Seconds(0.2f);                   // 9.15 s: firing again
        Assert.True(t.Beam.IsPlaying);
        Assert.Equal(2, t.Beam.PlayCount);

        // This reaches 17.15 s, inside the phase that starts at 17 s. Equal play counts show that
        // the second weapon is started again with each phase of the first, although it is not
        // stopped in between.
        t.World.Seconds(8f);
        Assert.True(t.Beam2.IsPlaying);
        Assert.Equal(t.Beam.PlayCount, t.Beam2.PlayCount);
    }

    [Fact]
    public void Frozen_time_starts_no_fire_phase_until_it_runs_again()
    {
        var t = new Turret(playerZ: -5f);
        t.World.Seconds(7.15f);                  // between two fire phases, the player known
        Assert.False(t.Beam.IsPlaying);
        float yaw = t.Yaw("turret");

        // The pause lands on the frame the next phase is due.
        t.World.Engine.Time.TimeScale = 0f;
        // Clearing isdone by hand makes the next phase due now instead of at 9 s, so only the
        // stopped clock can be holding it back.
        t.Laser.isdone = false;
        t.World.Seconds(1f);
        Assert.False(t.Beam.IsPlaying);
        Assert.Equal(1, t.Beam.PlayCount);
        Assert.Equal(yaw, t.Yaw("turret"), 3);

        t.World.Engine.Time.TimeScale = 1f;
        // One frame is enough because the phase was already due; no remaining pause has to run out
        // first.
        t.World.Frames(1);
        Assert.True(t.Beam.IsPlaying);
    }

    [Fact]
    public void A_fire_phase_runs_to_its_end_after_the_player_leaves_and_the_next_waits_for_the_player()
    {
        var t = new Turret(playerZ: -5f, laser: "attack_dist: 50");
        t.World.Seconds(5.5f);
        Assert.True(t.Beam.IsPlaying);

        t.Obj("player_mech").Transform.Position = new Vector3(0f, 0f, 100f);
        float yaw = t.Yaw("turret");
        t.World.Seconds(1.4f);                   // 6.9 s
        Assert.True(t.Beam.IsPlaying);
        // Out of range the turret stops turning at once, while the beam plays on to the end of its
        // phase.
        Assert.Equal(yaw, t.Yaw("turret"), 3);
        t.World.Seconds(3f);                     // 9.9 s: pause over, player still away
        Assert.False(t.Beam.IsPlaying);
        // isdone goes true when a phase starts and false once its pause is over, so false here
        // means the turret is ready and waits only for the range check.
        Assert.False(t.Laser.isdone);

        t.Obj("player_mech").Transform.Position = new Vector3(0f, 0f, 10f);
        t.World.Frames(1);
        Assert.True(t.Beam.IsPlaying);
    }
}

/*
 * Runs a gun with a particle emitter against inline scenes and checks what its projectile logic
 * does on a collision. Build puts the gun at the origin with a target ahead of it; a test then
 * calls Start_Weapon, lets simulated time pass and reads the target's health and the number of
 * impact objects left in the scene. Damage is 7 a hit in every scene, so the expected health
 * follows from the number of hits.
 */
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Player;

public class ProjectileHitTests
{
    /// <summary>
    /// Holds an AudioSource and nothing timed to remove it, so spawned copies are still in the
    /// scene when ImpactCount looks for them by name.
    /// </summary>
    private const string Impact = """
        template:
          name: test_impact
          components:
            - type: AudioSource
        """;

    /// <summary>
    /// An emitter at the origin firing along +z at a target 10 m away. <paramref name="emitter"/> and
    /// <paramref name="projectile"/> are extra field lines, <paramref name="target"/> extra root objects,
    /// all written from column 0.
    /// </summary>
    private static TestWorld Build(string emitter, string target, string projectile = "")
    {
        var world = new TestWorld();
        // 5000 samples at 1000 a second last 5 s, longer than any run here, so a flight sound
        // found silent was stopped and did not run out.
        world.Engine.Audio.AddClip(new AudioClip("test_flight", 1000, new float[5000]));
        // Scenes refer to this template as effects/test_impact, without the templates folder and
        // the extension.
        world.Engine.Content.AddInline("templates/effects/test_impact.yaml", Impact);
        world.LoadInline($$"""
            objects:
              - name: gun
                components:
                  - type: AudioSource
                    Clip: test_flight
                  - type: ParticleEmitter
                    Collides: true
                    DieOnImpact: true
                    Lifetime: 3
            {{Indent(emitter, 8)}}
                  - type: Projectile_controller
                    projectile: gun
                    damage: 7
                    sound: gun
            {{Indent(projectile, 8)}}
                  - type: Weapon_System
                    weapon_effect: [gun, ~, ~, ~]
            {{Indent(target, 2)}}
            """);
        return world;
    }

    /// <summary>
    /// Pads each line of a fragment so that it nests at the right depth in the scene's YAML. An
    /// interpolated string would not indent the later lines of a multi-line value. Empty lines stay
    /// empty, so the default projectile text adds no fields.
    /// </summary>
    private static string Indent(string lines, int spaces)
    {
        var pad = new string(' ', spaces);
        var parts = lines.Replace("\r", "").Split('\n');
        for (int i = 0; i < parts.Length; i++) if (parts[i].Length > 0) parts[i] = pad + parts[i];
        return string.Join('\n', parts);
    }

    // Two shots leave together at 20 m/s and reach the target in the same step, half a second in.
    private const string Burst = """
        Speed: 20
        Rate: 0
        Looping: false
        Bursts: [{ Time: 0, Count: 2 }]
        """;

    private const string WithImpact = "impact_effect: effects/test_impact";

    private const string Target = """
        - name: target
          position: [0, 0, 10]
          components:
            - type: BoxCollider
              Size: [4, 4, 1]
            - type: Death_task
              health: 100
        """;

    private static int ImpactCount(TestWorld w)
    {
        int n = 0;
        foreach (var o in w.Engine.Objects) if (o.Name == "test_impact" && !o.IsDestroyed) n++;
        return n;
    }

    /// <summary>
    /// Both particles of the burst land in one step, so damage must be counted per collision event,
    /// not per call: 100 - 2 * 7 = 86, with one impact object for each event.
    /// </summary>
    [Fact]
    public void Two_collision_events_in_one_call_deal_double_damage()
    {
        var w = Build(Burst, Target, WithImpact);
        w.Get<Weapon_System>("gun").Start_Weapon();
        w.Seconds(1.5f);

        Assert.Equal(100 - 2 * 7, w.Get<Death_task>("target").current_health);
        Assert.Equal(2, ImpactCount(w));
    }

    /// <summary>
    /// The collider sits on the child and Death_task on the parent. Health staying at 100 shows
    /// that the hit is not passed up the hierarchy, while both impacts still appear.
    /// </summary>
    [Fact]
    public void A_child_collider_of_an_enemy_takes_no_damage_but_shows_the_impact()
    {
        var w = Build(Burst, """
            - name: enemy
              position: [0, 0, 10]
              components:
                - type: Death_task
                  health: 100
              children:
                - name: armour
                  components: [{ type: BoxCollider, Size: [4, 4, 1] }]
            """, WithImpact);
        w.Get<Weapon_System>("gun").Start_Weapon();
        w.Seconds(1.5f);

        Assert.Equal(100, w.Get<Death_task>("enemy").current_health);
        Assert.Equal(2, ImpactCount(w));
    }

    [Fact]
    public void Particles_in_flight_after_a_stop_still_hit()
    {
        // 20 shots a second at 10 m/s: the first reaches the target a second after the trigger.
        var w = Build("""
            Rate: 20
            Speed: 10
            """, Target);
        var weapon = w.Get<Weapon_System>("gun");
        var target = w.Get<Death_task>("target");
        weapon.Start_Weapon();
        w.Seconds(0.3f);
        weapon.Stop_Weapon();
        // After 0.3 s at 10 m/s the first shot has flown only 3 m, so nothing can have landed yet.
        Assert.Equal(100, target.current_health);

        // The last shot leaves by 0.3 s and needs about a second to arrive, so 1.5 s more covers
        // them all.
        w.Seconds(1.5f);
        int dealt = 100 - target.current_health;
        Assert.True(dealt > 0 && dealt % 7 == 0, $"dealt {dealt}");
        // Nothing was emitted after the stop: at most 0.3 s worth of shots landed.
        Assert.True(dealt <= 7 * 7, $"dealt {dealt}");
    }

    [Theory]
    [InlineData(true, false)]   // impact effect set: the flight sound stops on impact
    [InlineData(false, true)]   // no impact effect: the flight sound plays on
    public void A_missile_impact_stops_the_flight_sound_only_with_an_impact_effect(bool withEffect, bool stillPlaying)
    {
        var w = Build(Burst, Target, "missile: true" + (withEffect ? "\n" + WithImpact : ""));
        var sound = w.Get<AudioSource>("gun");
        w.Get<Weapon_System>("gun").Start_Weapon();
        // The weapon in this scene has no sound field, so the test starts the flight clip itself.
        sound.Play();
        w.Seconds(1.5f);
        Assert.Equal(86, w.Get<Death_task>("target").current_health);
        Assert.Equal(stillPlaying, sound.IsPlaying);
    }

    [Fact]
    public void Terrain_and_buildings_without_a_receiver_only_get_impact_effects()
    {
        var w = Build(Burst, """
            - name: wall
              position: [0, 0, 10]
              components: [{ type: BoxCollider, Size: [4, 4, 1] }]
            """, WithImpact);
        w.Get<Weapon_System>("gun").Start_Weapon();
        w.Seconds(1.5f);
        Assert.Equal(2, ImpactCount(w));
        // The attacked flag is set by the collision itself, even where nothing can take damage.
        Assert.True(w.Get<Projectile_controller>("gun").attacked);
    }
}

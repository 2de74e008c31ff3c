using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Player;

public class ProjectileHitTests
{
    private const string NeedsParticles =
        "Needs particle flight, collision events and OnParticleCollision delivery (physics helper: ParticleEmitter.Play/Stop/GetCollisionEvents)";

    private const string Impact = """
        template:
          name: test_impact
          components:
            - type: AudioSource
        """;

    /// <summary>An emitter at the origin firing along +z at a target 10 m away.</summary>
    private static TestWorld Build(string emitter, string target, string projectile = "")
    {
        var world = new TestWorld();
        world.Engine.Audio.AddClip(new AudioClip("test_flight", 1000, new float[5000]));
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
                    Speed: 20
            {{emitter}}
                  - type: Projectile_controller
                    projectile: gun
                    damage: 7
                    sound: gun
            {{projectile}}
                  - type: Weapon_System
                    weapon_effect: [gun, ~, ~, ~]
            {{target}}
            """);
        return world;
    }

    private const string Burst = """
                    Rate: 0
                    Looping: false
                    Bursts: [{ Time: 0, Count: 2 }]
        """;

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

    [Fact(Skip = NeedsParticles)]
    public void Two_collision_events_in_one_call_deal_double_damage()
    {
        var w = Build(Burst, Target, "        impact_effect: effects/test_impact");
        w.Get<Weapon_System>("gun").Start_Weapon();
        w.Seconds(1.5f);

        Assert.Equal(100 - 2 * 7, w.Get<Death_task>("target").current_health);
        Assert.Equal(2, ImpactCount(w));
    }

    [Fact(Skip = NeedsParticles)]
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
            """, "        impact_effect: effects/test_impact");
        w.Get<Weapon_System>("gun").Start_Weapon();
        w.Seconds(1.5f);

        Assert.Equal(100, w.Get<Death_task>("enemy").current_health);
        Assert.Equal(2, ImpactCount(w));
    }

    [Fact(Skip = NeedsParticles)]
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
        Assert.Equal(100, target.current_health);

        w.Seconds(1.5f);
        int dealt = 100 - target.current_health;
        Assert.True(dealt > 0 && dealt % 7 == 0, $"dealt {dealt}");
        // Nothing was emitted after the stop: at most 0.3 s worth of shots landed.
        Assert.True(dealt <= 7 * 7, $"dealt {dealt}");
    }

    [Theory(Skip = NeedsParticles)]
    [InlineData(true, false)]   // impact effect set: the flight sound stops on impact
    [InlineData(false, true)]   // no impact effect: the flight sound plays on
    public void A_missile_impact_stops_the_flight_sound_only_with_an_impact_effect(bool withEffect, bool stillPlaying)
    {
        var w = Build(Burst, Target, "        missile: true" + (withEffect ? "\n        impact_effect: effects/test_impact" : ""));
        var sound = w.Get<AudioSource>("gun");
        w.Get<Weapon_System>("gun").Start_Weapon();
        sound.Play();
        w.Seconds(1.5f);
        Assert.Equal(86, w.Get<Death_task>("target").current_health);
        Assert.Equal(stillPlaying, sound.IsPlaying);
    }

    [Fact(Skip = NeedsParticles)]
    public void Terrain_and_buildings_without_a_receiver_only_get_impact_effects()
    {
        var w = Build(Burst, """
              - name: wall
                position: [0, 0, 10]
                components: [{ type: BoxCollider, Size: [4, 4, 1] }]
            """, "        impact_effect: effects/test_impact");
        w.Get<Weapon_System>("gun").Start_Weapon();
        w.Seconds(1.5f);
        Assert.Equal(2, ImpactCount(w));
        Assert.True(w.Get<Projectile_controller>("gun").attacked);
    }
}

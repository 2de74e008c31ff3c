/*
 * Checks how a weapon's trigger drives its firing sound and its particle emitters. Tests call
 * Start_Weapon and Stop_Weapon directly and read the state of the audio source and emitters, some
 * of it in the same frame and some after simulated time. Most use the shared scene, whose four
 * emitter slots are empty, so that only the sound is in play.
 */
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Player;

public class WeaponSystemTests
{
    /// <summary>
    /// A tilde is YAML's null, so the gun has four slots with nothing in them. The word SECONDARY
    /// is replaced by true or false before loading.
    /// </summary>
    private const string Scene = """
        objects:
          - name: gun
            components:
              - type: AudioSource
                Clip: test_shot
              - type: Weapon_System
                weapon_effect: [~, ~, ~, ~]
                sound: gun
                secondary_weapon: SECONDARY
        """;

    private static (TestWorld World, Weapon_System Weapon, AudioSource Sound) Build(bool secondary)
    {
        var world = new TestWorld();
        // Two seconds of silence, long enough to outlast the checks.
        world.Engine.Audio.AddClip(new AudioClip("test_shot", 1000, new float[2000]));
        world.LoadInline(Scene.Replace("SECONDARY", secondary ? "true" : "false"));
        // One frame lets the components start before a test pulls the trigger.
        world.Frames(1);
        return (world, world.Get<Weapon_System>("gun"), world.Get<AudioSource>("gun"));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Stop_leaves_the_sound_only_for_a_secondary_weapon(bool secondary, bool stillPlaying)
    {
        var (world, weapon, sound) = Build(secondary);

        weapon.Start_Weapon();
        Assert.True(sound.IsPlaying);
        world.Frames(6);
        weapon.Stop_Weapon();

        Assert.Equal(stillPlaying, sound.IsPlaying);
        // Left alone, the secondary's sound ends by itself: 2.1 s outlast the 2 s clip, which
        // shows that it does not loop.
        world.Seconds(2.1f);
        Assert.False(sound.IsPlaying);
    }

    [Fact]
    public void A_weapon_with_all_slots_empty_only_plays_and_stops_its_sound()
    {
        // Start and stop both have to step over null slots; the sound must still follow the
        // trigger.
        var (world, weapon, sound) = Build(secondary: false);

        weapon.Start_Weapon();
        world.Frames(3);
        Assert.True(sound.IsPlaying);
        weapon.Stop_Weapon();
        Assert.False(sound.IsPlaying);
    }

    [Fact]
    public void Starting_a_weapon_that_is_firing_restarts_its_sound()
    {
        var (world, weapon, sound) = Build(secondary: false);

        weapon.Start_Weapon();
        world.Frames(30);
        // Makes sure that playback is well under way, so that the zero read after the second start
        // is a real rewind.
        Assert.True(sound.PlaybackTime > 0.4f);
        int plays = sound.PlayCount;

        weapon.Start_Weapon();
        // The count tells a new Play call from a sound that simply kept going.
        Assert.Equal(plays + 1, sound.PlayCount);
        Assert.Equal(0f, sound.PlaybackTime);
        Assert.True(sound.IsPlaying);
    }

    [Fact]
    public void A_weapon_without_sound_or_emitters_starts_and_stops_silently()
    {
        var world = new TestWorld();
        world.LoadInline("""
            objects:
              - name: gun
                components:
                  - type: Weapon_System
                    weapon_effect: []
            """);
        var weapon = world.Get<Weapon_System>("gun");
        // With an empty slot array and no sound, both calls must get through without an exception;
        // that is most of what this test asks.
        weapon.Start_Weapon();
        world.Frames(2);
        weapon.Stop_Weapon();
        Assert.Null(weapon.sound);
    }

    [Fact]
    public void Emitters_start_and_stop_with_their_children()
    {
        var world = new TestWorld();
        world.LoadInline("""
            objects:
              - name: gun
                components:
                  - type: Weapon_System
                    weapon_effect: [gun/barrel_a, ~, gun/barrel_b, ~, gun/spare]
                children:
                  - name: barrel_a
                    components: [{ type: ParticleEmitter, Rate: 30 }]
                    children:
                      - name: smoke
                        components: [{ type: ParticleEmitter, Rate: 5 }]
                  - name: barrel_b
                    components: [{ type: ParticleEmitter, Rate: 30 }]
                  - name: spare
                    components: [{ type: ParticleEmitter, Rate: 30 }]
            """);
        var weapon = world.Get<Weapon_System>("gun");
        var a = world.Get<ParticleEmitter>("barrel_a");
        // Smoke is in no slot. It is looked up below barrel_a because it must start and stop
        // through that parent.
        var smoke = world.Obj("barrel_a").Transform.Find("smoke")!.Object.GetComponent<ParticleEmitter>()!;
        var b = world.Get<ParticleEmitter>("barrel_b");
        var spare = world.Get<ParticleEmitter>("spare");

        // Slots 0 and 2 are filled and 1 and 3 are null, so a gap must not end the loop before
        // barrel_b.
        weapon.Start_Weapon();
        Assert.True(a.IsPlaying && smoke.IsPlaying && b.IsPlaying);
        // A fifth entry is past the four slots and stays idle.
        Assert.False(spare.IsPlaying);
        // Half a second gives the slowest emitter, smoke at 5 a second, time for about two
        // particles.
        world.Seconds(0.5f);
        Assert.True(a.ParticleCount > 0 && smoke.ParticleCount > 0 && b.ParticleCount > 0);
        Assert.Equal(0, spare.ParticleCount);

        weapon.Stop_Weapon();
        Assert.False(a.IsPlaying || smoke.IsPlaying || b.IsPlaying);
        // Particles already out fly on after the stop.
        Assert.True(a.ParticleCount > 0);
    }
}

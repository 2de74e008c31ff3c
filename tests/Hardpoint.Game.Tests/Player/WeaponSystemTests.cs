using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Player;

public class WeaponSystemTests
{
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
        world.Seconds(2.1f);
        Assert.False(sound.IsPlaying);
    }

    [Fact]
    public void A_weapon_with_all_slots_empty_only_plays_and_stops_its_sound()
    {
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
        Assert.True(sound.PlaybackTime > 0.4f);
        int plays = sound.PlayCount;

        weapon.Start_Weapon();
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
        weapon.Start_Weapon();
        world.Frames(2);
        weapon.Stop_Weapon();
        Assert.Null(weapon.sound);
    }
}

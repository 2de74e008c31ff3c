/*
 * Checks how AudioMixer turns volume parameters in decibels into linear gains for the music and
 * effects groups. A test writes a parameter with SetFloat and reads the effect through GroupGain,
 * or reads the stored value back with GetFloat. Each group has its own parameter and its own
 * headroom, which is added to the setting, so changing one group must leave the other as it was.
 */
using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Turns a linear gain back into decibels: 0.5 gives about -6. A gain of zero gives negative
    /// infinity, so the silence test compares gains directly.
    /// </summary>
    private static float Db(float gain) => 20f * MathF.Log10(gain);

    /// <summary>
    /// The row with 12 expects the bare headroom: a setting above 0 dB is held at 0.
    /// </summary>
    [Theory]
    [InlineData(AudioMixer.MusicParameter, 0f, AudioMixer.MusicGroup, AudioMixer.MusicHeadroomDb)]
    [InlineData(AudioMixer.MusicParameter, -20f, AudioMixer.MusicGroup, AudioMixer.MusicHeadroomDb - 20f)]
    [InlineData(AudioMixer.EffectsParameter, 0f, AudioMixer.EffectsGroup, AudioMixer.EffectsHeadroomDb)]
    [InlineData(AudioMixer.EffectsParameter, -10f, AudioMixer.EffectsGroup, AudioMixer.EffectsHeadroomDb - 10f)]
    [InlineData(AudioMixer.EffectsParameter, 12f, AudioMixer.EffectsGroup, AudioMixer.EffectsHeadroomDb)]
    public void A_volume_sets_its_group_in_decibels_over_the_groups_headroom(string parameter, float db, string group, float expectedDb)
    {
        var mixer = new AudioMixer();
        Assert.True(mixer.SetFloat(parameter, db));
        Assert.Equal(expectedDb, Db(mixer.GroupGain(group)), 0.01f);
    }

    [Theory]
    [InlineData(AudioMixer.MusicParameter, AudioMixer.MusicGroup, AudioMixer.EffectsGroup)]
    [InlineData(AudioMixer.EffectsParameter, AudioMixer.EffectsGroup, AudioMixer.MusicGroup)]
    public void Minus_eighty_silences_its_group_and_leaves_the_other(string parameter, string silenced, string other)
    {
        var mixer = new AudioMixer();
        float otherBefore = mixer.GroupGain(other);
        mixer.SetFloat(parameter, -80f);
        // By the formula -80 dB would still leave a small gain, but the bottom of the range must
        // be exactly zero.
        Assert.Equal(0f, mixer.GroupGain(silenced));
        Assert.Equal(otherBefore, mixer.GroupGain(other));
    }

    [Fact]
    public void Music_sits_under_the_effects_at_equal_settings()
    {
        var mixer = new AudioMixer();
        Assert.True(mixer.GroupGain(AudioMixer.MusicGroup) < mixer.GroupGain(AudioMixer.EffectsGroup) / 2f);
    }

    [Fact]
    public void Unknown_names_and_values_that_are_not_numbers_change_nothing()
    {
        var mixer = new AudioMixer();
        // A value other than the default is stored first, so a refused write that reset or
        // replaced it would show.
        mixer.SetFloat(AudioMixer.MusicParameter, -10f);
        Assert.False(mixer.SetFloat("MasterVolume", -80f));
        Assert.False(mixer.SetFloat(AudioMixer.MusicParameter, float.NaN));
        Assert.True(mixer.GetFloat(AudioMixer.MusicParameter, out float v));
        Assert.Equal(-10f, v);
        Assert.False(mixer.GetFloat("MasterVolume", out _));
    }
}

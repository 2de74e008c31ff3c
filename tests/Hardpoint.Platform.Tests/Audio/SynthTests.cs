/*
 * Checks the building blocks of synthesised sound: conversion to 16-bit samples, the clip library,
 * levelling of finished clips, seeded noise and the note sequencer. Each test feeds small buffers
 * with known values and compares the exact or nearly exact result. Sequencer.Note writes into a
 * buffer the caller owns and treats it as a loop, so what runs past the end lands at the start.
 */
using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Audio;

public class SynthTests
{
    [Fact]
    public void Pcm16_conversion_scales_and_clamps()
    {
        var clip = new AudioClip("t", 8000, new[] { 0f, 1f, -1f, 0.5f, 2f, -3f });
        // The scale is 32767 on both sides, so -1 gives -32767; 0.5 gives 16383.5, rounded to
        // 16384, and 2 and -3 are clamped first.
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, -32767 }, Synth.ToPcm16(clip));
    }

    [Fact]
    public void Adding_a_clip_of_a_known_name_replaces_it_without_a_second_entry()
    {
        var library = new ClipLibrary();
        library.Add(new AudioClip("a", 8000, new float[8]));
        var replacement = new AudioClip("a", 8000, new float[16]);
        library.Add(replacement);
        library.Add(new AudioClip("b", 8000, new float[4]));

        Assert.Equal(new[] { "a", "b" }, library.Names);
        Assert.Same(replacement, library.Get("a"));
        Assert.True(library.TryGet("b", out var b));
        // 4 samples at 8000 a second last 0.0005 s.
        Assert.Equal(0.0005f, b.Length, 6);
    }

    [Fact]
    public void Finished_clips_peak_at_the_common_level_and_silence_stays_silent()
    {
        var loud = Synth.Finish("loud", new[] { 0.1f, -4f, 2f });
        // The largest size is 4, from the negative sample, so all three are scaled by Peak / 4 and
        // keep their signs.
        Assert.Equal(new[] { 0.1f * Synth.Peak / 4f, -Synth.Peak, 2f * Synth.Peak / 4f }, loud.Samples);
        Assert.Equal(Synth.SampleRate, loud.SampleRate);
        // Silence has no peak to divide by and must come out as zeros, not NaN.
        Assert.Equal(new float[3], Synth.Finish("quiet", new float[3]).Samples);
    }

    [Fact]
    public void Noise_repeats_for_a_seed_and_stays_in_range()
    {
        var a = new Noise(42);
        var b = new Noise(42);
        var c = new Noise(43);
        bool differs = false;
        for (int i = 0; i < 1000; i++)
        {
            float x = a.Next();
            Assert.Equal(x, b.Next());
            Assert.InRange(x, -1f, 1f);
            // The |= operator evaluates its right side each time, so c keeps step with a and b
            // even after a difference is found.
            differs |= x != c.Next();
        }
        Assert.True(differs);
    }

    [Fact]
    public void Notes_written_past_the_end_of_the_buffer_continue_at_its_start()
    {
        // The buffer lasts one second, so a note from 0.9 s to 1.1 s puts its last 0.1 s at the
        // start.
        var s = new float[Synth.SampleRate];
        // A note starting 0.1 s before the end and lasting 0.2 s.
        Sequencer.Note(s, 0.9f, 0.2f, Sequencer.Midi(69), 1f, 0f, 0.01f, Waveform.Square, 1f);
        Assert.Equal(440f, Sequencer.Midi(69), 3);
        // Twelve semitones above note 69 is one octave, which doubles 440 Hz.
        Assert.Equal(880f, Sequencer.Midi(81), 3);
        Assert.Contains(s[..(Synth.SampleRate / 20)], x => MathF.Abs(x) > 0.5f);
        // The stretch from 0.25 s to 0.75 s lies clear of both ends of the note and must stay
        // untouched.
        Assert.All(s[(Synth.SampleRate / 4)..(Synth.SampleRate * 3 / 4)], x => Assert.Equal(0f, x));
    }
}

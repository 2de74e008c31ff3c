namespace Hardpoint.Platform;

/// <summary>
/// The kit sounds are made with: sample buffers at <see cref="SampleRate"/>, envelopes, and the final
/// scaling to a common peak. Oscillators are written inline by each recipe; <see cref="Noise"/> and
/// <see cref="OnePole"/> are the noise source and filter; <see cref="Sequencer"/> places notes in time.
/// </summary>
public static class Synth
{
    public const int SampleRate = 22050;
    /// <summary>Every finished clip peaks here, so clips are equally loud before the mixer.</summary>
    public const float Peak = 0.9f;
    public const float TwoPi = MathF.PI * 2f;

    /// <summary>A silent buffer of that many seconds.</summary>
    public static float[] Buffer(float seconds) => new float[(int)MathF.Round(seconds * SampleRate)];

    /// <summary>A linear rise from 0 over the first <paramref name="time"/> seconds, then 1.</summary>
    public static float Attack(float t, float time) => time <= 0f || t >= time ? 1f : t / time;

    /// <summary>1 until the last <paramref name="time"/> seconds of a clip of <paramref name="length"/>, then a straight fade to 0 at the end.</summary>
    public static float Release(float t, float length, float time) => Math.Clamp((length - t) / time, 0f, 1f);

    /// <summary>Scales the samples so the loudest sits at <see cref="Peak"/> and makes them a clip.</summary>
    public static AudioClip Finish(string name, float[] s)
    {
        float max = 0f;
        for (int i = 0; i < s.Length; i++) max = MathF.Max(max, MathF.Abs(s[i]));
        if (max > 0f)
        {
            float k = Peak / max;
            for (int i = 0; i < s.Length; i++) s[i] *= k;
        }
        return new AudioClip(name, SampleRate, s);
    }

    /// <summary>Converts a clip to 16-bit samples for a sound device.</summary>
    public static short[] ToPcm16(AudioClip clip)
    {
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(clip.Samples[i], -1f, 1f) * 32767f);
        return pcm;
    }
}

namespace Hardpoint.Platform;

/// <summary>
/// Places notes and hits in a buffer of music. Everything written past the end of the buffer continues at
/// its start, so a pattern that fills the buffer loops without a seam.
/// </summary>
public static class Sequencer
{
    /// <summary>The frequency of a MIDI note number (69 is A at 440 Hz).</summary>
    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>The sample of the buffer at that index, wrapped round its end.</summary>
    public static ref float At(float[] s, int index) => ref s[index % s.Length];

    /// <summary>Adds one note (attack, hold, release) through a low-pass.</summary>
    public static void Note(float[] s, float start, float duration, float frequency, float gain,
        float attack, float release, Waveform wave, float filter)
    {
        int begin = (int)MathF.Round(start * Synth.SampleRate);
        int count = (int)((duration + release) * Synth.SampleRate);
        var lp = new OnePole(filter);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Synth.SampleRate;
            float p = frequency * t;
            p -= MathF.Floor(p);
            float x = wave switch
            {
                Waveform.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
                Waveform.Saw => 2f * p - 1f,
                _ => p < 0.5f ? 1f : -1f,
            };
            float env = Synth.Attack(t, attack) * (t < duration ? 1f : MathF.Max(0f, 1f - (t - duration) / release));
            At(s, begin + i) += lp.LowPass(x) * env * gain;
        }
    }
}

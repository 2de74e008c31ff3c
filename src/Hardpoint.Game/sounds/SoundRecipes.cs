using Hardpoint.Platform;
using static Hardpoint.Platform.Sequencer;
using static Hardpoint.Platform.Synth;

namespace Hardpoint.Game;

/// <summary>
/// The game's sounds, made with the platform's <see cref="Synth"/> kit from oscillators, noise, envelopes and
/// simple filters. Every clip is deterministic (its own seeded noise), mono, at <see cref="Synth.SampleRate"/>,
/// and peaks at <see cref="Synth.Peak"/>. Clips meant to loop wrap their tails around, so the end runs on
/// into the start without a click.
/// </summary>
public static class SoundRecipes
{

    /// <summary>Names of every clip <see cref="Synthesize"/> knows, weapons first.</summary>
    public static IReadOnlyList<string> Names { get; } = new[]
    {
        "minigun", "sf_high_energy", "electric_weapon",
        "rc_launcher", "heavy_weapon", "quantum_weapon",
        "plasma_canon", "serpent", "high_energy_weapon",
        "enemy_weapon", "laser_turret", "footstep", "impact", "explosion", "rumble",
        "shield_hum", "ui_click", "music",
    };

    /// <summary>The clip of that name, or null for a name not in <see cref="Names"/>.</summary>
    public static AudioClip? Synthesize(string name) => name switch
    {
        "minigun" => Minigun(),
        "sf_high_energy" => Zap(name),
        "electric_weapon" => Crackle(name),
        "rc_launcher" => Whoosh(name),
        "heavy_weapon" => Boom(name),
        "quantum_weapon" => Warble(name),
        "plasma_canon" => Charge(name),
        "serpent" => Hiss(name),
        "high_energy_weapon" => BeamHum(name),
        "enemy_weapon" => EnemyShot(name),
        "laser_turret" => TurretLaser(name),
        "footstep" => Footstep(name),
        "impact" => Impact(name),
        "explosion" => Explosion(name),
        "rumble" => Rumble(name),
        "shield_hum" => ShieldHum(name),
        "ui_click" => Click(name),
        "music" => Music(name),
        _ => null,
    };

    /// <summary>A library holding every clip of <see cref="Names"/>.</summary>
    public static ClipLibrary Library()
    {
        var library = new ClipLibrary();
        foreach (string name in Names) library.Add(Synthesize(name)!);
        return library;
    }

    // ---- weapons -------------------------------------------------------------------------

    // Twenty rounds a second for half a second; each round a noise crack over a low knock.
    private static AudioClip Minigun()
    {
        int interval = (int)(0.05f * SampleRate);
        var s = new float[10 * interval];
        var noise = new Noise(101);
        for (int shot = 0; shot < 10; shot++)
        {
            int start = shot * interval;
            var lp = new OnePole(0.35f);
            float jitter = 1f + 0.15f * noise.Next();
            for (int i = 0; i < interval; i++)
            {
                float t = i / (float)SampleRate;
                float crack = lp.LowPass(noise.Next()) * MathF.Exp(-t * 180f);
                float knock = MathF.Sin(TwoPi * 140f * jitter * t) * MathF.Exp(-t * 60f);
                // Each round fades out before the next, so the rattle loops without clicks.
                s[start + i] = (0.8f * crack + 0.6f * knock) * Release(t, interval / (float)SampleRate, 0.006f);
            }
        }
        return Finish("minigun", s);
    }

    // A bright tone falling fast, with a little square edge.
    private static AudioClip Zap(string name)
    {
        var s = Buffer(0.35f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 200f + 1800f * MathF.Exp(-t * 14f);
            phase += f / SampleRate;
            float x = MathF.Sin(TwoPi * phase);
            float square = MathF.Sign(x) * 0.3f;
            s[i] = (0.7f * x + square) * Attack(t, 0.003f) * MathF.Exp(-t * 9f);
        }
        return Finish(name, s);
    }

    // Sparse sparks of filtered noise over a low electric buzz.
    private static AudioClip Crackle(string name)
    {
        var s = Buffer(0.6f);
        var noise = new Noise(202);
        var hp = new OnePole(0.6f);
        float spark = 0f;
        float buzzPhase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            if (noise.Unit() < 0.004f) spark = 0.5f + 0.5f * noise.Unit();
            spark *= 0.995f;
            float crack = hp.HighPass(noise.Next()) * spark;
            buzzPhase += 100f / SampleRate;
            float buzz = (2f * (buzzPhase - MathF.Floor(buzzPhase)) - 1f) * 0.15f;
            s[i] = (crack + buzz) * Attack(t, 0.005f) * Release(t, 0.6f, 0.15f);
        }
        return Finish(name, s);
    }

    // A launch thump, then noise through a filter that opens and closes.
    private static AudioClip Whoosh(string name)
    {
        var s = Buffer(0.9f);
        var noise = new Noise(303);
        var lp = new OnePole(0.02f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float sweep = MathF.Sin(MathF.PI * Math.Clamp(t / 0.9f, 0f, 1f));
            lp.Coefficient = 0.02f + 0.25f * sweep;
            float air = lp.LowPass(noise.Next()) * sweep;
            float thump = MathF.Sin(TwoPi * 70f * t) * MathF.Exp(-t * 25f);
            s[i] = 1.4f * air + 0.6f * thump;
        }
        return Finish(name, s);
    }

    // A deep falling sine under rumbling low noise.
    private static AudioClip Boom(string name)
    {
        var s = Buffer(1.2f);
        var noise = new Noise(404);
        var lp = new OnePole(0.05f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            phase += (35f + 45f * MathF.Exp(-t * 6f)) / SampleRate;
            float body = MathF.Sin(TwoPi * phase) * MathF.Exp(-t * 3.5f);
            float rumble = lp.LowPass(noise.Next()) * 3f * MathF.Exp(-t * 4f);
            s[i] = (0.8f * body + 0.5f * rumble) * Attack(t, 0.002f);
        }
        return Finish(name, s);
    }

    // A tone wobbling fast in pitch.
    private static AudioClip Warble(string name)
    {
        var s = Buffer(0.6f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 600f + 220f * MathF.Sin(TwoPi * 18f * t) + 300f * t;
            phase += f / SampleRate;
            s[i] = MathF.Sin(TwoPi * phase) * Attack(t, 0.01f) * Release(t, 0.6f, 0.2f);
        }
        return Finish(name, s);
    }

    // A low saw rising while it swells, then a burst as the charge lets go.
    private static AudioClip Charge(string name)
    {
        var s = Buffer(1.2f);
        var noise = new Noise(505);
        var lp = new OnePole(0.05f);
        var burstLp = new OnePole(0.2f);
        float phase = 0f;
        const float release = 0.8f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float rise = Math.Clamp(t / release, 0f, 1f);
            phase += (80f + 140f * rise * rise) / SampleRate;
            float saw = 2f * (phase - MathF.Floor(phase)) - 1f;
            lp.Coefficient = 0.03f + 0.2f * rise;
            float hum = lp.LowPass(saw) * rise * (t < release ? 1f : MathF.Exp(-(t - release) * 30f));
            float burst = t < release ? 0f : burstLp.LowPass(noise.Next()) * MathF.Exp(-(t - release) * 9f) * 1.5f;
            float thump = t < release ? 0f : MathF.Sin(TwoPi * 55f * (t - release)) * MathF.Exp(-(t - release) * 8f);
            s[i] = 0.7f * hum + 0.6f * burst + 0.7f * thump;
        }
        return Finish(name, s);
    }

    // Bright noise, fluttering a little.
    private static AudioClip Hiss(string name)
    {
        var s = Buffer(0.8f);
        var noise = new Noise(606);
        var hp = new OnePole(0.5f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float flutter = 0.75f + 0.25f * MathF.Sin(TwoPi * 30f * t);
            s[i] = hp.HighPass(noise.Next()) * flutter * Attack(t, 0.03f) * Release(t, 0.8f, 0.3f);
        }
        return Finish(name, s);
    }

    // A steady hum of whole-numbered frequencies, so one second loops exactly.
    private static AudioClip BeamHum(string name)
    {
        var s = Buffer(1f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float tremolo = 0.8f + 0.2f * MathF.Sin(TwoPi * 5f * t);
            s[i] = tremolo * (0.5f * MathF.Sin(TwoPi * 110f * t) + 0.3f * MathF.Sin(TwoPi * 220f * t)
                + 0.15f * MathF.Sin(TwoPi * 330f * t) + 0.08f * MathF.Sin(TwoPi * 880f * t));
        }
        return Finish(name, s);
    }

    private static AudioClip EnemyShot(string name)
    {
        var s = Buffer(0.25f);
        var noise = new Noise(707);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            phase += (300f + 700f * MathF.Exp(-t * 20f)) / SampleRate;
            float square = phase - MathF.Floor(phase) < 0.5f ? 0.5f : -0.5f;
            s[i] = (square + 0.4f * noise.Next() * MathF.Exp(-t * 60f)) * Attack(t, 0.002f) * MathF.Exp(-t * 14f);
        }
        return Finish(name, s);
    }

    private static AudioClip TurretLaser(string name)
    {
        var s = Buffer(0.5f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            phase += (900f + 500f * MathF.Exp(-t * 8f)) / SampleRate;
            float tremolo = 0.7f + 0.3f * MathF.Sin(TwoPi * 40f * t);
            s[i] = (MathF.Sin(TwoPi * phase) + 0.25f * MathF.Sin(TwoPi * 2f * phase)) * tremolo
                * Attack(t, 0.004f) * Release(t, 0.5f, 0.25f);
        }
        return Finish(name, s);
    }

    // ---- world ---------------------------------------------------------------------------

    // A mech's foot: a heavy low thud, a muffled crunch and a short metal clank.
    private static AudioClip Footstep(string name)
    {
        var s = Buffer(0.45f);
        var noise = new Noise(808);
        var lp = new OnePole(0.04f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            phase += (40f + 30f * MathF.Exp(-t * 20f)) / SampleRate;
            float thud = MathF.Sin(TwoPi * phase) * MathF.Exp(-t * 12f);
            float crunch = lp.LowPass(noise.Next()) * 4f * MathF.Exp(-t * 30f);
            float clank = (MathF.Sin(TwoPi * 420f * t) + 0.6f * MathF.Sin(TwoPi * 1130f * t)) * MathF.Exp(-t * 45f);
            s[i] = (thud + 0.5f * crunch + 0.2f * clank) * Attack(t, 0.002f);
        }
        return Finish(name, s);
    }

    private static AudioClip Impact(string name)
    {
        var s = Buffer(0.25f);
        var noise = new Noise(909);
        var lp = new OnePole(0.3f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float crack = lp.LowPass(noise.Next()) * MathF.Exp(-t * 35f);
            float knock = MathF.Sin(TwoPi * 180f * t) * MathF.Exp(-t * 25f);
            s[i] = (crack + 0.7f * knock) * Attack(t, 0.001f);
        }
        return Finish(name, s);
    }

    // Noise through a filter that closes as the blast dies, over a low rumble.
    private static AudioClip Explosion(string name)
    {
        var s = Buffer(2f);
        var noise = new Noise(1001);
        var lp = new OnePole(0.3f);
        var rumbleLp = new OnePole(0.01f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            lp.Coefficient = 0.02f + 0.3f * MathF.Exp(-t * 3f);
            float blast = lp.LowPass(noise.Next()) * MathF.Exp(-t * 2.2f);
            float rumble = rumbleLp.LowPass(noise.Next()) * 6f * MathF.Exp(-t * 1.2f);
            float thump = MathF.Sin(TwoPi * 45f * t) * MathF.Exp(-t * 5f);
            s[i] = (blast + 0.6f * rumble + 0.8f * thump) * Attack(t, 0.003f);
        }
        return Finish(name, s);
    }

    // Under the final blast: deep noise rolling slowly in loudness over a falling sub tone, dying away
    // within the two seconds the blast lives.
    private static AudioClip Rumble(string name)
    {
        const float length = 2f;
        var s = Buffer(length);
        var noise = new Noise(1103);
        var lp1 = new OnePole(0.03f);
        var lp2 = new OnePole(0.03f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float roll = 0.65f + 0.35f * MathF.Sin(TwoPi * 2.3f * t + 1.7f * MathF.Sin(TwoPi * 0.7f * t));
            float deep = lp2.LowPass(lp1.LowPass(noise.Next()));
            phase += (42f - 12f * t / length) / SampleRate;
            float sub = MathF.Sin(TwoPi * phase) * MathF.Exp(-t * 1.4f);
            s[i] = (14f * deep * roll + 0.6f * sub) * Attack(t, 0.06f) * MathF.Exp(-t * 0.9f) * Release(t, length, 0.4f);
        }
        return Finish(name, s);
    }

    // A soft shimmering hum; whole-numbered frequencies loop over its one second.
    private static AudioClip ShieldHum(string name)
    {
        var s = Buffer(1f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float shimmer = 0.75f + 0.25f * MathF.Sin(TwoPi * 4f * t);
            s[i] = shimmer * (0.5f * MathF.Sin(TwoPi * 80f * t) + 0.3f * MathF.Sin(TwoPi * 160f * t)
                + 0.2f * MathF.Sin(TwoPi * 241f * t + 0.3f * MathF.Sin(TwoPi * 3f * t)));
        }
        return Finish(name, s);
    }

    private static AudioClip Click(string name)
    {
        var s = Buffer(0.05f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = (MathF.Sin(TwoPi * 2000f * t) * 0.7f + MathF.Sin(TwoPi * 3100f * t) * 0.3f)
                * Attack(t, 0.0005f) * MathF.Exp(-t * 250f);
        }
        return Finish(name, s);
    }

    // ---- music ---------------------------------------------------------------------------

    // Sixteen seconds at 120 beats a minute: A minor, F, C, G, two bars each, with bass, pad,
    // arpeggio, kick and hats. Every note is written around the end of the buffer, so the loop is seamless.
    private const float MusicBeat = 0.5f;
    private const int MusicBars = 8;

    private static AudioClip Music(string name)
    {
        var s = Buffer(MusicBars * 4 * MusicBeat);
        RenderMusic(s, 1);
        return Finish(name, s);
    }

    /// <summary>
    /// Writes the music pattern <paramref name="repeats"/> times into <paramref name="s"/>, notes that run
    /// past the end continuing at its start. One repeat is the clip; more let a test compare against it.
    /// </summary>
    internal static void RenderMusic(float[] s, int repeats)
    {
        const float beat = MusicBeat;
        // Chord roots as MIDI notes with their triads: Am, F, C, G.
        int[][] chords = { new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 48, 52, 55 }, new[] { 55, 59, 62 } };
        int[] order = { 0, 1, 2, 1 };

        for (int repeat = 0; repeat < repeats; repeat++)
        for (int bar = 0; bar < MusicBars; bar++)
        {
            int[] chord = chords[bar / 2];
            float barStart = (repeat * MusicBars + bar) * 4 * beat;

            // Pad: the chord held for the bar, soft detuned triangles.
            foreach (int note in chord)
            {
                Note(s, barStart, 4 * beat, Midi(note), 0.07f, 0.3f, 0.6f, Waveform.Triangle, 0.15f);
                Note(s, barStart, 4 * beat, Midi(note) * 1.004f, 0.05f, 0.3f, 0.6f, Waveform.Triangle, 0.15f);
            }

            for (int eighth = 0; eighth < 8; eighth++)
            {
                // Bass on every eighth, the root an octave down, the fifth on the last one.
                int bassNote = chord[0] - 12 + (eighth == 7 ? 7 : 0);
                Note(s, barStart + eighth * beat / 2f, beat / 2f * 0.9f, Midi(bassNote), 0.22f, 0.005f, 0.05f, Waveform.Saw, 0.08f);
            }

            for (int sixteenth = 0; sixteenth < 16; sixteenth++)
            {
                // Arpeggio up and down the chord, an octave up, reaching higher in the second half of the bar.
                int note = chord[order[sixteenth % 4]] + 12 + (sixteenth >= 8 && sixteenth % 4 == 2 ? 12 : 0);
                Note(s, barStart + sixteenth * beat / 4f, beat / 4f * 0.6f, Midi(note), 0.09f, 0.002f, 0.08f, Waveform.Square, 0.25f);
            }

            for (int b = 0; b < 4; b++)
            {
                Kick(s, barStart + b * beat);
                Hat(s, barStart + b * beat + beat / 2f, (uint)(bar * 4 + b + 1));
            }
        }
    }

    private static void Kick(float[] s, float start)
    {
        int begin = (int)MathF.Round(start * SampleRate);
        int count = (int)(0.3f * SampleRate);
        float phase = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            phase += (45f + 90f * MathF.Exp(-t * 30f)) / SampleRate;
            At(s, begin + i) += MathF.Sin(TwoPi * phase) * MathF.Exp(-t * 12f) * 0.45f;
        }
    }

    private static void Hat(float[] s, float start, uint seed)
    {
        var noise = new Noise(seed * 7919u);
        int begin = (int)MathF.Round(start * SampleRate);
        int count = (int)(0.06f * SampleRate);
        var hp = new OnePole(0.7f);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            At(s, begin + i) += hp.HighPass(noise.Next()) * MathF.Exp(-t * 70f) * 0.12f;
        }
    }
}

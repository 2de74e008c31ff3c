using Hardpoint.Platform;
using Xunit.Abstractions;

namespace Hardpoint.Game.Tests.Sound;

/// <summary>
/// The nine player weapons are told apart by ear: measured by how bright each sounds (spectral centroid),
/// how long it rings, how fast it strikes and how its loudness holds, no two come close on all of them.
/// </summary>
public sealed class WeaponSoundTests
{
    private static readonly ClipLibrary Library = SoundRecipes.Library();
    private readonly ITestOutputHelper _out;

    public WeaponSoundTests(ITestOutputHelper output) => _out = output;

    public static readonly string[] Weapons =
    {
        "minigun", "sf_high_energy", "electric_weapon", "rc_launcher", "heavy_weapon",
        "quantum_weapon", "plasma_canon", "serpent", "high_energy_weapon",
    };

    /// <summary>What an ear goes by, measured on a clip.</summary>
    public sealed record Features(string Name, double Seconds, double CentroidHz, double AttackSeconds, double HoldRatio, double LowShare);

    public static Features Measure(AudioClip clip)
    {
        var s = clip.Samples;
        int rate = clip.SampleRate;
        const int frame = 1024;
        // Brightness: energy-weighted mean frequency over frames (a plain DFT on a Hann window); the share
        // of energy under 200 Hz says how much is rumble.
        double weighted = 0, total = 0, low = 0;
        var window = new double[frame];
        for (int i = 0; i < frame; i++) window[i] = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (frame - 1));
        for (int start = 0; start + frame <= s.Length; start += frame / 2)
        {
            for (int k = 1; k < frame / 2; k++)
            {
                double re = 0, im = 0, w = 2 * Math.PI * k / frame;
                for (int n = 0; n < frame; n++)
                {
                    double x = s[start + n] * window[n];
                    re += x * Math.Cos(w * n);
                    im -= x * Math.Sin(w * n);
                }
                double power = re * re + im * im;
                double hz = k * (double)rate / frame;
                weighted += power * hz;
                total += power;
                if (hz < 200) low += power;
            }
        }
        // Envelope: RMS in 10 ms steps.
        int step = rate / 100;
        var env = new List<double>();
        for (int start = 0; start + step <= s.Length; start += step)
        {
            double sq = 0;
            for (int n = start; n < start + step; n++) sq += s[n] * s[n];
            env.Add(Math.Sqrt(sq / step));
        }
        int peakAt = env.IndexOf(env.Max());
        double firstHalf = Rms(env, 0, env.Count / 2), secondHalf = Rms(env, env.Count / 2, env.Count);
        return new Features(clip.Name, clip.Length, total > 0 ? weighted / total : 0, peakAt * 0.01,
            firstHalf > 0 ? secondHalf / firstHalf : 0, total > 0 ? low / total : 0);
    }

    private static double Rms(List<double> env, int from, int to)
    {
        double sq = 0;
        for (int i = from; i < to; i++) sq += env[i] * env[i];
        return to > from ? Math.Sqrt(sq / (to - from)) : 0;
    }

    public static TheoryData<string, string> Pairs()
    {
        var data = new TheoryData<string, string>();
        for (int i = 0; i < Weapons.Length; i++)
            for (int j = i + 1; j < Weapons.Length; j++) data.Add(Weapons[i], Weapons[j]);
        return data;
    }

    private static string Describe(Features f) =>
        $"{f.Name}: {f.Seconds:F2} s, centroid {f.CentroidHz:F0} Hz, peak after {f.AttackSeconds:F2} s, hold {f.HoldRatio:F2}, under 200 Hz {f.LowShare:P0}";

    // Margins an ear can hear: half an octave of brightness, 40 % of length, a strike three times
    // quicker or slower, or loudness that holds against loudness that dies away.
    [Theory]
    [MemberData(nameof(Pairs))]
    public void Two_weapons_differ_clearly_in_brightness_length_strike_or_hold(string a, string b)
    {
        var fa = Measure(Library.Get(a)!);
        var fb = Measure(Library.Get(b)!);
        _out.WriteLine(Describe(fa));
        _out.WriteLine(Describe(fb));
        bool brightness = Math.Abs(Math.Log2(fa.CentroidHz / fb.CentroidHz)) >= 0.5;
        bool length = Math.Abs(Math.Log2(fa.Seconds / fb.Seconds)) >= 0.5;
        bool strike = Math.Abs(Math.Log2((fa.AttackSeconds + 0.02) / (fb.AttackSeconds + 0.02))) >= Math.Log2(3);
        bool hold = Math.Abs(fa.HoldRatio - fb.HoldRatio) >= 0.5;
        Assert.True(brightness || length || strike || hold, $"{a} and {b} sound alike:\n{Describe(fa)}\n{Describe(fb)}");
    }

    [Fact]
    public void The_final_blast_plays_a_low_rumble_under_its_explosion()
    {
        var rumble = Measure(Library.Get("rumble")!);
        var bang = Measure(Library.Get("explosion")!);
        _out.WriteLine(Describe(rumble));
        _out.WriteLine(Describe(bang));
        Assert.True(rumble.CentroidHz < 120, Describe(rumble));
        Assert.True(rumble.LowShare > 0.9, Describe(rumble));
        Assert.True(rumble.CentroidHz * 3 < bang.CentroidHz, "the rumble is not far below the bang");

        var w = new TestWorld().LoadInline("""
            objects:
              - { template: effects/blast, name: boom }
            """);
        w.Frames(2);
        var sources = new List<AudioSource>();
        w.Engine.FindAll(sources);
        var playing = sources.Where(x => x.IsPlaying).Select(x => x.Clip!.Name).OrderBy(n => n, StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "explosion", "rumble" }, playing);
    }
}

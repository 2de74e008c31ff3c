using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Sound;

public class MasterLimiterTests
{
    private const int Rate = 44100;
    private static readonly ClipLibrary Library = SoundRecipes.Library();
    private static readonly float Ceiling = MathF.Pow(10f, -1f / 20f);

    // Interleaved stereo with the same signal on both sides.
    private static float[] Stereo(float[] mono)
    {
        var s = new float[mono.Length * 2];
        for (int i = 0; i < mono.Length; i++) s[2 * i] = s[2 * i + 1] = mono[i];
        return s;
    }

    private static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0f;
        foreach (float x in s) p = MathF.Max(p, MathF.Abs(x));
        return p;
    }

    private static float[] Sine(float amplitude, float hz, float seconds)
    {
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / Rate);
        return s;
    }

    // Every weapon, impact and blast at full volume on top of each other, a few times over, with the music:
    // far past full scale, as a fight was before the mix had a master stage.
    private static float[] PileUp()
    {
        var mix = new float[2 * Rate];
        foreach (string name in new[] { "minigun", "heavy_weapon", "plasma_canon", "rc_launcher", "impact", "explosion", "enemy_weapon", "music" })
        {
            var clip = Library.Get(name)!;
            for (int copy = 0; copy < 3; copy++)
            {
                int offset = copy * Rate / 7;
                for (int i = 0; i + offset < mix.Length; i++)
                    mix[i + offset] += clip.Samples[(i * clip.SampleRate / Rate) % clip.Samples.Length];
            }
        }
        return mix;
    }

    [Fact]
    public void A_pile_of_clips_far_over_full_scale_comes_out_under_the_ceiling()
    {
        var mix = Stereo(PileUp());
        Assert.True(Peak(mix) > 3f, "the fixture should overload the master several times over");
        var limiter = new MasterLimiter(Rate);
        // The device hands over small blocks of frames; the state carries across them.
        for (int start = 0; start < mix.Length; start += 512)
            limiter.Process(mix.AsSpan(start, Math.Min(512, mix.Length - start)));
        Assert.True(Peak(mix) <= Ceiling + 1e-6f, $"peak {Peak(mix)} over the ceiling {Ceiling}");
        // Still a loud signal, not squashed to nothing.
        double sq = 0;
        foreach (float x in mix) sq += x * x;
        Assert.True(Math.Sqrt(sq / mix.Length) > 0.1, "the limited pile-up is far too quiet");
    }

    [Theory]
    [InlineData(0.05f)]  // -26 dBFS: far under the threshold
    [InlineData(0.16f)]  // -16 dBFS: just under the knee
    public void A_quiet_signal_passes_unchanged(float amplitude)
    {
        var input = Stereo(Sine(amplitude, 440f, 0.5f));
        var output = (float[])input.Clone();
        new MasterLimiter(Rate).Process(output);
        for (int i = 0; i < input.Length; i++) Assert.Equal(input[i], output[i], 1e-5f);
    }

    [Fact]
    public void A_single_shot_keeps_its_attack_and_most_of_its_level()
    {
        // One heavy shot at the effects group's level, as the mix plays it.
        var shot = (float[])Library.Get("heavy_weapon")!.Samples.Clone();
        float group = MathF.Pow(10f, AudioMixer.EffectsHeadroomDb / 20f);
        for (int i = 0; i < shot.Length; i++) shot[i] *= group;
        var mix = Stereo(shot);
        float before = Peak(mix);
        new MasterLimiter(Rate).Process(mix);
        float lostDb = 20f * MathF.Log10(before / Peak(mix));
        Assert.InRange(lostDb, 0f, 3f);
    }

    [Fact]
    public void After_a_loud_burst_the_gain_comes_back()
    {
        var limiter = new MasterLimiter(Rate);
        limiter.Process(Stereo(Sine(4f, 100f, 0.5f)));
        Assert.True(limiter.ReductionDb < -10f, $"reduction {limiter.ReductionDb} dB during a burst 12 dB over full scale");
        var quiet = Stereo(Sine(0.05f, 440f, 1.5f));
        limiter.Process(quiet);
        Assert.InRange(limiter.ReductionDb, -0.1f, 0f);
        Assert.Equal(0.05f, Peak(quiet.AsSpan(quiet.Length - 2 * Rate / 10)), 2e-3f);
    }

    [Fact]
    public void Samples_that_are_not_numbers_come_out_as_silence_and_do_not_poison_the_gain()
    {
        var mix = new[] { float.NaN, float.PositiveInfinity, 0.1f, -0.1f };
        var limiter = new MasterLimiter(Rate);
        limiter.Process(mix);
        Assert.Equal(new[] { 0f, 0f, 0.1f, -0.1f }, mix);
        Assert.True(float.IsFinite(limiter.ReductionDb));
    }

    [Theory]
    [InlineData(-30f, 0f)]     // under the knee: untouched
    [InlineData(-15.1f, 0f)]   // at the knee's lower edge
    [InlineData(0f, -8f)]      // 12 dB over at 3:1: 8 dB off
    [InlineData(-6f, -4f)]     // 6 dB over, past the knee
    public void The_compressor_curve_is_soft_at_the_threshold_and_three_to_one_above(float levelDb, float gainDb)
    {
        var limiter = new MasterLimiter(Rate, thresholdDb: -12f, ratio: 3f, kneeDb: 6f);
        Assert.Equal(gainDb, limiter.CompressorDb(levelDb), 0.05f);
    }

    [Fact]
    public void Inside_the_knee_the_curve_bends_between_none_and_full_ratio()
    {
        var limiter = new MasterLimiter(Rate, thresholdDb: -12f, ratio: 3f, kneeDb: 6f);
        float atThreshold = limiter.CompressorDb(-12f);
        Assert.True(atThreshold < 0f && atThreshold > -1f, $"{atThreshold} dB at the threshold");
        float previous = 0f;
        for (float level = -16f; level <= -8f; level += 0.5f)
        {
            float g = limiter.CompressorDb(level);
            Assert.True(g <= previous + 1e-6f, $"the curve rises again at {level} dB");
            previous = g;
        }
    }
}

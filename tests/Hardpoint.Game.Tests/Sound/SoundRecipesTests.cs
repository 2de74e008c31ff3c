using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Audio;

public class ClipSynthTests
{
    private static readonly ClipLibrary Library = ClipLibrary.CreateDefault();

    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in ClipSynth.Names) data.Add(name);
        return data;
    }

    [Theory]
    [InlineData("minigun", 0.4f, 0.6f)]
    [InlineData("sf_high_energy", 0.2f, 1f)]
    [InlineData("electric_weapon", 0.2f, 1f)]
    [InlineData("rc_launcher", 0.3f, 1.5f)]
    [InlineData("heavy_weapon", 0.5f, 2f)]
    [InlineData("quantum_weapon", 0.2f, 1f)]
    [InlineData("plasma_canon", 0.5f, 2f)]
    [InlineData("serpent", 0.3f, 1.5f)]
    [InlineData("high_energy_weapon", 0.5f, 2f)]
    [InlineData("enemy_weapon", 0.1f, 1f)]
    [InlineData("laser_turret", 0.1f, 1f)]
    [InlineData("footstep", 0.2f, 1f)]
    [InlineData("impact", 0.1f, 0.5f)]
    [InlineData("explosion", 1f, 3f)]
    [InlineData("shield_hum", 0.5f, 2f)]
    [InlineData("ui_click", 0.02f, 0.2f)]
    [InlineData("music", 8f, 16f)]
    public void Every_clip_exists_with_its_length_and_the_common_sample_rate(string name, float min, float max)
    {
        var clip = Library.Get(name);
        Assert.NotNull(clip);
        Assert.Equal(name, clip.Name);
        Assert.Equal(ClipSynth.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, min, max);
        Assert.Equal(clip.Samples.Length / (float)clip.SampleRate, clip.Length, 5);
    }

    [Fact]
    public void The_library_holds_exactly_the_synthesized_names()
    {
        Assert.Equal(ClipSynth.Names, Library.Names);
        Assert.Equal(17, Library.Count);
        Assert.Null(Library.Get("no_such_sound"));
        Assert.Null(ClipSynth.Synthesize("no_such_sound"));
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Clips_are_audible_finite_and_never_clip(string name)
    {
        var samples = Library.Get(name)!.Samples;
        float peak = 0f;
        foreach (float x in samples)
        {
            Assert.True(float.IsFinite(x), $"{name} holds {x}");
            peak = MathF.Max(peak, MathF.Abs(x));
        }
        Assert.InRange(peak, 0.5f, 1f);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Synthesis_is_deterministic_to_the_sample(string name)
    {
        var first = ClipSynth.ToPcm16(ClipSynth.Synthesize(name)!);
        var second = ClipSynth.ToPcm16(ClipSynth.Synthesize(name)!);
        Assert.Equal(first, second);
        Assert.Equal(Library.Get(name)!.Samples, ClipSynth.Synthesize(name)!.Samples);
    }

    [Theory]
    [InlineData("music")]
    [InlineData("high_energy_weapon")]
    [InlineData("shield_hum")]
    public void Loops_run_on_from_their_end_into_their_start_without_a_jump(string name)
    {
        var s = Library.Get(name)!.Samples;
        // The step across the seam looks like the steps beside it, as if the clip went on.
        float seam = MathF.Abs(s[0] - s[^1]);
        float beside = MathF.Max(MathF.Abs(s[1] - s[0]), MathF.Abs(s[^1] - s[^2]));
        Assert.True(seam < 0.1f, $"{name}: seam {seam}");
        Assert.True(seam <= 1.5f * beside + 1e-3f, $"{name}: seam {seam}, steps beside it {beside}");
        // Not silence at the seam: the loop really runs across it.
        float energy = 0f;
        for (int i = s.Length - 2205; i < s.Length; i++) energy += s[i] * s[i];
        Assert.True(energy / 2205 > 1e-3f, $"{name} is silent at its end");
    }

    [Fact]
    public void The_music_clip_equals_one_period_of_the_pattern_played_on_and_on()
    {
        // Three loops in a row: the middle one hears the tails of the first, as a looping clip must.
        int n = Library.Get("music")!.Samples.Length;
        var one = new float[n];
        var three = new float[3 * n];
        ClipSynth.RenderMusic(one, 1);
        ClipSynth.RenderMusic(three, 3);

        float worst = 0f, level = 0f;
        for (int i = 0; i < n; i++)
        {
            worst = MathF.Max(worst, MathF.Abs(one[i] - three[n + i]));
            level = MathF.Max(level, MathF.Abs(one[i]));
        }
        Assert.True(worst < 1e-4f * level, $"differs by {worst} at level {level}");
    }

    [Fact]
    public void Minigun_rounds_fade_out_before_the_loop_starts_again()
    {
        var s = Library.Get("minigun")!.Samples;
        Assert.True(MathF.Abs(s[^1]) < 0.01f);
    }

    [Fact]
    public void Pcm16_conversion_scales_and_clamps()
    {
        var clip = new AudioClip("t", 8000, new[] { 0f, 1f, -1f, 0.5f, 2f, -3f });
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, -32767 }, ClipSynth.ToPcm16(clip));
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
        Assert.Equal(0.0005f, b.Length, 6);
    }
}

/*
 * Checks the synthesized sound clips as data: names, lengths, levels, repeatable synthesis and
 * clean loop seams. Most tests read from one library built once for the class, while the
 * determinism and music tests also render again and compare. AllNames feeds the list of recipe
 * names to the theories that must hold for every clip.
 */
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Sound;

public class SoundRecipesTests
{
    /// <summary>
    /// Shared by all tests of the class, so they must only read the samples; a change to one clip
    /// would show up in other tests.
    /// </summary>
    private static readonly ClipLibrary Library = SoundRecipes.Library();

    /// <summary>
    /// Taken from the recipes, so a new clip joins these theories by itself. Its length case and
    /// the count of 18 below have to be added by hand.
    /// </summary>
    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in SoundRecipes.Names) data.Add(name);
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
    [InlineData("rumble", 1.5f, 2f)]
    [InlineData("shield_hum", 0.5f, 2f)]
    [InlineData("ui_click", 0.02f, 0.2f)]
    [InlineData("music", 8f, 16f)]
    public void Every_clip_exists_with_its_length_and_the_common_sample_rate(string name, float min, float max)
    {
        var clip = Library.Get(name);
        Assert.NotNull(clip);
        Assert.Equal(name, clip.Name);
        Assert.Equal(Synth.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, min, max);
        // Length is in seconds and must agree with the sample count divided by the rate, to five
        // decimals.
        Assert.Equal(clip.Samples.Length / (float)clip.SampleRate, clip.Length, 5);
    }

    [Fact]
    public void The_library_holds_exactly_the_synthesized_names()
    {
        // Compares the order as well as the names. An unknown name gives null from both the
        // library and the synthesizer, not an exception.
        Assert.Equal(SoundRecipes.Names, Library.Names);
        Assert.Equal(18, Library.Count);
        Assert.Null(Library.Get("no_such_sound"));
        Assert.Null(SoundRecipes.Synthesize("no_such_sound"));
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
        // The lower bound catches a clip that is silent or far too quiet, the upper one a clip
        // that goes past full scale.
        Assert.InRange(peak, 0.5f, 1f);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Synthesis_is_deterministic_to_the_sample(string name)
    {
        // Two new renderings must match as 16-bit samples, and the raw floats must also equal the
        // library's copy, so any random noise in a recipe has to come from a fixed seed.
        var first = Synth.ToPcm16(SoundRecipes.Synthesize(name)!);
        var second = Synth.ToPcm16(SoundRecipes.Synthesize(name)!);
        Assert.Equal(first, second);
        Assert.Equal(Library.Get(name)!.Samples, SoundRecipes.Synthesize(name)!.Samples);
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
        // The larger of the steps just after the start and just before the end sets the allowance.
        // With a step of 0.02 the seam may be at most 1.5 * 0.02 + 0.001 = 0.031, and the fixed
        // 0.1 limit holds however steep the neighbours are.
        float beside = MathF.Max(MathF.Abs(s[1] - s[0]), MathF.Abs(s[^1] - s[^2]));
        Assert.True(seam < 0.1f, $"{name}: seam {seam}");
        Assert.True(seam <= 1.5f * beside + 1e-3f, $"{name}: seam {seam}, steps beside it {beside}");
        // Not silence at the seam: the loop really runs across it.
        float energy = 0f;
        // A silent end would pass the seam checks trivially, so the mean square of the last 2205
        // samples must exceed 0.001, an RMS of about 0.032.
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
        // A single period must already hold at its start the notes still ringing from its end, or
        // it would differ from the middle loop of the three.
        SoundRecipes.RenderMusic(one, 1);
        SoundRecipes.RenderMusic(three, 3);

        float worst = 0f, level = 0f;
        for (int i = 0; i < n; i++)
        {
            worst = MathF.Max(worst, MathF.Abs(one[i] - three[n + i]));
            level = MathF.Max(level, MathF.Abs(one[i]));
        }
        // The tolerance scales with the peak of the clip: at a peak of 0.8 no sample may differ by
        // 0.00008 or more.
        Assert.True(worst < 1e-4f * level, $"differs by {worst} at level {level}");
    }

    [Fact]
    public void Minigun_rounds_fade_out_before_the_loop_starts_again()
    {
        var s = Library.Get("minigun")!.Samples;
        // Here the loop is allowed a seam because the clip ends near zero, so a repeat does not
        // cut a sounding round short.
        Assert.True(MathF.Abs(s[^1]) < 0.01f);
    }
}

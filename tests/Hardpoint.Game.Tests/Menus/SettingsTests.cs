/*
 * Checks that the settings menu loads, applies and stores its values. Rig seeds the preferences,
 * builds a MenuManager with five sliders and five score texts under an inactive holder, then
 * activates it and runs one frame, so start-up has already happened when a test begins. A test
 * then sets a slider value, calls the matching Set method and reads the result from the
 * preferences, the mixer or the screen. The progress reset and Screen_info are tested on a plain
 * TestWorld without the rig.
 */
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Menus;

public class SettingsTests
{
    private sealed class Rig
    {
        public readonly TestWorld World;
        public MenuManager Menu = null!;
        public readonly List<Text> Scores = new();
        public Slider Quality = null!, Music = null!, Effects = null!, Sensitivity = null!, Clarity = null!;

        /// <summary>
        /// The default sensitivity range of 0.5 to 6 contains the 2 that start-up stores; a test
        /// can pass a range that leaves it out.
        /// </summary>
        public Rig(Action<PreferenceStore>? store = null, float sensMin = 0.5f, float sensMax = 6f)
        {
            World = new TestWorld();
            store?.Invoke(World.Engine.Prefs);
            var e = World.Engine;
            var holder = e.CreateObject("settings");
            // Inactive while sliders and texts are wired up, since the menu's start-up reads and
            // writes them.
            holder.SetActive(false);
            Slider S(string n, float min, float max, bool whole)
            {
                var s = e.CreateObject(n, holder).AddComponent<Slider>();
                s.MinValue = min; s.MaxValue = max; s.WholeNumbers = whole;
                return s;
            }
            Quality = S("quality", 0, 2, true);
            // Unrounded sliders, so a fractional value reaches the whole-number parse.
            Music = S("music", -80, 0, false);
            Effects = S("effects", -80, 0, false);
            Sensitivity = S("sensitivity", sensMin, sensMax, false);
            Clarity = S("clarity", 0.5f, 1f, false);
            // Set before the menu starts, so that the first-launch test can expect a resolution
            // scale of 0.75 from it.
            Clarity.Value = 0.75f;
            Menu = holder.AddComponent<MenuManager>();
            for (int j = 0; j < 5; j++)
            {
                var t = e.CreateObject("score" + j, holder).AddComponent<Text>();
                Scores.Add(t);
                Menu.HighScore.Add(t);
            }
            Menu.QualitySlider = Quality; Menu.MusicSlider = Music; Menu.EffectSlider = Effects;
            Menu.SensitivitySlider = Sensitivity; Menu.clearity_Slider = Clarity;
            holder.SetActive(true);
            World.Frames(1);
        }

        public PreferenceStore Prefs => World.Engine.Prefs;
        public float Param(string name) { World.Engine.Audio.Mixer.GetFloat(name, out var v); return v; }
    }

    /// <summary>
    /// The row -20.5 separates parsing from rounding: the result is 0, neither -20 nor -21. A value
    /// with a fraction is not a whole number and falls back to zero.
    /// </summary>
    [Theory]
    [InlineData(3f, 3)]
    [InlineData(-20f, -20)]
    [InlineData(-20.5f, 0)]
    [InlineData(0.25f, 0)]
    [InlineData(0f, 0)]
    public void A_slider_value_parses_as_a_whole_number_or_zero(float value, int expected)
    {
        Assert.Equal(expected, MenuManager.Whole(value));
    }

    [Fact]
    public void First_launch_gives_the_lowest_quality_full_volumes_zero_scores_and_stores_sensitivity_two()
    {
        var r = new Rig();
        Assert.Equal(0, r.World.Engine.Screen.QualityLevel);
        // The volume sliders run from -80 to 0, so 0 is the top of the range and means full
        // volume.
        Assert.Equal(0f, r.Param(MenuManager.Music_parameter));
        Assert.Equal(0f, r.Param(MenuManager.Effect_parameter));
        Assert.Equal(0f, r.Music.Value);
        Assert.All(r.Scores, t => Assert.Equal("0", t.Value));
        Assert.Equal(2f, r.Prefs.GetFloat(Pref_keys.Sensitivity));
        Assert.Equal(0.75f, r.World.Engine.Screen.ResolutionScale, 4);
    }

    [Fact]
    public void Stored_settings_come_back_and_a_best_score_shows_in_its_own_text()
    {
        var r = new Rig(p =>
        {
            // Score keys count from 1 and the texts from 0, so LV_score3 appears in the third
            // text, at index 2.
            p.SetInt("LV_score3", 1250);
            p.SetInt(Pref_keys.Quality, 2);
            p.SetInt(Pref_keys.MusicVolume, -30);
            p.SetInt(Pref_keys.EffectVolume, -12);
        });
        Assert.Equal(new[] { "0", "0", "1250", "0", "0" }, r.Scores.Select(t => t.Value));
        Assert.Equal(2, r.World.Engine.Screen.QualityLevel);
        Assert.Equal(2f, r.Quality.Value);
        // Music is checked at the mixer and effects at the slider, so between them the test covers
        // both places a stored volume has to reach.
        Assert.Equal(-30f, r.Param(MenuManager.Music_parameter));
        Assert.Equal(-12f, r.Effects.Value);
    }

    /// <summary>
    /// With -20.5 the fallback to 0 goes all the way through: 0 is stored, the mixer gets 0, and
    /// the slider itself is moved to 0, which is full volume.
    /// </summary>
    [Theory]
    [InlineData(-20f, -20)]
    [InlineData(-20.5f, 0)]
    public void Moving_the_music_slider_stores_the_whole_number_and_sets_the_mixer(float value, int stored)
    {
        var r = new Rig();
        r.Music.Value = value;
        r.Menu.SetMusicVolume();
        Assert.Equal(stored, r.Prefs.GetInt(Pref_keys.MusicVolume));
        Assert.Equal((float)stored, r.Param(MenuManager.Music_parameter));
        Assert.Equal((float)stored, r.Music.Value);
    }

    [Fact]
    public void The_effects_volume_turns_down_every_sound_but_the_music()
    {
        var r = new Rig();
        var mixer = r.World.Engine.Audio.Mixer;
        // Each group sits at its own headroom; the volumes act on top of it.
        float effectsFull = mixer.GroupGain("Effects"), musicFull = mixer.GroupGain("Music");
        r.Effects.Value = -20f;
        r.Menu.SetEffectVolume();
        Assert.Equal(-20, r.Prefs.GetInt(Pref_keys.EffectVolume));
        // A level of -20 dB is a gain of 10^(-20/20) = 0.1, multiplied by the group's own full
        // gain.
        Assert.Equal(0.1f * effectsFull, mixer.GroupGain("Effects"), 4);
        Assert.Equal(musicFull, mixer.GroupGain("Music"), 4);
        r.Music.Value = -80f;
        r.Menu.SetMusicVolume();
        // The bottom of the slider is true silence. The decibel formula alone would give
        // 10^(-80/20) = 0.0001, but the gain must be exactly 0.
        Assert.Equal(0f, mixer.GroupGain("Music"));
        Assert.Equal(0.1f * effectsFull, mixer.GroupGain("Effects"), 4);
    }

    [Fact]
    public void A_chosen_sensitivity_is_stored_and_the_next_menu_start_puts_two_back()
    {
        var r = new Rig();
        r.Sensitivity.Value = 3.7f;
        r.Menu.SetSensitivity();
        Assert.Equal(3.7f, r.Prefs.GetFloat(Pref_keys.Sensitivity), 4);
        // A second rig with the chosen value already stored stands for the next launch. Its
        // start-up overwrites 3.7 with 2, so a chosen sensitivity lasts only until the menu starts
        // again.
        var again = new Rig(p => p.SetFloat(Pref_keys.Sensitivity, 3.7f));
        Assert.Equal(2f, again.Prefs.GetFloat(Pref_keys.Sensitivity));
    }

    [Fact]
    public void A_sensitivity_range_of_three_to_ten_stores_three_at_every_start()
    {
        // The 2 from start-up lies below this slider's minimum, so the limit of 3 is what ends up
        // both in the store and in the menu.
        var r = new Rig(sensMin: 3f, sensMax: 10f);
        Assert.Equal(3f, r.Prefs.GetFloat(Pref_keys.Sensitivity));
        Assert.Equal(3f, r.Menu.Sensitivity);
    }

    [Fact]
    public void Quality_from_the_slider_is_stored_and_applied()
    {
        var r = new Rig();
        r.Quality.Value = 1f;
        r.Menu.SetQuality();
        Assert.Equal(1, r.Prefs.GetInt(Pref_keys.Quality));
        Assert.Equal(1, r.World.Engine.Screen.QualityLevel);
    }

    [Fact]
    public void Exit_game_asks_the_platform_to_quit()
    {
        var r = new Rig();
        r.Menu.Exit_game();
        Assert.True(r.World.Engine.App.QuitRequested);
    }

    [Fact]
    public void The_confirmed_reset_locks_missions_two_to_five_again_and_leaves_the_rest()
    {
        var w = new TestWorld();
        var p = w.Engine.Prefs;
        for (int n = 0; n <= 5; n++) p.SetInt(Pref_keys.Mission(n), 1);
        p.SetInt(Pref_keys.isunlocked_01, 1);
        var reset = w.Engine.CreateObject("reset").AddComponent<Prefs>();
        // Two frames pass before the call to show that the component clears nothing by merely
        // existing; the reset happens only when Reset_progress is called.
        w.Frames(2);
        Assert.Equal(1, p.GetInt("MISSION1"));
        reset.Reset_progress();
        // Of the keys Mission(0) to Mission(5), the first five go back to 0 and the last keeps its
        // 1. The isunlocked_01 key belongs to a separate set and is left as it was.
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 1 }, Enumerable.Range(0, 6).Select(n => p.GetInt(Pref_keys.Mission(n))));
        Assert.Equal(1, p.GetInt(Pref_keys.isunlocked_01));
    }

    /// <summary>
    /// The scale is dpi / fixed_dpi * value. The second row gives 192 / 96 * 0.5 = 1, the third 96
    /// / 120 * 1 = 0.8.
    /// </summary>
    [Theory]
    [InlineData(96f, 96f, 1f, 1f)]
    [InlineData(192f, 96f, 0.5f, 1f)]
    [InlineData(96f, 120f, 1f, 0.8f)]
    public void Screen_info_applies_density_over_the_fixed_density_times_its_value(float dpi, float fixedDpi, float value, float expected)
    {
        var w = new TestWorld();
        // The screen density and both fields are set before the first frame, which is when the
        // scale gets applied.
        w.Engine.Screen.Dpi = dpi;
        var info = w.Engine.CreateObject("screen").AddComponent<Screen_info>();
        info.fixed_dpi = fixedDpi;
        info.value = value;
        w.Frames(1);
        Assert.Equal(expected, w.Engine.Screen.ResolutionScale, 4);
    }
}

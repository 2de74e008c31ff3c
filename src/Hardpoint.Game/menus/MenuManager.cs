using System.Globalization;
using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>
/// The settings page: quality level, clarity, music and effects volume, look sensitivity, and the list of
/// best scores. Every setting is stored at once and applied again each time the menu starts; the look
/// sensitivity goes back to 2.0 (within its slider's range) at every start.
/// </summary>
public sealed class MenuManager : Component
{
    /// <summary>The mixer parameter the music slider's numbers go to unchanged (decibels).</summary>
    public const string Music_parameter = "audio_sound";
    /// <summary>The mixer parameter every sound that is not music goes through (decibels).</summary>
    public const string Effect_parameter = "EffectVolume";

    public List<Text?> HighScore = new();
    public Slider? QualitySlider;
    public Slider? MusicSlider;
    public Slider? EffectSlider;
    public Slider? SensitivitySlider;
    public Slider? clearity_Slider;
    public float fixed_dpi = 96f;
    public float value;
    public float device_dpi;
    public float target_dpi;
    public List<int> ScoreHigh = new() { 0, 0, 0, 0, 0 };
    public int Quality;
    public int MusicVolume;
    public int EffectVolume;
    public float Sensitivity;

    private AudioMixer Mixer => Engine.Audio.Mixer;

    protected override void OnCreated()
    {
        for (int j = 0; j < ScoreHigh.Count && j < 5; j++) ScoreHigh[j] = Prefs.GetInt(Pref_keys.Score(j + 1));
        Quality = Prefs.GetInt(Pref_keys.Quality);
        MusicVolume = Prefs.GetInt(Pref_keys.MusicVolume);
        EffectVolume = Prefs.GetInt(Pref_keys.EffectVolume);
        Sensitivity = Pref_keys.Menu_sensitivity;
    }

    protected override void OnStarted()
    {
        device_dpi = Engine.Screen.Dpi;
        Clarity_step();
        Quality_step();
        Music_step();
        Effect_step();
        for (int j = 0; j < HighScore.Count && j < ScoreHigh.Count; j++)
            if (HighScore[j] != null) HighScore[j]!.Value = ScoreHigh[j].ToString(CultureInfo.InvariantCulture);
        if (SensitivitySlider != null)
        {
            SensitivitySlider.Value = Sensitivity;
            Sensitivity = SensitivitySlider.Value;
            Prefs.SetFloat(Pref_keys.Sensitivity, Sensitivity);
        }
    }

    public void SetClearity() => Clarity_step();

    public void SetQuality()
    {
        if (QualitySlider == null) return;
        Quality = Whole(QualitySlider.Value);
        Prefs.SetInt(Pref_keys.Quality, Quality);
        Quality_step();
    }

    public void SetMusicVolume()
    {
        if (MusicSlider == null) return;
        MusicVolume = Whole(MusicSlider.Value);
        Prefs.SetInt(Pref_keys.MusicVolume, MusicVolume);
        Music_step();
    }

    public void SetEffectVolume()
    {
        if (EffectSlider == null) return;
        EffectVolume = Whole(EffectSlider.Value);
        Prefs.SetInt(Pref_keys.EffectVolume, EffectVolume);
        Effect_step();
    }

    public void SetSensitivity()
    {
        if (SensitivitySlider == null) return;
        Sensitivity = SensitivitySlider.Value;
        Prefs.SetFloat(Pref_keys.Sensitivity, Sensitivity);
    }

    public void Exit_game() => Engine.App.Quit();

    /// <summary>A slider value's decimal text parsed as a whole number; a fractional value gives 0.</summary>
    public static int Whole(float v) =>
        int.TryParse(v.ToString(CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;

    private void Clarity_step()
    {
        if (clearity_Slider == null) return;
        value = clearity_Slider.Value;
        target_dpi = fixed_dpi != 0f ? value * (device_dpi / fixed_dpi) : value;
        Engine.Screen.ResolutionScale = target_dpi;
    }

    private void Quality_step()
    {
        if (QualitySlider == null) return;
        Engine.Screen.QualityLevel = Quality;
        QualitySlider.Value = Quality;
        Clarity_step();
    }

    private void Music_step()
    {
        if (MusicSlider == null) return;
        Mixer.SetFloat(Music_parameter, MusicVolume);
        MusicSlider.Value = MusicVolume;
    }

    // The effects volume reaches every sound that is not music, the way the music volume reaches the music.
    private void Effect_step()
    {
        if (EffectSlider == null) return;
        Mixer.SetFloat(Effect_parameter, EffectVolume);
        EffectSlider.Value = EffectVolume;
    }
}

namespace Hardpoint.Platform;

/// <summary>
/// The game's two mixer groups, "Music" and "Effects", each with a volume parameter in decibels exposed by
/// name: "audio_sound" for the music and "EffectVolume" for the effects (the settings' two sliders).
/// -80 or less is silence. Under the volumes each group sits at a fixed headroom, music under effects, so
/// a full fight leaves the master limiter little to do.
/// </summary>
public sealed class AudioMixer
{
    public const string MusicParameter = "audio_sound";
    public const string EffectsParameter = "EffectVolume";
    public const string MusicGroup = "Music";
    public const string EffectsGroup = "Effects";

    /// <summary>Fixed level of the effects group under its volume, in dB.</summary>
    public const float EffectsHeadroomDb = -3f;

    /// <summary>Fixed level of the music group under its volume, in dB: well under the effects.</summary>
    public const float MusicHeadroomDb = -16f;

    /// <summary>At or below this a volume parameter is silence.</summary>
    public const float SilenceDb = -80f;

    private readonly Dictionary<string, float> _params = new(StringComparer.Ordinal)
    {
        [MusicParameter] = 0f,
        [EffectsParameter] = 0f,
    };

    /// <summary>Sets a parameter; false (and nothing changes) for an unknown name or a value that is not a number.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!_params.ContainsKey(name) || float.IsNaN(value)) return false;
        _params[name] = value;
        return true;
    }

    public bool GetFloat(string name, out float value) => _params.TryGetValue(name, out value);

    /// <summary>Linear gain for a group: its volume parameter and its headroom. Any group but "Music" is an effect.</summary>
    public float GroupGain(string group)
    {
        bool music = group == MusicGroup;
        float db = _params[music ? MusicParameter : EffectsParameter];
        if (db <= SilenceDb) return 0f;
        // Sliders go up to 0 dB; anything above is held there so the headroom keeps its meaning.
        db = MathF.Min(db, 0f) + (music ? MusicHeadroomDb : EffectsHeadroomDb);
        return MathF.Pow(10f, db / 20f);
    }
}

namespace Hardpoint.Platform;

/// <summary>Exposed float parameters by name, such as group volumes in decibels.</summary>
public sealed class AudioMixer
{
    private readonly Dictionary<string, float> _params = new(StringComparer.Ordinal)
    {
        ["audio_sound"] = 0f,
        ["EffectVolume"] = 0f,
    };

    public bool SetFloat(string name, float value)
    {
        if (!_params.ContainsKey(name)) return false;
        _params[name] = value;
        return true;
    }

    public bool GetFloat(string name, out float value) => _params.TryGetValue(name, out value);

    /// <summary>Linear gain for a group, from its volume parameter in decibels (-80 is silence).</summary>
    public float GroupGain(string group)
    {
        var key = group == "Music" ? "audio_sound" : "EffectVolume";
        float db = _params.TryGetValue(key, out var v) ? v : 0f;
        return db <= -80f ? 0f : MathF.Pow(10f, db / 20f);
    }
}

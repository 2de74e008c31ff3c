namespace Hardpoint.Platform;

/// <summary>
/// The last stage of the mix, on interleaved stereo: a soft-knee compressor that tames a loud fight, then a
/// peak limiter with instant attack that holds every sample at or under the ceiling. Both channels share
/// one gain, so the stereo picture does not move while it works. One instance per output stream.
/// </summary>
public sealed class MasterLimiter
{
    private readonly float _ceiling;
    private readonly float _thresholdDb;
    private readonly float _ratio;
    private readonly float _kneeDb;
    private readonly float _attack;
    private readonly float _release;
    private readonly float _limitRelease;
    private float _compDb;      // current compressor reduction, dB (<= 0)
    private float _limitGain = 1f;

    public MasterLimiter(int sampleRate, float ceilingDb = -1f, float thresholdDb = -12f, float ratio = 3f,
        float kneeDb = 6f, float attackMs = 3f, float releaseMs = 150f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        _ceiling = MathF.Pow(10f, ceilingDb / 20f);
        _thresholdDb = thresholdDb;
        _ratio = MathF.Max(1f, ratio);
        _kneeDb = MathF.Max(0f, kneeDb);
        _attack = Coefficient(attackMs, sampleRate);
        _release = Coefficient(releaseMs, sampleRate);
        _limitRelease = Coefficient(releaseMs * 0.5f, sampleRate);
        CeilingDb = ceilingDb;
    }

    public float CeilingDb { get; }

    /// <summary>Gain the compressor and limiter apply right now, in dB (0 when the mix is quiet).</summary>
    public float ReductionDb => _compDb + 20f * MathF.Log10(_limitGain);

    /// <summary>Levels the frames in place (left, right, left, right ...).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> interleaved)
    {
        for (int i = 0; i + 1 < interleaved.Length; i += 2)
        {
            float l = interleaved[i], r = interleaved[i + 1];
            if (!float.IsFinite(l)) l = 0f;
            if (!float.IsFinite(r)) r = 0f;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));

            float want = peak > 1e-6f ? CompressorDb(20f * MathF.Log10(peak)) : 0f;
            _compDb += (want < _compDb ? _attack : _release) * (want - _compDb);
            float g = MathF.Pow(10f, _compDb / 20f);

            float p = peak * g;
            _limitGain += _limitRelease * (1f - _limitGain);
            if (p * _limitGain > _ceiling) _limitGain = _ceiling / p;
            g *= _limitGain;

            interleaved[i] = Math.Clamp(l * g, -_ceiling, _ceiling);
            interleaved[i + 1] = Math.Clamp(r * g, -_ceiling, _ceiling);
        }
    }

    /// <summary>The compressor's static curve: gain change in dB for an input level in dB.</summary>
    public float CompressorDb(float levelDb)
    {
        float over = levelDb - _thresholdDb;
        float slope = 1f / _ratio - 1f;
        if (2f * over <= -_kneeDb) return 0f;
        if (2f * over >= _kneeDb) return slope * over;
        float x = over + _kneeDb / 2f;
        return slope * x * x / (2f * _kneeDb);
    }

    // One-pole smoothing coefficient reaching about 63 % in the given time.
    private static float Coefficient(float ms, int sampleRate) =>
        ms <= 0f ? 1f : 1f - MathF.Exp(-1f / (ms * 0.001f * sampleRate));
}

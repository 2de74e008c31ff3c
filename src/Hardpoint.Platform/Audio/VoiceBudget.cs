namespace Hardpoint.Platform;

/// <summary>
/// Caps how many copies of one clip sound at once: when more sources want the same clip, the loudest
/// keep their voices (the newest wins a tie) and the rest stay silent until a voice frees up.
/// </summary>
public sealed class VoiceBudget
{
    public const int DefaultLimit = 4;

    private readonly Dictionary<AudioClip, int> _limits = new();
    private readonly Dictionary<AudioClip, List<int>> _byClip = new();
    private readonly List<Candidate> _candidates = new();

    // Made once: a lambda reading the candidates would be a new delegate every frame a clip is over its limit.
    private Comparison<int>? _loudestFirst;

    private readonly record struct Candidate(AudioClip Clip, float Gain, long Order);

    /// <summary>Voices a clip may use at once (at least 1); unset clips use <see cref="DefaultLimit"/>.</summary>
    public void SetLimit(AudioClip clip, int voices) => _limits[clip] = Math.Max(1, voices);

    public int LimitOf(AudioClip clip) => _limits.TryGetValue(clip, out int n) ? n : DefaultLimit;

    public void Clear() => _candidates.Clear();

    /// <summary>Makes room ahead for that many sources wanting to sound at once, of the clip and in all.</summary>
    public void Reserve(AudioClip clip, int sources)
    {
        if (!_byClip.TryGetValue(clip, out var list)) _byClip[clip] = list = new List<int>(sources);
        list.EnsureCapacity(sources);
        _candidates.EnsureCapacity(sources);
    }

    /// <summary>Adds a source that wants to sound; <paramref name="order"/> grows with how recently it started.
    /// Returns its index for <see cref="Allowed"/>.</summary>
    public int Add(AudioClip clip, float gain, long order)
    {
        _candidates.Add(new Candidate(clip, gain, order));
        return _candidates.Count - 1;
    }

    /// <summary>Decides every candidate added since <see cref="Clear"/>: true where it may sound.</summary>
    public void Decide(Span<bool> allowed)
    {
        if (allowed.Length < _candidates.Count) throw new ArgumentException("too short for the candidates", nameof(allowed));
        foreach (var list in _byClip.Values) list.Clear();
        for (int i = 0; i < _candidates.Count; i++)
        {
            var clip = _candidates[i].Clip;
            if (!_byClip.TryGetValue(clip, out var list)) _byClip[clip] = list = new List<int>();
            list.Add(i);
        }
        foreach (var (clip, list) in _byClip)
        {
            int limit = LimitOf(clip);
            if (list.Count <= limit)
            {
                foreach (int i in list) allowed[i] = true;
                continue;
            }
            list.Sort(_loudestFirst ??= LoudestFirst);
            for (int k = 0; k < list.Count; k++) allowed[list[k]] = k < limit;
        }
    }

    private int LoudestFirst(int a, int b)
    {
        int byGain = _candidates[b].Gain.CompareTo(_candidates[a].Gain);
        return byGain != 0 ? byGain : _candidates[b].Order.CompareTo(_candidates[a].Order);
    }
}

namespace Hardpoint.Platform;

/// <summary>Audio sources, clips and the mixer. Headless it keeps every state and plays nothing.</summary>
public sealed class AudioSystem
{
    private readonly Engine _engine;
    // In order of registration; an unregistered source leaves a hole until the next read, so taking one out
    // costs nothing where effects come and go by the hundred.
    private readonly List<AudioSource?> _sources = new();
    private int _holes;
    private int _firstHole = int.MaxValue;
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    internal AudioSystem(Engine engine)
    {
        _engine = engine;
        engine.Content.RegisterConverter(typeof(AudioClip), (node, file) =>
        {
            var name = (node as YamlDotNet.RepresentationModel.YamlScalarNode)?.Value ?? "";
            return Clip(name) ?? throw new InvalidOperationException($"unknown sound '{name}'");
        });
    }

    public AudioMixer Mixer { get; } = new();
    /// <summary>False when the host found no sound device; everything still runs.</summary>
    public bool DeviceAvailable { get; set; }

    public void AddClip(AudioClip clip)
    {
        TakeLaterClips();
        _clips[clip.Name] = clip;
    }

    public AudioClip? Clip(string name)
    {
        TakeLaterClips();
        return _clips.TryGetValue(name, out var c) ? c : null;
    }

    public IEnumerable<AudioClip> Clips
    {
        get
        {
            TakeLaterClips();
            return _clips.Values;
        }
    }

    /// <summary>
    /// Clips still being made elsewhere: <paramref name="clips"/> is called at the first look-up of any clip (on
    /// whichever thread makes it) and its clips are added then, as if added here, so a host need not wait for
    /// them before it has other work done.
    /// </summary>
    public void AddClipsLater(Func<IEnumerable<AudioClip>> clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        TakeLaterClips();
        Volatile.Write(ref _laterClips, clips);
    }

    private Func<IEnumerable<AudioClip>>? _laterClips;
    private readonly object _laterLock = new();

    // A scene may be read on a worker while the main thread opens its devices: both may be first.
    private void TakeLaterClips()
    {
        if (Volatile.Read(ref _laterClips) == null) return;
        lock (_laterLock)
        {
            var later = _laterClips;
            if (later == null) return;
            foreach (var clip in later()) _clips[clip.Name] = clip;
            Volatile.Write(ref _laterClips, null);
        }
    }

    /// <summary>Sources on active objects, for the device layer.</summary>
    public IReadOnlyList<AudioSource> Sources
    {
        get
        {
            Compact();
            return _sources!;
        }
    }

    /// <summary>Advances playback clocks by real time.</summary>
    internal void Update(float realDt)
    {
        Compact();
        for (int i = 0; i < _sources.Count; i++) _sources[i]!.Advance(realDt);
    }

    /// <summary>Raised when a playing source is stopped, for a device layer to silence its voice at once.</summary>
    public event Action<AudioSource>? SourceStopped;

    internal void OnStopped(AudioSource s) => SourceStopped?.Invoke(s);

    /// <summary>Room for this many more sources.</summary>
    internal void MakeRoom(int sources) => _sources.EnsureCapacity(_sources.Count + sources);

    internal void Register(AudioSource s)
    {
        if (s.Slot >= 0) return;
        s.Slot = _sources.Count;
        _sources.Add(s);
    }

    internal void Unregister(AudioSource s)
    {
        if (s.Slot < 0) return;
        _sources[s.Slot] = null;
        if (s.Slot < _firstHole) _firstHole = s.Slot;
        s.Slot = -1;
        _holes++;
    }

    private void Compact()
    {
        if (_holes == 0) return;
        _holes = 0;
        // Everything before the first hole stays where it is.
        int w = Math.Min(_firstHole, _sources.Count);
        _firstHole = int.MaxValue;
        for (int r = w; r < _sources.Count; r++)
        {
            var s = _sources[r];
            if (s == null) continue;
            s.Slot = w;
            _sources[w++] = s;
        }
        _sources.RemoveRange(w, _sources.Count - w);
    }
}

namespace Hardpoint.Platform;

/// <summary>Clips by name.</summary>
public sealed class ClipLibrary
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly List<string> _names = new();

    /// <summary>Adds a clip, replacing one of the same name.</summary>
    public void Add(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_clips.ContainsKey(clip.Name)) _names.Add(clip.Name);
        _clips[clip.Name] = clip;
    }

    /// <summary>The clip of that name, or null.</summary>
    public AudioClip? Get(string name) => _clips.TryGetValue(name, out var clip) ? clip : null;

    public bool TryGet(string name, out AudioClip clip) => _clips.TryGetValue(name, out clip!);

    /// <summary>Names in the order the clips were added.</summary>
    public IReadOnlyList<string> Names => _names;

    public int Count => _names.Count;
}

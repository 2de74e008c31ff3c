namespace Hardpoint.Platform;

/// <summary>The game's scene list by index and the loading of one scene at a time.</summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly List<string> _sceneNames = new();
    private int? _pendingIndex;
    private SceneLoadOperation? _async;

    internal SceneManager(Engine engine) { _engine = engine; }

    /// <summary>Raised after a scene's objects are in the world and their creation hooks ran.</summary>
    public event Action<int>? SceneLoaded;

    /// <summary>Index of the loaded scene, -1 before any.</summary>
    public int ActiveIndex { get; private set; } = -1;
    public string? ActiveName { get; private set; }
    public SceneSettings Settings { get; private set; } = new();

    /// <summary>True while the loaded scene's objects are being taken down for the next one.</summary>
    public bool IsUnloading { get; private set; }

    /// <summary>How many scenes the game lists.</summary>
    public int SceneCount => _sceneNames.Count;

    /// <summary>How many scenes are loaded: one once a scene is in, none before.</summary>
    public int LoadedSceneCount => ActiveIndex >= 0 ? 1 : 0;

    public void Register(IEnumerable<string> sceneNames)
    {
        _sceneNames.Clear();
        _sceneNames.AddRange(sceneNames);
    }

    public string NameOf(int index) => _sceneNames[index];

    /// <summary>Replaces the loaded scene with scene <paramref name="index"/> at the end of this frame.</summary>
    public void LoadScene(int index)
    {
        if (index < 0 || index >= _sceneNames.Count)
        {
            _engine.Log.Write($"There is no scene {index}; the scene list holds {_sceneNames.Count}.");
            return;
        }
        _pendingIndex = index;
    }

    /// <summary>Loads and activates scene <paramref name="index"/> now. For hosts and tests, outside a frame.</summary>
    public void LoadSceneNow(int index) => LoadSceneNow(index, ReadScene(index));

    /// <summary>
    /// Reads and checks scene <paramref name="index"/>'s file (and the templates it names) without touching the
    /// world. A host may run it on another thread before the first frame, while nothing else uses the content.
    /// </summary>
    public SceneFile ReadScene(int index)
    {
        if (index < 0 || index >= _sceneNames.Count) throw new ArgumentOutOfRangeException(nameof(index), $"There is no scene {index}.");
        return _engine.Content.LoadScene(_sceneNames[index]);
    }

    /// <summary>
    /// The first half of <see cref="ReadScene(int)"/>: scene <paramref name="index"/>'s file read and parsed, which
    /// needs no layers; <see cref="ReadScene(ParsedScene)"/> finishes it. For hosts, before the first frame.
    /// </summary>
    public ParsedScene ParseScene(int index)
    {
        if (index < 0 || index >= _sceneNames.Count) throw new ArgumentOutOfRangeException(nameof(index), $"There is no scene {index}.");
        return _engine.Content.ParseScene(_sceneNames[index]);
    }

    /// <summary>The second half of <see cref="ReadScene(int)"/>, once the layers are defined.</summary>
    public SceneFile ReadScene(ParsedScene scene) => _engine.Content.LoadScene(scene);

    /// <summary>Activates scene <paramref name="index"/> from its file read by <see cref="ReadScene"/>. For hosts, outside a frame.</summary>
    public void LoadSceneNow(int index, SceneFile file)
    {
        if (index < 0 || index >= _sceneNames.Count) throw new ArgumentOutOfRangeException(nameof(index), $"There is no scene {index}.");
        ArgumentNullException.ThrowIfNull(file);
        Activate(index, file);
    }

    /// <summary>Starts loading scene <paramref name="index"/>; the data is read on the next frame and the scene
    /// replaces the loaded one on the frame after.</summary>
    public SceneLoadOperation LoadSceneAsync(int index)
    {
        var op = new SceneLoadOperation(index);
        if (index < 0 || index >= _sceneNames.Count)
        {
            op.Error = $"There is no scene {index}.";
            op.IsDone = true;
            return op;
        }
        _async = op;
        return op;
    }

    internal void ProcessPending()
    {
        if (_async != null)
        {
            var op = _async;
            if (op.Data == null)
            {
                try
                {
                    op.Data = _engine.Content.LoadScene(_sceneNames[op.SceneIndex]);
                    op.Progress = 0.9f;
                }
                catch (ContentException e)
                {
                    op.Error = e.Message;
                    op.IsDone = true;
                    _async = null;
                    _engine.Log.Write(e.Message);
                }
            }
            else
            {
                _async = null;
                Activate(op.SceneIndex, op.Data);
                op.Progress = 1f;
                op.IsDone = true;
            }
        }
        if (_pendingIndex is int index)
        {
            _pendingIndex = null;
            try
            {
                Activate(index, _engine.Content.LoadScene(_sceneNames[index]));
            }
            catch (ContentException e)
            {
                _engine.Log.Write(e.Message);
            }
        }
    }

    private void Activate(int index, SceneFile file)
    {
        IsUnloading = true;
        try { _engine.ClearScene(); }
        finally { IsUnloading = false; }
        ActiveIndex = index;
        ActiveName = _sceneNames[index];
        Settings = file.Settings;
        var roots = file.Build(_engine);
        foreach (var r in roots) _engine.Lifecycle.Register(r);
        _engine.MakeRoomForScene(roots);
        _engine.Navigation.OnSceneBuilt(Settings);
        foreach (var r in roots) _engine.Lifecycle.Sync(r);
        SceneLoaded?.Invoke(index);
    }
}

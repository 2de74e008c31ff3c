using System.Text;
using System.Text.Json;

namespace Hardpoint.Platform;

/// <summary>
/// Ints, floats and strings by exact key; absent keys read 0, 0.0 and "". Kept in prefs.json in the data
/// directory, written atomically at the end of a frame that changed something and at quit. One game at a
/// time writes a directory (a lock file); a second reads it and does not save. A file that is not a regular
/// file of sane size, or does not parse, is moved aside and the game starts with defaults.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private const string TempSuffix = ".tmp";

    // Top-level sections this version does not know, kept as written so that a save does not drop them.
    private readonly Dictionary<string, string> _unknownSections = new(StringComparer.Ordinal);
    private readonly GameLog _log;
    private DataDirectoryLock? _lock;
    private bool _readOnlyBecauseShared;
    private bool _readOnlyBecauseDamaged;
    private bool _lastSaveFailed;
    private int _failures;
    private int _framesUntilRetry;

    public PreferenceStore(string? directory, GameLog log)
    {
        _log = log;
        Directory = directory;
        if (directory == null) return;
        _lock = DataDirectoryLock.TryTake(directory, out _, out bool heldByOther);
        if (heldByOther)
        {
            _readOnlyBecauseShared = true;
            _log.Write($"Another game is using the data directory {directory}; this one reads the preferences there and will not save them.");
        }
        Load();
        if (_lock != null) RemoveStaleTemporaryFiles();
    }

    public string? Directory { get; }
    public string? FilePath => Directory == null ? null : System.IO.Path.Combine(Directory, FileName);
    public bool IsDirty { get; private set; }
    /// <summary>Where a damaged file was moved at start-up, if one was.</summary>
    public string? MovedAsidePath { get; private set; }

    public int GetInt(string key) => _ints.TryGetValue(key, out var v) ? v : 0;
    public float GetFloat(string key) => _floats.TryGetValue(key, out var v) ? v : 0f;
    public string GetString(string key) => _strings.TryGetValue(key, out var v) ? v : "";

    public void SetInt(string key, int value)
    {
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _ints[key] = value;
        IsDirty = true;
    }

    public void SetFloat(string key, float value)
    {
        if (_floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        _floats[key] = value;
        IsDirty = true;
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (_strings.TryGetValue(key, out var old) && old == value) return;
        _strings[key] = value;
        IsDirty = true;
    }

    public bool HasInt(string key) => _ints.ContainsKey(key);
    public bool HasFloat(string key) => _floats.ContainsKey(key);
    public bool HasString(string key) => _strings.ContainsKey(key);

    /// <summary>
    /// True while changes are held that could not be written: the last save failed (it is tried again on the
    /// next frame and at quit), or this game may not write the data directory. What a panel reads to say the
    /// progress could not be saved.
    /// </summary>
    public bool SaveFailed => IsDirty && (_lastSaveFailed || !CanWrite);

    /// <summary>Why the last save failed, or why this game may not write, or null.</summary>
    public string? SaveError
    {
        get => _saveError ?? (CanWrite || Directory == null ? null : ReadOnlyReason);
        private set => _saveError = value;
    }

    private string? _saveError;

    private string ReadOnlyReason => _readOnlyBecauseShared ? "another game is using this data directory" : "the damaged file could not be moved aside";

    /// <summary>False when another game holds the data directory or a damaged file could not be moved aside.</summary>
    public bool CanWrite => Directory != null && !_readOnlyBecauseDamaged && !_readOnlyBecauseShared;

    internal void FlushIfDirty()
    {
        if (!IsDirty || !CanWrite) return;
        if (_lastSaveFailed && --_framesUntilRetry > 0) return;
        Flush();
    }

    /// <summary>
    /// Writes the store if it changed: a new file of a unique name, created exclusively in the data directory,
    /// then renamed over prefs.json. A failed write keeps the values in memory and the store dirty.
    /// </summary>
    public void Flush()
    {
        if (!IsDirty || Directory == null) return;
        if (!CanWrite)
        {
            SaveError ??= ReadOnlyReason;
            return;
        }
        var path = FilePath!;
        var tmp = System.IO.Path.Combine(Directory, FileName + "." + Guid.NewGuid().ToString("N") + TempSuffix);
        bool created = false;
        try
        {
            // After Close, or when the directory could not be made at start.
            if (_lock == null)
            {
                _lock = DataDirectoryLock.TryTake(Directory, out string? problem, out bool heldByOther);
                if (heldByOther) throw new IOException("another game is using this data directory");
                if (_lock == null) throw new IOException(problem ?? "the data directory cannot be used");
            }
            using (var f = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                created = true;
                f.Write(Serialize());
                f.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            created = false;
            IsDirty = false;
            _lastSaveFailed = false;
            _failures = 0;
            SaveError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _lastSaveFailed = true;
            SaveError = e.Message;
            // Next frame first, then less and less often while it keeps failing (at most every 2 s at 60 fps).
            _framesUntilRetry = 1 << Math.Min(_failures, 7);
            _failures++;
            if (_failures == 1)
                _log.Write($"Could not save preferences to {path}: {e.Message.TrimEnd('.')}; will try again.");
        }
        finally
        {
            if (created)
                try { File.Delete(tmp); } catch (Exception) { /* best effort */ }
        }
    }

    /// <summary>Saves what is pending and lets another game use the data directory.</summary>
    public void Close()
    {
        Flush();
        _lock?.Dispose();
        _lock = null;
    }

    internal byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var kv in _ints.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var kv in _floats.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                if (float.IsFinite(kv.Value)) w.WriteNumber(kv.Key, kv.Value);
                else w.WriteString(kv.Key, kv.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var kv in _strings.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteString(kv.Key, kv.Value);
            w.WriteEndObject();
            foreach (var (name, raw) in _unknownSections)
            {
                w.WritePropertyName(name);
                w.WriteRawValue(raw, skipInputValidation: true);
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Load()
    {
        var path = FilePath!;
        var outcome = StoreFileReader.TryRead(path, out byte[] bytes, out string detail);
        switch (outcome)
        {
            case StoreFileReader.Outcome.Absent:
                return;
            case StoreFileReader.Outcome.NotRegular:
            case StoreFileReader.Outcome.TooLarge:
                MoveAside(path, detail);
                return;
            case StoreFileReader.Outcome.Unreadable:
                MoveAside(path, $"could not be read ({detail})");
                return;
        }
        try
        {
            Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            _ints.Clear(); _floats.Clear(); _strings.Clear(); _unknownSections.Clear();
            MoveAside(path, "is damaged");
        }
    }

    // Temporary files left by a game that was killed while saving; only the lock holder may remove them.
    private void RemoveStaleTemporaryFiles()
    {
        try
        {
            foreach (var stale in System.IO.Directory.EnumerateFiles(Directory!, FileName + ".*" + TempSuffix))
                try { File.Delete(stale); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void Parse(byte[] bytes)
    {
        ReadOnlyMemory<byte> text = bytes;
        // A byte-order mark, as some editors write, is not part of the JSON.
        if (bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble)) text = text[Encoding.UTF8.Preamble.Length..];
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not an object");
        foreach (var section in root.EnumerateObject())
        {
            if (section.Name is not ("ints" or "floats" or "strings"))
            {
                _unknownSections[section.Name] = section.Value.GetRawText();
                continue;
            }
            if (section.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"{section.Name} is not an object");
            foreach (var p in section.Value.EnumerateObject())
            {
                switch (section.Name)
                {
                    case "ints": _ints[p.Name] = p.Value.GetInt32(); break;
                    case "floats":
                        _floats[p.Name] = p.Value.ValueKind == JsonValueKind.String
                            ? float.Parse(p.Value.GetString()!, System.Globalization.CultureInfo.InvariantCulture)
                            : p.Value.GetSingle();
                        break;
                    case "strings": _strings[p.Name] = p.Value.GetString() ?? throw new FormatException("string expected"); break;
                }
            }
        }
    }

    private void MoveAside(string path, string why)
    {
        if (_readOnlyBecauseShared)
        {
            // The game that holds the directory deals with the file.
            _log.Write($"Preferences file {path} {why}; started with default settings.");
            return;
        }
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = path + ".damaged-" + stamp;
        for (int n = 1; Exists(target); n++) target = path + ".damaged-" + stamp + "-" + n;
        try
        {
            // Moves the entry itself: a link is renamed, not followed.
            if (System.IO.Directory.Exists(path) && new FileInfo(path).LinkTarget == null) System.IO.Directory.Move(path, target);
            else File.Move(path, target);
            MovedAsidePath = target;
            _log.Write($"Preferences file {path} {why}; moved it to {target} and started with default settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"Preferences file {path} {why} and could not be moved aside ({e.Message}); started with default settings and will not overwrite it.");
            _readOnlyBecauseDamaged = true;
        }
    }

    private static bool Exists(string path) => File.Exists(path) || System.IO.Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    internal bool WritesDisabled => !CanWrite;
}

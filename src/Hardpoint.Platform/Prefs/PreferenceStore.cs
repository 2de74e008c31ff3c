using System.Text;
using System.Text.Json;

namespace Hardpoint.Platform;

/// <summary>
/// Ints, floats and strings by exact key; absent keys read 0, 0.0 and "". Kept in prefs.json in the data
/// directory, written atomically at the end of a frame that changed something and at quit.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly GameLog _log;
    private bool _writeFailedLogged;

    public PreferenceStore(string? directory, GameLog log)
    {
        _log = log;
        Directory = directory;
        if (directory != null) Load();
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

    internal void FlushIfDirty()
    {
        if (IsDirty) Flush();
    }

    /// <summary>Writes the store if it changed. A failed write keeps the values in memory and tries again on the next change.</summary>
    public void Flush()
    {
        if (!IsDirty) return;
        if (Directory == null || _readOnlyBecauseDamaged) { IsDirty = false; return; }
        var path = FilePath!;
        var tmp = path + ".tmp";
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            File.WriteAllBytes(tmp, Serialize());
            File.Move(tmp, path, overwrite: true);
            IsDirty = false;
            _writeFailedLogged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            IsDirty = false;
            if (!_writeFailedLogged)
            {
                _log.Write($"Could not save preferences to {path}: {e.Message}");
                _writeFailedLogged = true;
            }
            try { File.Delete(tmp); } catch (Exception) { /* best effort */ }
        }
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
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Load()
    {
        var path = FilePath!;
        if (!File.Exists(path)) return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside(path, $"could not be read ({e.Message})");
            return;
        }
        try
        {
            Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            _ints.Clear(); _floats.Clear(); _strings.Clear();
            MoveAside(path, "is damaged");
        }
    }

    private void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not an object");
        foreach (var section in root.EnumerateObject())
        {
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
                    default: break; // unknown sections are ignored
                }
            }
        }
    }

    private void MoveAside(string path, string why)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = path + ".damaged-" + stamp;
        for (int n = 1; File.Exists(target); n++) target = path + ".damaged-" + stamp + "-" + n;
        try
        {
            File.Move(path, target);
            MovedAsidePath = target;
            _log.Write($"Preferences file {path} {why}; moved it to {target} and started with default settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"Preferences file {path} {why} and could not be moved aside ({e.Message}); started with default settings and will not overwrite it.");
            _readOnlyBecauseDamaged = true;
        }
    }

    private bool _readOnlyBecauseDamaged;
    internal bool WritesDisabled => _readOnlyBecauseDamaged;
}

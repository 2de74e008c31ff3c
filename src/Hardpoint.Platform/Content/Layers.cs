using System.Globalization;
using YamlDotNet.RepresentationModel;

namespace Hardpoint.Platform;

/// <summary>
/// Layer numbers and the names scene files write for them. The platform's own are constants here; a game
/// adds its layers from a file (<see cref="Load"/>), and marks the ones that make up the static world the
/// navigation grid is baked from. The names are one table for the process, like the layer numbers themselves.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    private static readonly object Gate = new();
    private static readonly Dictionary<string, int> ByName = new(StringComparer.Ordinal)
    {
        ["Default"] = Default,
        ["TransparentFX"] = TransparentFX,
        ["Ignore Raycast"] = IgnoreRaycast,
        ["Water"] = Water,
        ["UI"] = UI,
    };
    private static int _world = 1 << Default;

    /// <summary>Layers of the static world: Default and every layer defined as part of it.</summary>
    public static LayerMask World { get { lock (Gate) return new LayerMask(_world); } }

    /// <summary>Adds a named layer. Defining a name again with the same number changes nothing.</summary>
    public static void Define(string name, int number, bool world = false)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A layer needs a name.", nameof(name));
        if (number is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(number), $"layer {number} is outside 0..31");
        lock (Gate)
        {
            if (ByName.TryGetValue(name, out int known) && known != number)
                throw new InvalidOperationException($"layer '{name}' is already {known}, not {number}");
            foreach (var kv in ByName)
                if (kv.Value == number && kv.Key != name)
                    throw new InvalidOperationException($"layer {number} is already '{kv.Key}', not '{name}'");
            ByName[name] = number;
            if (world) _world |= 1 << number;
        }
    }

    /// <summary>
    /// Reads a layer file: a list of <c>{ name: Ground, number: 8, world: true }</c> entries. Reports a bad
    /// entry with the file and line.
    /// </summary>
    public static void Load(string path)
    {
        string file = Path.GetFileName(path);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, 0, $"cannot read the layer list: {e.Message}");
        }
        var root = ContentReader.ParseRoot(file, text);
        if (!root.Children.TryGetValue(new YamlScalarNode("layers"), out var list) || list is not YamlSequenceNode entries)
            throw new ContentException(file, ContentReader.LineOf(root), "expected 'layers:' with a list of layers");
        foreach (var entry in entries)
        {
            int line = ContentReader.LineOf(entry);
            if (entry is not YamlMappingNode e) throw new ContentException(file, line, "expected { name, number, world }");
            string? name = null;
            int number = -1;
            bool world = false;
            foreach (var (k, v) in e.Children)
            {
                string key = (k as YamlScalarNode)?.Value ?? "";
                string value = (v as YamlScalarNode)?.Value ?? "";
                switch (key)
                {
                    case "name": name = value; break;
                    case "number" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n): number = n; break;
                    case "world" when bool.TryParse(value, out bool w): world = w; break;
                    default: throw new ContentException(file, ContentReader.LineOf(k), $"unknown or bad layer field '{key}: {value}'");
                }
            }
            if (name == null || number < 0) throw new ContentException(file, line, "a layer needs a name and a number");
            try { Define(name, number, world); }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
            {
                throw new ContentException(file, line, ex.Message);
            }
        }
    }

    public static bool TryGet(string name, out int layer)
    {
        lock (Gate) return ByName.TryGetValue(name, out layer);
    }

    /// <summary>The number of a named layer; throws for a name no one defined.</summary>
    public static int Number(string name) =>
        TryGet(name, out int layer) ? layer : throw new KeyNotFoundException($"no layer is called '{name}'");

    public static string NameOf(int layer)
    {
        lock (Gate)
            foreach (var kv in ByName) if (kv.Value == layer) return kv.Key;
        return layer.ToString(CultureInfo.InvariantCulture);
    }

    public static LayerMask Mask(params string[] names)
    {
        int v = 0;
        foreach (var n in names) v |= 1 << Number(n);
        return new LayerMask(v);
    }
}

namespace Hardpoint.Platform;

/// <summary>Layer numbers and their names as scene files write them.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Ground = 8;
    public const int Player = 9;
    public const int Enemy = 10;
    public const int Projectile = 11;
    public const int Trigger = 12;
    public const int Shield = 13;
    public const int Prop = 14;

    private static readonly Dictionary<string, int> ByName = new(StringComparer.Ordinal)
    {
        ["Default"] = Default,
        ["TransparentFX"] = TransparentFX,
        ["Ignore Raycast"] = IgnoreRaycast,
        ["Water"] = Water,
        ["UI"] = UI,
        ["Ground"] = Ground,
        ["Player"] = Player,
        ["Enemy"] = Enemy,
        ["Projectile"] = Projectile,
        ["Trigger"] = Trigger,
        ["Shield"] = Shield,
        ["Prop"] = Prop,
    };

    public static bool TryGet(string name, out int layer) => ByName.TryGetValue(name, out layer);

    public static string NameOf(int layer)
    {
        foreach (var kv in ByName) if (kv.Value == layer) return kv.Key;
        return layer.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static LayerMask Mask(params string[] names)
    {
        int v = 0;
        foreach (var n in names) v |= 1 << ByName[n];
        return new LayerMask(v);
    }
}

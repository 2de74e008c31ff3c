/*
 * Packs up to 32 layers into one int, one bit each, for membership tests.
 */
namespace Hardpoint.Platform;

/// <summary>A set of layers as bits (layer n is bit n).</summary>
public readonly record struct LayerMask(int Value)
{
    public const int AllLayers = ~0;
    public static readonly LayerMask Everything = new(~0);
    public static readonly LayerMask Nothing = new(0);

    /// <summary>
    /// Without the range check, layer 32 would test bit 0, since C# takes an int's shift count
    /// modulo 32.
    /// </summary>
    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    public static LayerMask Of(params int[] layers)
    {
        int v = 0;
        foreach (var l in layers) v |= 1 << l;
        return new LayerMask(v);
    }

    public static implicit operator int(LayerMask m) => m.Value;
}

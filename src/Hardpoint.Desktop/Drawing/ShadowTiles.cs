using System.Numerics;

namespace Hardpoint.Desktop.Drawing;

/// <summary>
/// Which squares of the sun's shadow map must be drawn again this frame. The map is cut into tiles of
/// <see cref="TileTexels"/>; each moving caster adds a key (its kind and where it lies, to the texel: see
/// <see cref="ShadowMap.CasterKey"/>) to every tile its footprint touches. A tile whose sum of keys differs from
/// the last frame's has had a caster arrive, leave or move by a texel, and is cleared and drawn again; the others
/// keep what the map holds. The keys of a tile are summed, so
/// the order casters are added in does not matter.
/// Per frame: <see cref="Add"/> each caster, then <see cref="Finish"/>, then ask <see cref="Touches"/> and <see cref="Rects"/>.
/// </summary>
internal sealed class ShadowTiles
{
    /// <summary>Edge of a tile in texels (the software rasteriser's own tile edge).</summary>
    public const int TileTexels = 64;

    ulong[] _now;
    ulong[] _before;
    readonly bool[] _dirty;
    bool _all = true;

    public ShadowTiles(int mapSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(mapSize);
        MapSize = mapSize;
        PerSide = Math.Max(1, (mapSize + TileTexels - 1) / TileTexels);
        _now = new ulong[PerSide * PerSide];
        _before = new ulong[PerSide * PerSide];
        _dirty = new bool[PerSide * PerSide];
    }

    public int MapSize { get; }

    /// <summary>Tiles along one edge of the map.</summary>
    public int PerSide { get; }

    /// <summary>True when the last <see cref="Finish"/> asked for the whole map (after <see cref="Invalidate"/> or at the start).</summary>
    public bool Whole { get; private set; }

    /// <summary>Tiles to draw again after the last <see cref="Finish"/>.</summary>
    public int DirtyCount { get; private set; }

    /// <summary>The next frame draws the whole map (it moved, or what it holds is no longer known).</summary>
    public void Invalidate() => _all = true;

    /// <summary>
    /// Adds a caster whose depth lands inside texels <paramref name="min"/> to <paramref name="max"/> (x right,
    /// y up from the map's bottom-left corner); returns the tiles it touches, empty (X0 &gt; X1) when it misses the map.
    /// </summary>
    public TileRange Add(Vector2 min, Vector2 max, ulong key)
    {
        var range = RangeOf(min, max);
        if (range.IsEmpty) return range;
        ulong mixed = Mix(key);
        for (int y = range.Y0; y <= range.Y1; y++)
        for (int x = range.X0; x <= range.X1; x++)
            _now[y * PerSide + x] += mixed;
        return range;
    }

    /// <summary>Ends the frame's casters: works out the tiles to draw again and keeps this frame's keys for the next.</summary>
    public bool Finish()
    {
        Whole = _all;
        int dirty = 0;
        for (int i = 0; i < _now.Length; i++)
        {
            bool d = _all || _now[i] != _before[i];
            _dirty[i] = d;
            if (d) dirty++;
        }
        DirtyCount = dirty;
        (_before, _now) = (_now, _before);
        Array.Clear(_now);
        _all = false;
        return dirty > 0;
    }

    /// <summary>True when any tile of <paramref name="range"/> is drawn again this frame.</summary>
    public bool Touches(in TileRange range)
    {
        if (range.IsEmpty) return false;
        if (Whole) return true;
        for (int y = range.Y0; y <= range.Y1; y++)
        for (int x = range.X0; x <= range.X1; x++)
            if (_dirty[y * PerSide + x])
                return true;
        return false;
    }

    public bool IsDirty(int x, int y) => _dirty[y * PerSide + x];

    /// <summary>Tiles of the texel box <paramref name="min"/> to <paramref name="max"/>, clamped to the map.</summary>
    public TileRange RangeOf(Vector2 min, Vector2 max)
    {
        if (!(max.X >= 0f && max.Y >= 0f && min.X < MapSize && min.Y < MapSize) || !(min.X <= max.X && min.Y <= max.Y))
            return TileRange.Empty;
        int last = PerSide - 1;
        return new TileRange(
            Math.Clamp((int)MathF.Floor(min.X / TileTexels), 0, last), Math.Clamp((int)MathF.Floor(min.Y / TileTexels), 0, last),
            Math.Clamp((int)MathF.Floor(max.X / TileTexels), 0, last), Math.Clamp((int)MathF.Floor(max.Y / TileTexels), 0, last));
    }

    /// <summary>
    /// The tiles to draw again as texel rectangles (x, y from the bottom-left, width, height), each tile in
    /// exactly one: runs of a row, joined with the run above when they span the same columns.
    /// </summary>
    public void Rects(List<TexelRect> into)
    {
        into.Clear();
        int n = PerSide;
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                if (!_dirty[y * n + x]) continue;
                int x0 = x;
                while (x + 1 < n && _dirty[y * n + x + 1]) x++;
                var run = new TexelRect(x0 * TileTexels, y * TileTexels, (x - x0 + 1) * TileTexels, TileTexels);
                // A rect over the same columns that ends just below this row grows instead.
                int joined = -1;
                for (int r = 0; r < into.Count; r++)
                    if (into[r].X == run.X && into[r].Width == run.Width && into[r].Y + into[r].Height == run.Y) { joined = r; break; }
                if (joined >= 0) into[joined] = into[joined] with { Height = into[joined].Height + TileTexels };
                else into.Add(run);
            }
        }
        // Clamp to the map (its edge need not be a whole number of tiles).
        for (int r = 0; r < into.Count; r++)
        {
            TexelRect t = into[r];
            into[r] = t with { Width = Math.Min(t.Width, MapSize - t.X), Height = Math.Min(t.Height, MapSize - t.Y) };
        }
    }

    /// <summary>A caster's key: its mesh kind and the 12 numbers of its affine pose.</summary>
    public static ulong Key(int kind, in Matrix4x4 world)
    {
        ulong h = 0x9E3779B97F4A7C15UL * (ulong)(kind + 1);
        h = Step(h, world.M11); h = Step(h, world.M12); h = Step(h, world.M13);
        h = Step(h, world.M21); h = Step(h, world.M22); h = Step(h, world.M23);
        h = Step(h, world.M31); h = Step(h, world.M32); h = Step(h, world.M33);
        h = Step(h, world.M41); h = Step(h, world.M42); h = Step(h, world.M43);
        return h;

        static ulong Step(ulong h, float f) => Mix(h ^ BitConverter.SingleToUInt32Bits(f));
    }

    /// <summary>A caster's key from its mesh kind and whole numbers that place it (see <see cref="ShadowMap.CasterKey"/>).</summary>
    public static ulong Key(int kind, ReadOnlySpan<int> cells)
    {
        ulong h = 0x9E3779B97F4A7C15UL * (ulong)(kind + 1);
        foreach (int c in cells)
            h = Mix(h ^ (uint)c);
        return h;
    }

    // A 64-bit finaliser: every input bit moves about half the output bits.
    static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}

/// <summary>Tiles X0..X1 by Y0..Y1 of a <see cref="ShadowTiles"/>, inclusive; empty when X0 &gt; X1.</summary>
internal readonly record struct TileRange(int X0, int Y0, int X1, int Y1)
{
    public static readonly TileRange Empty = new(0, 0, -1, -1);
    public bool IsEmpty => X0 > X1 || Y0 > Y1;
}

/// <summary>A rectangle of texels, from the bottom-left corner of the map.</summary>
internal readonly record struct TexelRect(int X, int Y, int Width, int Height);

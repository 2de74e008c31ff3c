using System.Numerics;
using Raylib_cs;

namespace Hardpoint.Desktop.Drawing;

/// <summary>
/// Draws the moving casters' depth into squares of the sun's 16-bit map on the processor and sends each square up.
/// A frame whose map changed only where primitives moved then starts no shadow pass in the driver: a software
/// rasteriser finishes even a pass of a few boxes only after waking all its workers, which the frame waits for
/// before its main pass can read the map. The static casters' depth comes from what the map held when last drawn
/// whole: kept in a texture of its own and read back a tile at a time, when a square first needs it. Depths are those the driver writes: the light's window depth (0 to 1) at each texel's centre,
/// the nearest kept.
/// </summary>
internal sealed unsafe class ShadowRaster
{
    const int Texture2D = 0x0DE1, DepthComponent = 0x1902, UnsignedShort = 0x1403;

    static delegate* unmanaged<int, int, int, int, void*, void> s_getTexImage;
    static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> s_texSubImage2D;
    static delegate* unmanaged<uint, int, int, int, int, int, int, int, int, int, int, void*, void> s_getTextureSubImage;
    static bool s_looked;

    const int Tile = ShadowTiles.TileTexels;
    readonly ushort[] _static;
    // Tiles of _static read back from _keptTexture since the map was last drawn whole (all, without a kept texture).
    readonly bool[] _read;
    readonly int _perSide;
    readonly ushort[] _tile = new ushort[Tile * Tile];
    uint _keptTexture;
    // Room for any square up to the whole map, so that no frame allocates.
    readonly ushort[] _square;
    TexelRect _rect;

    public ShadowRaster(int size)
    {
        Size = size;
        _static = new ushort[size * size];
        _square = new ushort[size * size];
        _perSide = (size + Tile - 1) / Tile;
        _read = new bool[_perSide * _perSide];
    }

    public int Size { get; }

    /// <summary>
    /// Whether squares on the processor pay on the driver named <paramref name="renderer"/> (its GL_RENDERER): on a
    /// software rasteriser, whose every pass wakes all its workers. A graphics card draws a pass of a few casters for
    /// next to nothing, and reading the map back would make the processor wait for it.
    /// </summary>
    public static bool PaysOn(string? renderer) =>
        renderer != null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("software rasterizer", StringComparison.OrdinalIgnoreCase));

    /// <summary>The driver's GL_RENDERER, once a window is open; null before, or without the call.</summary>
    public static string? DriverName()
    {
        if (GladEntry.Find("glad_glGetString") is not { } get || get == IntPtr.Zero) return null;
        byte* name = ((delegate* unmanaged<int, byte*>)get)(0x1F01);
        return name == null ? null : System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)name);
    }

    /// <summary>True when the driver's calls to read and write the map's texels were found (once a window is open).</summary>
    public static bool Available
    {
        get
        {
            if (!s_looked)
            {
                IntPtr? get = GladEntry.Find("glad_glGetTexImage"), sub = GladEntry.Find("glad_glTexSubImage2D");
                if (get == IntPtr.Zero || sub == IntPtr.Zero) return false;
                s_looked = true;
                if (GladEntry.Find("glad_glGetTextureSubImage") is { } part && part != IntPtr.Zero)
                    s_getTextureSubImage = (delegate* unmanaged<uint, int, int, int, int, int, int, int, int, int, int, void*, void>)part;
                if (get is { } g && sub is { } s)
                {
                    s_getTexImage = (delegate* unmanaged<int, int, int, int, void*, void>)g;
                    s_texSubImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)s;
                }
            }
            return s_getTexImage != null && s_texSubImage2D != null;
        }
    }

    /// <summary>
    /// Takes what <paramref name="map"/> holds now (the static casters alone) as the depth each square starts from: copied
    /// into the map's <see cref="ShadowMap.StaticTexture"/> and read from there as squares need it, or (without one, or
    /// without the call that reads part of a texture) read back whole.
    /// </summary>
    public void Keep(ShadowMap map)
    {
        Array.Clear(_read);
        if (map.StaticTexture != 0 && s_getTextureSubImage != null)
        {
            map.KeepStatic();
            _keptTexture = map.StaticTexture;
            return;
        }
        _keptTexture = 0;
        Rlgl.EnableTexture(map.DepthTexture);
        fixed (ushort* p = _static)
            s_getTexImage(Texture2D, 0, DepthComponent, UnsignedShort, p);
        Rlgl.DisableTexture();
        Array.Fill(_read, true);
    }

    // The kept static depth of the tiles of rect not read back yet.
    void ReadBack(TexelRect rect)
    {
        for (int ty = rect.Y / Tile; ty * Tile < rect.Y + rect.Height; ty++)
        for (int tx = rect.X / Tile; tx * Tile < rect.X + rect.Width; tx++)
        {
            if (_read[ty * _perSide + tx]) continue;
            _read[ty * _perSide + tx] = true;
            int x = tx * Tile, y = ty * Tile, w = Math.Min(Tile, Size - x), h = Math.Min(Tile, Size - y);
            fixed (ushort* p = _tile)
                s_getTextureSubImage(_keptTexture, 0, x, y, 0, w, h, 1, DepthComponent, UnsignedShort, _tile.Length * sizeof(ushort), p);
            for (int row = 0; row < h; row++)
                Array.Copy(_tile, row * w, _static, (y + row) * Size + x, w);
        }
    }

    /// <summary>Starts a square: the static depth of <paramref name="rect"/>.</summary>
    public void Begin(TexelRect rect)
    {
        _rect = rect;
        if (_keptTexture != 0)
            ReadBack(rect);
        for (int y = 0; y < rect.Height; y++)
            Array.Copy(_static, (rect.Y + y) * Size + rect.X, _square, y * rect.Width, rect.Width);
    }

    /// <summary>
    /// A triangle in the light's window space (x, y in texels from the map's bottom-left, z the depth 0 to 1), both
    /// faces, into the square: texels whose centre it covers keep the nearer depth.
    /// </summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c)
    {
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-12f) return;
        if (area < 0f)
        {
            (b, c) = (c, b);
            area = -area;
        }
        int x0 = Math.Max(_rect.X, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(_rect.X + _rect.Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(_rect.Y, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(_rect.Y + _rect.Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        if (x0 > x1 || y0 > y1) return;
        float inv = 1f / area;
        for (int y = y0; y <= y1; y++)
        {
            float py = y + 0.5f;
            int row = (y - _rect.Y) * _rect.Width - _rect.X;
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f;
                // Weights of a, b and c at the texel's centre.
                float wa = (b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px);
                float wb = (c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px);
                float wc = area - wa - wb;
                if (wa < 0f || wb < 0f || wc < 0f) continue;
                float z = Math.Clamp((wa * a.Z + wb * b.Z + wc * c.Z) * inv, 0f, 1f);
                var depth = (ushort)(z * 65535f + 0.5f);
                ref ushort held = ref _square[row + x];
                if (depth < held) held = depth;
            }
        }
    }

    /// <summary>Sends the square to <paramref name="texture"/>.</summary>
    public void Send(uint texture)
    {
        Rlgl.EnableTexture(texture);
        fixed (ushort* p = _square)
            s_texSubImage2D(Texture2D, 0, _rect.X, _rect.Y, _rect.Width, _rect.Height, DepthComponent, UnsignedShort, p);
        Rlgl.DisableTexture();
    }
}

using Raylib_cs;

namespace Hardpoint.Desktop.Drawing;

/// <summary>
/// Turns on the texture unit's own depth comparison for a depth texture, so a shader reads it through a
/// shadow sampler: one call gives the comparison, or with linear filtering four comparisons blended by where
/// the point falls between texels. A software rasteriser does that far faster than a shader doing the four
/// reads itself. raylib has no call for it; the window library's loaded <c>glTexParameteri</c> is used.
/// </summary>
internal static unsafe class DepthCompare
{
    const int Texture2D = 0x0DE1, CompareMode = 0x884C, CompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;
    const int MinFilter = 0x2801, MagFilter = 0x2800, Nearest = 0x2600, Linear = 0x2601;

    static delegate* unmanaged<int, int, int, void> s_texParameteri;
    static bool s_looked;

    /// <summary>True when the call was found (once a window is open).</summary>
    public static bool Available
    {
        get
        {
            Find();
            return s_texParameteri != null;
        }
    }

    /// <summary>Compares against <paramref name="texture"/> from now on, blending four comparisons when <paramref name="blend"/>; false when not available.</summary>
    public static bool Enable(uint texture, bool blend)
    {
        Find();
        if (s_texParameteri == null) return false;
        Rlgl.EnableTexture(texture);
        s_texParameteri(Texture2D, CompareMode, CompareRefToTexture);
        s_texParameteri(Texture2D, CompareFunc, LessOrEqual);
        s_texParameteri(Texture2D, MinFilter, blend ? Linear : Nearest);
        s_texParameteri(Texture2D, MagFilter, blend ? Linear : Nearest);
        Rlgl.DisableTexture();
        return true;
    }

    static void Find()
    {
        if (s_looked) return;
        var entry = GladEntry.Find("glad_glTexParameteri");
        if (entry == IntPtr.Zero) return; // not loaded yet: no window so far
        s_looked = true;
        if (entry is { } call) s_texParameteri = (delegate* unmanaged<int, int, int, void>)call;
    }
}

using Raylib_cs;

namespace Hardpoint.Desktop.Drawing;

/// <summary>
/// The interface font: ASCII and Latin-1 rendered large into one atlas with its mipmaps, so small sizes stay crisp.
/// Everything but the texture upload is processor work, done on a worker while the window opens; the GL thread then
/// only uploads the atlas. The font so made is the one <c>LoadFontEx</c> makes, with the atlas mipmapped.
/// </summary>
public static unsafe class FontAtlas
{
    /// <summary>Pixel size the glyphs are rendered at.</summary>
    public const int RenderSize = 64;
    /// <summary>First and count of the codepoints (space to ÿ).</summary>
    public const int FirstCodepoint = 32, CodepointCount = 224;
    // Padding round each glyph in the atlas, as raylib's TrueType loading uses.
    const int Padding = 4;

    static Task<Prepared?>? s_prefetch;

    /// <summary>Glyphs, their rectangles and the mipmapped atlas in memory; owned until uploaded or dropped.</summary>
    sealed class Prepared
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;

        public void Free()
        {
            if (Glyphs != null) Raylib.UnloadFontData(Glyphs, CodepointCount);
            if (Recs != null) Raylib.MemFree(Recs);
            if (Atlas.Data != null) Raylib.UnloadImage(Atlas);
            Glyphs = null;
            Recs = null;
            Atlas = default;
        }
    }

    /// <summary>Starts finding the font and building its atlas on a worker; the next <see cref="Load"/> takes it.</summary>
    public static void Prefetch() => s_prefetch ??= Task.Run(() => Prepare(FontLocator.FindSans()));

    /// <summary>
    /// On the GL thread: the font built ahead (or built now, with none waiting), uploaded; null when no usable
    /// font was found or the upload failed. Shapes keep raylib's own white texel (its default font's, unfiltered):
    /// read through the atlas's trilinear filter, a software rasteriser spent more on the interface's plain fills
    /// than on all its text.
    /// </summary>
    public static Font? Load()
    {
        var prefetched = Interlocked.Exchange(ref s_prefetch, null);
        return Upload(prefetched != null ? prefetched.GetAwaiter().GetResult() : Prepare(FontLocator.FindSans()));
    }

    /// <summary>On the GL thread: the font at <paramref name="path"/>, built here; null when it is not a usable font.</summary>
    internal static Font? LoadFrom(string path) => Upload(Prepare(path));

    static Font? Upload(Prepared? p)
    {
        if (p == null) return null;
        Texture2D texture = Raylib.LoadTextureFromImage(p.Atlas);
        if (texture.Id == 0)
        {
            // Without its mipmaps, as a driver that refuses them would still take the atlas itself.
            Image plain = p.Atlas;
            plain.Mipmaps = 1;
            texture = Raylib.LoadTextureFromImage(plain);
        }
        if (texture.Id == 0)
        {
            p.Free();
            return null;
        }
        Raylib.UnloadImage(p.Atlas);
        p.Atlas = default;
        var font = new Font
        {
            BaseSize = RenderSize,
            GlyphCount = CodepointCount,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = p.Recs,
            Glyphs = p.Glyphs,
        };
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    /// <summary>Rasterises, packs and mipmaps the font at <paramref name="path"/>; null when there is none or it is not a usable font.</summary>
    static Prepared? Prepare(string? path)
    {
        if (path == null) return null;
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (file.Length == 0) return null;

        var p = new Prepared();
        int* codepoints = stackalloc int[CodepointCount];
        for (int i = 0; i < CodepointCount; i++) codepoints[i] = FirstCodepoint + i;
        fixed (byte* data = file)
            p.Glyphs = Raylib.LoadFontData(data, file.Length, RenderSize, codepoints, CodepointCount, FontType.Default);
        if (p.Glyphs == null) return null;
        Rectangle* recs = null;
        p.Atlas = Raylib.GenImageFontAtlas(p.Glyphs, &recs, CodepointCount, RenderSize, Padding, 0);
        p.Recs = recs;
        if (p.Atlas.Data == null || recs == null)
        {
            p.Free();
            return null;
        }
        // As raylib's own loading does: each glyph's image becomes its part of the atlas.
        for (int i = 0; i < CodepointCount; i++)
        {
            Raylib.UnloadImage(p.Glyphs[i].Image);
            p.Glyphs[i].Image = Raylib.ImageFromImage(p.Atlas, recs[i]);
        }
        Image atlas = p.Atlas;
        Raylib.ImageMipmaps(&atlas);
        p.Atlas = atlas;
        return p;
    }
}

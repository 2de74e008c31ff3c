/*
 * Compares the font that FontAtlas builds ahead with one raylib loads from the same file, down to
 * glyph metrics and atlas pixels. LoadedByRaylib makes the reference, and Bytes and TexturePixels
 * copy image data into managed arrays for comparison. Both tests open a window first, since
 * textures need its graphics context, and free what they load before it closes. A machine without
 * a font, a file that is no font and a missing file must all give null.
 */
using Hardpoint.Desktop.Drawing;
using Hardpoint.Desktop.Tests.Support;
using Hardpoint.Desktop.Tests.Window;
using Hardpoint.Desktop.Window;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Hardpoint.Desktop.Tests.Drawing;

[Collection(WindowCollection.Name)]
public sealed unsafe class FontAtlasTests
{
    /// <summary>The font as raylib loads it from the file, its atlas then mipmapped in memory and uploaded again.</summary>
    static Font LoadedByRaylib(string path)
    {
        int[] codepoints = new int[FontAtlas.CodepointCount];
        // Consecutive codepoints put the glyphs in the same order in both fonts, so they can be
        // compared index by index.
        for (int i = 0; i < codepoints.Length; i++) codepoints[i] = FontAtlas.FirstCodepoint + i;
        Font font = Raylib.LoadFontEx(path, FontAtlas.RenderSize, codepoints, codepoints.Length);
        Image atlas = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageMipmaps(ref atlas);
        // The old texture is released before the field is overwritten, as its id would otherwise
        // be lost.
        Raylib.UnloadTexture(font.Texture);
        font.Texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        return font;
    }

    static byte[] Bytes(Image image)
    {
        // This size covers the base level only, so smaller mipmap levels are not part of the
        // comparison; their number is checked separately.
        int size = Raylib.GetPixelDataSize(image.Width, image.Height, image.Format);
        // The copy lets the bytes outlive the image, whose memory is unmanaged.
        return new ReadOnlySpan<byte>(image.Data, size).ToArray();
    }

    static byte[] TexturePixels(Texture2D texture)
    {
        Image image = Raylib.LoadImageFromTexture(texture);
        // The bytes are copied before the finally block frees the image.
        try { return Bytes(image); }
        finally { Raylib.UnloadImage(image); }
    }

    [DisplayFact]
    public void The_font_built_on_a_worker_is_the_one_raylib_loads_from_the_file_with_its_atlas_mipmapped()
    {
        if (OwnProcess.Ran(this)) return;
        Assert.True(GameWindow.TryOpen(new WindowOptions { Width = 320, Height = 240, Resizable = false }, out GameWindow? window, out string? error), error);
        using (window!)
        {
            string? path = FontLocator.FindSans();
            // Prefetch has to come before Load for the font built ahead to be the one under test.
            FontAtlas.Prefetch();
            Font? built = FontAtlas.Load();
            if (path == null)
            {
                // No font on this machine: the interface falls back to raylib's own.
                Assert.Null(built);
                return;
            }
            Assert.NotNull(built);
            Font ours = built.Value;
            // Shapes keep raylib's own white texel (its default font's, read without filtering), not the atlas's trilinear one.
            Assert.NotEqual(ours.Texture.Id, Raylib.GetShapesTexture().Id);

            Font theirs = LoadedByRaylib(path);
            try
            {
                Assert.Equal(theirs.BaseSize, ours.BaseSize);
                // Glyphs and Recs are raw pointers without bounds checks, so the counts must agree
                // before the loop indexes both fonts.
                Assert.Equal(theirs.GlyphCount, ours.GlyphCount);
                Assert.Equal(theirs.GlyphPadding, ours.GlyphPadding);
                for (int i = 0; i < ours.GlyphCount; i++)
                {
                    GlyphInfo a = theirs.Glyphs[i], b = ours.Glyphs[i];
                    Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX));
                    Assert.Equal(theirs.Recs[i], ours.Recs[i]);
                    // Equal sizes and formats are established first, so a mismatch shows here
                    // rather than as differing bytes.
                    Assert.Equal((a.Image.Width, a.Image.Height, a.Image.Format), (b.Image.Width, b.Image.Height, b.Image.Format));
                    Assert.Equal(Bytes(a.Image), Bytes(b.Image));
                }
                Assert.Equal((theirs.Texture.Width, theirs.Texture.Height, theirs.Texture.Format, theirs.Texture.Mipmaps),
                    (ours.Texture.Width, ours.Texture.Height, ours.Texture.Format, ours.Texture.Mipmaps));
                // Equal counts alone would also pass if neither atlas had mipmaps.
                Assert.True(ours.Texture.Mipmaps > 1);
                Assert.Equal(TexturePixels(theirs.Texture), TexturePixels(ours.Texture));
            }
            finally
            {
                // Both fonts are freed inside the window's using block, while the graphics context
                // still exists.
                Raylib.UnloadFont(theirs);
                Raylib.UnloadFont(ours);
            }
        }
    }

    [DisplayFact]
    public void A_file_that_is_not_a_font_gives_no_font_and_the_interface_keeps_raylibs_own()
    {
        if (OwnProcess.Ran(this)) return;
        string bogus = Path.Combine(Path.GetTempPath(), $"hardpoint-not-a-font-{Environment.ProcessId}.ttf");
        // The file exists and can be read but holds only zeros, so loading fails on its content;
        // the second path below fails because nothing is there.
        File.WriteAllBytes(bogus, new byte[4096]);
        try
        {
            Assert.True(GameWindow.TryOpen(new WindowOptions { Width = 320, Height = 240, Resizable = false }, out GameWindow? window, out string? error), error);
            using (window!)
            {
                Assert.Null(FontAtlas.LoadFrom(bogus));
                Assert.Null(FontAtlas.LoadFrom(Path.Combine(Path.GetTempPath(), "hardpoint-no-such-font.ttf")));
            }
        }
        finally
        {
            File.Delete(bogus);
        }
    }
}

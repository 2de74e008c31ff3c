/*
 * Checks the PNG encoder and the on-disk cache by their outcomes. Encoded pixels are decoded again
 * with PngFile, and cache writes are judged by the returned flag, the error text and what is then
 * on the disk. Each cache test works under its own GUID-named root in the temp directory and
 * deletes it in a finally block, so no state is shared and the order of tests doesn't matter. Unix
 * modes and the link case are checked only off Windows.
 */
namespace Hardpoint.Platform.Tests.Services;

public class CaptureFileTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(640, 360)]
    public void An_encoded_picture_reads_back_as_the_same_24_bit_pixels(int w, int h)
    {
        var image = new RgbImage(w, h);
        // The seed depends on the size alone (7 by 3 gives 220), so a failing case fails again
        // with the same pixels.
        var rng = new Random(w * 31 + h);
        rng.NextBytes(image.Pixels);
        var png = PngFile.Read(PngEncoder.Encode(image));
        // Colour type 2 at depth 8 means three bytes a pixel, which is what lets the two arrays be
        // compared byte for byte: 7 by 3 gives 63 bytes on both sides.
        Assert.Equal((w, h, 2, 8), (png.Width, png.Height, png.ColourType, png.BitDepth));
        Assert.Equal(image.Pixels, png.Pixels);
    }

    [Fact]
    public void The_cache_directory_is_made_for_its_owner_only_and_a_second_write_replaces_the_first()
    {
        var root = Path.Combine(Path.GetTempPath(), "hp-cache-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Neither the root nor the directory below it exists yet, so the cache has to create
            // both.
            var cache = new TemporaryCache(Path.Combine(root, "hardpoint"));
            Assert.True(cache.TryWrite("shared img.png", new byte[] { 1, 2, 3 }, out var path, out _));
            Assert.True(cache.TryWrite("shared img.png", new byte[] { 9 }, out var again, out _));
            Assert.Equal(path, again);
            Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(path));
            // Exactly one name may be left: a leftover working file or a second, renamed copy
            // would fail here.
            Assert.Equal(new[] { "shared img.png" }, Directory.GetFiles(cache.Directory!).Select(Path.GetFileName));
            if (!OperatingSystem.IsWindows())
            {
                var mode = File.GetUnixFileMode(cache.Directory!);
                // Only the group and other bits are masked in. Mode 700 leaves none of them, while
                // 750 would leave group read and execute and fail.
                Assert.Equal(UnixFileMode.None, mode & (UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute));
            }
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }

    [Fact]
    public void A_cache_directory_made_earlier_with_the_usual_permissions_is_closed_to_others_before_the_write()
    {
        if (OperatingSystem.IsWindows()) return;
        var root = Path.Combine(Path.GetTempPath(), "hp-cache-" + Guid.NewGuid().ToString("N"));
        try
        {
            var dir = Path.Combine(root, "hardpoint");
            Directory.CreateDirectory(dir);
            // This is octal 755. It is set explicitly because the mode of a new directory depends
            // on the umask of the process.
            File.SetUnixFileMode(dir, (UnixFileMode)0b111_101_101);
            Assert.True(new TemporaryCache(dir).TryWrite("shared img.png", new byte[] { 1 }, out _, out _));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void A_cache_directory_that_is_a_link_is_refused()
    {
        if (OperatingSystem.IsWindows()) return;
        var root = Path.Combine(Path.GetTempPath(), "hp-cache-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Creating this directory also creates the root, which must exist before the link can
            // be placed in it.
            var elsewhere = Directory.CreateDirectory(Path.Combine(root, "elsewhere")).FullName;
            var link = Path.Combine(root, "hardpoint");
            Directory.CreateSymbolicLink(link, elsewhere);
            Assert.False(new TemporaryCache(link).TryWrite("shared img.png", new byte[] { 1 }, out _, out var error));
            Assert.Contains("link", error, StringComparison.Ordinal);
            // A false result alone would not show that nothing was written through the link before
            // the refusal.
            Assert.Empty(Directory.GetFiles(elsewhere));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Theory]
    [InlineData(null, "shared img.png")]
    [InlineData("dir", "../escape.png")]
    [InlineData("dir", "")]
    [InlineData("file", "shared img.png")]
    public void A_write_that_cannot_happen_reports_why_and_leaves_nothing_behind(string? where, string name)
    {
        var root = Path.Combine(Path.GetTempPath(), "hp-cache-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            string? dir = where switch
            {
                // Each row spoils one thing only: no directory at all, a file in its place, or a
                // bad name with a usable directory.
                null => null,
                "file" => Path.Combine(root, "not-a-dir"),
                _ => Path.Combine(root, "cache"),
            };
            // A plain file where the directory should be: it cannot be created.
            if (where == "file") File.WriteAllText(dir!, "x");
            var cache = new TemporaryCache(dir);
            Assert.False(cache.TryWrite(name, new byte[] { 1 }, out _, out var error));
            Assert.NotEqual("", error);
            // From the cache directory, "../escape.png" resolves to this path, so a write that
            // climbed out would land here.
            Assert.False(File.Exists(Path.Combine(root, "escape.png")));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}

/*
 * Checks where ScreenshotKey.Save puts a picture, what it names it, and how it reports the outcome
 * through the toast and the log. The test class shares one log, one toast and one temporary folder
 * path among its helpers, and xUnit builds a new instance for each case, so nothing carries over
 * between them. Times are passed in as arguments, which makes file names and fading predictable
 * without waiting. Dispose removes whatever a case wrote.
 */
using Hardpoint.Desktop.Window;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Tests.Window;

public sealed class ScreenshotKeyTests : IDisposable
{
    /// <summary>
    /// Only the start of a PNG signature plus filler, not a decodable image; the test compares the
    /// saved bytes with these.
    /// </summary>
    private static readonly byte[] Png = { 0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3 };
    private static readonly DateTime At = new(2026, 12, 24, 9, 5, 7, DateTimeKind.Local);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hardpoint-shots-" + Guid.NewGuid().ToString("N"));
    private readonly GameLog _log = new() { Output = null };
    private readonly Toast _toast = new();

    [Fact]
    public void A_shot_goes_into_the_folder_named_by_the_local_time_and_the_toast_names_it()
    {
        // Neither folder level exists yet, so Save has to create both before it writes.
        var key = new ScreenshotKey(_log, _toast, Path.Combine(_dir, "Hardpoint"));
        string? path = key.Save(Png, At, 10.0);
        Assert.Equal(Path.Combine(_dir, "Hardpoint", "Hardpoint 2026-12-24 09-05-07.png"), path);
        Assert.Equal(Png, File.ReadAllBytes(path!));
        Assert.Equal("Screenshot saved: Hardpoint 2026-12-24 09-05-07.png", _toast.Text);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Two_shots_in_one_second_keep_both()
    {
        var key = new ScreenshotKey(_log, _toast, _dir);
        string? first = key.Save(Png, At, 1.0);
        // Both calls pass the same At and so ask for the same file name; the second gets a " (2)"
        // suffix instead of overwriting the first.
        string? second = key.Save(Png, At, 1.2);
        Assert.NotEqual(first, second);
        Assert.EndsWith("Hardpoint 2026-12-24 09-05-07 (2).png", second);
        Assert.Equal(2, Directory.GetFiles(_dir).Length);
    }

    public static TheoryData<string> Unwritable() => new()
    {
        // Under a file: the folder cannot be made.
        "file",
        // No folder at all (no home).
        "",
    };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void A_folder_that_cannot_be_written_gives_the_toast_and_one_log_line(string kind)
    {
        Directory.CreateDirectory(_dir);
        // Stays null unless the kind is "file", so the other case hands ScreenshotKey no folder at
        // all.
        string? folder = null;
        if (kind == "file")
        {
            // A directory cannot be created beneath a regular file whatever rights the user has,
            // so this fails even for an administrator, unlike a read-only folder.
            string file = Path.Combine(_dir, "not-a-folder");
            File.WriteAllText(file, "x");
            folder = Path.Combine(file, "Hardpoint");
        }
        var key = new ScreenshotKey(_log, _toast, folder);
        Assert.Null(key.Save(Png, At, 5.0));
        Assert.StartsWith("Screenshot not saved", _toast.Text);
        Assert.Single(_log.Lines);
        Assert.StartsWith("Screenshot not saved", _log.Lines[0]);
    }

    [Theory]
    [InlineData("/home/pat/Bilder", "/home/pat/Bilder/Hardpoint")]
    [InlineData("relative/pics", null)]   // not a place: falls back to the home folder
    [InlineData("", null)]
    public void The_pictures_folder_comes_from_XDG_PICTURES_DIR_when_it_is_absolute(string value, string? expected)
    {
        // Environment variables belong to the whole process, so the earlier value is put back in
        // the finally block; a null one removes the variable again.
        string? before = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        try
        {
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", value);
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(expected ?? Path.Combine(home, "Pictures", "Hardpoint"), ScreenshotKey.DefaultFolder());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", before);
        }
    }

    [Fact]
    public void The_toast_shows_then_fades_away()
    {
        _toast.Show("hello", 100.0);
        Assert.Equal(0f, _toast.Alpha(99.0));
        Assert.Equal(1f, _toast.Alpha(101.0));
        // A tenth of a second before the end the alpha must lie strictly between hidden and full,
        // while at exactly Toast.Seconds it is already zero.
        float fading = _toast.Alpha(100.0 + Toast.Seconds - 0.1);
        Assert.InRange(fading, 0.01f, 0.99f);
        Assert.Equal(0f, _toast.Alpha(100.0 + Toast.Seconds));
    }

    public void Dispose()
    {
        // Some cases never create the folder, and Directory.Delete throws when it is missing.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }
}

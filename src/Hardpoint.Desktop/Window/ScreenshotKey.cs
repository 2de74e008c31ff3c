using Hardpoint.Platform;

namespace Hardpoint.Desktop.Window;

/// <summary>
/// F12: the drawn frame as a PNG named with the local date and time in the user's pictures folder, and a
/// toast naming the file. A folder that cannot be written gives the toast and one log line.
/// </summary>
public sealed class ScreenshotKey
{
    private readonly GameLog _log;
    private readonly Toast _toast;

    public ScreenshotKey(GameLog log, Toast toast, string? folder)
    {
        _log = log;
        _toast = toast;
        Folder = folder;
    }

    public string? Folder { get; }

    /// <summary>$XDG_PICTURES_DIR/Hardpoint, else ~/Pictures/Hardpoint; null without a home folder.</summary>
    public static string? DefaultFolder()
    {
        var pictures = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        // A relative value is not a place (the base directory rules ask for absolute paths).
        if (!string.IsNullOrEmpty(pictures) && Path.IsPathRooted(pictures)) return Path.Combine(pictures, "Hardpoint");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, "Pictures", "Hardpoint");
    }

    /// <summary>The file name for a shot taken at <paramref name="local"/>.</summary>
    public static string FileName(DateTime local) => $"Hardpoint {local:yyyy-MM-dd HH-mm-ss}.png";

    /// <summary>Writes the shot; the path written, or null (after the toast and a log line) when it could not be.</summary>
    public string? Save(byte[]? png, DateTime local, double now)
    {
        if (png == null || png.Length == 0)
            return Fail("nothing was drawn to save", now);
        if (Folder == null)
            return Fail("there is no pictures folder", now);
        try
        {
            Directory.CreateDirectory(Folder);
            string name = FileName(local);
            string path = Path.Combine(Folder, name);
            // Two shots in one second keep both.
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(Folder, Path.GetFileNameWithoutExtension(name) + $" ({n}).png");
            using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
                file.Write(png);
            _toast.Show("Screenshot saved: " + Path.GetFileName(path), now);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return Fail($"{Folder} cannot be written ({e.Message})", now);
        }
    }

    private string? Fail(string why, double now)
    {
        _toast.Show("Screenshot not saved: " + (Folder ?? "no pictures folder"), now);
        _log.Write("Screenshot not saved: " + why);
        return null;
    }
}

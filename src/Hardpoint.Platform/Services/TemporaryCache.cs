namespace Hardpoint.Platform;

/// <summary>
/// The user's own temporary cache directory. It is created readable and writable by its owner only, and
/// files are replaced whole: written beside their name, then moved over it.
/// </summary>
public sealed class TemporaryCache
{
    public TemporaryCache(string? directory) { Directory = directory; }

    /// <summary>The directory, or null when the host has none (nothing can be written then).</summary>
    public string? Directory { get; }

    private const UnixFileMode OthersMay = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>
    /// Creates the directory for its owner only, or closes an existing one (another part of the program may
    /// have made it with the usual permissions) to everyone else. A directory that is a link, or that cannot be
    /// closed because it is not ours, is refused: its files could be read or swapped by others.
    /// </summary>
    public static bool MakePrivate(string directory, out string error)
    {
        error = "";
        if (OperatingSystem.IsWindows())
        {
            System.IO.Directory.CreateDirectory(directory);
            return true;
        }
        System.IO.Directory.CreateDirectory(directory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var info = new DirectoryInfo(directory);
        if (info.LinkTarget != null)
        {
            error = "the cache directory is a link: " + directory;
            return false;
        }
        var mode = File.GetUnixFileMode(directory);
        if ((mode & OthersMay) == 0) return true;
        try
        {
            File.SetUnixFileMode(directory, mode & ~OthersMay);
            return true;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            error = "the cache directory is open to other users and cannot be closed: " + directory;
            return false;
        }
    }

    /// <summary>Writes <paramref name="bytes"/> as <paramref name="fileName"/>, replacing any older file.
    /// False, with the reason, when it could not be written.</summary>
    public bool TryWrite(string fileName, byte[] bytes, out string path, out string error)
    {
        path = "";
        error = "";
        if (Directory == null) { error = "no cache directory"; return false; }
        if (fileName.Length == 0 || fileName != Path.GetFileName(fileName)) { error = "not a plain file name: " + fileName; return false; }
        path = Path.Combine(Directory, fileName);
        var tmp = path + ".tmp";
        try
        {
            if (!MakePrivate(Directory, out error)) return false;
            File.WriteAllBytes(tmp, bytes);
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = e.Message;
            try { File.Delete(tmp); } catch (Exception) { /* best effort */ }
            return false;
        }
    }
}

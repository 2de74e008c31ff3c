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
            if (OperatingSystem.IsWindows()) System.IO.Directory.CreateDirectory(Directory);
            else System.IO.Directory.CreateDirectory(Directory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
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

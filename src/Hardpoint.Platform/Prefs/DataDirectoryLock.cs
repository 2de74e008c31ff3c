namespace Hardpoint.Platform;

/// <summary>
/// One game at a time writes a data directory: the first holds an exclusive lock on a file there for as long
/// as it runs (the system drops it when the process ends, however it ends); a second finds it taken.
/// </summary>
internal sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "prefs.lock";

    private FileStream? _stream;

    private DataDirectoryLock(FileStream stream) => _stream = stream;

    /// <summary>The lock, or null with the reason when another process holds it or it cannot be made.</summary>
    public static DataDirectoryLock? TryTake(string directory, out string? problem, out bool heldByOther)
    {
        problem = null;
        heldByOther = false;
        string path = Path.Combine(directory, FileName);
        try
        {
            System.IO.Directory.CreateDirectory(directory);
            // FileShare.None takes an exclusive advisory lock (flock) on Unix and a share lock on Windows.
            var stream = new FileStream(path, new FileStreamOptions
            {
                Mode = FileMode.OpenOrCreate,
                Access = FileAccess.ReadWrite,
                Share = FileShare.None,
                Options = FileOptions.None,
            });
            return new DataDirectoryLock(stream);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            heldByOther = true;
            problem = e.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    // The lock is taken: EWOULDBLOCK from flock (11 on Linux, 35 on macOS), a sharing violation on Windows.
    private static bool IsHeldElsewhere(IOException e) =>
        e.GetType() == typeof(IOException) && e.HResult is 11 or 35 or unchecked((int)0x80070020);

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}

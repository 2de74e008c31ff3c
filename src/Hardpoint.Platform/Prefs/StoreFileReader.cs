using System.ComponentModel;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Hardpoint.Platform;

/// <summary>
/// Reads the store's file only when it is a regular file of a sane size. A FIFO would block the open for
/// ever, a link to /dev/zero would read until memory runs out, and a huge file costs its size many times over.
/// </summary>
internal static class StoreFileReader
{
    /// <summary>Larger files are not a store this game wrote.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    public enum Outcome { Absent, Read, NotRegular, TooLarge, Unreadable }

    public static Outcome TryRead(string path, out byte[] bytes, out string detail)
    {
        bytes = [];
        detail = "";
        FileSystemInfo entry = new FileInfo(path);
        bool isLink;
        try
        {
            isLink = entry.LinkTarget != null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            detail = e.Message;
            return Outcome.Unreadable;
        }
        if (isLink)
        {
            detail = "is a symbolic link";
            return Outcome.NotRegular;
        }
        if (System.IO.Directory.Exists(path))
        {
            detail = "is a directory";
            return Outcome.NotRegular;
        }
        if (!entry.Exists)
            return Outcome.Absent;

        SafeFileHandle handle;
        try
        {
            handle = OpenWithoutBlocking(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            detail = e.Message;
            return Outcome.Unreadable;
        }
        using (handle)
        using (var stream = new FileStream(handle, FileAccess.Read, 1))
        {
            // Pipes, sockets and terminals cannot seek; regular files can.
            if (!stream.CanSeek)
            {
                detail = "is not a regular file";
                return Outcome.NotRegular;
            }
            try
            {
                if (stream.Length > MaxBytes)
                {
                    detail = $"is {stream.Length} bytes, more than the {MaxBytes} a store may have";
                    return Outcome.TooLarge;
                }
                // Devices report no length: read at most one byte past the limit.
                var buffer = new byte[Math.Min(MaxBytes + 1, Math.Max(4096, (int)stream.Length + 1))];
                int total = 0;
                while (true)
                {
                    if (total == buffer.Length)
                    {
                        if (buffer.Length > MaxBytes)
                        {
                            detail = $"holds more than the {MaxBytes} bytes a store may have";
                            return Outcome.TooLarge;
                        }
                        Array.Resize(ref buffer, Math.Min(MaxBytes + 1, buffer.Length * 2));
                    }
                    int n = stream.Read(buffer, total, buffer.Length - total);
                    if (n == 0) break;
                    total += n;
                }
                bytes = buffer[..total];
                return Outcome.Read;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                detail = e.Message;
                return Outcome.Unreadable;
            }
        }
    }

    // On Linux: open(2) with O_NONBLOCK (a FIFO without a writer opens at once) and O_NOFOLLOW (a link planted
    // after the check above is refused). Elsewhere the ordinary open.
    private static SafeFileHandle OpenWithoutBlocking(string path)
    {
        if (!OperatingSystem.IsLinux())
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        const int ReadOnly = 0, NonBlocking = 0x800, CloseOnExec = 0x80000;
        int noFollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x8000 : 0x20000;
        int fd = open(path, ReadOnly | NonBlocking | CloseOnExec | noFollow);
        if (fd < 0)
            throw new IOException(new Win32Exception(Marshal.GetLastPInvokeError()).Message);
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}

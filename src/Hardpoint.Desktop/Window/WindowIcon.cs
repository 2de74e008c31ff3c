using Raylib_cs;

namespace Hardpoint.Desktop.Window;

/// <summary>Puts the drawn icon on the window, and writes it as a PNG for a desktop entry.</summary>
public static unsafe class WindowIcon
{
    public const int Size = 256;

    /// <summary>Sets the window's icon; the window must be open.</summary>
    public static void Apply()
    {
        // Window systems scale it down; 64 pixels reads well in a task bar.
        var pixels = IconArt.Rgba(64);
        fixed (byte* data = pixels)
            Raylib.SetWindowIcon(Wrap(data, 64));
    }

    /// <summary>Writes the icon as a PNG; false (with the reason) when the file cannot be written.</summary>
    public static bool WritePng(string path, out string? error)
    {
        error = null;
        var pixels = IconArt.Rgba(Size);
        int length = 0;
        byte* png;
        fixed (byte* data = pixels)
        fixed (byte* type = ".png\0"u8)
            png = Raylib.ExportImageToMemory(Wrap(data, Size), (sbyte*)type, &length);
        if (png == null || length <= 0)
        {
            error = "the icon could not be encoded";
            return false;
        }
        try
        {
            File.WriteAllBytes(path, new ReadOnlySpan<byte>(png, length).ToArray());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
        finally
        {
            Raylib.MemFree(png);
        }
    }

    private static Image Wrap(byte* data, int size) => new()
    {
        Data = data,
        Width = size,
        Height = size,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}

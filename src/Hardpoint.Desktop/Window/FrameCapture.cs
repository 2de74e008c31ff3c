/*
 * Copies the drawn frame into managed memory, as PNG bytes or raw RGB. Both readers flush raylib's
 * batch first, since shapes still queued would be missing from the picture. They then load the
 * screen into a native image, which the finally block frees even on the null returns.
 */
using Raylib_cs;

namespace Hardpoint.Desktop.Window;

/// <summary>Reads the window's drawn (not yet shown) frame as PNG bytes.</summary>
public static unsafe class FrameCapture
{
    public static byte[]? ReadPng()
    {
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Width <= 0 || image.Height <= 0) return null;
            int size = 0;
            byte* data;
            // raylib picks the encoder from this C string, so it must end in a zero byte.
            fixed (byte* type = ".png\0"u8)
                data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data == null || size <= 0) return null;
            var bytes = new ReadOnlySpan<byte>(data, size).ToArray();
            Raylib.MemFree(data);
            return bytes;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The drawn frame as 24-bit RGB, rows from the top.</summary>
    public static Platform.RgbImage? ReadRgb()
    {
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Width <= 0 || image.Height <= 0 || image.Data == null) return null;
            // Converts in place and replaces image.Data, so the copy below and the unload both use
            // the new buffer.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var rgb = new Platform.RgbImage(image.Width, image.Height);
            new ReadOnlySpan<byte>(image.Data, rgb.Pixels.Length).CopyTo(rgb.Pixels);
            return rgb;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

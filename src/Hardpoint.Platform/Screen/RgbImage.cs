namespace Hardpoint.Platform;

/// <summary>A 24-bit RGB picture without mipmaps: rows from the top, three bytes a pixel.</summary>
public sealed class RgbImage
{
    public RgbImage(int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "an image needs a size");
        long size = (long)width * height * 3;
        if (pixels != null && pixels.Length != size) throw new ArgumentException("pixel data does not match the size", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[size];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
}

using Raylib_cs;

namespace Hardpoint.Desktop.Tests.Window;

/// <summary>Reads a saved PNG for pixel checks (image coordinates: (0, 0) top-left).</summary>
internal sealed class ScreenshotCheck
{
    public readonly int Width, Height;
    private readonly Color[] _pixels;

    public ScreenshotCheck(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, "the screenshot could not be read: " + path);
            Width = image.Width;
            Height = image.Height;
            _pixels = new Color[Width * Height];
            for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                _pixels[x + y * Width] = Raylib.GetImageColor(image, x, y);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public Color At(int x, int y) => _pixels[x + y * Width];

    /// <summary>Distinct colours, counted on a coarse 5-bit-per-channel grid so noise does not count.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        foreach (var c in _pixels) seen.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
        return seen.Count;
    }

    /// <summary>Share of pixels in the box that satisfy <paramref name="test"/>.</summary>
    public double Share(int x0, int y0, int x1, int y1, Func<Color, bool> test)
    {
        int n = 0, hit = 0;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            n++;
            if (test(At(x, y))) hit++;
        }
        return n == 0 ? 0 : hit / (double)n;
    }
}

using Hardpoint.Desktop.Drawing;
using RColor = Raylib_cs.Color;

namespace Hardpoint.Desktop.Window;

/// <summary>A short message at the bottom of the window that fades away by itself.</summary>
public sealed class Toast
{
    public const double Seconds = 3.0;
    private const double Fade = 0.6;
    private double _shownAt = double.NegativeInfinity;

    public string? Text { get; private set; }

    public void Show(string text, double now)
    {
        Text = text;
        _shownAt = now;
    }

    /// <summary>How opaque the message is at <paramref name="now"/>: 1 while it shows, falling to 0 at its end.</summary>
    public float Alpha(double now)
    {
        double t = now - _shownAt;
        if (Text == null || t < 0 || t >= Seconds) return 0f;
        return (float)Math.Clamp((Seconds - t) / Fade, 0, 1);
    }

    public void Draw(Overlay overlay, int width, int height, double now)
    {
        float alpha = Alpha(now);
        if (alpha <= 0f || Text == null) return;
        float s = MathF.Max(0.6f, MathF.Min(width / 1280f, height / 720f));
        float size = 18f * s;
        float tw = overlay.MeasureText(Text, size).X;
        float x = (width - tw) * 0.5f;
        // The overlay's origin is the bottom-left corner: the message sits above the bottom edge.
        float y = 150f * s;
        overlay.FillRoundedRect(x - 14f * s, y - 8f * s, tw + 28f * s, size + 16f * s, 8f * s, new RColor((byte)0, (byte)0, (byte)0, (byte)(170 * alpha)));
        overlay.Text(Text, x, y, size, new RColor((byte)240, (byte)240, (byte)240, (byte)(255 * alpha)));
    }
}

using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Hardpoint.Desktop.Drawing;

/// <summary>
/// 2D drawing on top of the 3D frame, in game screen pixels: (0, 0) is the bottom-left corner, y grows up.
/// Rectangles and text boxes are given by their bottom-left corner. The whole overlay normally goes out in one
/// batch (text from the font's atlas, shapes from raylib's white texel). Text is passed as spans, encoded into a
/// reused buffer.
/// </summary>
public sealed unsafe class Overlay
{
    readonly byte[] _utf8 = new byte[2048];
    float _screenHeight;

    internal Overlay(Font font, bool ownsFont)
    {
        Font = font;
        OwnsFont = ownsFont;
    }

    public Font Font { get; }
    internal bool OwnsFont { get; }

    /// <summary>Letter spacing as a fraction of the font size.</summary>
    public float Spacing { get; set; } = 0.02f;

    /// <summary>True when anything was drawn since the frame began.</summary>
    internal bool Used { get; private set; }

    internal void BeginFrame(float screenHeight)
    {
        _screenHeight = screenHeight;
        Used = false;
    }

    public void FillRect(float x, float y, float width, float height, Color color)
    {
        Used = true;
        Raylib.DrawRectangleRec(ToRaylib(x, y, width, height), color);
    }

    /// <summary>A texture stretched over a rectangle (pictures on the interface).</summary>
    public void Picture(Texture2D texture, float x, float y, float width, float height)
    {
        if (texture.Id == 0 || width <= 0f || height <= 0f) return;
        Used = true;
        var source = new Rectangle(0f, 0f, texture.Width, texture.Height);
        Raylib.DrawTexturePro(texture, source, ToRaylib(x, y, width, height), Vector2.Zero, 0f, Color.White);
    }

    public void OutlineRect(float x, float y, float width, float height, float thickness, Color color)
    {
        Used = true;
        Raylib.DrawRectangleLinesEx(ToRaylib(x, y, width, height), thickness, color);
    }

    public void FillCircle(float centreX, float centreY, float radius, Color color)
    {
        Used = true;
        Raylib.DrawCircleV(ToRaylib(centreX, centreY), radius, color);
    }

    public void OutlineCircle(float centreX, float centreY, float radius, float thickness, Color color)
    {
        Used = true;
        Raylib.DrawRing(ToRaylib(centreX, centreY), MathF.Max(0f, radius - thickness), radius, 0f, 360f, Segments(radius), color);
    }

    public void Line(float x0, float y0, float x1, float y1, float thickness, Color color)
    {
        Used = true;
        Raylib.DrawLineEx(ToRaylib(x0, y0), ToRaylib(x1, y1), thickness, color);
    }

    /// <summary>A rectangle with corners rounded by <paramref name="radius"/> pixels.</summary>
    public void FillRoundedRect(float x, float y, float width, float height, float radius, Color color)
    {
        float m = MathF.Min(width, height);
        if (m <= 0f)
            return;
        Used = true;
        float roundness = Math.Clamp(2f * radius / m, 0f, 1f);
        Raylib.DrawRectangleRounded(ToRaylib(x, y, width, height), roundness, 6, color);
    }

    /// <summary>A filled triangle; the corners may come in either order.</summary>
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        Used = true;
        Vector2 ra = ToRaylib(a.X, a.Y), rb = ToRaylib(b.X, b.Y), rc = ToRaylib(c.X, c.Y);
        // raylib wants the corners counter-clockwise as seen on screen.
        float cross = (rb.X - ra.X) * (rc.Y - ra.Y) - (rb.Y - ra.Y) * (rc.X - ra.X);
        if (cross > 0f)
            (rb, rc) = (rc, rb);
        Raylib.DrawTriangle(ra, rb, rc, color);
    }

    /// <summary>A pie slice from <paramref name="startDegrees"/> to <paramref name="endDegrees"/>, clockwise from the top.</summary>
    public void FillCircleSector(float centreX, float centreY, float radius, float startDegrees, float endDegrees, Color color)
    {
        Used = true;
        // raylib measures angles from +x, clockwise on its y-down screen.
        Raylib.DrawCircleSector(ToRaylib(centreX, centreY), radius, startDegrees - 90f, endDegrees - 90f, Segments(radius), color);
    }

    /// <summary>Limits drawing to a rectangle until <see cref="EndClip"/>.</summary>
    public void BeginClip(float x, float y, float width, float height)
    {
        Rectangle r = ToRaylib(x, y, width, height);
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, Math.Max(0, (int)r.Width), Math.Max(0, (int)r.Height));
    }

    public void EndClip() => Raylib.EndScissorMode();

    /// <summary>Draws text whose line box (height = <paramref name="size"/>) has its bottom-left corner at (x, y).</summary>
    public void Text(ReadOnlySpan<char> text, float x, float y, float size, Color color)
    {
        if (text.IsEmpty)
            return;
        Used = true;
        fixed (byte* p = _utf8)
        {
            Encode(text);
            Raylib.DrawTextEx(Font, (sbyte*)p, new Vector2(x, CoordinateConversion.ToRaylibY(y, size, _screenHeight)), size, size * Spacing, color);
        }
    }

    /// <summary>Text centred horizontally on <paramref name="centreX"/>.</summary>
    public void TextCentred(ReadOnlySpan<char> text, float centreX, float y, float size, Color color)
    {
        float w = MeasureText(text, size).X;
        Text(text, centreX - w * 0.5f, y, size, color);
    }

    /// <summary>Width and height in pixels of <paramref name="text"/> at <paramref name="size"/>.</summary>
    public Vector2 MeasureText(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty)
            return new Vector2(0f, size);
        fixed (byte* p = _utf8)
        {
            Encode(text);
            return Raylib.MeasureTextEx(Font, (sbyte*)p, size, size * Spacing);
        }
    }

    void Encode(ReadOnlySpan<char> text)
    {
        int max = (_utf8.Length - 1) / 3;
        if (text.Length > max)
            text = text[..max];
        int n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
    }

    Rectangle ToRaylib(float x, float y, float width, float height) =>
        new(x, CoordinateConversion.ToRaylibY(y, height, _screenHeight), width, height);

    Vector2 ToRaylib(float x, float y) => new(x, CoordinateConversion.ToRaylibY(y, 0f, _screenHeight));

    static int Segments(float radius) => Math.Clamp((int)(radius * 0.8f), 16, 96);
}

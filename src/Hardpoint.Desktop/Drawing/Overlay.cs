using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Hardpoint.Desktop.Drawing;

/// <summary>
/// 2D drawing on top of the 3D frame, in game screen pixels: (0, 0) is the bottom-left corner, y grows up.
/// Rectangles and text boxes are given by their bottom-left corner. Drawing is held until <see cref="Send"/> (at
/// the end of the frame, or a change of clip), then sent grouped: shapes of every kind, text, and each picture's
/// texture. Each item goes into the first group of its own after the last group holding an earlier item it
/// overlaps, so what overlaps keeps its order and the picture is the same, while text (the font's atlas) and
/// shapes no longer alternate, each switch a draw call of its own. Shapes are drawn with a plain-colour shader:
/// raylib's shapes read one white texel, and a software rasteriser spends much of each of their pixels on that
/// read. Text is passed as spans and copied; nothing is allocated once the buffers have grown to a frame's needs.
/// </summary>
public sealed unsafe class Overlay
{
    enum Kind : byte { Rect, Outline, Circle, Ring, Line, Rounded, Triangle, Sector, Text, Picture }

    struct Item
    {
        public Kind Kind;
        public Color Color;
        public Rectangle Rect;
        public Vector2 A, B, C;
        public float F0, F1, F2;
        public Texture2D Texture;
        public int TextStart, TextLength;
        // Every pixel the item may touch, in raylib's screen coordinates (y down).
        public float MinX, MinY, MaxX, MaxY;
        public int Group;
    }

    readonly byte[] _utf8 = new byte[2048];
    Item[] _items = new Item[64];
    int _count;
    char[] _text = new char[1024];
    int _textLength;
    Kind[] _groupKinds = new Kind[16];
    uint[] _groupTextures = new uint[16];
    float _screenHeight;

    internal Overlay(Font font, bool ownsFont, Shader plainShader = default)
    {
        Font = font;
        OwnsFont = ownsFont;
        _plainShader = plainShader;
        PlainShapes = plainShader.Id != 0;
    }

    readonly Shader _plainShader;

    /// <summary>Shapes drawn with the plain-colour shader (the default when there is one) rather than raylib's textured one.</summary>
    internal bool PlainShapes { get; set; }

    public Font Font { get; }
    internal bool OwnsFont { get; }

    /// <summary>Letter spacing as a fraction of the font size.</summary>
    public float Spacing { get; set; } = 0.02f;

    /// <summary>True when anything was drawn since the frame began.</summary>
    internal bool Used { get; private set; }

    /// <summary>Groups the last <see cref="Send"/> drew (each one or more draw calls of the same texture).</summary>
    internal int GroupsSent { get; private set; }

    internal void BeginFrame(float screenHeight)
    {
        _screenHeight = screenHeight;
        Used = false;
        _count = 0;
        _textLength = 0;
    }

    public void FillRect(float x, float y, float width, float height, Color color)
    {
        Rectangle r = ToRaylib(x, y, width, height);
        ref Item item = ref Add(Kind.Rect, color, r.X, r.Y, r.X + r.Width, r.Y + r.Height);
        item.Rect = r;
    }

    /// <summary>A texture stretched over a rectangle (pictures on the interface).</summary>
    public void Picture(Texture2D texture, float x, float y, float width, float height)
    {
        if (texture.Id == 0 || width <= 0f || height <= 0f) return;
        Rectangle r = ToRaylib(x, y, width, height);
        ref Item item = ref Add(Kind.Picture, Color.White, r.X, r.Y, r.X + r.Width, r.Y + r.Height);
        item.Rect = r;
        item.Texture = texture;
    }

    public void OutlineRect(float x, float y, float width, float height, float thickness, Color color)
    {
        Rectangle r = ToRaylib(x, y, width, height);
        ref Item item = ref Add(Kind.Outline, color, r.X - thickness, r.Y - thickness, r.X + r.Width + thickness, r.Y + r.Height + thickness);
        item.Rect = r;
        item.F0 = thickness;
    }

    public void FillCircle(float centreX, float centreY, float radius, Color color)
    {
        Vector2 c = ToRaylib(centreX, centreY);
        ref Item item = ref Add(Kind.Circle, color, c.X - radius, c.Y - radius, c.X + radius, c.Y + radius);
        item.A = c;
        item.F0 = radius;
    }

    public void OutlineCircle(float centreX, float centreY, float radius, float thickness, Color color)
    {
        Vector2 c = ToRaylib(centreX, centreY);
        ref Item item = ref Add(Kind.Ring, color, c.X - radius, c.Y - radius, c.X + radius, c.Y + radius);
        item.A = c;
        item.F0 = MathF.Max(0f, radius - thickness);
        item.F1 = radius;
    }

    public void Line(float x0, float y0, float x1, float y1, float thickness, Color color)
    {
        Vector2 a = ToRaylib(x0, y0), b = ToRaylib(x1, y1);
        ref Item item = ref Add(Kind.Line, color, MathF.Min(a.X, b.X) - thickness, MathF.Min(a.Y, b.Y) - thickness,
            MathF.Max(a.X, b.X) + thickness, MathF.Max(a.Y, b.Y) + thickness);
        item.A = a;
        item.B = b;
        item.F0 = thickness;
    }

    /// <summary>A rectangle with corners rounded by <paramref name="radius"/> pixels.</summary>
    public void FillRoundedRect(float x, float y, float width, float height, float radius, Color color)
    {
        float m = MathF.Min(width, height);
        if (m <= 0f)
            return;
        Rectangle r = ToRaylib(x, y, width, height);
        ref Item item = ref Add(Kind.Rounded, color, r.X, r.Y, r.X + r.Width, r.Y + r.Height);
        item.Rect = r;
        item.F0 = Math.Clamp(2f * radius / m, 0f, 1f);
    }

    /// <summary>A filled triangle; the corners may come in either order.</summary>
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        Vector2 ra = ToRaylib(a.X, a.Y), rb = ToRaylib(b.X, b.Y), rc = ToRaylib(c.X, c.Y);
        // raylib wants the corners counter-clockwise as seen on screen.
        float cross = (rb.X - ra.X) * (rc.Y - ra.Y) - (rb.Y - ra.Y) * (rc.X - ra.X);
        if (cross > 0f)
            (rb, rc) = (rc, rb);
        Vector2 min = Vector2.Min(ra, Vector2.Min(rb, rc)), max = Vector2.Max(ra, Vector2.Max(rb, rc));
        ref Item item = ref Add(Kind.Triangle, color, min.X, min.Y, max.X, max.Y);
        item.A = ra;
        item.B = rb;
        item.C = rc;
    }

    /// <summary>A pie slice from <paramref name="startDegrees"/> to <paramref name="endDegrees"/>, clockwise from the top.</summary>
    public void FillCircleSector(float centreX, float centreY, float radius, float startDegrees, float endDegrees, Color color)
    {
        Vector2 c = ToRaylib(centreX, centreY);
        ref Item item = ref Add(Kind.Sector, color, c.X - radius, c.Y - radius, c.X + radius, c.Y + radius);
        item.A = c;
        item.F0 = radius;
        // raylib measures angles from +x, clockwise on its y-down screen.
        item.F1 = startDegrees - 90f;
        item.F2 = endDegrees - 90f;
    }

    /// <summary>Limits drawing to a rectangle until <see cref="EndClip"/>.</summary>
    public void BeginClip(float x, float y, float width, float height)
    {
        Send();
        Rectangle r = ToRaylib(x, y, width, height);
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, Math.Max(0, (int)r.Width), Math.Max(0, (int)r.Height));
    }

    public void EndClip()
    {
        Send();
        Raylib.EndScissorMode();
    }

    /// <summary>Draws text whose line box (height = <paramref name="size"/>) has its bottom-left corner at (x, y).</summary>
    public void Text(ReadOnlySpan<char> text, float x, float y, float size, Color color)
    {
        if (text.IsEmpty)
            return;
        int max = (_utf8.Length - 1) / 3;
        if (text.Length > max)
            text = text[..max];
        var position = new Vector2(x, CoordinateConversion.ToRaylibY(y, size, _screenHeight));
        Vector2 extent = MeasureText(text, size);
        // Glyph boxes reach past the measured line by their padding and offsets: a quarter of the size is ample.
        float pad = size * 0.25f + 2f;
        ref Item item = ref Add(Kind.Text, color, position.X - pad, position.Y - pad, position.X + extent.X + pad, position.Y + extent.Y + pad);
        item.A = position;
        item.F0 = size;
        item.F1 = size * Spacing;
        if (_textLength + text.Length > _text.Length)
            Array.Resize(ref _text, Math.Max(_text.Length * 2, _textLength + text.Length));
        text.CopyTo(_text.AsSpan(_textLength));
        item.TextStart = _textLength;
        item.TextLength = text.Length;
        _textLength += text.Length;
    }

    /// <summary>Draws what is held, grouped by kind where that keeps every overlap in order.</summary>
    internal void Send()
    {
        if (_count == 0)
            return;
        int groups = 0;
        for (int i = 0; i < _count; i++)
        {
            ref Item item = ref _items[i];
            // The last group holding an earlier item this one overlaps: it must be drawn in that group or later.
            int after = 0;
            for (int j = 0; j < i; j++)
            {
                ref Item earlier = ref _items[j];
                if (earlier.Group > after && Overlaps(earlier, item))
                    after = earlier.Group;
            }
            uint texture = item.Kind == Kind.Picture ? item.Texture.Id : 0u;
            Kind kind = GroupOf(item.Kind);
            int g = after;
            while (g < groups && (_groupKinds[g] != kind || _groupTextures[g] != texture))
                g++;
            if (g == groups)
            {
                if (groups == _groupKinds.Length)
                {
                    Array.Resize(ref _groupKinds, groups * 2);
                    Array.Resize(ref _groupTextures, groups * 2);
                }
                _groupKinds[groups] = kind;
                _groupTextures[groups] = texture;
                groups++;
            }
            item.Group = g;
        }
        bool plain = false;
        for (int g = 0; g < groups; g++)
        {
            bool shapes = _groupKinds[g] == Kind.Rect && PlainShapes && _plainShader.Id != 0;
            if (shapes != plain)
            {
                if (shapes) Raylib.BeginShaderMode(_plainShader);
                else Raylib.EndShaderMode();
                plain = shapes;
            }
            for (int i = 0; i < _count; i++)
                if (_items[i].Group == g)
                    Draw(_items[i]);
        }
        if (plain)
            Raylib.EndShaderMode();
        GroupsSent = groups;
        _count = 0;
        _textLength = 0;
    }

    // Shapes of every kind share their texture and shader, and so their groups.
    static Kind GroupOf(Kind kind) => kind is Kind.Text or Kind.Picture ? kind : Kind.Rect;

    static bool Overlaps(in Item a, in Item b) => a.MinX < b.MaxX && b.MinX < a.MaxX && a.MinY < b.MaxY && b.MinY < a.MaxY;

    void Draw(in Item item)
    {
        switch (item.Kind)
        {
            case Kind.Rect:
                Raylib.DrawRectangleRec(item.Rect, item.Color);
                break;
            case Kind.Picture:
                var source = new Rectangle(0f, 0f, item.Texture.Width, item.Texture.Height);
                Raylib.DrawTexturePro(item.Texture, source, item.Rect, Vector2.Zero, 0f, Color.White);
                break;
            case Kind.Outline:
                Raylib.DrawRectangleLinesEx(item.Rect, item.F0, item.Color);
                break;
            case Kind.Circle:
                Raylib.DrawCircleSector(item.A, item.F0, 0f, 360f, RoundSegments, item.Color);
                break;
            case Kind.Ring:
                Raylib.DrawRing(item.A, item.F0, item.F1, 0f, 360f, RoundSegments, item.Color);
                break;
            case Kind.Line:
                Raylib.DrawLineEx(item.A, item.B, item.F0, item.Color);
                break;
            case Kind.Rounded:
                Raylib.DrawRectangleRounded(item.Rect, item.F0, RoundSegments, item.Color);
                break;
            case Kind.Triangle:
                Raylib.DrawTriangle(item.A, item.B, item.C, item.Color);
                break;
            case Kind.Sector:
                Raylib.DrawCircleSector(item.A, item.F0, item.F1, item.F2, RoundSegments, item.Color);
                break;
            case Kind.Text:
                fixed (byte* p = _utf8)
                {
                    Encode(_text.AsSpan(item.TextStart, item.TextLength));
                    Raylib.DrawTextEx(Font, (sbyte*)p, item.A, item.F0, item.F1, item.Color);
                }
                break;
        }
    }

    ref Item Add(Kind kind, Color color, float minX, float minY, float maxX, float maxY)
    {
        Used = true;
        if (_count == _items.Length)
            Array.Resize(ref _items, _count * 2);
        ref Item item = ref _items[_count++];
        item = default;
        item.Kind = kind;
        item.Color = color;
        // A pixel more all round: the rasteriser's rounding stays inside.
        item.MinX = minX - 1f;
        item.MinY = minY - 1f;
        item.MaxX = maxX + 1f;
        item.MaxY = maxY + 1f;
        return ref item;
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

    // Zero asks raylib for the fewest segments that keep the edge within half a pixel of the round: each triangle
    // sent costs a software rasteriser's sending thread, the more the farther it reaches across the screen's
    // tiles, as a circle's do from the centre.
    const int RoundSegments = 0;
}

using System.Numerics;

namespace Hardpoint.Desktop.Window;

/// <summary>
/// The game's icon, drawn at start-up: an amber targeting ring with a crosshair and a centre pip on a dark
/// steel badge with rounded corners. RGBA, 8 bits a channel, rows from the top, edges anti-aliased.
/// </summary>
public static class IconArt
{
    private static readonly Vector4 Steel = new(0.12f, 0.14f, 0.17f, 1f);
    private static readonly Vector4 Rim = new(0.30f, 0.33f, 0.38f, 1f);
    private static readonly Vector4 Amber = new(0.96f, 0.66f, 0.12f, 1f);

    public static byte[] Rgba(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var px = new byte[size * size * 4];
        float half = size / 2f;
        for (int row = 0; row < size; row++)
        for (int col = 0; col < size; col++)
        {
            // Unit coordinates: the centre at (0, 0), the edges at ±1; one pixel is 2 / size.
            var p = new Vector2((col + 0.5f - half) / half, (row + 0.5f - half) / half);
            float pixel = 1f / half;
            Vector4 c = Vector4.Zero;
            c = Over(c, Steel, Cover(RoundedBox(p, 0.94f, 0.3f), pixel));
            c = Over(c, Rim, Cover(MathF.Abs(RoundedBox(p, 0.94f, 0.3f) + 0.04f) - 0.035f, pixel));
            float r = p.Length();
            c = Over(c, Amber, Cover(MathF.Abs(r - 0.56f) - 0.075f, pixel));
            // Crosshair: four bars from outside the ring towards the centre, with a gap round the pip.
            float bar = MathF.Min(Bar(p, 0.2f, 0.8f), Bar(new Vector2(p.Y, p.X), 0.2f, 0.8f));
            c = Over(c, Amber, Cover(bar, pixel));
            c = Over(c, Amber, Cover(r - 0.11f, pixel));
            int i = (row * size + col) * 4;
            px[i] = ToByte(c.X);
            px[i + 1] = ToByte(c.Y);
            px[i + 2] = ToByte(c.Z);
            px[i + 3] = ToByte(c.W);
        }
        return px;
    }

    // Signed distance to a square of half-size `h` with corners rounded by `r` (negative inside).
    private static float RoundedBox(Vector2 p, float h, float r)
    {
        var q = Vector2.Abs(p) - new Vector2(h - r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    // Distance to the horizontal bars |x| in [from, to], |y| <= thickness.
    private static float Bar(Vector2 p, float from, float to)
    {
        float ax = MathF.Abs(p.X), ay = MathF.Abs(p.Y);
        float dx = ax < from ? from - ax : ax > to ? ax - to : 0f;
        float dy = ay - 0.045f;
        return dx > 0f ? MathF.Sqrt(dx * dx + MathF.Max(dy, 0f) * MathF.Max(dy, 0f)) : dy;
    }

    // How much of a pixel a shape covers, from its signed distance.
    private static float Cover(float distance, float pixel) => Math.Clamp(0.5f - distance / pixel, 0f, 1f);

    // Straight-alpha "over" of a colour with coverage onto what is there.
    private static Vector4 Over(Vector4 under, Vector4 colour, float coverage)
    {
        float a = colour.W * coverage;
        float outA = a + under.W * (1f - a);
        if (outA <= 0f) return Vector4.Zero;
        var rgb = (new Vector3(colour.X, colour.Y, colour.Z) * a + new Vector3(under.X, under.Y, under.Z) * under.W * (1f - a)) / outA;
        return new Vector4(rgb, outA);
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}

/*
 * Checks the drawn icon by the colour of a few chosen points, given in relative coordinates so
 * that the same points serve every size tested.
 */
using Hardpoint.Desktop.Window;

namespace Hardpoint.Desktop.Tests.Window;

public sealed class IconArtTests
{
    // The pixel under a point given in the icon's unit square (centre 0, edges ±1).
    private static (byte R, byte G, byte B, byte A) At(byte[] px, int size, float ux, float uy)
    {
        // At size 32, ux 0 gives 1 * 32 / 2 = 16, while ux 1 gives 32, one past the last column,
        // which the clamp brings back to 31.
        int x = Math.Clamp((int)((ux + 1f) * size / 2f), 0, size - 1), y = Math.Clamp((int)((uy + 1f) * size / 2f), 0, size - 1);
        // Rows follow one another at four bytes a pixel: the centre at size 32 is (16 * 32 + 16) *
        // 4 = 2112.
        int i = (y * size + x) * 4;
        return (px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    private static bool Amber((byte R, byte G, byte B, byte A) c) => c.R > 200 && c.G > 120 && c.B < 80 && c.A == 255;

    [Theory]
    [InlineData(32)]
    [InlineData(64)]
    [InlineData(256)]
    public void The_icon_is_an_amber_ring_and_pip_on_a_dark_badge_with_clear_corners(int size)
    {
        var px = IconArt.Rgba(size);
        Assert.Equal(size * size * 4, px.Length);
        Assert.Equal(0, At(px, size, -1f, -1f).A);                    // rounded corner: see-through
        Assert.True(Amber(At(px, size, 0f, 0f)), $"centre {At(px, size, 0f, 0f)}");
        // Offsets of 0.396 both ways lie 0.396 * √2, about 0.56, from the centre.
        var ring = At(px, size, 0.396f, 0.396f);                      // on the ring, at 45 degrees
        Assert.True(Amber(ring), $"ring {ring}");
        var badge = At(px, size, 0.35f, -0.22f);                      // between ring, pip and crosshair
        Assert.True(badge.A == 255 && badge.R < 80 && badge.G < 80 && badge.B < 90, $"badge {badge}");
    }

    [Fact]
    public void Too_small_a_size_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => IconArt.Rgba(4));
    }
}

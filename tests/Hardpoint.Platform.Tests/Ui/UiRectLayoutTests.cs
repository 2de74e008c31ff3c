/*
 * Checks how canvas scale, anchors, pivot, offsets and local scale combine into screen rectangles.
 * The tests build small trees of UiRects and compare ScreenRect, which is snapped to whole pixels,
 * or ExactScreenRect, which is not. No test here runs a frame: positions are read straight after a
 * change, so layout has to be worked out on reading.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Ui;

public class UiRectLayoutTests
{
    [Theory]
    // screen, scaling -> pixels per canvas unit (reference 1280x720)
    [InlineData(1280, 720, CanvasScaling.Fit, 1f)]
    [InlineData(640, 720, CanvasScaling.Fit, 0.5f)]        // width limits
    [InlineData(2560, 720, CanvasScaling.Fit, 1f)]         // height limits
    [InlineData(640, 1440, CanvasScaling.MatchHeight, 2f)]
    [InlineData(640, 1440, CanvasScaling.ConstantPixelSize, 1f)]
    public void Canvas_scales_its_reference_size_to_the_screen(int w, int h, CanvasScaling scaling, float expected)
    {
        var ui = new UiFixture(w, h);
        var canvas = ui.Canvas(scaling: scaling);
        // Fit takes the smaller of the two ratios: 640x720 gives min(640/1280, 720/720) = 0.5.
        // MatchHeight looks at the height alone, so 1440/720 = 2 even though the width is halved.
        Assert.Equal(expected, canvas.Scale, 5);
        // A centred 100x100 control is centred on the screen at that scale.
        var rect = ui.Engine.CreateObject("c", canvas.Object).AddComponent<UiRect>();
        // Nothing is set on this rect, so the check also relies on a new UiRect being 100x100 with
        // centred anchors and pivot.
        Assert.Equal(new Vector2(w / 2f, h / 2f), rect.ExactScreenRect.Center);
        Assert.Equal(100f * expected, rect.ExactScreenRect.Width, 3);
    }

    [Fact]
    public void Anchors_pivot_and_offset_place_a_child_inside_its_parent()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var parent = ui.Rect(canvas.Object, "panel", 100, 50, 200, 100);
        var child = ui.Engine.CreateObject("corner", parent.Object).AddComponent<UiRect>();
        // The parent's top right corner is (300, 150). The offset puts the child's top right at
        // (290, 140), and taking off its 50x20 size gives (240, 120).
        child.AnchorMin = child.AnchorMax = child.Pivot = new Vector2(1, 1);
        child.AnchoredPosition = new Vector2(-10, -10);
        child.SizeDelta = new Vector2(50, 20);
        Assert.Equal(new PixelRect(240, 120, 50, 20), child.ScreenRect);

        // Stretched anchors with a negative size delta inset the child on every side.
        var fill = ui.Engine.CreateObject("fill", parent.Object).AddComponent<UiRect>();
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = Vector2.One;
        // SizeDelta is added to the stretched size: 200 - 20 = 180 and 100 - 40 = 60. The loss is
        // split between opposite sides, so the left edge is 100 + 10 and the bottom 50 + 20.
        fill.SizeDelta = new Vector2(-20, -40);
        Assert.Equal(new PixelRect(110, 70, 180, 60), fill.ScreenRect);

        // Moving the parent moves both on the next read.
        parent.AnchoredPosition = new Vector2(0, 0);
        // The parent moved by (-100, -50), and both children shift by just that with their sizes
        // unchanged.
        Assert.Equal(new PixelRect(140, 70, 50, 20), child.ScreenRect);
        Assert.Equal(new PixelRect(10, 20, 180, 60), fill.ScreenRect);
    }

    [Fact]
    public void Children_of_a_canvas_anchor_to_the_whole_screen_and_follow_a_resize()
    {
        var ui = new UiFixture(1000, 500);
        var canvas = ui.Canvas();
        var topRight = ui.Engine.CreateObject("tr", canvas.Object).AddComponent<UiRect>();
        topRight.AnchorMin = topRight.AnchorMax = topRight.Pivot = Vector2.One;
        topRight.SizeDelta = new Vector2(40, 30);
        Assert.Equal(new PixelRect(960, 470, 40, 30), topRight.ScreenRect);
        ui.Engine.Screen.Width = 800;
        ui.Engine.Screen.Height = 600;
        // The corner stays pinned to the new size: 800 - 40 = 760 and 600 - 30 = 570.
        Assert.Equal(new PixelRect(760, 570, 40, 30), topRight.ScreenRect);
    }

    [Theory]
    // x, y, w, h (canvas units at scale 1) -> snapped x, y, w, h
    [InlineData(10.4f, 10.6f, 20.2f, 5f, 10f, 11f, 21f, 5f)]
    [InlineData(10.5f, 0.49f, 20f, 20f, 11f, 0f, 20f, 20f)]   // halves round up, so the width stays 20
    [InlineData(-3.7f, 2.2f, 0.6f, 0.2f, -4f, 2f, 1f, 0f)]
    public void Drawn_rectangle_is_snapped_to_whole_pixels(float x, float y, float w, float h, float sx, float sy, float sw, float sh)
    {
        var ui = new UiFixture();
        var r = ui.Rect(ui.Canvas().Object, "r", x, y, w, h);
        // The edges are rounded, not the size: 10.4 to 30.6 becomes 10 to 31, so a width of 20.2
        // is drawn as 21. In the last case the height runs from 2.2 to 2.4, both edges round to 2
        // and the drawn height is 0.
        Assert.Equal(new PixelRect(sx, sy, sw, sh), r.ScreenRect);
        // Snapping must not leak into the exact rectangle, which keeps the fractions.
        Assert.Equal(x, r.ExactScreenRect.X, 4);
        Assert.Equal(w, r.ExactScreenRect.Width, 4);
    }

    [Fact]
    public void Local_scale_shrinks_a_rectangle_and_its_children_about_its_pivot()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var item = ui.Engine.CreateObject("item", canvas.Object).AddComponent<UiRect>();
        item.SizeDelta = new Vector2(200, 100);              // centred on (500, 250)
        var label = ui.Rect(item.Object, "label", 0, 0, 100, 50); // bottom-left quarter
        // Before this the item covers 400 to 600 by 200 to 300. Halving about its centre gives 450
        // to 550 by 225 to 275, and the label keeps to the bottom-left quarter of that.
        item.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        Assert.Equal(new PixelRect(450, 225, 100, 50), item.ScreenRect);
        Assert.Equal(new PixelRect(450, 225, 50, 25), label.ScreenRect);
        Assert.Equal(new Vector2(0.5f, 0.5f), label.PixelsPerUnit);
    }

    [Fact]
    public void Screen_position_places_the_pivot_at_a_pixel_under_a_scaled_canvas()
    {
        var ui = new UiFixture(640, 360);
        var canvas = ui.Canvas(scaling: CanvasScaling.Fit); // scale 0.5
        var panel = ui.Rect(canvas.Object, "panel", 100, 100, 400, 400);
        var marker = ui.Engine.CreateObject("marker", panel.Object).AddComponent<UiRect>();
        marker.SizeDelta = new Vector2(40, 40);
        // The pixel has to be converted back through the canvas scale and the panel's own offset,
        // so the marker gets a different anchored position but reads back the same pixel.
        marker.ScreenPosition = new Vector2(123, 45);
        Assert.Equal(new Vector2(123, 45), marker.ScreenPosition);
        // 40 units at scale 0.5 are 20 pixels, and the centred pivot puts the left edge at 123 -
        // 10 = 113.
        Assert.Equal(new PixelRect(113, 35, 20, 20), marker.ScreenRect);
        // The left and bottom edges belong to the rectangle, while the right edge, 113 + 20 = 133,
        // does not, so two touching rectangles do not both claim a shared edge.
        Assert.True(marker.Contains(new Vector2(113, 35)));
        Assert.False(marker.Contains(new Vector2(133, 45)));
    }

    [Fact]
    public void Writing_the_transform_position_puts_the_pivot_at_that_pixel_once()
    {
        var ui = new UiFixture(640, 360);
        var canvas = ui.Canvas(scaling: CanvasScaling.Fit);     // scale 0.5
        // 1280x720 units at scale 0.5 fill the 640x360 screen, so the centred cross starts at
        // (320, 180).
        var hud = ui.Rect(canvas.Object, "hud", 0, 0, 1280, 720);
        var cross = ui.Engine.CreateObject("cross", hud.Object).AddComponent<UiRect>();
        cross.SizeDelta = new Vector2(20, 20);
        Assert.Equal(new Vector2(320, 180), cross.ScreenPosition);
        cross.Transform.Position = new Vector3(100, 50, 0);
        Assert.Equal(new PixelRect(95, 45, 10, 10), cross.ScreenRect);
        // Moving the parent later moves the child with it: the written position is not re-applied.
        hud.AnchoredPosition = new Vector2(20, 0);
        // 20 units are 10 pixels, so the left edge goes from 95 to 105. It would still be 95 if
        // the written position were applied again.
        Assert.Equal(new PixelRect(105, 45, 10, 10), cross.ScreenRect);
    }
}

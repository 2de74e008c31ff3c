/*
 * Checks horizontal scrolling by drag, by coasting after release and by scrollbar, with numbers
 * that follow from one layout. Carousel puts the content's left edge at x 100 when nothing is
 * scrolled and at -500 at the far end, so the bar's value is (100 - x) / 600. The tests set
 * pointer positions, run frames so that the view takes them in, and then read the content's
 * rectangle, the velocity and the bar.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Ui;

public class ScrollViewTests
{
    /// <summary>A 400 px viewport at x 100 with 1000 px of content: 600 px of travel.</summary>
    private static (UiFixture ui, ScrollView view, UiRect content, Scrollbar bar, Button item) Carousel()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var view = ui.Control<ScrollView>(canvas.Object, "view", 100, 100, 400, 200);
        var content = ui.Rect(view.Object, "content", 0, 0, 1000, 200);
        var item = ui.Control<Button>(content.Object, "item", 0, 0, 200, 200);
        var bar = ui.Engine.CreateObject("bar").AddComponent<Scrollbar>();
        view.Content = content;
        view.HorizontalScrollbar = bar;
        // Runs the view once with its content and bar both set, before a test sends any input.
        ui.Frame();
        return (ui, view, content, bar, item);
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_within_its_extent()
    {
        var (ui, view, content, bar, item) = Carousel();
        int clicks = 0;
        item.AddListener(() => clicks++);
        ui.MouseDown(300, 200);
        ui.Input.SetMouse(new Vector2(150, 200), true);
        ui.Frame();
        Assert.Equal(-50f, content.ScreenRect.X);  // 150 px left
        // 150 px out of 600 px of travel is 0.25.
        Assert.Equal(0.25f, bar.Value, 4);
        // The pointer is now 1200 px left of the press, twice the travel, so the content has to
        // stop at 100 - 600 = -500.
        ui.Input.SetMouse(new Vector2(-900, 200), true);
        ui.Frame();
        Assert.Equal(-500f, content.ScreenRect.X);  // stops at its right end
        Assert.Equal(1f, bar.Value);
        // Back at the point of the press the offset is zero again, so the content returns to 100;
        // the overshoot must not be carried along.
        ui.Input.SetMouse(new Vector2(300, 200), true);
        ui.Frame();
        ui.Frame();
        Assert.Equal(100f, content.ScreenRect.X);   // and at its left end
        Assert.Equal(0f, bar.Value);
        ui.MouseUp(300, 200);
        Assert.Equal(0, clicks);                     // a drag over a button is not a click
        ui.MouseDown(150, 150);
        ui.MouseUp(152, 150);                        // a tap under the threshold is
        Assert.Equal(1, clicks);
        Assert.Equal(100f, content.ScreenRect.X);
    }

    [Fact]
    public void Released_content_coasts_and_slows_down()
    {
        var (ui, view, content, bar, _) = Carousel();
        ui.TouchDown(0, 400, 200);
        // Ten steps of 10 px bring the content from 100 to 0. At 60 frames a second that is 600
        // px/s.
        for (int i = 1; i <= 10; i++) { ui.Input.SetTouch(0, new Vector2(400 - 10 * i, 200)); ui.Frame(); }
        float atRelease = content.ExactScreenRect.X;
        Assert.Equal(0f, atRelease, 3);               // followed 100 px
        ui.TouchUp(0);
        float v0 = view.Velocity;
        // The bound is half the drag speed, so the test does not depend on exactly how the view
        // measures velocity.
        Assert.True(v0 < -300f, $"velocity {v0}");   // about 600 px/s to the left
        float before = content.ExactScreenRect.X;
        ui.Frame();
        float step1 = before - content.ExactScreenRect.X;
        for (int i = 0; i < 30; i++) ui.Frame();
        float mid = content.ExactScreenRect.X;
        ui.Frame();
        float step2 = mid - content.ExactScreenRect.X;
        Assert.True(step1 > 0f && step2 > 0f && step2 < step1, $"{step1} then {step2}");
        // By now 1 + 30 + 1 = 32 frames have passed since the release. The rate is the factor for
        // one second, so it is raised to 32/60; the comparison is to whole px/s.
        Assert.Equal(v0 * MathF.Pow(view.DecelerationRate, 32 / 60f), view.Velocity, 0);
        for (int i = 0; i < 600; i++) ui.Frame();
        // Exactly zero is expected. Multiplying by a rate only makes the speed smaller, so the
        // view has to end the coasting itself.
        Assert.Equal(0f, view.Velocity);
        Assert.InRange(content.ExactScreenRect.X, -500f, 0f);
        Assert.Equal((100f - content.ExactScreenRect.X) / 600f, bar.Value, 4);
    }

    [Fact]
    public void Writing_the_scrollbar_moves_the_content_and_coasting_stops_at_the_end()
    {
        var (ui, view, content, bar, _) = Carousel();
        // Half of 600 px is 300, which puts the content at 100 - 300 = -200 without waiting for a
        // frame. The frame after that must not write an old position back to the bar.
        bar.Value = 0.5f;
        Assert.Equal(-200f, content.ScreenRect.X);
        ui.Frame();
        Assert.Equal(0.5f, bar.Value, 4);
        Assert.Equal(0.5f, view.NormalizedPosition, 4);

        // A fling toward the right end stops there.
        ui.TouchDown(0, 450, 200);
        // Five steps of 60 px move the content 300 px, from -200 to its end at -500. The speed
        // left at release then has nowhere to go and must drop to zero instead of pushing past the
        // end.
        for (int i = 1; i <= 5; i++) { ui.Input.SetTouch(0, new Vector2(450 - 60 * i, 200)); ui.Frame(); }
        ui.TouchUp(0);
        for (int i = 0; i < 120; i++) ui.Frame();
        Assert.Equal(-500f, content.ScreenRect.X);
        Assert.Equal(1f, bar.Value);
        Assert.Equal(0f, view.Velocity);
    }
}

/*
 * Opens a window through WindowOpening, which runs its callbacks on another thread, and checks the
 * handover to the test's thread. Both tests wait for the opening, take the window, then ask for
 * the renderer, and read pixels back to show that drawing works here. Failures surface at
 * different steps: a bad size at the wait, a failing renderer callback only at the Renderer
 * property.
 */
using Hardpoint.Desktop.Drawing;
using Hardpoint.Desktop.Tests.Support;
using Hardpoint.Desktop.Window;
using Raylib_cs;

namespace Hardpoint.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class WindowOpeningTests
{
    static readonly WindowOptions Small = new() { Width = 320, Height = 240, Resizable = false };

    [DisplayFact]
    public void A_window_opened_on_its_own_thread_draws_on_the_thread_that_takes_it()
    {
        // When this returns true the body is skipped; a process that has opened a window cannot
        // open another, as the second test's ending shows.
        if (OwnProcess.Ran(this)) return;
        // A size the window library would refuse is told, and leaves the process free to open a window.
        var refused = WindowOpening.Start(new WindowOptions { Width = 0, Height = 240 }, _ => { }, w => new Renderer(w));
        Assert.False(refused.WaitOpen(out string? reason));
        Assert.Contains("Bad window size", reason);

        int here = Environment.CurrentManagedThreadId, placedOn = 0, madeOn = 0;
        var opening = WindowOpening.Start(Small, _ => placedOn = Environment.CurrentManagedThreadId, w =>
        {
            madeOn = Environment.CurrentManagedThreadId;
            return new Renderer(w);
        });
        Assert.True(opening.WaitOpen(out string? error), error);
        using var window = opening.Take();
        // Declared after the window, so it is disposed first, while the window is still open.
        using var renderer = opening.Renderer;
        Assert.NotEqual(here, placedOn);
        Assert.Equal(placedOn, madeOn);
        // The window is handed over only once.
        Assert.Throws<InvalidOperationException>(() => opening.Take());

        // The context is current here: a clear and a read-back see the colour, frame after frame.
        foreach (var colour in new[] { new Color(200, 40, 90, 255), new Color(10, 220, 30, 255) })
        {
            Raylib.BeginDrawing();
            GlFrame.Clear(colour);
            // Read before EndDrawing, which swaps the buffers.
            var rgb = FrameCapture.ReadRgb();
            Raylib.EndDrawing();
            Assert.NotNull(rgb);
            Assert.Equal((320, 240), (rgb!.Width, rgb.Height));
            // Three bytes a pixel, row by row: (120 * 320 + 160) * 3 = 115680.
            int centre = (rgb.Height / 2 * rgb.Width + rgb.Width / 2) * 3;
            Assert.Equal(new byte[] { colour.R, colour.G, colour.B }, rgb.Pixels[centre..(centre + 3)]);
        }
    }

    [DisplayFact]
    public void A_renderer_that_fails_on_the_window_thread_fails_where_it_is_taken_and_the_window_still_closes()
    {
        if (OwnProcess.Ran(this)) return;
        var opening = WindowOpening.Start(Small, _ => { }, _ => throw new InvalidOperationException("shaders refused"));
        // The opening still succeeds although the renderer callback throws.
        Assert.True(opening.WaitOpen(out string? error), error);
        var window = opening.Take();
        var e = Assert.Throws<InvalidOperationException>(() => opening.Renderer);
        Assert.Equal("shaders refused", e.Message);
        // The taken context still draws, and the window closes with it let go.
        Raylib.BeginDrawing();
        GlFrame.Clear(new Color(1, 2, 3, 255));
        Assert.NotNull(FrameCapture.ReadRgb());
        Raylib.EndDrawing();
        window.Dispose();
        // Even after Dispose, a second window in this process is refused with a reason, not an
        // exception.
        Assert.False(GameWindow.TryOpen(Small, out _, out string? again));
        Assert.Contains("process of its own", again);
    }
}

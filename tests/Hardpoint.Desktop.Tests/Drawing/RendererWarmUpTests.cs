/*
 * Clears the back buffer to a known colour, runs the renderer's warm-up and compares the pixels
 * read before and after it, all within one drawing pass so that no buffer swap comes between the
 * two reads.
 */
using Hardpoint.Desktop.Drawing;
using Hardpoint.Desktop.Tests.Support;
using Hardpoint.Desktop.Tests.Window;
using Hardpoint.Desktop.Window;
using Raylib_cs;

namespace Hardpoint.Desktop.Tests.Drawing;

[Collection(WindowCollection.Name)]
public sealed class RendererWarmUpTests
{
    [DisplayFact]
    public void The_warm_up_leaves_every_pixel_as_it_was()
    {
        if (OwnProcess.Ran(this)) return;
        Assert.True(GameWindow.TryOpen(new WindowOptions { Width = 320, Height = 240, Resizable = false }, out GameWindow? window, out string? error), error);
        using (window!)
        using (var renderer = new Renderer(window!))
        {
            Raylib.BeginDrawing();
            GlFrame.Clear(new Color(90, 140, 30, 255));
            var before = FrameCapture.ReadRgb();
            RendererWarmUp.Run(renderer);
            var after = FrameCapture.ReadRgb();
            Raylib.EndDrawing();
            Assert.NotNull(before);
            Assert.NotNull(after);
            // Shows that the clear reached the pixels read; otherwise two equally blank captures
            // would pass the comparison below.
            Assert.Equal(new byte[] { 90, 140, 30 }, before!.Pixels[..3]);
            Assert.Equal(before.Pixels, after!.Pixels);
        }
    }
}

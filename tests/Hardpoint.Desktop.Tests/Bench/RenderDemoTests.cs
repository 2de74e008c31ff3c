using Hardpoint.Bench;
using Hardpoint.Desktop.Tests.Support;
using Hardpoint.Desktop.Tests.Window;
using Raylib_cs;
using Xunit.Abstractions;

namespace Hardpoint.Desktop.Tests.Bench;

[Collection(WindowCollection.Name)]
public sealed class RenderDemoTests
{
    readonly ITestOutputHelper _output;

    public RenderDemoTests(ITestOutputHelper output) => _output = output;

    [DisplayFact]
    public void Demo_draws_a_lit_scene_into_the_screenshot()
    {
        if (OwnProcess.Ran(this)) return;
        // HARDPOINT_RENDER_DEMO_PNG keeps the screenshot at that path for a person to look at.
        string? keep = Environment.GetEnvironmentVariable("HARDPOINT_RENDER_DEMO_PNG");
        string path = string.IsNullOrEmpty(keep) ? Path.Combine(Path.GetTempPath(), $"hardpoint-render-demo-{Environment.ProcessId}.png") : Path.GetFullPath(keep);
        RenderDemoResult result = RenderDemo.Run(path, frames: 60);
        _output.WriteLine(result.ToString());
        Assert.Null(result.Error);
        Assert.True(result.ScreenshotSaved);

        Image image = Raylib.LoadImage(path);
        try
        {
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);
            var colours = new HashSet<int>();
            int sky = 0, samples = 0;
            for (int y = 0; y < image.Height; y += 8)
            {
                for (int x = 0; x < image.Width; x += 8)
                {
                    Color c = Raylib.GetImageColor(image, x, y);
                    // Quantised so that anti-aliasing noise does not count as a colour of its own.
                    colours.Add((c.R >> 4) << 8 | (c.G >> 4) << 4 | c.B >> 4);
                    if (Math.Abs(c.R - 150) < 6 && Math.Abs(c.G - 185) < 6 && Math.Abs(c.B - 215) < 6)
                        sky++;
                    samples++;
                }
            }
            _output.WriteLine($"{colours.Count} distinct colours, {sky * 100 / samples}% sky");
            Assert.True(colours.Count >= 40, $"only {colours.Count} distinct colours");
            Assert.True(sky < samples * 0.6, "the frame is mostly sky: the 3D scene is missing");

            // The overlay's title panel sits at the top-left (game y near the top).
            Color panel = Raylib.GetImageColor(image, 22, 50);
            Assert.True(panel.R < 100 && panel.G < 110, $"title panel missing at the top-left: {panel}");
        }
        finally
        {
            Raylib.UnloadImage(image);
            if (string.IsNullOrEmpty(keep))
                File.Delete(path);
        }

        // Its static batches, each kind's near and far shapes that are in view, particles and the overlay.
        Assert.True(result.DrawCalls <= 13, $"{result.DrawCalls} draw calls for the demo");
        Assert.True(result.StaticBatches <= 4, $"{result.StaticBatches} static batches");
        // A one-off of the runtime's on this thread (it failed the whole count once in a loaded run) stays in one
        // third; what the drawing itself allocates shows in every one.
        Assert.Equal(0, result.LeastThirdAllocatedBytes);
    }
}

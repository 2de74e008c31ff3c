/*
 * Exercises GameWindow and Renderer against a real platform window or a deliberately broken
 * display. Each test first calls OwnProcess.Ran and returns when that reports true, so the asserts
 * below it run only where it reports false. Three tests check when TryOpen refuses and what error
 * text it gives. The fourth draws a small scene of known colours, saves the last frame as a PNG,
 * closes the window, then reads the picture back and uses Centroid to check where each colour
 * landed.
 */
using System.Numerics;
using Hardpoint.Desktop.Drawing;
using ShapeKind = Hardpoint.Platform.ShapeKind;
using Hardpoint.Desktop.Tests.Support;
using Hardpoint.Desktop.Window;
using Raylib_cs;

namespace Hardpoint.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class WindowRenderingTests
{
    /// <summary>
    /// The position thresholds are fractions of this size: 0.6 of the width is column 384, 0.4 of
    /// the height is row 144.
    /// </summary>
    const int Width = 640, Height = 360;

    [Fact]
    public void Without_a_display_the_window_is_refused_with_a_clear_reason()
    {
        if (OwnProcess.Ran(this, environment: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null })) return;
        bool opened = GameWindow.TryOpen(new WindowOptions(), out GameWindow? window, out string? error);
        // Disposed before the asserts, so a window that did open is closed even when they fail.
        // Off Linux nothing is asserted, and the test only shows that TryOpen does not throw.
        window?.Dispose();
        if (OperatingSystem.IsLinux())
        {
            Assert.False(opened);
            Assert.Null(window);
            Assert.StartsWith("No display", error);
        }
    }

    [Fact]
    public void An_unreachable_X_server_is_refused_before_the_window_library_runs()
    {
        // A display is named here, unlike in the test above, so the refusal has to come with the
        // connection message and not the "No display" one.
        if (OwnProcess.Ran(this, environment: new Dictionary<string, string?> { ["DISPLAY"] = ":93517" })) return;
        bool opened = GameWindow.TryOpen(new WindowOptions(), out GameWindow? window, out string? error);
        window?.Dispose();
        if (OperatingSystem.IsLinux())
        {
            Assert.False(opened);
            Assert.Contains("cannot connect to the X server", error);
        }
    }

    [DisplayFact]
    public void A_second_window_in_one_process_is_refused_instead_of_crashing()
    {
        if (OwnProcess.Ran(this)) return;
        Assert.True(GameWindow.TryOpen(new WindowOptions { Width = 320, Height = 240, Resizable = false }, out GameWindow? first, out string? error), error);
        // The first window is already closed when the second is asked for, so the refusal covers
        // opening windows one after another, not just two at once.
        first!.Dispose();
        Assert.False(GameWindow.TryOpen(new WindowOptions { Width = 320, Height = 240, Resizable = false }, out GameWindow? second, out error));
        Assert.Null(second);
        Assert.Contains("process of its own", error);
    }

    // Red static box at +x, blue instanced box at −x, green instanced sphere above, a white additive
    // particle below and a magenta overlay square at the game's screen origin (bottom-left).
    [DisplayTheory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    public void Things_appear_where_the_game_puts_them(float renderScale)
    {
        if (OwnProcess.Ran(this, [renderScale])) return;
        // Process id and scale are both in the name, so the three cases never write to the same
        // file.
        string path = Path.Combine(Path.GetTempPath(), $"hardpoint-orientation-{Environment.ProcessId}-{renderScale}.png");
        Assert.True(GameWindow.TryOpen(new WindowOptions { Width = Width, Height = Height, Resizable = false }, out GameWindow? window, out string? error), error);
        using (window!)
        {
            // Declared inside the window's using block, so the renderer is disposed before the
            // window it draws to.
            using var renderer = new Renderer(window!) { RenderScale = renderScale };
            var builder = new StaticBatchBuilder();
            // Scale comes first because System.Numerics applies the left matrix first. Swapped,
            // the translation would double as well and put the box at (8, 0, 24).
            builder.Add(new RenderItem(ShapeKind.Box, Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(4f, 0f, 12f), new Color(230, 30, 30, 255), true));
            renderer.LoadStaticWorld(builder);
            RenderEnvironment environment = RenderEnvironment.Default;
            environment.SkyColor = new Color(20, 20, 20, 255);
            environment.SunDirection = new Vector3(0.2f, -0.3f, 1f);
            // Fog starts far beyond the shapes, which lie about 12.6 units from the camera, so it
            // cannot tint the colours matched below.
            environment.FogStart = 500f;
            environment.FogEnd = 1000f;
            var camera = new RenderCamera(Vector3.Zero, Quaternion.Identity, 60f);

            bool saved = false;
            // The static box was loaded once above, while everything else is submitted again in
            // each frame. Only the third frame passes a path, so saved ends up holding that call's
            // result.
            for (int frame = 0; frame < 3; frame++)
            {
                renderer.BeginFrame(camera, environment);
                renderer.Submit(new RenderItem(ShapeKind.Box, Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(-4f, 0f, 12f), new Color(30, 30, 230, 255)));
                renderer.Submit(new RenderItem(ShapeKind.Sphere, Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(0f, 3.5f, 12f), new Color(30, 220, 30, 255)));
                renderer.AdditiveParticles.AddBillboard(new Vector3(0f, -3.5f, 12f), 2f, Color.White);
                renderer.EndScene();
                renderer.Overlay.FillRect(0, 0, 30, 20, new Color(255, 0, 255, 255));
                saved = renderer.EndFrame(frame == 2 ? path : null);
            }
            Assert.True(saved);
            // Static batch, two instanced kinds, one particle batch, the overlay, and the blit when scaled.
            Assert.Equal(renderScale == 1f ? 5 : 6, renderer.DrawCalls);
        }

        Image image = Raylib.LoadImage(path);
        try
        {
            // The same width is expected at each render scale, so the saved picture must have the
            // window's size and not the scaled one.
            Assert.Equal(Width, image.Width);
            // The limits are loose enough for shading to change a colour. The dark sky (20, 20,
            // 20) passes none of the four tests, and neither does the overlay's magenta: its blue
            // rules out red, its red rules out blue, its zero green rules out the other two.
            Vector2 red = Centroid(image, c => c.R > 120 && c.G < 80 && c.B < 80);
            Vector2 blue = Centroid(image, c => c.B > 120 && c.R < 80 && c.G < 80);
            Vector2 green = Centroid(image, c => c.G > 120 && c.R < 80 && c.B < 80);
            Vector2 white = Centroid(image, c => c.R > 200 && c.G > 200 && c.B > 200);
            // Image rows run top-down.
            Assert.True(red.X > Width * 0.6f, $"+x box drawn at {red}");
            Assert.True(blue.X < Width * 0.4f, $"-x box drawn at {blue}");
            Assert.True(green.Y < Height * 0.4f && MathF.Abs(green.X - Width / 2f) < 20f, $"+y sphere drawn at {green}");
            Assert.True(white.Y > Height * 0.6f && MathF.Abs(white.X - Width / 2f) < 20f, $"-y particle drawn at {white}");
            // Row 355 lies inside the 20-pixel-high square if that sits at the bottom. The check
            // at row 5 catches a vertical flip.
            Color corner = Raylib.GetImageColor(image, 5, Height - 5);
            Assert.True(corner.R == 255 && corner.G == 0 && corner.B == 255, $"overlay origin is not at the bottom-left: {corner}");
            Color top = Raylib.GetImageColor(image, 5, 5);
            Assert.False(top.R == 255 && top.G == 0 && top.B == 255, "overlay square drawn at the top-left");
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }

    /// <summary>
    /// Averages the positions of matching pixels, in image coordinates with y growing downward. It
    /// reads every second column and row, a quarter of the pixels. At least 21 samples must match,
    /// which keeps stray pixels from passing as a shape and rules out dividing by zero.
    /// </summary>
    static Vector2 Centroid(Image image, Func<Color, bool> match)
    {
        double x = 0, y = 0;
        int n = 0;
        for (int py = 0; py < image.Height; py += 2)
        {
            for (int px = 0; px < image.Width; px += 2)
            {
                if (!match(Raylib.GetImageColor(image, px, py)))
                    continue;
                x += px;
                y += py;
                n++;
            }
        }
        Assert.True(n > 20, "colour not found in the frame");
        return new Vector2((float)(x / n), (float)(y / n));
    }
}

using System.Numerics;
using Hardpoint.Desktop.Drawing;
using Hardpoint.Desktop.Tests.Support;
using Hardpoint.Desktop.Tests.Window;
using Hardpoint.Desktop.Window;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace Hardpoint.Desktop.Tests.Drawing;

[Collection(WindowCollection.Name)]
public sealed class OverlayGroupingTests
{
    const int Width = 640, Height = 360;

    // Half-transparent colours, so any change in the order of two overlapping items shows in their blend.
    static readonly RColor Red = new(230, 40, 40, 160), Blue = new(40, 60, 230, 150), Green = new(40, 200, 80, 170), Ink = new(250, 250, 250, 200);

    // Interface panels as the game draws them, one call each: text on buttons, buttons side by side, stacked layers.
    static readonly Action<Overlay>[] Items =
    [
        // A row of buttons with labels: shape, text, shape, text... beside each other, overlapping nothing else.
        o => o.FillRoundedRect(20, 20, 100, 40, 8, Blue), o => o.Text("GO 1", 30, 30, 22, Ink),
        o => o.FillRoundedRect(140, 20, 100, 40, 8, Blue), o => o.Text("GO 2", 150, 30, 22, Ink),
        o => o.FillRoundedRect(260, 20, 100, 40, 8, Blue), o => o.Text("GO 3", 270, 30, 22, Ink),
        o => o.FillRoundedRect(380, 20, 100, 40, 8, Blue), o => o.Text("GO 4", 390, 30, 22, Ink),
        o => o.FillRoundedRect(500, 20, 100, 40, 8, Blue), o => o.Text("GO 5", 510, 30, 22, Ink),
        // A stack: panel, text on it, a bar over the text, text over the bar, a ring round it all.
        o => o.FillRect(40, 100, 260, 120, Red), o => o.Text("UNDER", 60, 150, 40, Ink), o => o.FillRect(50, 140, 200, 30, Green),
        o => o.Text("OVER", 70, 145, 28, Blue), o => o.OutlineCircle(170, 160, 90, 6, Ink),
        // Shapes of every kind crossing text of two sizes, with a clipped part in between.
        o => o.Text("crossing text", 330, 120, 36, Green), o => o.Line(320, 110, 620, 170, 5, Red), o => o.FillCircle(450, 140, 30, Blue),
        o => o.FillTriangle(new Vector2(560, 100), new Vector2(620, 200), new Vector2(500, 210), Red), o => o.Text("small", 540, 150, 14, Ink),
        o => o.BeginClip(330, 220, 150, 60), o => o.FillRect(300, 200, 300, 100, Green), o => o.Text("clipped away", 320, 230, 30, Red), o => o.EndClip(),
        o => o.FillCircleSector(560, 280, 50, 0, 250, Blue), o => o.OutlineRect(520, 240, 90, 90, 3, Red), o => o.Text("last", 530, 270, 24, Ink),
    ];

    [DisplayFact]
    public void Items_sent_in_groups_make_the_picture_they_make_sent_one_by_one_in_fewer_texture_groups()
    {
        if (OwnProcess.Ran(this)) return;
        string path = Path.Combine(Path.GetTempPath(), $"hardpoint-overlay-groups-{Environment.ProcessId}.png");
        Assert.True(GameWindow.TryOpen(new WindowOptions { Width = Width, Height = Height, Resizable = false }, out GameWindow? window, out string? error), error);
        using (window!)
        {
            using var renderer = new Renderer(window!);
            (Image one, _) = Frame(renderer, path, each: true);
            (Image grouped, int groups) = Frame(renderer, path, each: false);
            try
            {
                // The row of buttons alone would be ten alternations of texture sent as drawn.
                Assert.True(groups < 12, $"{groups} groups");
                AssertSame(one, grouped);
            }
            finally
            {
                Raylib.UnloadImage(one);
                Raylib.UnloadImage(grouped);
            }
        }
    }

    [DisplayFact]
    public void Shapes_in_plain_colour_make_the_picture_raylibs_textured_shapes_make()
    {
        if (OwnProcess.Ran(this)) return;
        string path = Path.Combine(Path.GetTempPath(), $"hardpoint-overlay-plain-{Environment.ProcessId}.png");
        Assert.True(GameWindow.TryOpen(new WindowOptions { Width = Width, Height = Height, Resizable = false }, out GameWindow? window, out string? error), error);
        using (window!)
        {
            using var renderer = new Renderer(window!);
            Assert.True(renderer.Overlay.PlainShapes);
            renderer.Overlay.PlainShapes = false;
            (Image textured, _) = Frame(renderer, path, each: true);
            renderer.Overlay.PlainShapes = true;
            (Image plain, _) = Frame(renderer, path, each: false);
            try
            {
                AssertSame(textured, plain);
            }
            finally
            {
                Raylib.UnloadImage(textured);
                Raylib.UnloadImage(plain);
            }
        }
    }

    static void AssertSame(Image expected, Image actual)
    {
        int differing = 0, drawn = 0;
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            RColor a = Raylib.GetImageColor(expected, x, y), b = Raylib.GetImageColor(actual, x, y);
            if (a.R != b.R || a.G != b.G || a.B != b.B) differing++;
            if (a.R != 0 || a.G != 0 || a.B != 0) drawn++;
        }
        Assert.True(drawn > Width * Height / 8, $"only {drawn} pixels drawn");
        Assert.Equal(0, differing);
    }

    // With each item sent on its own the overlay draws in the order it was given; the last send's group count is returned.
    static (Image Image, int Groups) Frame(Renderer renderer, string path, bool each)
    {
        RenderEnvironment environment = RenderEnvironment.Default;
        environment.SkyColor = new RColor(0, 0, 0, 255);
        int groups = 0;
        for (int frame = 0; frame < 2; frame++)
        {
            renderer.BeginFrame(RenderCamera.LookAt(new Vector3(0f, 10f, -10f), Vector3.Zero), environment);
            renderer.EndScene();
            foreach (var item in Items)
            {
                item(renderer.Overlay);
                if (each) renderer.Overlay.Send();
            }
            renderer.Overlay.Send();
            groups = renderer.Overlay.GroupsSent;
            Assert.True(renderer.EndFrame(frame == 1 ? path : null));
        }
        Image image = Raylib.LoadImage(path);
        File.Delete(path);
        return (image, groups);
    }
}

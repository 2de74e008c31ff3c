/*
 * Draws two canvases in a real window through Renderer and UiDrawer, saves a frame as a picture
 * and judges it by the share of matching pixels in chosen rectangles. The helpers build the
 * canvases and controls, and one engine frame runs before the window opens. While the renderer is
 * alive the same drawer also has its text layout checked, since line widths come from the
 * overlay's font. The picture is examined after the window has closed, then deleted.
 */
using System.Numerics;
using Hardpoint.Desktop.Drawing;
using Hardpoint.Desktop.Tests.Support;
using Hardpoint.Desktop.Tests.Window;
using Hardpoint.Desktop.Window;
using Hardpoint.Platform;
using RColor = Raylib_cs.Color;

namespace Hardpoint.Desktop.Tests.Drawing;

[Collection(WindowCollection.Name)]
public sealed class UiDrawerTests
{
    /// <summary>
    /// Half the 1280 by 720 reference size, so reference units become half as many pixels; the
    /// rectangles checked at the end depend on this.
    /// </summary>
    private const int W = 640, H = 360;

    /// <summary>
    /// One point serves as both anchors and the pivot, so the control hangs from that point of its
    /// parent and size is its full size. (0, 0) puts it in the bottom-left corner and (1, 1) in the
    /// top-right.
    /// </summary>
    private static SceneObject Control(Engine engine, SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var o = engine.CreateObject(name, parent);
        var r = o.AddComponent<UiRect>();
        r.AnchorMin = r.AnchorMax = r.Pivot = anchor;
        r.AnchoredPosition = pos;
        r.SizeDelta = size;
        return o;
    }

    private static SceneObject CanvasObject(Engine engine, string name, int order)
    {
        var o = engine.CreateObject(name);
        o.AddComponent<Canvas>().SortOrder = order;
        var r = o.AddComponent<UiRect>();
        // Anchors at opposite corners with no size delta make the canvas rectangle fill the
        // screen.
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.SizeDelta = Vector2.Zero;
        return o;
    }

    [DisplayFact]
    public void Controls_draw_scaled_with_their_canvas_in_sort_order_with_fills_and_aligned_text()
    {
        if (OwnProcess.Ran(this)) return;
        var engine = new Engine();
        engine.Screen.Width = W;
        engine.Screen.Height = H;
        // Created first but sorted above: its square covers the right half of the bar.
        var top = CanvasObject(engine, "top", 5);
        // In pixels the cover spans x 100 to 200. The bar's fill spans 0 to 200, so red stays
        // visible only from 0 to 100.
        var cover = Control(engine, top, "cover", Vector2.Zero, new Vector2(200f, 0f), new Vector2(200f, 40f));
        cover.AddComponent<Image>().Color = new Platform.Color(1f, 0f, 1f);

        var hud = CanvasObject(engine, "hud", 1);
        // 1280×720 reference on a 640×360 screen: everything at half size.
        var bar = Control(engine, hud, "bar", Vector2.Zero, Vector2.Zero, new Vector2(800f, 40f));
        var barImage = bar.AddComponent<Image>();
        barImage.Color = new Platform.Color(1f, 0f, 0f);
        barImage.Fill = 0.5f;
        // As large as the whole reference screen and created after the bar, so it would be plain
        // to see if inactive objects were drawn.
        var hidden = Control(engine, hud, "hidden", Vector2.Zero, Vector2.Zero, new Vector2(1280f, 720f));
        hidden.AddComponent<Image>().Color = new Platform.Color(0f, 0f, 1f);
        hidden.SetActive(false);
        var slider = Control(engine, hud, "slider", Vector2.One, Vector2.Zero, new Vector2(400f, 40f)).AddComponent<Slider>();
        slider.MaxValue = 100f;
        // A quarter of the slider's 200 pixels is 50, so green runs from x 440 to 490; the checks
        // below stay a few pixels clear of that edge.
        slider.Value = 25f;
        slider.FillColor = new Platform.Color(0f, 1f, 0f);
        slider.BackgroundColor = new Platform.Color(0f, 0f, 0f, 1f);
        var label = Control(engine, hud, "label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 300f));
        var text = label.AddComponent<Text>();
        text.Value = "MMMM";
        text.FontSize = 60f;
        text.Alignment = TextAnchor.UpperLeft;
        text.Color = new Platform.Color(1f, 1f, 1f);
        engine.RunFrame(1f / 60f);

        // The process id keeps test processes running at the same time from writing to one file.
        string path = Path.Combine(Path.GetTempPath(), $"hardpoint-ui-{Environment.ProcessId}.png");
        Assert.True(GameWindow.TryOpen(new WindowOptions { Width = W, Height = H, Resizable = false }, out var window, out var error), error);
        using (window!)
        {
            using var renderer = new Renderer(window!);
            var ui = new UiDrawer(engine, renderer.Overlay);
            var env = RenderEnvironment.Default;
            // A dark grey that matches none of the colour tests below, so background pixels count
            // for nothing.
            env.SkyColor = new RColor(20, 20, 20, 255);
            for (int frame = 0; frame < 2; frame++)
            {
                renderer.BeginFrame(RenderCamera.LookAt(new Vector3(0, 0, -10), Vector3.Zero), env);
                renderer.EndScene();
                ui.Draw();
                Assert.True(renderer.EndFrame(frame == 1 ? path : null));
            }
            // Cover, bar, slider and label; the hidden image is left out. The count is still 4
            // after two draws, so it covers one draw and does not add up.
            Assert.Equal(4, ui.ControlsDrawn);

            // Layout: breaks at spaces to fit, keeps explicit lines, gives a long word its own line.
            var o = renderer.Overlay;
            // Just wide enough for the longer of the two expected lines, with one pixel to spare.
            // The next check proves a third word does not fit, which forces the break after
            // "beta".
            float width = MathF.Max(o.MeasureText("alpha beta", 24f).X, o.MeasureText("gamma delta", 24f).X) + 1f;
            Assert.True(o.MeasureText("alpha beta gamma", 24f).X > width);
            int lines = ui.Layout("alpha beta gamma delta", 24f, width);
            Assert.Equal(2, lines);
            Assert.Equal((0, 10), ui.Line(0));
            // A line is a start and a length: "gamma delta" starts at 11 and has 11 characters,
            // and the space at index 10 belongs to neither line.
            Assert.Equal((11, 11), ui.Line(1));
            // With no width limit, only the newline can break the text.
            Assert.Equal(2, ui.Layout("one\ntwo", 24f, float.PositiveInfinity));
            Assert.Equal(3, ui.Layout("a incomprehensibilities b", 24f, renderer.Overlay.MeasureText("a b", 24f).X));
        }

        try
        {
            // Rows count from the top of the picture, so the bar's 20 pixels are rows 340 to 360.
            // The rectangles are inset a little to keep blended edges out.
            var shot = new ScreenshotCheck(path);
            bool Red(RColor c) => c.R > 200 && c.G < 60 && c.B < 60;
            bool Magenta(RColor c) => c.R > 200 && c.G < 60 && c.B > 200;
            bool Green(RColor c) => c.G > 200 && c.R < 60 && c.B < 60;
            bool White(RColor c) => c.R > 200 && c.G > 200 && c.B > 200;
            // The bar: 400×20 pixels at the bottom-left, red only over its filled half; the upper canvas on its right part.
            Assert.True(shot.Share(2, H - 18, 98, H - 2, Red) > 0.95);
            Assert.True(shot.Share(102, H - 18, 198, H - 2, Red) < 0.05);
            Assert.True(shot.Share(102, H - 18, 198, H - 2, Magenta) > 0.95);
            // The slider: 200×20 pixels at the top-right, a quarter green.
            Assert.True(shot.Share(W - 196, 4, W - 152, 16, Green) > 0.9);
            Assert.True(shot.Share(W - 140, 4, W - 4, 16, Green) < 0.05);
            // The text at the top-left of its 300×150 box, nowhere below its first line.
            int boxX = W / 2 - 150, boxY = H / 2 - 75;
            // Letters fill only part of their box, so a tenth of white pixels is enough to show
            // that text is there.
            Assert.True(shot.Share(boxX, boxY, boxX + 90, boxY + 30, White) > 0.1, "no text at the box's top-left");
            Assert.Equal(0, shot.Share(boxX, boxY + 50, boxX + 300, boxY + 150, White));
            // The right half must be empty: centred or right-aligned text would reach into it.
            Assert.Equal(0, shot.Share(boxX + 150, boxY, boxX + 300, boxY + 30, White));
            // Nothing of the inactive blue cover.
            Assert.True(shot.Share(0, 100, W, 150, c => c.B > 200 && c.R < 60) < 0.01);
        }
        finally
        {
            File.Delete(path);
        }
    }
}

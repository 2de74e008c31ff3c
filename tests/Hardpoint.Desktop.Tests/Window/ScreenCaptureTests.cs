/*
 * Checks that a drawn frame can be read back as a PNG, from a component during the run and as the
 * screenshot saved when the window closes. CaptureProbe takes its picture in a routine at the end
 * of a frame and keeps the result for the test to read after the run. The headless test drives
 * frames itself, while the windowed ones hand the engine to WindowRunner.Run and act through its
 * BeforeFrame hook at frame 40. Their pictures are then decoded by ScreenshotCheck and probed for
 * the health bar.
 */
using System.Collections;
using Hardpoint.Desktop.Cli;
using Hardpoint.Desktop.Tests.Support;
using Hardpoint.Desktop.Window;
using Hardpoint.Game;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class ScreenCaptureTests
{
    private sealed class CaptureProbe : Component
    {
        public byte[]? Png;
        /// <summary>
        /// Set after CapturePng has returned, so a null Png with Tried true means the capture gave
        /// nothing, not that the routine never got that far.
        /// </summary>
        public bool Tried;

        protected override void OnStarted() => StartRoutine(Grab());

        private IEnumerator Grab()
        {
            // Resuming at the end of the frame lets the capture see what that frame drew;
            // capturing straight from OnStarted would come before the drawing.
            yield return Wait.EndOfFrame;
            Png = Engine.Capture.CapturePng();
            Tried = true;
        }
    }

    [Fact]
    public void Headless_there_is_no_frame_to_capture()
    {
        var engine = new Engine();
        var probe = engine.CreateObject("probe").AddComponent<CaptureProbe>();
        var host = new HeadlessHost(engine);
        // A single frame is enough for the probe to start, wait for the end of the frame and try
        // its capture.
        host.RunFrame();
        Assert.True(probe.Tried);
        Assert.Null(probe.Png);
        Assert.False(engine.Capture.Available);
    }

    [DisplayFact]
    public void At_the_end_of_a_frame_the_drawn_frame_reads_as_a_png_of_the_window()
    {
        if (OwnProcess.Ran(this)) return;
        var options = GameSetup.Options(null, 5);
        options.LogOutput = null;
        options.Clock = new SystemClock();
        var engine = GameSetup.CreateEngine(options);
        // Assigned inside the hook at frame 40 of 45, which leaves the routine a few frames to
        // start and finish before the run ends.
        CaptureProbe? probe = null;
        var hooks = new WindowRunHooks
        {
            AfterOpen = e => { e.Scenes.LoadSceneNow(1); return 0; },
            BeforeFrame = e => { if (e.Time.FrameCount == 40) probe = e.CreateObject("probe").AddComponent<CaptureProbe>(); },
        };
        Assert.Equal(0, WindowRunner.Run(engine, new RunOptions { Scene = 1, Frames = 45, Width = 640, Height = 360 }, hooks));
        Assert.NotNull(probe);
        Assert.True(probe!.Tried);
        Assert.NotNull(probe.Png);
        var png = probe.Png!;
        // PNG signature, then a decodable image of the window's size with the HUD's green health bar in it.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png[..4]);
        // ScreenshotCheck loads from a path, so the bytes go through a temporary file; the GUID
        // keeps runs from sharing a name.
        string file = Path.Combine(Path.GetTempPath(), "hardpoint-capture-" + Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllBytes(file, png);
        try
        {
            var shot = new ScreenshotCheck(file);
            Assert.Equal(640, shot.Width);
            Assert.Equal(360, shot.Height);
            // The health bar at 640×360 (the HUD scales by half).
            Assert.True(shot.Share(20, 12, 160, 18, c => c.G > 150 && c.G > c.R + 60) > 0.9, "no health bar in the captured frame");
        }
        finally
        {
            File.Delete(file);
        }
    }

    [DisplayFact]
    public void Without_a_frame_count_the_screenshot_is_saved_when_the_window_closes()
    {
        if (OwnProcess.Ran(this)) return;
        var options = GameSetup.Options(null, 5);
        options.LogOutput = null;
        options.Clock = new SystemClock();
        var engine = GameSetup.CreateEngine(options);
        string file = Path.Combine(Path.GetTempPath(), "hardpoint-close-" + Guid.NewGuid().ToString("N") + ".png");
        var hooks = new WindowRunHooks
        {
            AfterOpen = e => { e.Scenes.LoadSceneNow(1); return 0; },
            // The player closes the game after a while (no frame count was given).
            BeforeFrame = e => { if (e.Time.FrameCount == 40) e.App.Quit(); },
        };
        try
        {
            // No Frames is given, so the run ends through the Quit call in the hook, and the
            // screenshot has to be written on that way out.
            Assert.Equal(0, WindowRunner.Run(engine, new RunOptions { Scene = 1, Screenshot = file, Width = 640, Height = 360 }, hooks));
            var shot = new ScreenshotCheck(file);
            Assert.Equal(640, shot.Width);
            // The box excludes its right and bottom edges: 140 by 6 is 840 pixels, of which more
            // than 756 must be green.
            Assert.True(shot.Share(20, 12, 160, 18, c => c.G > 150 && c.G > c.R + 60) > 0.9, "no health bar in the saved frame");
        }
        finally
        {
            // File.Delete accepts a missing file, so a run that saved nothing still fails on its
            // own assertion and not here.
            File.Delete(file);
        }
    }
}

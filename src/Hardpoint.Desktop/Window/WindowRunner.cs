using Hardpoint.Desktop.Cli;
using Hardpoint.Desktop.Devices;
using Hardpoint.Desktop.Drawing;
using Hardpoint.Desktop.Services;
using Hardpoint.Desktop.Sound;
using Hardpoint.Platform;
using System.Runtime.ExceptionServices;
using Raylib_cs;

namespace Hardpoint.Desktop.Window;

/// <summary>
/// Runs the engine in a desktop window on a real clock: devices in, frame, draw, sound out. The loop adds no
/// wait of its own (no vertical sync, no library frame cap): a frame pacer in the scene holds the rate by
/// sleeping and then spinning on the engine's clock at the end of the frame.
/// </summary>
public static class WindowRunner
{
    /// <summary>
    /// Starts on workers what the window and the renderer will want: the display's GL driver loaded, the interface
    /// font's atlas, the primitive and particle meshes. A window run calls it as early as it can, before its
    /// engine is made; <see cref="Run"/> calls it too (again, it changes nothing).
    /// </summary>
    public static void Prepare()
    {
        GlDriverWarmup.Start();
        FontAtlas.Prefetch();
        PrimitiveMeshes.Prefetch();
        ParticleMesh.Prefetch(Renderer.DefaultParticleCapacity);
    }

    public static int Run(Engine engine, RunOptions o, WindowRunHooks? hooks = null)
    {
        Prepare();
        if (GameWindow.Problem() is { } problem)
        {
            Console.Error.WriteLine("hardpoint: " + problem);
            return 1;
        }
        // The window opens, takes its place and makes its renderer on a thread of its own; meanwhile this thread
        // starts the sound and installs the services and, once the window is open, runs the caller's work (the
        // first scene's load). The window library is told to be quiet before it runs on two threads.
        var windowOptions = WindowMemory.OpenOptions(o, engine.Prefs);
        var stored = WindowMemory.Stored(o, engine.Prefs);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var opening = WindowOpening.Start(windowOptions, w => WindowMemory.Restore(w, o, stored), w =>
        {
            var made = new Renderer(w);
            // The driver's first-draw work for the interface, while this thread loads the scene.
            RendererWarmUp.Run(made);
            return made;
        });
        using var sound = new SoundOutput(engine);
        var menuFocus = new MenuFocus(engine);
        using var services = hooks?.KeepEngineServices == true ? null : DesktopServices.Install(engine, engine.Options.DataDirectory, new DBusNotifier());
        if (services != null)
        {
            // The interface's navigation drives the cards' keys too, as it does every other panel's.
            services.Keys.Own = false;
            services.Keys.HostFocus = () => menuFocus.Visible ? menuFocus.Focused : null;
            hooks?.ServicesReady?.Invoke(services);
        }
        if (!opening.WaitOpen(out var error))
        {
            Console.Error.WriteLine("hardpoint: " + error);
            return 1;
        }
        int opened = 0;
        ExceptionDispatchInfo? openedFailure = null;
        try { opened = hooks?.WindowOpen?.Invoke(engine) ?? 0; }
        catch (Exception e) { openedFailure = ExceptionDispatchInfo.Capture(e); }
        using var win = opening.Take();
        using var renderer = opening.Renderer;
        openedFailure?.Throw();
        if (opened != 0) return opened;
        var scene = new SceneDrawer(engine, renderer);
        var ui = new UiDrawer(engine, renderer.Overlay);
        using var input = new DesktopInput(engine, win);
        var controls = new DesktopControls(engine, input) { MouseLookAllowed = hooks?.Demo != true };
        var toast = new Toast();
        var shots = new ScreenshotKey(engine.Log, toast, ScreenshotKey.DefaultFolder());
        // The demo plays on when the window is left; a player's mission pauses.
        var focus = o.Autopilot ? null : new FocusPause(engine, controls, input);
        var controlsPanel = new ControlsPanel(engine, controls, input);
        var pad = new MenuPad.Memory();
        var frameShown = hooks?.FrameShown;
        var clock = engine.Clock;
        // While the frame pacer waits, the devices keep being polled: short taps and clicks are not lost.
        var pollingClock = clock as PollingClock;
        if (pollingClock != null) pollingClock.Poll = input.Poll;
        // A held-up present moves the following frames on rather than showing the next one early.
        var presentLag = new PresentLag();
        if (hooks?.AfterOpen != null)
        {
            int code = hooks.AfterOpen(engine);
            if (code != 0) return code;
        }

        bool drawn = false;
        double frameStart = 0, drawEnd = 0;
        engine.Draw = () =>
        {
            FramePhases.End(FramePhases.Phase.Simulation);
            // Events that came during the frame's work are taken before the long stretch of drawing.
            input.Poll();
            FramePhases.End(FramePhases.Phase.Input);
            engine.Screen.Width = win.Width;
            engine.Screen.Height = win.Height;
            var q = RenderQuality.For(engine.Screen.QualityLevel);
            renderer.RenderScale = Math.Clamp(engine.Screen.ResolutionScale, 0.25f, 1f);
            scene.DrawDistance = q.DrawDistance;
            scene.FogEndLimit = q.FogEndLimit;
            renderer.ShadowMapSize = q.ShadowMapSize;
            scene.GroundSpots = q.ShadowMapSize <= 0 || renderer.ShadowsUnavailable;
            scene.Draw();
            ui.Draw();
            controlsPanel.Draw(renderer.Overlay);
            services?.Draw(renderer.Overlay);
            menuFocus.Draw(renderer.Overlay);
            toast.Draw(renderer.Overlay, win.Width, win.Height, clock.Now);
            FramePhases.End(FramePhases.Phase.Interface);
            // The drawing is done before the pacer's wait, so the present at the deadline is only the copy to the screen.
            renderer.Overlay.Send();
            FramePhases.End(FramePhases.Phase.InterfaceSend);
            GlFrame.Finish();
            FramePhases.End(FramePhases.Phase.FinishWait);
            drawn = true;
            drawEnd = clock.Now;
            if (pollingClock != null) pollingClock.Waiting = true;
        };
        // The drawn frame stays readable until it is shown, after the end-of-frame routines.
        engine.Capture.Reader = () => drawn ? FrameCapture.ReadPng() : null;
        engine.Capture.RgbReader = () => drawn ? FrameCapture.ReadRgb() : null;

        bool saved = true;
        double last = clock.Now;
        while (!engine.App.QuitRequested && !win.CloseRequested)
        {
            frameStart = clock.Now;
            FramePhases.Start();
            engine.Screen.Width = win.Width;
            engine.Screen.Height = win.Height;
            input.Sample();
            if (engine.Input.GetKeyDown(Key.F11)) win.ToggleFullscreen();
            bool screenshotKey = engine.Input.GetKeyDown(Key.F12);
            hooks?.BeforeFrame?.Invoke(engine);
            // The interface's keys first: on a paused mission Esc presses the pause panel's back control.
            menuFocus.Apply(MenuKeys.From(engine.Input, MenuPad.Read(ref pad), input.Wheel), input.MouseUsed);
            controls.Apply();
            if (focus != null)
            {
                focus.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
                sound.HoldMusic = focus.Away;
            }
            controlsPanel.Update();
            float dt = (float)Math.Clamp(frameStart - last, 0.0, 0.25);
            last = frameStart;
            bool capture = o.Screenshot != null && o.Frames > 0 && engine.Time.FrameCount == o.Frames - 1;
            drawn = false;
            FramePhases.End(FramePhases.Phase.Input);
            engine.RunFrame(dt);
            if (pollingClock != null) pollingClock.Waiting = false;
            // Shown after the frame pacer's wait, so frames reach the screen evenly spaced.
            double presentStart = clock.Now;
            FramePhases.Start();
            if (screenshotKey) shots.Save(drawn ? FrameCapture.ReadPng() : null, clock.LocalNow, presentStart);
            bool ok = true;
            if (drawn) ok = renderer.FinishFrame(capture ? o.Screenshot : null);
            else Raylib.BeginDrawing(); // the draw hook was replaced: an empty frame still shows and polls the window
            if (capture) saved = ok && drawn;
            drawn = false;
            FramePresent.Swap();
            FramePhases.End(FramePhases.Phase.Present);
            double shown = clock.Now;
            if (pollingClock != null)
            {
                presentLag.Presented(shown - presentStart);
                pollingClock.Lag = presentLag.Seconds;
            }
            FramePresent.PollEvents();
            FramePhases.End(FramePhases.Phase.Poll);
            FramePhases.FrameDone();
            double polled = clock.Now;
            frameShown?.Invoke(new ShownFrame(presentStart, shown, polled, drawEnd - frameStart + (polled - presentStart), renderer.DrawCalls));
            sound.Update();
            if (o.Frames > 0 && engine.Time.FrameCount >= o.Frames) break;
        }
        // Without --frames the picture is what the window shows as it closes: drawn once more and saved.
        if (o.Screenshot != null && o.Frames <= 0 && engine.Draw != null)
        {
            drawn = false;
            engine.Draw();
            if (pollingClock != null) pollingClock.Waiting = false;
            saved = drawn && renderer.EndFrame(o.Screenshot);
        }
        engine.Capture.Reader = null;
        engine.Capture.RgbReader = null;
        engine.Draw = null;
        if (pollingClock != null)
        {
            pollingClock.Poll = null;
            pollingClock.Lag = 0;
        }
        input.SetCaptured(false);
        WindowMemory.Remember(win, o, engine.Prefs);
        engine.Shutdown();
        if (!saved)
        {
            Console.Error.WriteLine($"hardpoint: cannot write the screenshot {o.Screenshot}");
            return engine.App.ExitCode != 0 ? engine.App.ExitCode : 1;
        }
        return engine.App.ExitCode;
    }
}

using Hardpoint.Desktop.Cli;
using Hardpoint.Desktop.Rendering;
using Hardpoint.Desktop.Sound;
using Hardpoint.Platform;

namespace Hardpoint.Desktop;

/// <summary>Runs the engine in a desktop window on a real clock: devices in, frame, draw, sound out.</summary>
public static class WindowRunner
{
    public static int Run(Engine engine, RunOptions o)
    {
        var windowOptions = new WindowOptions { Width = o.Width, Height = o.Height, Fullscreen = o.Fullscreen, Msaa = engine.Screen.QualityLevel >= 2 };
        if (!GameWindow.TryOpen(windowOptions, out var window, out var error))
        {
            Console.Error.WriteLine("hardpoint: " + error);
            return 1;
        }
        using var win = window!;
        using var renderer = new Renderer(win);
        using var sound = new SoundOutput(engine);
        var scene = new SceneDrawer(engine, renderer);
        var ui = new UiDrawer(engine, renderer.Overlay);
        var input = new DesktopInput(engine, win);
        var controls = new DesktopControls(engine, input);
        bool capture = false;

        engine.Draw = () =>
        {
            engine.Screen.Width = win.Width;
            engine.Screen.Height = win.Height;
            renderer.RenderScale = Math.Clamp(engine.Screen.ResolutionScale, 0.25f, 1f);
            scene.DrawDistance = engine.Screen.QualityLevel switch { 0 => 180f, 1 => 300f, _ => 500f };
            scene.Draw();
            ui.Draw();
            controls.DrawHints(renderer.Overlay);
            renderer.EndFrame(capture ? o.Screenshot : null);
        };

        var clock = engine.Clock;
        double last = clock.Now;
        while (!engine.App.QuitRequested && !win.CloseRequested)
        {
            input.Sample();
            if (engine.Input.GetKeyDown(Key.F11)) win.ToggleFullscreen();
            controls.Apply();
            double now = clock.Now;
            float dt = (float)Math.Clamp(now - last, 0.0, 0.25);
            last = now;
            capture = o.Screenshot != null && o.Frames > 0 && engine.Time.FrameCount == o.Frames - 1;
            engine.RunFrame(dt);
            sound.Update();
            if (o.Frames > 0 && engine.Time.FrameCount >= o.Frames) break;
        }
        engine.Shutdown();
        return engine.App.ExitCode;
    }
}

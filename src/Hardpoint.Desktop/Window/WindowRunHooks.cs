using Hardpoint.Platform;

namespace Hardpoint.Desktop.Window;

/// <summary>Optional extras for a window run: scripted input (tests, the autopilot) and timings (the benchmark).</summary>
public sealed class WindowRunHooks
{
    /// <summary>Runs each frame after the devices are sampled and before the desktop controls act.</summary>
    public Action<Engine>? BeforeFrame { get; init; }

    /// <summary>The game plays itself: the desktop controls leave the mouse to the player (no capture).</summary>
    public bool Demo { get; init; }

    /// <summary>
    /// Runs as soon as the window is open, while its renderer is still being made on the window's own thread: for
    /// work that does not draw (the first scene's load). A non-zero result ends the run with that exit code.
    /// </summary>
    public Func<Engine, int>? WindowOpen { get; init; }

    /// <summary>Runs once the window, renderer and sound are up, before the first frame (scene loading);
    /// a non-zero result ends the run with that exit code.</summary>
    public Func<Engine, int>? AfterOpen { get; init; }

    /// <summary>Runs after each frame is shown and the window's events are polled after it.</summary>
    public Action<ShownFrame>? FrameShown { get; init; }

    /// <summary>True keeps the engine's own service providers (headless ones answer at once) instead of the
    /// desktop's cards.</summary>
    public bool KeepEngineServices { get; init; }

    /// <summary>Runs once the desktop's service providers are installed, before the first frame.</summary>
    public Action<Services.DesktopServices>? ServicesReady { get; init; }
}

/// <summary>
/// One frame as the window showed it. Times are clock seconds: <see cref="LetGo"/> when the pacer let it go to
/// the screen, <see cref="Shown"/> when the buffer swap returned (the frame reached the screen), <see cref="Polled"/>
/// when the poll of the window's events after the swap was done. <see cref="Work"/> is the frame's work in seconds
/// (input, simulation, drawing, present and that poll, without the pacing wait).
/// </summary>
public readonly record struct ShownFrame(double LetGo, double Shown, double Polled, double Work, int DrawCalls);

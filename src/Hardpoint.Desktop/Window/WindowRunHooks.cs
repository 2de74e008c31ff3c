using Hardpoint.Platform;

namespace Hardpoint.Desktop.Window;

/// <summary>Optional extras for a window run: scripted input (tests, the autopilot) and timings (the benchmark).</summary>
public sealed class WindowRunHooks
{
    /// <summary>Runs each frame after the devices are sampled and before the desktop controls act.</summary>
    public Action<Engine>? BeforeFrame { get; init; }

    /// <summary>The game plays itself: the desktop controls leave the mouse to the player (no capture).</summary>
    public bool Demo { get; init; }

    /// <summary>Runs once the window, renderer and sound are up, before the first frame (scene loading);
    /// a non-zero result ends the run with that exit code.</summary>
    public Func<Engine, int>? AfterOpen { get; init; }

    /// <summary>Runs after each frame is shown, with when it was let go to the screen (clock seconds), its work
    /// in seconds (input, simulation, drawing and present, without the pacing wait) and its draw calls.</summary>
    public Action<double, double, int>? FrameShown { get; init; }

    /// <summary>True keeps the engine's own service providers (headless ones answer at once) instead of the
    /// desktop's cards.</summary>
    public bool KeepEngineServices { get; init; }

    /// <summary>Runs once the desktop's service providers are installed, before the first frame.</summary>
    public Action<Services.DesktopServices>? ServicesReady { get; init; }
}

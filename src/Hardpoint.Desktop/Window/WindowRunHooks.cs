using Hardpoint.Desktop.Bench;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Window;

/// <summary>Optional extras for a window run: scripted input (tests) and timings (the benchmark).</summary>
public sealed class WindowRunHooks
{
    /// <summary>Runs each frame after the devices are sampled and before the desktop controls act.</summary>
    public Action<Engine>? BeforeFrame { get; init; }

    /// <summary>Runs once the window, renderer and sound are up, before the first frame (scene loading);
    /// a non-zero result ends the run with that exit code.</summary>
    public Func<Engine, int>? AfterOpen { get; init; }

    public FrameRecorder? Recorder { get; init; }

    /// <summary>Clear-and-present frames to time right after the window opens (needs a recorder).</summary>
    public int BareFrames { get; init; }
}

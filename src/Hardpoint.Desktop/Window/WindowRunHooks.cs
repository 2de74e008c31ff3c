using Hardpoint.Platform;

namespace Hardpoint.Desktop;

/// <summary>Optional extras for a window run: scripted input (tests) and timings (the benchmark).</summary>
public sealed class WindowRunHooks
{
    /// <summary>Runs each frame after the devices are sampled and before the desktop controls act.</summary>
    public Action<Engine>? BeforeFrame { get; init; }

    public FrameRecorder? Recorder { get; init; }

    /// <summary>Clear-and-present frames to time right after the window opens (needs a recorder).</summary>
    public int BareFrames { get; init; }
}

namespace Hardpoint.Bench;

/// <summary>What a <see cref="RenderDemo"/> run measured. <see cref="Error"/> is set when no window could be opened.</summary>
public sealed record RenderDemoResult
{
    public string? Error { get; init; }
    public int Frames { get; init; }
    public double MeanFrameMs { get; init; }
    public double P99FrameMs { get; init; }

    /// <summary>Mean time of a frame that only clears and presents, measured in the same window.</summary>
    public double BareFrameMs { get; init; }
    public int DrawCalls { get; init; }
    public int StaticBatches { get; init; }
    public int StaticBatchesDrawn { get; init; }
    public int StaticVertices { get; init; }
    public int StaticItems { get; init; }
    public int DynamicItems { get; init; }
    public int Particles { get; init; }

    /// <summary>Managed bytes allocated on the drawing thread over the measured frames (the capture frame excluded).</summary>
    public long AllocatedBytes { get; init; }

    /// <summary>The least of those bytes over each third of the measured frames: what every stretch of frames allocates.</summary>
    public long LeastThirdAllocatedBytes { get; init; }

    public bool ScreenshotSaved { get; init; }

    public override string ToString() => Error ?? $"{Frames} frames: mean {MeanFrameMs:F2} ms, p99 {P99FrameMs:F2} ms (bare frame {BareFrameMs:F2} ms), {DrawCalls} draw calls " +
        $"({StaticBatchesDrawn} static draw calls of {StaticBatches} batches for {StaticItems} items, {StaticVertices} vertices), {DynamicItems} dynamic items, {Particles} particles, {AllocatedBytes} B allocated (least third {LeastThirdAllocatedBytes} B)";
}

namespace Hardpoint.Bench;

/// <summary>What a benchmark run measures and how often.</summary>
public sealed class BenchSettings
{
    /// <summary>Mission of the drawn-frame figures.</summary>
    public int Scene { get; init; } = 1;
    /// <summary>Repeats of each headless and load figure (fresh processes or windows of frames).</summary>
    public int Repeats { get; init; } = 5;
    /// <summary>Fresh window processes per quality level.</summary>
    public int WindowRepeats { get; init; } = 3;
    /// <summary>Measured frames per window run.</summary>
    public int WindowFrames { get; init; } = 600;
    public bool Msaa { get; init; }
    /// <summary>Folder for a screenshot per quality level; none when null.</summary>
    public string? Screenshots { get; init; }
    /// <summary>Sections to run (micro, load, startup, frames, fight, paused, window); all when empty.</summary>
    public IReadOnlyCollection<string> Only { get; init; } = Array.Empty<string>();

    public bool Wants(string section) => Only.Count == 0 || Only.Contains(section);
}

namespace Hardpoint.Desktop.Cli;

/// <summary>What the command line asked for.</summary>
public sealed class RunOptions
{
    public bool Headless { get; set; }
    public int Scene { get; set; }
    /// <summary>Frames to run before quitting; negative runs until the game ends.</summary>
    public long Frames { get; set; } = -1;
    public string? DataDir { get; set; }
    public string? Dump { get; set; }
    public ulong Seed { get; set; } = 1;
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>True when the size came from the command line (it then wins over the remembered one).</summary>
    public bool SizeGiven { get; set; }
    public bool Fullscreen { get; set; }
    /// <summary>Four-sample anti-aliasing of the window, whatever the quality level.</summary>
    public bool Msaa { get; set; }
    public string? Screenshot { get; set; }
    public bool Autopilot { get; set; }
}

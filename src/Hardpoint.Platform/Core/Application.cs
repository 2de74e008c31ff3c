namespace Hardpoint.Platform;

/// <summary>Application-wide settings and quit.</summary>
public sealed class Application
{
    /// <summary>Frames per second the host aims for; -1 lets it run free.</summary>
    public int TargetFrameRate { get; set; } = -1;
    /// <summary>0 turns vertical sync off; 1 waits for every refresh.</summary>
    public int VSyncCount { get; set; }
    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }
    public void Quit(int exitCode = 0) { QuitRequested = true; ExitCode = exitCode; }
}

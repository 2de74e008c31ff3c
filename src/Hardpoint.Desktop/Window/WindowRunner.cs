using Hardpoint.Desktop.Cli;
using Hardpoint.Platform;

namespace Hardpoint.Desktop;

/// <summary>Runs the engine in a desktop window.</summary>
public static class WindowRunner
{
    public static int Run(Engine engine, RunOptions o)
    {
        Console.Error.WriteLine("hardpoint: the window is not there yet; run with --headless.");
        return 1;
    }
}

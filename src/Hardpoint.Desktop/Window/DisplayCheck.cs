namespace Hardpoint.Desktop.Window;

/// <summary>
/// Tells whether a window can be opened, before raylib is touched: without a reachable display raylib
/// crashes the process instead of failing.
/// </summary>
public static class DisplayCheck
{
    private static readonly object s_gate = new();
    // The first connection that worked stays open for the life of the process. An X server with no client
    // left resets itself, and a connection made meanwhile fails: a probe that closed just before the window
    // library (or the next probe) connected made that fail now and then, and raylib then crashes.
    private static DisplayProbe? s_kept;
    private static string? s_keptDisplay;

    /// <summary>Null when a display is available, otherwise a one-line reason.</summary>
    public static string? Problem()
    {
        bool x11 = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();
        string? problem = Problem(Environment.GetEnvironmentVariable, x11);
        if (problem != null || !x11)
            return problem;
        lock (s_gate)
        {
            string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
            if (s_kept != null && s_keptDisplay == display)
                return s_kept.Problem;
            var probe = DisplayProbe.Connect();
            if (probe.Connected)
            {
                s_kept?.Dispose();
                s_kept = probe;
                s_keptDisplay = display;
            }
            else
            {
                probe.Dispose();
            }
            return probe.Problem;
        }
    }

    internal static string? Problem(Func<string, string?> environment, bool usesX11)
    {
        if (!usesX11)
            return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")))
            return null;
        if (!string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")))
            return "No X display: only Wayland was found (WAYLAND_DISPLAY is set, DISPLAY is not). The window needs X11; enable XWayland or run under xvfb-run -s '-screen 0 1280x720x24' hardpoint";
        return "No display: neither DISPLAY nor WAYLAND_DISPLAY is set. Start from a desktop session, or run under a virtual screen: xvfb-run -s '-screen 0 1280x720x24' hardpoint";
    }
}

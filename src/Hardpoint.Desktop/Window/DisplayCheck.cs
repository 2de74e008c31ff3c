namespace Hardpoint.Desktop.Window;

/// <summary>
/// Tells whether a window can be opened, before raylib is touched: without a reachable display raylib
/// crashes the process instead of failing.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a display is available, otherwise a one-line reason.</summary>
    public static string? Problem()
    {
        var problem = Problem(out DisplayProbe? probe);
        probe?.Dispose();
        return problem;
    }

    /// <summary>
    /// As <see cref="Problem()"/>, and on X11 the probe's connection, which the caller keeps open until the
    /// window is up and then disposes.
    /// </summary>
    public static string? Problem(out DisplayProbe? probe)
    {
        probe = null;
        bool x11 = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();
        string? problem = Problem(Environment.GetEnvironmentVariable, x11);
        if (problem != null || !x11)
            return problem;
        probe = DisplayProbe.Connect();
        return probe.Problem;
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

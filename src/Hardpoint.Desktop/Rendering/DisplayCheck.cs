namespace Hardpoint.Desktop.Rendering;

/// <summary>
/// Tells whether a window can be opened, before raylib is touched (without a display it may abort the process).
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a display looks available, otherwise a one-line reason.</summary>
    public static string? Problem() => Problem(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    internal static string? Problem(Func<string, string?> environment, bool usesX11OrWayland)
    {
        if (!usesX11OrWayland)
            return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")))
            return null;
        return "No display: neither DISPLAY nor WAYLAND_DISPLAY is set. Start from a desktop session, or run under a virtual screen: xvfb-run -s '-screen 0 1280x720x24' hardpoint";
    }
}

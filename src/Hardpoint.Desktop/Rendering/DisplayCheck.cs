using System.Runtime.InteropServices;

namespace Hardpoint.Desktop.Rendering;

/// <summary>
/// Tells whether a window can be opened, before raylib is touched: without a reachable display raylib
/// crashes the process instead of failing.
/// </summary>
public static class DisplayCheck
{
    static readonly object s_probeLock = new();
    static string? s_probedDisplay;
    static string? s_probeResult;

    /// <summary>Null when a display is available, otherwise a one-line reason.</summary>
    public static string? Problem()
    {
        bool x11 = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();
        string? problem = Problem(Environment.GetEnvironmentVariable, x11);
        if (problem != null || !x11)
            return problem;
        // One probe per display name: test discovery asks many times, from several threads.
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        lock (s_probeLock)
        {
            if (s_probedDisplay != display)
            {
                s_probeResult = ProbeX11(display);
                s_probedDisplay = display;
            }
            return s_probeResult;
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

    // Opens and closes a connection to the X server named by DISPLAY, as the window library would.
    // A server that was started a moment ago may refuse the first try, so a few are made.
    static unsafe string? ProbeX11(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11) && !NativeLibrary.TryLoad("libX11.so", out x11))
            return "No display: the X11 client library (libX11.so.6) is not installed.";
        // libX11 stays loaded afterwards: the window library uses the same one.
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr close))
            return "No display: libX11 lacks XOpenDisplay.";
        IntPtr name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            for (int attempt = 0; attempt < 5; attempt++)
            {
                IntPtr connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(name);
                if (connection != IntPtr.Zero)
                {
                    ((delegate* unmanaged<IntPtr, int>)close)(connection);
                    return null;
                }
                Thread.Sleep(100);
            }
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
        return $"No display: cannot connect to the X server at DISPLAY={display} (not running, or access refused).";
    }
}

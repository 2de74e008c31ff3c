using System.Runtime.InteropServices;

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
        bool x11 = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();
        return Problem(Environment.GetEnvironmentVariable, x11) ?? (x11 ? ProbeX11() : null);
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
    static unsafe string? ProbeX11()
    {
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11) && !NativeLibrary.TryLoad("libX11.so", out x11))
            return "No display: the X11 client library (libX11.so.6) is not installed.";
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr close))
                return "No display: libX11 lacks XOpenDisplay.";
            IntPtr name = Marshal.StringToCoTaskMemUTF8(display);
            IntPtr connection;
            try
            {
                connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(name);
            }
            finally
            {
                Marshal.FreeCoTaskMem(name);
            }
            if (connection == IntPtr.Zero)
                return $"No display: cannot connect to the X server at DISPLAY={display} (not running, or access refused).";
            ((delegate* unmanaged<IntPtr, int>)close)(connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}

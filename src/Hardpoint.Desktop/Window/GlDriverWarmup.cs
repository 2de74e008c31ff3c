using System.Runtime.InteropServices;

namespace Hardpoint.Desktop.Window;

/// <summary>
/// Loads the display's OpenGL driver on a worker while the process does other work: a connection of its own asks
/// GLX for the screen's extensions, which loads the vendor library and the driver behind it (a software rasteriser
/// brings a compiler library of a hundred megabytes) and runs their one-time set-up. The window library's own
/// connection then finds them loaded. The connection stays open for the life of the process, so the driver is not
/// unloaded in between. Nothing here reports: the window's opening finds and tells every problem as before.
/// </summary>
public static unsafe class GlDriverWarmup
{
    static Task? s_warmup;
    static IntPtr s_display;

    /// <summary>Starts the warm-up once per process, when a display with GLX is reachable; otherwise does nothing.</summary>
    public static void Start()
    {
        if (s_warmup != null || !(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())) return;
        if (DisplayCheck.Problem() != null) return;
        s_warmup = Task.Run(Warm);
    }

    /// <summary>Waits for a started warm-up to end (tests; a run never needs to).</summary>
    internal static void Settle() => s_warmup?.Wait();

    static void Warm()
    {
        try
        {
            if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11)
                || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open)
                || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out IntPtr screen))
                return;
            // The window library looks for these names in this order.
            if (!NativeLibrary.TryLoad("libGLX.so.0", out IntPtr glx) && !NativeLibrary.TryLoad("libGL.so.1", out glx))
                return;
            if (!NativeLibrary.TryGetExport(glx, "glXQueryExtensionsString", out IntPtr query))
                return;
            string? name = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(name)) return;
            IntPtr text = Marshal.StringToCoTaskMemUTF8(name);
            IntPtr display;
            try { display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(text); }
            finally { Marshal.FreeCoTaskMem(text); }
            if (display == IntPtr.Zero) return;
            s_display = display;
            int number = ((delegate* unmanaged<IntPtr, int>)screen)(display);
            _ = ((delegate* unmanaged<IntPtr, int, IntPtr>)query)(display, number);
        }
        catch (Exception)
        {
            // Only a head start: the window opens the driver itself.
        }
    }
}

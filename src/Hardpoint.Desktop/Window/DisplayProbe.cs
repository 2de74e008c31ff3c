using System.Runtime.InteropServices;

namespace Hardpoint.Desktop.Window;

/// <summary>
/// A connection to the X server named by DISPLAY, made before the window library runs, to find what would
/// make it crash instead of fail: no server, no GLX, a screen of too few colours. <see cref="DisplayCheck"/>
/// keeps one that worked open (see there why).
/// </summary>
public sealed unsafe class DisplayProbe : IDisposable
{
    /// <summary>Colour bits per pixel the window needs (8 per channel).</summary>
    public const int MinimumDepth = 24;

    private IntPtr _library;
    private IntPtr _display;
    private delegate* unmanaged<IntPtr, int> _close;

    private DisplayProbe() { }

    /// <summary>Null when a window can be opened, else a one-line reason.</summary>
    public string? Problem { get; private set; }

    /// <summary>Bits per pixel of the default screen; 0 when not connected.</summary>
    public int Depth { get; private set; }

    public bool HasGlx { get; private set; }

    /// <summary>True while the connection is open.</summary>
    public bool Connected => _display != IntPtr.Zero;

    /// <summary>Connects to the X server named by DISPLAY and checks it.</summary>
    public static DisplayProbe Connect()
    {
        var probe = new DisplayProbe();
        probe.Problem = probe.Check(Environment.GetEnvironmentVariable("DISPLAY") ?? "");
        return probe;
    }

    /// <summary>The reason a screen of these properties cannot take the window, or null.</summary>
    internal static string? Judge(string display, bool hasGlx, int depth)
    {
        if (depth < MinimumDepth)
            return $"The display's screen has {depth}-bit colour; the window needs {MinimumDepth}-bit. Start the X server with a 24-bit screen (for example xvfb-run -s '-screen 0 1280x720x24' hardpoint).";
        if (!hasGlx)
            return $"No OpenGL on the display: the X server at DISPLAY={display} has no GLX extension. Use a server with GLX (Xvfb and Xorg have it; start Xvfb without '-extension GLX').";
        return null;
    }

    private string? Check(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out _library) && !NativeLibrary.TryLoad("libX11.so", out _library))
            return "No display: the X11 client library (libX11.so.6) is not installed.";
        if (!NativeLibrary.TryGetExport(_library, "XOpenDisplay", out IntPtr open)
            || !NativeLibrary.TryGetExport(_library, "XCloseDisplay", out IntPtr close)
            || !NativeLibrary.TryGetExport(_library, "XQueryExtension", out IntPtr query)
            || !NativeLibrary.TryGetExport(_library, "XDefaultScreen", out IntPtr screen)
            || !NativeLibrary.TryGetExport(_library, "XDefaultDepth", out IntPtr depth))
            return "No display: libX11 lacks XOpenDisplay.";
        _close = (delegate* unmanaged<IntPtr, int>)close;

        IntPtr name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            _display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(name);
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
        if (_display == IntPtr.Zero)
            return $"No display: cannot connect to the X server at DISPLAY={display} (not running, or access refused).";

        IntPtr glx = Marshal.StringToCoTaskMemUTF8("GLX");
        try
        {
            int opcode, firstEvent, firstError;
            HasGlx = ((delegate* unmanaged<IntPtr, IntPtr, int*, int*, int*, int>)query)(_display, glx, &opcode, &firstEvent, &firstError) != 0;
        }
        finally
        {
            Marshal.FreeCoTaskMem(glx);
        }
        int number = ((delegate* unmanaged<IntPtr, int>)screen)(_display);
        Depth = ((delegate* unmanaged<IntPtr, int, int>)depth)(_display, number);
        return Judge(display, HasGlx, Depth);
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero)
            _close(_display);
        _display = IntPtr.Zero;
        // libX11 stays loaded: the window library uses it too, and unloading it under a live process gains nothing.
        _library = IntPtr.Zero;
    }
}

using System.Runtime.InteropServices;

namespace Hardpoint.Desktop.Window;

/// <summary>
/// The window's GLX context, let go by the thread that made it current and taken by another. A GL context is
/// current on one thread at a time; GLX lets it move between threads when the first one lets go first.
/// </summary>
internal sealed unsafe class GlContext
{
    static readonly Lazy<Api?> s_api = new(Api.Load);

    readonly Api _api;
    readonly IntPtr _display;
    readonly nuint _drawable;
    readonly IntPtr _context;

    GlContext(Api api, IntPtr display, nuint drawable, IntPtr context)
    {
        _api = api;
        _display = display;
        _drawable = drawable;
        _context = context;
    }

    /// <summary>
    /// On the thread the window's context is current on: lets go of it and returns it, for <see cref="Take"/> on
    /// another thread; null (the context still current here) when there is none or GLX refuses.
    /// </summary>
    public static GlContext? Release()
    {
        if (s_api.Value is not { } api) return null;
        IntPtr context = api.GetCurrentContext();
        IntPtr display = api.GetCurrentDisplay();
        nuint drawable = api.GetCurrentDrawable();
        if (context == IntPtr.Zero || display == IntPtr.Zero || drawable == 0) return null;
        if (api.MakeCurrent(display, 0, IntPtr.Zero) == 0) return null;
        return new GlContext(api, display, drawable, context);
    }

    /// <summary>On the taking thread: makes the context current here; false when GLX refuses.</summary>
    public bool Take() => _api.MakeCurrent(_display, _drawable, _context) != 0 && _api.GetCurrentContext() == _context;

    /// <summary>
    /// On the thread that took it, before the window closes: lets go of it, so the window library destroys a
    /// context that is current nowhere (it only lets go of one it made current itself).
    /// </summary>
    public void Drop()
    {
        if (_api.GetCurrentContext() == _context) _api.MakeCurrent(_display, 0, IntPtr.Zero);
    }

    sealed class Api
    {
        public delegate* unmanaged<IntPtr> CurrentContext;
        public delegate* unmanaged<IntPtr> CurrentDisplay;
        public delegate* unmanaged<nuint> CurrentDrawable;
        public delegate* unmanaged<IntPtr, nuint, IntPtr, int> Make;

        public IntPtr GetCurrentContext() => CurrentContext();
        public IntPtr GetCurrentDisplay() => CurrentDisplay();
        public nuint GetCurrentDrawable() => CurrentDrawable();
        public int MakeCurrent(IntPtr display, nuint drawable, IntPtr context) => Make(display, drawable, context);

        // The library the window library takes GLX from, by the names it tries first.
        public static Api? Load()
        {
            if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
            if (!NativeLibrary.TryLoad("libGLX.so.0", out IntPtr glx) && !NativeLibrary.TryLoad("libGL.so.1", out glx))
                return null;
            if (!NativeLibrary.TryGetExport(glx, "glXGetCurrentContext", out IntPtr context)
                || !NativeLibrary.TryGetExport(glx, "glXGetCurrentDisplay", out IntPtr display)
                || !NativeLibrary.TryGetExport(glx, "glXGetCurrentDrawable", out IntPtr drawable)
                || !NativeLibrary.TryGetExport(glx, "glXMakeCurrent", out IntPtr make))
                return null;
            return new Api
            {
                CurrentContext = (delegate* unmanaged<IntPtr>)context,
                CurrentDisplay = (delegate* unmanaged<IntPtr>)display,
                CurrentDrawable = (delegate* unmanaged<nuint>)drawable,
                Make = (delegate* unmanaged<IntPtr, nuint, IntPtr, int>)make,
            };
        }
    }
}

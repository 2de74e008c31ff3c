using Raylib_cs;

namespace Hardpoint.Desktop.Drawing;

/// <summary>
/// Frame-level GL calls raylib does not offer, from the window library's loaded entry points: a clear of colour,
/// depth and stencil together, a flush and a finish. A software rasteriser clears a packed depth-stencil buffer
/// far faster whole than its depth alone (which keeps each stencil byte); a flush hands what is sent so far to its
/// worker threads, which draw it while the rest of the frame is being sent; a finish waits until they have drawn
/// everything, so a present or a pacer's wait after it is not made late by that work. Where an entry point cannot
/// be found, the clear is raylib's own and the flush or finish only sends raylib's pending batch.
/// </summary>
internal static unsafe class GlFrame
{
    const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;
    static delegate* unmanaged<uint, void> s_clear;
    static delegate* unmanaged<void> s_flush;
    static delegate* unmanaged<void> s_finish;
    static bool s_looked;

    /// <summary>True when the driver's finish call was found (after the window opened).</summary>
    public static bool FinishAvailable
    {
        get
        {
            Find();
            return s_finish != null;
        }
    }

    /// <summary>Clears colour (to <paramref name="color"/>), depth and stencil of the bound target.</summary>
    public static void Clear(Color color)
    {
        Find();
        if (s_clear == null)
        {
            Raylib.ClearBackground(color);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        s_clear(ColorBit | DepthBit | StencilBit);
    }

    /// <summary>Sends raylib's pending batch and lets the driver start drawing everything sent so far.</summary>
    public static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        Find();
        if (s_flush != null) s_flush();
    }

    /// <summary>Sends raylib's pending batch and waits until the driver has drawn everything.</summary>
    public static void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        Find();
        if (s_finish != null) s_finish();
    }

    static void Find()
    {
        if (s_looked) return;
        IntPtr? clear = GladEntry.Find("glad_glClear"), flush = GladEntry.Find("glad_glFlush"), finish = GladEntry.Find("glad_glFinish");
        // Not loaded yet: no window so far.
        if (clear == IntPtr.Zero || flush == IntPtr.Zero || finish == IntPtr.Zero) return;
        s_looked = true;
        if (clear is { } c) s_clear = (delegate* unmanaged<uint, void>)c;
        if (flush is { } f) s_flush = (delegate* unmanaged<void>)f;
        if (finish is { } e) s_finish = (delegate* unmanaged<void>)e;
    }
}

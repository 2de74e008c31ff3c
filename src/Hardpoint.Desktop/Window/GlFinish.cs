using Hardpoint.Desktop.Drawing;
using Raylib_cs;

namespace Hardpoint.Desktop.Window;

/// <summary>
/// Lets the driver finish the frame's drawing before the frame pacer's wait. A software rasteriser does most of
/// its work when the frame is flushed; left to the present, that work would make each present late by a
/// different amount. Uses the window library's own loaded <c>glFinish</c>; where it cannot be found the frame is
/// only flushed.
/// </summary>
public static unsafe class GlFinish
{
    private static delegate* unmanaged<void> s_finish;
    private static bool s_looked;

    /// <summary>True when the driver's finish call was found (after the window opened).</summary>
    public static bool Available
    {
        get
        {
            Find();
            return s_finish != null;
        }
    }

    /// <summary>Sends raylib's pending batch and waits until the driver has drawn everything.</summary>
    public static void Run()
    {
        Rlgl.DrawRenderBatchActive();
        Find();
        if (s_finish != null) s_finish();
    }

    private static void Find()
    {
        if (s_looked) return;
        var entry = GladEntry.Find("glad_glFinish");
        if (entry == IntPtr.Zero) return; // not loaded yet: no window so far
        s_looked = true;
        if (entry is { } finish) s_finish = (delegate* unmanaged<void>)finish;
    }
}

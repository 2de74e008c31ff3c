using System.Runtime;

namespace Hardpoint.Desktop.Cli;

/// <summary>
/// Holds off garbage collection from the program's start to its first frame. The start-up allocates a few tens of
/// megabytes, nearly all of which stays (content, sounds, meshes), so a collection on the way only stops every thread
/// (tens of milliseconds on the way to the first frame) to find little to free.
/// </summary>
public static class StartupHeap
{
    /// <summary>What the start-up may allocate before the runtime collects as usual (the main menu takes about half).</summary>
    public const long Room = 64L << 20;

    private static int s_held;

    /// <summary>Starts the hold; false when the runtime would not (a hold already under way elsewhere).</summary>
    public static bool Hold()
    {
        if (Interlocked.CompareExchange(ref s_held, 1, 0) != 0) return false;
        try
        {
            if (GC.TryStartNoGCRegion(Room)) return true;
        }
        catch (InvalidOperationException) { }
        catch (ArgumentOutOfRangeException) { }
        s_held = 0;
        return false;
    }

    /// <summary>Ends this class's hold, if it is still on (going past <see cref="Room"/> ends it by itself); again does nothing.</summary>
    public static void Release()
    {
        if (Interlocked.Exchange(ref s_held, 0) == 0) return;
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { } // a collection ended it meanwhile
    }
}

using Raylib_cs;

namespace Hardpoint.Desktop.Window;

/// <summary>
/// Shows a finished frame as raylib's <c>EndDrawing</c> does, in its two steps, so the moment the frame reached
/// the screen can be read between them: the buffer swap (under a software driver the copy to the X server,
/// which returns once the server has taken the picture), then the poll of the window's events that
/// <c>EndDrawing</c> runs after it. Left out of <c>EndDrawing</c>: its frame-time bookkeeping (the game keeps its
/// own clock) and its F12 and Ctrl+F12 captures into the working folder (the game has its own screenshot key).
/// </summary>
public static class FramePresent
{
    /// <summary>Sends what is left of raylib's batch and swaps the buffers: the frame goes to the screen.</summary>
    public static void Swap()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
    }

    /// <summary>Takes the window's events (keys, mouse, pads) as <c>EndDrawing</c> does after the swap.</summary>
    public static void PollEvents() => Raylib.PollInputEvents();
}

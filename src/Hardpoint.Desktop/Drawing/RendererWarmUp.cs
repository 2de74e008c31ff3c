using Raylib_cs;

namespace Hardpoint.Desktop.Drawing;

/// <summary>
/// Draws the interface's kinds of shapes and text once, unseen, so the GL driver makes ahead what the first
/// frame's interface needs: a software rasteriser compiles each shader for each texture and state at its first
/// draw. It runs where the window was opened, while the game's thread loads the first scene. Nothing of it shows:
/// it is drawn fully transparent into a frame that is never presented, and the first real frame clears it.
/// </summary>
/// <remarks>
/// The 3D passes are left out: a throw-away frame of them (shadow map, lit and instanced shaders) took the window's
/// thread longer than the scene's load, and saved the first frame less than it cost.
/// </remarks>
internal static class RendererWarmUp
{
    public static void Run(Renderer renderer)
    {
        var overlay = renderer.Overlay;
        var clear = new Color(0, 0, 0, 0);
        overlay.FillRect(0, 0, 8, 8, clear);
        overlay.FillRoundedRect(0, 0, 24, 24, 6, clear);
        overlay.FillCircle(8, 8, 6, clear);
        overlay.Text("Ag", 0, 0, 20, clear);
        overlay.Send();
        Rlgl.DrawRenderBatchActive();
        GlFrame.Finish();
    }
}

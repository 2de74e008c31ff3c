using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>
/// The look area: turns the drag of the pressing pointer into a per-frame pixel displacement.
/// Fire buttons start and end the same drag through <see cref="Fire_button_script"/>. A release that comes as a
/// cancel (the field or the fire button hidden under a panel while pressed) ends the drag the same way.
/// </summary>
public sealed class Fixed_touch_field : Component
{
    /// <summary>Pixels the tracked pointer moved since the previous frame; (0, 0) while nothing is pressed.</summary>
    public Vector2 TouchDist;
    /// <summary>Where the tracked pointer was at the last sample.</summary>
    public Vector2 PointerOld;
    /// <summary>Pointer that started the drag: touches 0, 1, 2, …; the mouse negative. Fire buttons write it too.</summary>
    internal int PointerId;
    public bool Pressed;

    protected override void OnPointerDown(PointerEvent e) => Begin_drag(e);

    protected override void OnPointerUp(PointerEvent e) => End_drag();

    /// <summary>A press here or on a linked fire button: track this pointer from its press position.</summary>
    internal void Begin_drag(PointerEvent e)
    {
        Pressed = true;
        PointerId = e.PointerId;
        PointerOld = e.Position;
    }

    /// <summary>A release here or on a linked fire button: no residual motion.</summary>
    internal void End_drag()
    {
        TouchDist = Vector2.Zero;
        Pressed = false;
    }

    protected override void OnFrame()
    {
        if (!Pressed) return;
        var input = Engine.Input;
        // The finger is found by its identifier: when another finger lifts, the list shifts but this one
        // keeps its own position. A finger not on the screen this frame holds the view still.
        Vector2 p;
        if (PointerId < 0) p = input.MousePosition;
        else if (!input.TryGetTouch(PointerId, out p))
        {
            TouchDist = Vector2.Zero;
            return;
        }
        TouchDist = p - PointerOld;
        PointerOld = p;
    }
}

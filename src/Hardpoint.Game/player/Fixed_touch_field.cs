using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>
/// The look area: turns the drag of the pressing pointer into a per-frame pixel displacement.
/// Fire buttons start and end the same drag through <see cref="Fire_button_script"/>.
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
        // The identifier is used as an index into this frame's touches; past the end it is the mouse.
        Vector2 p = PointerId >= 0 && PointerId < input.TouchCount
            ? input.GetTouch(PointerId).Position
            : input.MousePosition;
        TouchDist = p - PointerOld;
        PointerOld = p;
    }
}

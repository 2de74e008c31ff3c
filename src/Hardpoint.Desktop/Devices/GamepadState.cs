using System.Numerics;

namespace Hardpoint.Desktop.Devices;

/// <summary>One frame of the first gamepad: the sticks, and the buttons held (one bit per <see cref="PadButton"/>).</summary>
public struct GamepadState
{
    public Vector2 Move;
    public Vector2 Look;
    public bool Fire, Zoom, Shield, Primary, Secondary, Tertiary, Pause;
    public uint Buttons;

    public readonly bool Down(PadButton b) => b != PadButton.None && (Buttons & (1u << (int)b)) != 0;

    /// <summary>The sticks and buttons, with the actions read through the default gamepad layout.</summary>
    public static GamepadState From(Vector2 move, Vector2 look, uint buttons)
    {
        var s = new GamepadState { Move = move, Look = look, Buttons = buttons };
        s.Fire = s.Down(PadButton.RightTrigger);
        s.Zoom = s.Down(PadButton.LeftTrigger);
        s.Shield = s.Down(PadButton.FaceLeft);
        s.Primary = s.Down(PadButton.FaceDown);
        s.Secondary = s.Down(PadButton.FaceRight);
        s.Tertiary = s.Down(PadButton.FaceUp);
        s.Pause = s.Down(PadButton.Start);
        return s;
    }
}

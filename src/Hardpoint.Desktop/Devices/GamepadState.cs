using System.Numerics;
using Hardpoint.Game;

namespace Hardpoint.Desktop.Devices;

/// <summary>One frame of the first gamepad: the sticks, the buttons held (one bit per <see cref="PadButton"/>)
/// and what they ask for.</summary>
public struct GamepadState
{
    public Vector2 Move;
    public Vector2 Look;
    public bool Fire, Zoom, Shield, Primary, Secondary, Tertiary, Pause;
    /// <summary>Buttons bound to walking (a direction pad) and to the mouse-look toggle.</summary>
    public bool WalkForward, WalkBack, WalkLeft, WalkRight, LookToggle;
    public uint Buttons;

    public readonly bool Down(int button) => button > 0 && button < 32 && (Buttons & (1u << button)) != 0;

    /// <summary>The sticks and buttons, with the actions read through <paramref name="map"/> (the defaults when null).</summary>
    public static GamepadState From(Vector2 move, Vector2 look, uint buttons, DesktopKeyMap? map = null)
    {
        var s = new GamepadState { Move = move, Look = look, Buttons = buttons };
        s.Remap(map ?? DesktopKeyMap.Defaults);
        return s;
    }

    /// <summary>Reads the actions from the buttons held, through the player's bindings.</summary>
    public void Remap(DesktopKeyMap map)
    {
        Fire = Down(map.Pad(Control_action.Fire));
        Zoom = Down(map.Pad(Control_action.Zoom));
        Shield = Down(map.Pad(Control_action.Shield));
        Primary = Down(map.Pad(Control_action.Primary));
        Secondary = Down(map.Pad(Control_action.Secondary));
        Tertiary = Down(map.Pad(Control_action.Tertiary));
        Pause = Down(map.Pad(Control_action.Pause));
        WalkForward = Down(map.Pad(Control_action.Walk_forward));
        WalkBack = Down(map.Pad(Control_action.Walk_back));
        WalkLeft = Down(map.Pad(Control_action.Walk_left));
        WalkRight = Down(map.Pad(Control_action.Walk_right));
        LookToggle = Down(map.Pad(Control_action.Look_toggle));
    }
}

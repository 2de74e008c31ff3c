using System.Numerics;

namespace Hardpoint.Desktop.Devices;

/// <summary>One frame of the first gamepad.</summary>
public struct GamepadState
{
    public Vector2 Move;
    public Vector2 Look;
    public bool Fire, Zoom, Shield, Primary, Secondary, Tertiary, Pause;
}

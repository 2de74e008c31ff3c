namespace Hardpoint.Platform;

/// <summary>An on-screen stick: a drag inside its rectangle gives horizontal and vertical values in -1..1.</summary>
public sealed class Joystick : Component
{
    /// <summary>Drag distance in canvas units that gives a full deflection.</summary>
    public float HandleRange = 60f;
    public float DeadZone;
    public float Horizontal { get; internal set; }
    public float Vertical { get; internal set; }
}

using System.Numerics;

namespace Hardpoint.Desktop.Devices;

/// <summary>What the desktop devices ask of the on-screen controls in one frame.</summary>
public struct ControlIntent
{
    /// <summary>Stick deflection from keys and the left gamepad stick, within the unit circle.</summary>
    public Vector2 Move;
    /// <summary>Right gamepad stick, -1..1 per axis.</summary>
    public Vector2 Look;
    /// <summary>Held: the fire control stays pressed.</summary>
    public bool Fire;
    /// <summary>Held: zoomed in; released: zoomed out.</summary>
    public bool Zoom;
    /// <summary>Weapon slot chosen this frame: 1, 2 or 3; 0 for none.</summary>
    public int Slot;
    public bool Shield;
    public bool Pause;
    public bool ToggleCapture;
    /// <summary>Show or hide the controls panel.</summary>
    public bool ToggleHelp;
    /// <summary>The gamepad did something this frame.</summary>
    public bool PadActive;
}

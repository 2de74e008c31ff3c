using System.Numerics;

namespace Hardpoint.Desktop.Devices;

/// <summary>The device side the desktop controls need: mouse capture, a virtual mouse position and the gamepad.</summary>
public interface IDesktopDevices
{
    /// <summary>True while the mouse is captured for looking around.</summary>
    bool MouseCaptured { get; }
    void SetCaptured(bool captured);

    /// <summary>A gamepad is driving the look: the mouse position is virtual even without capture.</summary>
    bool PadLook { get; set; }

    /// <summary>Scales captured mouse motion before it moves the virtual mouse (factor, and -1 on y to invert).</summary>
    Vector2 LookScale { get; set; }

    /// <summary>The physical buttons this frame (in captured or pad mode they do not press pointers).</summary>
    bool LeftButton { get; }
    bool RightButton { get; }

    /// <summary>The physical mouse moved or clicked this frame.</summary>
    bool MouseUsed { get; }

    /// <summary>Puts the virtual mouse at a screen position (game pixels) at once.</summary>
    void WarpMouse(Vector2 position);

    /// <summary>Moves the virtual mouse by a screen offset.</summary>
    void MoveMouse(Vector2 delta);

    bool TryGamepad(out GamepadState state);
}

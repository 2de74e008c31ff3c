namespace Hardpoint.Desktop.Devices;

/// <summary>Gamepad buttons by place (the numbering the window library uses).</summary>
public enum PadButton
{
    None = 0,
    DpadUp = 1, DpadRight = 2, DpadDown = 3, DpadLeft = 4,
    /// <summary>Y on an Xbox pad.</summary>
    FaceUp = 5,
    /// <summary>B.</summary>
    FaceRight = 6,
    /// <summary>A.</summary>
    FaceDown = 7,
    /// <summary>X.</summary>
    FaceLeft = 8,
    LeftBumper = 9, LeftTrigger = 10, RightBumper = 11, RightTrigger = 12,
    Back = 13, Guide = 14, Start = 15, LeftStick = 16, RightStick = 17,
}

namespace Hardpoint.Game;

/// <summary>What a desktop key or gamepad button can be bound to.</summary>
public enum Control_action
{
    Walk_forward,
    Walk_back,
    Walk_left,
    Walk_right,
    Look_toggle,
    Fire,
    Zoom,
    Primary,
    Secondary,
    Tertiary,
    Shield,
    Pause,
}

using Hardpoint.Platform;

namespace Hardpoint.Desktop.Devices;

/// <summary>One frame's menu navigation presses: moves, confirm, back, and the mouse wheel's turn (positive away from the player).</summary>
public readonly record struct MenuKeys(bool Up, bool Down, bool Left, bool Right, bool Confirm, bool Back, float Wheel = 0f)
{
    public bool Any => Up || Down || Left || Right || Confirm || Back;

    /// <summary>Arrow keys, Enter and Esc pressed this frame, with the gamepad's presses added.</summary>
    public static MenuKeys From(InputState input, MenuPad pad, float wheel) => new(
        input.GetKeyDown(Key.Up) || pad.Up,
        input.GetKeyDown(Key.Down) || pad.Down,
        input.GetKeyDown(Key.Left) || pad.Left,
        input.GetKeyDown(Key.Right) || pad.Right,
        input.GetKeyDown(Key.Enter) || pad.Confirm,
        input.GetKeyDown(Key.Escape) || pad.Back,
        wheel);
}

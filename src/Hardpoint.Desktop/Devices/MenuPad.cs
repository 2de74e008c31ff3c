using Raylib_cs;

namespace Hardpoint.Desktop.Devices;

/// <summary>The first gamepad's menu presses this frame: d-pad or left stick moves, A confirms, B goes back.</summary>
public readonly record struct MenuPad(bool Up, bool Down, bool Left, bool Right, bool Confirm, bool Back)
{
    /// <summary>How far the stick must lean to count as a move; it must come back under half of it before the next.</summary>
    public const float StickThreshold = 0.6f;

    /// <summary>What was held at the last reading, to tell new presses.</summary>
    public struct Memory
    {
        internal MenuPad Held;
        internal bool Stick;
    }

    /// <summary>Buttons that went down since the last call and a stick that has just leant past the threshold.</summary>
    public static MenuPad Read(ref Memory memory)
    {
        if (!Raylib.IsGamepadAvailable(0)) { memory = default; return default; }
        var held = new MenuPad(
            Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp),
            Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown),
            Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft),
            Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight),
            Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown),
            Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight));
        var p = memory.Held;
        memory.Held = held;
        var pressed = new MenuPad(held.Up && !p.Up, held.Down && !p.Down, held.Left && !p.Left, held.Right && !p.Right,
            held.Confirm && !p.Confirm, held.Back && !p.Back);
        return pressed.WithStick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY), ref memory.Stick);
    }

    /// <summary>Adds a move for a stick (x right, y down, as the library gives it) that has just leant past the threshold.</summary>
    public MenuPad WithStick(float x, float y, ref bool stickHeld)
    {
        float lean = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        if (stickHeld)
        {
            if (lean < StickThreshold * 0.5f) stickHeld = false;
            return this;
        }
        if (lean < StickThreshold) return this;
        stickHeld = true;
        if (MathF.Abs(x) >= MathF.Abs(y)) return this with { Left = Left || x < 0f, Right = Right || x > 0f };
        return this with { Up = Up || y < 0f, Down = Down || y > 0f };
    }
}

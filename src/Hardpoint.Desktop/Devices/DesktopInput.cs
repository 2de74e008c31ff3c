using System.Numerics;
using Hardpoint.Desktop.Window;
using Hardpoint.Platform;
using Raylib_cs;

namespace Hardpoint.Desktop.Devices;

/// <summary>
/// Samples keyboard, mouse and gamepad into the engine's input state once per frame. Normally the mouse is
/// pointer -1 at the cursor; while it is captured (or a gamepad looks around) its position is a virtual one
/// that the desktop controls move and warp, and its buttons press no pointer.
/// </summary>
public sealed class DesktopInput : IDesktopDevices
{
    private static readonly (KeyboardKey Device, Key Game)[] KeyMap =
    {
        (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D),
        (KeyboardKey.Q, Key.Q), (KeyboardKey.E, Key.E), (KeyboardKey.R, Key.R), (KeyboardKey.F, Key.F),
        (KeyboardKey.M, Key.M), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.LeftShift, Key.LeftShift),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.One, Key.Alpha1), (KeyboardKey.Two, Key.Alpha2), (KeyboardKey.Three, Key.Alpha3),
        (KeyboardKey.F11, Key.F11),
    };

    private readonly Engine _engine;
    private readonly GameWindow _window;
    private Vector2 _virtualMouse;

    public DesktopInput(Engine engine, GameWindow window)
    {
        _engine = engine;
        _window = window;
    }

    /// <summary>True while the mouse is captured for looking around.</summary>
    public bool MouseCaptured { get; private set; }

    public bool PadLook { get; set; }

    public bool LeftButton { get; private set; }
    public bool RightButton { get; private set; }
    public bool MouseUsed { get; private set; }

    private bool Virtual => MouseCaptured || PadLook;

    public void SetCaptured(bool captured)
    {
        if (captured == MouseCaptured) return;
        MouseCaptured = captured;
        if (captured) Raylib.DisableCursor();
        else Raylib.EnableCursor();
    }

    public void WarpMouse(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) return;
        _virtualMouse = position;
        if (Virtual) _engine.Input.SetMousePosition(position);
    }

    public void MoveMouse(Vector2 delta) => WarpMouse(_virtualMouse + delta);

    public void Sample()
    {
        var input = _engine.Input;
        int h = _window.Height;
        foreach (var (device, game) in KeyMap) input.SetKey(game, Raylib.IsKeyDown(device));
        LeftButton = Raylib.IsMouseButtonDown(MouseButton.Left);
        RightButton = Raylib.IsMouseButtonDown(MouseButton.Right);
        var d = Raylib.GetMouseDelta();
        MouseUsed = d.X != 0f || d.Y != 0f || Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Right);
        if (Virtual)
        {
            // A captured cursor has no position; keep a virtual one that moves with the mouse.
            // A bad reading is dropped: the virtual mouse adds up every motion.
            if (MouseCaptured && float.IsFinite(d.X) && float.IsFinite(d.Y)) _virtualMouse += new Vector2(d.X, -d.Y);
            input.SetMouse(_virtualMouse, false, false);
        }
        else
        {
            var p = Raylib.GetMousePosition();
            if (float.IsFinite(p.X) && float.IsFinite(p.Y)) _virtualMouse = new Vector2(p.X, h - p.Y);
            input.SetMouse(_virtualMouse, LeftButton, RightButton);
        }
        input.MousePresent = true;
    }

    /// <summary>Left stick, right stick, triggers and buttons of the first gamepad, if one is connected.</summary>
    public bool TryGamepad(out GamepadState state)
    {
        state = default;
        if (!Raylib.IsGamepadAvailable(0)) return false;
        state = new GamepadState
        {
            Move = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)),
            Look = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY)),
            Fire = Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > 0.3f || Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger2),
            Zoom = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) > 0.3f || Raylib.IsGamepadButtonDown(0, GamepadButton.LeftTrigger2),
            Shield = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceLeft),
            Primary = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown),
            Secondary = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight),
            Tertiary = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceUp),
            Pause = Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight),
        };
        return true;
    }
}

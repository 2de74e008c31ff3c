using System.Numerics;
using Hardpoint.Desktop.Window;
using Hardpoint.Platform;
using Raylib_cs;

namespace Hardpoint.Desktop.Devices;

/// <summary>
/// Reads keyboard, mouse and gamepad into the engine's input state. The devices are polled at the start of
/// every frame and, through <see cref="Poll"/>, whenever the window loop asks (while the frame pacer waits);
/// every key and button change lands in a <see cref="PressQueue"/>, so presses shorter than a frame count.
/// Normally the mouse is pointer -1 at the cursor; while it is captured (or a gamepad looks around) its
/// position is a virtual one that the desktop controls move and warp, and its buttons press no pointer.
/// </summary>
public sealed class DesktopInput : IDesktopDevices, IDisposable
{
    private static readonly (KeyboardKey Device, Key Game)[] KeyMap = BuildKeyMap();
    private static readonly PadButton[] PadButtons = Enum.GetValues<PadButton>();

    private readonly Engine _engine;
    private readonly GameWindow _window;
    private readonly PressQueue _queue = new();
    private readonly int[] _pressCounts = new int[512];
    private Vector2 _virtualMouse;
    private Vector2 _delta;
    private bool _dropDelta;
    private bool _mouseClicked;
    private readonly RawButtonEvents? _raw;
    private readonly Action<int, bool> _rawReport;

    public DesktopInput(Engine engine, GameWindow window)
    {
        _engine = engine;
        _window = window;
        _raw = RawButtonEvents.TryOpen();
        _rawReport = ReportRawButton;
    }

    public void Dispose() => _raw?.Dispose();

    /// <summary>Mouse buttons come one event at a time (not only as each poll's state).</summary>
    public bool ButtonEvents => _raw != null;

    private void ReportRawButton(int xButton, bool down)
    {
        int code = xButton == 1 ? DeviceCodes.Mouse(0) : xButton == 3 ? DeviceCodes.Mouse(1) : -1;
        if (code < 0) return;
        // Raw events come from the whole screen: a click elsewhere is not ours (its release always is).
        if (down && !MouseCaptured && !Raylib.IsCursorOnScreen()) return;
        if (down && !_queue.LastReported(code)) _mouseClicked = true;
        _queue.Report(code, down);
    }

    /// <summary>True while the mouse is captured for looking around.</summary>
    public bool MouseCaptured { get; private set; }

    public bool PadLook { get; set; }

    public Vector2 LookScale { get; set; } = Vector2.One;

    public bool LeftButton { get; private set; }
    public bool RightButton { get; private set; }
    public bool MouseUsed { get; private set; }

    /// <summary>The mouse wheel's turn this frame, summed over every poll (positive away from the player).</summary>
    public float Wheel { get; private set; }
    private float _wheel;

    private bool Virtual => MouseCaptured || PadLook;

    public void SetCaptured(bool captured)
    {
        if (captured == MouseCaptured) return;
        MouseCaptured = captured;
        if (captured) Raylib.DisableCursor();
        else Raylib.EnableCursor();
        // The library moves the cursor when it hides or shows it: that jump is no mouse motion.
        _dropDelta = true;
    }

    public void WarpMouse(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) return;
        _virtualMouse = position;
        if (Virtual) _engine.Input.SetMousePosition(position);
    }

    public void MoveMouse(Vector2 delta) => WarpMouse(_virtualMouse + delta);

    /// <summary>Takes the window's pending events now and queues the changes they bring.</summary>
    public void Poll()
    {
        Raylib.PollInputEvents();
        Read();
    }

    /// <summary>Reads the state the last poll left; called once after every poll of the window's events.</summary>
    private void Read()
    {
        // The key queue holds every press since the poll, also those already let go again.
        Array.Clear(_pressCounts);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (k > 0 && k < _pressCounts.Length) _pressCounts[k]++;
        foreach (var (device, game) in KeyMap)
            _queue.Report(DeviceCodes.Of(game), Raylib.IsKeyDown(device), _pressCounts[(int)device]);
        if (_raw != null) _raw.Drain(_rawReport);
        else
        {
            bool left = Raylib.IsMouseButtonDown(MouseButton.Left), right = Raylib.IsMouseButtonDown(MouseButton.Right);
            if ((left && !_queue.LastReported(DeviceCodes.Mouse(0))) || (right && !_queue.LastReported(DeviceCodes.Mouse(1)))) _mouseClicked = true;
            _queue.Report(DeviceCodes.Mouse(0), left);
            _queue.Report(DeviceCodes.Mouse(1), right);
        }
        if (Raylib.IsGamepadAvailable(0))
            foreach (var b in PadButtons)
                if (b != PadButton.None) _queue.Report(DeviceCodes.Pad(b), PadDown(b));
        _wheel += Raylib.GetMouseWheelMove();
        var d = Raylib.GetMouseDelta();
        if (_dropDelta) _dropDelta = false;
        else if (float.IsFinite(d.X) && float.IsFinite(d.Y)) _delta += new Vector2(d.X, d.Y);
    }

    private static bool PadDown(PadButton b)
    {
        bool down = Raylib.IsGamepadButtonDown(0, (GamepadButton)(int)b);
        // Analogue triggers count as held past a third of their travel.
        if (b == PadButton.RightTrigger) down |= Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > 0.3f;
        if (b == PadButton.LeftTrigger) down |= Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) > 0.3f;
        return down;
    }

    /// <summary>Writes this frame's state into the engine's input: call once at the start of each frame.</summary>
    public void Sample()
    {
        Read();
        _queue.NextFrame();
        var input = _engine.Input;
        _queue.WriteChanges(input);
        LeftButton = _queue.IsDown(DeviceCodes.Mouse(0));
        RightButton = _queue.IsDown(DeviceCodes.Mouse(1));
        var d = _delta;
        _delta = Vector2.Zero;
        Wheel = _wheel;
        _wheel = 0f;
        MouseUsed = d.X != 0f || d.Y != 0f || _mouseClicked;
        _mouseClicked = false;
        if (Virtual)
        {
            // A captured cursor has no position; keep a virtual one that moves with the mouse.
            // A bad reading is dropped: the virtual mouse adds up every motion.
            if (MouseCaptured && float.IsFinite(d.X) && float.IsFinite(d.Y)) _virtualMouse += new Vector2(d.X, -d.Y) * LookScale;
            input.SetMouse(_virtualMouse, false, false);
        }
        else
        {
            var p = Raylib.GetMousePosition();
            if (float.IsFinite(p.X) && float.IsFinite(p.Y)) _virtualMouse = new Vector2(p.X, _window.Height - p.Y);
            input.SetMouse(_virtualMouse, LeftButton, RightButton);
        }
        input.MousePresent = true;
    }

    /// <summary>Left stick, right stick, triggers and buttons of the first gamepad, if one is connected.</summary>
    public bool TryGamepad(out GamepadState state)
    {
        state = default;
        if (!Raylib.IsGamepadAvailable(0)) return false;
        uint buttons = 0;
        foreach (var b in PadButtons)
            if (b != PadButton.None && _queue.IsDown(DeviceCodes.Pad(b))) buttons |= 1u << (int)b;
        state = GamepadState.From(
            new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)),
            new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY)),
            buttons);
        return true;
    }

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>();
        foreach (var k in Enum.GetValues<Key>())
        {
            if (k == Key.None) continue;
            string name = k.ToString();
            if (name.StartsWith("Alpha", StringComparison.Ordinal))
                name = new[] { "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine" }[name[5] - '0'];
            if (Enum.TryParse<KeyboardKey>(name, out var device)) map.Add((device, k));
        }
        return map.ToArray();
    }
}

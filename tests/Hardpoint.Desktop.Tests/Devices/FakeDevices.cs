using System.Numerics;
using Hardpoint.Desktop.Devices;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Tests.Devices;

/// <summary>Scripted devices for headless control tests; <see cref="Sample"/> writes them into the input as the window would.</summary>
internal sealed class FakeDevices : IDesktopDevices
{
    private readonly Engine _engine;
    private Vector2 _mouse;

    public FakeDevices(Engine engine) => _engine = engine;

    public bool MouseCaptured { get; private set; }
    public void SetCaptured(bool captured) => MouseCaptured = captured;
    public bool PadLook { get; set; }
    public bool LeftButton { get; set; }
    public bool RightButton { get; set; }
    public bool MouseUsed { get; set; }
    public bool PadConnected { get; set; }
    public GamepadState Pad;

    /// <summary>Mouse motion for the coming frame (captured: moves the virtual mouse).</summary>
    public Vector2 MouseMotion { get; set; }

    /// <summary>The cursor position while not captured.</summary>
    public Vector2 Cursor { get; set; } = new(640f, 360f);

    private bool Virtual => MouseCaptured || PadLook;

    public void WarpMouse(Vector2 position)
    {
        _mouse = position;
        if (Virtual) _engine.Input.SetMousePosition(position);
    }

    public void MoveMouse(Vector2 delta) => WarpMouse(_mouse + delta);

    public bool TryGamepad(out GamepadState state)
    {
        state = Pad;
        return PadConnected;
    }

    public void Sample()
    {
        if (Virtual)
        {
            if (MouseCaptured) _mouse += MouseMotion;
            _engine.Input.SetMouse(_mouse, false, false);
        }
        else
        {
            _mouse = Cursor;
            _engine.Input.SetMouse(Cursor, LeftButton, RightButton);
        }
        MouseMotion = Vector2.Zero;
    }
}

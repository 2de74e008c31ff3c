using System.Numerics;
using Hardpoint.Desktop.Devices;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Tests.Devices;

/// <summary>
/// Scripted devices for headless control tests. Key and button changes go through the same press queue
/// as the window's devices; <see cref="Sample"/> writes the frame's state into the input as the window would.
/// </summary>
internal sealed class FakeDevices : IDesktopDevices
{
    private readonly Engine _engine;
    private readonly PressQueue _queue = new();
    private Vector2 _mouse;

    public FakeDevices(Engine engine) => _engine = engine;

    public bool MouseCaptured { get; private set; }
    public void SetCaptured(bool captured) => MouseCaptured = captured;
    public bool PadLook { get; set; }
    public Vector2 LookScale { get; set; } = Vector2.One;

    /// <summary>Setting it presses or lets go of the button for the coming frame.</summary>
    public bool LeftButton
    {
        get => _queue.IsDown(DeviceCodes.Mouse(0));
        set => _queue.Report(DeviceCodes.Mouse(0), value);
    }

    public bool RightButton
    {
        get => _queue.IsDown(DeviceCodes.Mouse(1));
        set => _queue.Report(DeviceCodes.Mouse(1), value);
    }

    public bool MouseUsed { get; set; }
    public bool PadConnected { get; set; }
    public GamepadState Pad;

    /// <summary>Mouse motion for the coming frame (captured: moves the virtual mouse).</summary>
    public Vector2 MouseMotion { get; set; }

    /// <summary>The cursor position while not captured.</summary>
    public Vector2 Cursor { get; set; } = new(640f, 360f);

    private bool Virtual => MouseCaptured || PadLook;

    /// <summary>A key pressed and let go again before the next frame.</summary>
    public void QuickTap(Key key)
    {
        _queue.Report(DeviceCodes.Of(key), true);
        _queue.Report(DeviceCodes.Of(key), false);
    }

    /// <summary>The left button pressed and let go again before the next frame.</summary>
    public void QuickClick()
    {
        _queue.Report(DeviceCodes.Mouse(0), true);
        _queue.Report(DeviceCodes.Mouse(0), false);
    }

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
        _queue.NextFrame();
        _queue.WriteChanges(_engine.Input);
        if (Virtual)
        {
            if (MouseCaptured) _mouse += MouseMotion * LookScale;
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

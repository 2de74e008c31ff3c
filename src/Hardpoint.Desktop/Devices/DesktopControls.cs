using System.Numerics;
using Hardpoint.Desktop.Drawing;
using Hardpoint.Game;
using Hardpoint.Platform;
using RColor = Raylib_cs.Color;

namespace Hardpoint.Desktop.Devices;

/// <summary>
/// Desktop play on top of the on-screen controls: keys, captured mouse-look and gamepad. Every action
/// reaches the game the way a finger would: the keys drive the on-screen stick's key axes, and the rest are
/// pointer presses and releases at the on-screen controls, found by the operation they call. Mouse look
/// holds a press on the look field and moves the (virtual) mouse; firing holds a press on the fire control.
/// </summary>
public sealed class DesktopControls
{
    /// <summary>Pointer identifiers of the synthetic presses (the real mouse is -1, fingers 0 and up).</summary>
    public const int LookPointer = -2, FirePointer = -3, ClickPointer = -4;

    /// <summary>Screen pixels per second the look point moves at full right-stick deflection.</summary>
    public const float PadLookSpeed = 900f;

    /// <summary>Seconds the controls panel stays up at the start of a mission, and how long it fades.</summary>
    public const float HintSeconds = 9f, HintFade = 2f;

    private static readonly string[] HintLines =
    {
        "WASD / arrows   walk",
        "Tab   mouse look on / off",
        "Mouse   aim (in mouse look)",
        "Left button   fire (in mouse look)",
        "Right button   zoom",
        "1  2  3   weapon slots",
        "Space   shield",
        "Esc   pause / resume",
        "Gamepad: sticks walk and aim, RT fire,",
        "LT zoom, A B Y weapons, X shield, Start pause",
    };

    private readonly Engine _engine;
    private readonly IDesktopDevices _devices;
    private readonly List<Button> _buttons = new();
    private readonly List<PointerActions> _pointerActions = new();

    private GamepadState _previousPad;
    private Joystick? _stick;
    private Fixed_touch_field? _lookField;
    private SceneObject? _fireControl;
    private int _sceneSeen = int.MinValue;
    private long _lastSearchFrame = long.MinValue;
    private bool _lookHeld, _fireHeld, _zoomed;
    private bool _captureBeforePause;
    private double _hintStart = -1;

    public DesktopControls(Engine engine, IDesktopDevices devices)
    {
        _engine = engine;
        _devices = devices;
    }

    /// <summary>The last frame's intent (for tests and the benchmark).</summary>
    public ControlIntent Intent { get; private set; }

    public bool LookHeld => _lookHeld;
    public bool FireHeld => _fireHeld;

    /// <summary>Turns this frame's device state into control presses; call after sampling, before the frame runs.</summary>
    public void Apply()
    {
        var input = _engine.Input;
        bool padConnected = _devices.TryGamepad(out var pad);
        var intent = DesktopBindings.Read(input, _devices.LeftButton, _devices.RightButton, _devices.MouseCaptured, padConnected, pad, _previousPad);
        _previousPad = pad;
        Intent = intent;

        FindControls();

        // A gamepad takes the look over until the mouse is used again.
        if (intent.PadActive && !_devices.PadLook && !_devices.MouseCaptured) _devices.PadLook = true;
        else if (_devices.PadLook && _devices.MouseUsed && !intent.PadActive) _devices.PadLook = false;

        bool paused = _engine.Time.TimeScale == 0f;
        if (intent.ToggleCapture) _devices.SetCaptured(!_devices.MouseCaptured);
        if (paused && _devices.MouseCaptured)
        {
            // Panels need the cursor; the capture comes back with play.
            _captureBeforePause = true;
            _devices.SetCaptured(false);
        }
        else if (!paused && _captureBeforePause)
        {
            _captureBeforePause = false;
            _devices.SetCaptured(true);
        }

        _stick?.SetKeyAxes(intent.Move.X, intent.Move.Y);

        bool looking = (_devices.MouseCaptured || _devices.PadLook) && !paused && IsLive(_lookField);
        bool firing = intent.Fire && !paused && IsLive(_fireControl) && (_devices.MouseCaptured || _devices.PadLook);
        if (_fireHeld && !firing) ReleaseFire();
        if (_lookHeld && !looking) ReleaseLook();
        if (firing && !_fireHeld) PressFire();
        else if (looking && !_lookHeld && !_fireHeld) PressLook();
        if (_devices.PadLook && intent.Look != Vector2.Zero && (_lookHeld || _fireHeld))
            _devices.MoveMouse(intent.Look * (PadLookSpeed * MathF.Min(_engine.Time.UnscaledDeltaTime, 0.1f)));

        if (!paused)
        {
            if (intent.Zoom != _zoomed && Click(intent.Zoom ? "Zoom_positive" : "Zoom_negative")) _zoomed = intent.Zoom;
            if (intent.Slot == 1) Click("Primary_weapon");
            else if (intent.Slot == 2) Click("Secondary_weapon");
            else if (intent.Slot == 3) Click("Tertiery_weapon");
            if (intent.Shield) Click("Enable_shield");
        }
        if (intent.Pause) TogglePause();
    }

    // ---- finding the on-screen controls ----------------------------------------------------------

    private void FindControls()
    {
        int scene = _engine.Scenes.ActiveIndex;
        if (scene != _sceneSeen)
        {
            _sceneSeen = scene;
            _stick = null;
            _lookField = null;
            _fireControl = null;
            _lookHeld = _fireHeld = _zoomed = false;
            _hintStart = -1;
        }
        if (_stick != null && _stick.IsDestroyed) _stick = null;
        if (_lookField != null && _lookField.IsDestroyed) _lookField = null;
        if (_fireControl != null && _fireControl.IsDestroyed) _fireControl = null;
        if (_stick != null && _lookField != null && _fireControl != null) return;
        // The mission's controls appear once the mech is spawned; look again a few times a second.
        long frame = _engine.Time.FrameCount;
        if (frame - _lastSearchFrame < 15 && _lastSearchFrame != long.MinValue) return;
        _lastSearchFrame = frame;
        _stick ??= _engine.FindFirst<Joystick>();
        _lookField ??= _engine.FindFirst<Fixed_touch_field>();
        _fireControl ??= FindControl("Fire", null);
        if (_lookField != null && _hintStart < 0) _hintStart = _engine.Clock.Now;
    }

    /// <summary>The active control whose click, or press, calls <paramref name="operation"/>; optionally under <paramref name="within"/>.</summary>
    public SceneObject? FindControl(string operation, SceneObject? within)
    {
        _buttons.Clear();
        _engine.FindAll(_buttons);
        SceneObject? found = null;
        for (int i = 0; i < _buttons.Count && found == null; i++)
        {
            var b = _buttons[i];
            if (b.IsActiveAndEnabled && b.Interactable && Under(b.Object, within) && Calls(b.OnClick, operation)) found = b.Object;
        }
        _buttons.Clear();
        if (found != null) return found;
        _pointerActions.Clear();
        _engine.FindAll(_pointerActions);
        for (int i = 0; i < _pointerActions.Count && found == null; i++)
        {
            var p = _pointerActions[i];
            if (p.IsActiveAndEnabled && Under(p.Object, within) && Calls(p.OnDown, operation)) found = p.Object;
        }
        _pointerActions.Clear();
        return found;
    }

    private static bool Calls(List<UiAction> actions, string operation)
    {
        for (int i = 0; i < actions.Count; i++)
            if (actions[i] != null && actions[i].Operation == operation) return true;
        return false;
    }

    private static bool Under(SceneObject o, SceneObject? within)
    {
        if (within == null) return true;
        for (var p = o; p != null; p = p.Parent)
            if (p == within) return true;
        return false;
    }

    private static bool IsLive(Component? c) => c != null && c.IsActiveAndEnabled;

    private static bool IsLive(SceneObject? o) => o != null && !o.IsDestroyed && o.ActiveInHierarchy;

    /// <summary>A point inside the control where a press reaches it (nothing else on top), or false.</summary>
    public bool TryPressPoint(SceneObject target, out Vector2 point)
    {
        point = default;
        var rect = target.GetComponent<UiRect>();
        if (rect == null) return false;
        var r = rect.ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f) return false;
        for (int k = 0; k < 9; k++)
        {
            // The centre first, then points around it.
            float fx = k == 0 ? 0.5f : 0.5f + 0.3f * ((k - 1) % 3 - 1);
            float fy = k == 0 ? 0.5f : 0.5f + 0.3f * ((k - 1) / 3 - 1);
            var p = new Vector2(r.X + r.Width * fx, r.Y + r.Height * fy);
            var hit = _engine.Ui.Raycast(p);
            if (hit != null && Under(hit, target))
            {
                point = p;
                return true;
            }
        }
        return false;
    }

    // ---- presses -----------------------------------------------------------------------------------

    /// <summary>Clicks the control that calls <paramref name="operation"/> with a press and a release at it.</summary>
    public bool Click(string operation, SceneObject? within = null)
    {
        var target = FindControl(operation, within);
        if (target == null || !TryPressPoint(target, out var p)) return false;
        _engine.Ui.Press(ClickPointer, p);
        _engine.Ui.Release(ClickPointer, p);
        return true;
    }

    private void PressLook()
    {
        if (_lookField == null || !TryPressPoint(_lookField.Object, out var p)) return;
        // The look field tracks the mouse from the press position: put the virtual mouse there first.
        _devices.WarpMouse(p);
        _engine.Ui.Press(LookPointer, p);
        _lookHeld = true;
    }

    private void ReleaseLook()
    {
        _engine.Ui.Release(LookPointer, _engine.Input.MousePosition);
        _lookHeld = false;
    }

    private void PressFire()
    {
        if (_fireControl == null || !TryPressPoint(_fireControl, out var p)) return;
        // The fire control starts its own look drag from the press: aiming goes on while it is held.
        _devices.WarpMouse(p);
        _engine.Ui.Press(FirePointer, p);
        _fireHeld = true;
    }

    private void ReleaseFire()
    {
        _engine.Ui.Release(FirePointer, _engine.Input.MousePosition);
        _fireHeld = false;
        // The fire control's release ended the look drag; the look press starts again next time it is wanted.
        if (_lookHeld) ReleaseLook();
    }

    private void TogglePause()
    {
        var mech = _engine.FindFirst<Mech_Controller>();
        var canvas = mech?.canvas;
        var pausePanel = canvas != null && canvas.Count > Mech_Controller.Pause_panel ? canvas[Mech_Controller.Pause_panel] : null;
        if (pausePanel != null && !pausePanel.IsDestroyed && pausePanel.ActiveInHierarchy)
            Click("Resume_after_count", pausePanel);
        else
            Click("Pause_game");
    }

    // ---- on screen ---------------------------------------------------------------------------------

    /// <summary>The controls panel at the start of a mission and the mouse-look badge.</summary>
    public void DrawHints(Overlay overlay)
    {
        int h = _engine.Screen.Height, w = _engine.Screen.Width;
        float s = MathF.Max(0.6f, MathF.Min(w / 1280f, h / 720f));
        if (_hintStart >= 0)
        {
            float t = (float)(_engine.Clock.Now - _hintStart);
            float alpha = t < HintSeconds - HintFade ? 1f : Math.Clamp((HintSeconds - t) / HintFade, 0f, 1f);
            if (alpha > 0f) DrawPanel(overlay, s, h, alpha);
        }
        if (_devices.MouseCaptured)
        {
            const string badge = "MOUSE LOOK   (Tab releases the mouse)";
            float size = 18f * s;
            float tw = overlay.MeasureText(badge, size).X;
            float x = (w - tw) * 0.5f, y = 14f * s;
            overlay.FillRoundedRect(x - 12f * s, y - 6f * s, tw + 24f * s, size + 12f * s, 8f * s, new RColor(0, 0, 0, 150));
            overlay.Text(badge, x, y, size, new RColor(255, 220, 90, 255));
        }
    }

    private static void DrawPanel(Overlay overlay, float s, int screenHeight, float alpha)
    {
        float size = 17f * s, title = 20f * s, line = size * 1.3f;
        float width = 400f * s;
        float height = title * 1.6f + HintLines.Length * line + 14f * s;
        float x = 20f * s;
        float top = screenHeight - 110f * s;
        overlay.FillRoundedRect(x, top - height, width, height, 10f * s, new RColor((byte)10, (byte)12, (byte)16, (byte)(170 * alpha)));
        var head = new RColor((byte)255, (byte)220, (byte)90, (byte)(255 * alpha));
        var body = new RColor((byte)235, (byte)238, (byte)242, (byte)(255 * alpha));
        float y = top - 10f * s - title;
        overlay.Text("CONTROLS", x + 14f * s, y, title, head);
        y -= title * 0.6f;
        for (int i = 0; i < HintLines.Length; i++)
        {
            y -= line;
            overlay.Text(HintLines[i], x + 14f * s, y, size, body);
        }
    }
}

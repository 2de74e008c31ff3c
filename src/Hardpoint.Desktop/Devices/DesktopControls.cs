using System.Numerics;
using Hardpoint.Game;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Devices;

/// <summary>
/// Desktop play on top of the on-screen controls: keys, captured mouse-look and gamepad, through the
/// player's bindings. Every action reaches the game the way a finger would: the keys drive the on-screen
/// stick's key axes, and the rest are pointer presses and releases at the on-screen controls of the
/// <see cref="HudControls"/> view. Mouse look holds a press on the look field and moves the (virtual) mouse;
/// firing holds a press on the fire control. The mouse is captured for mouse look whenever a mission is
/// being played and the player has mouse look on (Tab toggles it and the choice is stored); panels and the
/// controls page get the cursor back.
/// </summary>
public sealed class DesktopControls
{
    /// <summary>Pointer identifiers of the synthetic presses (the real mouse is -1, fingers 0 and up).</summary>
    public const int LookPointer = -2, FirePointer = -3, ClickPointer = -4;

    /// <summary>Screen pixels per second the look point moves at full right-stick deflection.</summary>
    public const float PadLookSpeed = 900f;

    private readonly Engine _engine;
    private readonly IDesktopDevices _devices;
    private readonly DesktopKeyMap _map = new();

    private GamepadState _previousPad;
    private bool _lookHeld, _fireHeld, _zoomed;
    private bool _pageWasUp;
    private long _mapLoadedFrame = long.MinValue;

    public DesktopControls(Engine engine, IDesktopDevices devices)
    {
        _engine = engine;
        _devices = devices;
        Hud = new HudControls(engine);
    }

    /// <summary>False while the game plays itself: the mouse is never captured.</summary>
    public bool MouseLookAllowed { get; init; } = true;

    /// <summary>The HUD these controls press.</summary>
    public HudControls Hud { get; }

    /// <summary>The bindings in use (read from the store a few times a second).</summary>
    public DesktopKeyMap Map => _map;

    /// <summary>The last frame's intent (for tests and the benchmark).</summary>
    public ControlIntent Intent { get; private set; }

    public bool LookHeld => _lookHeld;
    public bool FireHeld => _fireHeld;

    /// <summary>The controls panel's F1 toggle this frame (drawn by <see cref="Drawing.ControlsPanel"/>).</summary>
    public bool HelpToggled { get; private set; }

    /// <summary>A new mission's HUD came up this frame.</summary>
    public bool MissionStarted { get; private set; }

    /// <summary>Turns this frame's device state into control presses; call after sampling, before the frame runs.</summary>
    public void Apply()
    {
        var input = _engine.Input;
        LoadMap();
        bool padConnected = _devices.TryGamepad(out var pad);
        if (pad.Buttons != 0 || _previousPad.Buttons != 0) pad.Remap(_map);
        var intent = DesktopBindings.Read(input, _devices.LeftButton, _devices.RightButton, _devices.MouseCaptured, padConnected, pad, _previousPad, _map);
        _previousPad = pad;
        Intent = intent;
        HelpToggled = intent.ToggleHelp;

        bool wasInMission = Hud.InMission;
        if (Hud.Refresh()) _lookHeld = _fireHeld = _zoomed = false;
        MissionStarted = !wasInMission && Hud.InMission;

        // The controls page takes every key while it is up, and the ones of the frame that closed it (the
        // menu focus's Esc shuts it just before this): that Esc must not go on to resume the game.
        bool pageWasUp = _pageWasUp;
        _pageWasUp = Hud.ControlsPageShowing;
        if (_pageWasUp || pageWasUp)
        {
            ReleaseAll();
            _devices.SetCaptured(false);
            return;
        }

        // A gamepad takes the look over until the mouse is used again.
        if (intent.PadActive && !_devices.PadLook && !_devices.MouseCaptured) _devices.PadLook = true;
        else if (_devices.PadLook && _devices.MouseUsed && !intent.PadActive) _devices.PadLook = false;

        bool playing = Hud.Playing;
        if (intent.ToggleCapture && playing)
            Control_bindings.Set_mouse_look(_engine.Prefs, !_devices.MouseCaptured);
        // Captured while the mission is played with mouse look on; panels get the cursor.
        bool capture = playing && MouseLookAllowed && Control_bindings.Mouse_look(_engine.Prefs);
        if (capture != _devices.MouseCaptured) _devices.SetCaptured(capture);
        _devices.LookScale = new Vector2(_map.MouseLookFactor, _map.InvertLook ? -_map.MouseLookFactor : _map.MouseLookFactor);

        Hud.Stick?.SetKeyAxes(intent.Move.X, intent.Move.Y);

        bool looking = (_devices.MouseCaptured || _devices.PadLook) && playing && IsLive(Hud.LookField);
        bool firing = intent.Fire && playing && IsLive(Hud.Fire) && (_devices.MouseCaptured || _devices.PadLook);
        if (_fireHeld && !firing) ReleaseFire();
        if (_lookHeld && !looking) ReleaseLook();
        if (firing && !_fireHeld) PressFire();
        else if (looking && !_lookHeld && !_fireHeld) PressLook();
        if (_devices.PadLook && intent.Look != Vector2.Zero && (_lookHeld || _fireHeld))
        {
            var look = _map.InvertLook ? new Vector2(intent.Look.X, -intent.Look.Y) : intent.Look;
            _devices.MoveMouse(look * (PadLookSpeed * _map.MouseLookFactor * MathF.Min(_engine.Time.UnscaledDeltaTime, 0.1f)));
        }

        if (playing)
        {
            if (intent.Zoom != _zoomed && Click(intent.Zoom ? Hud.ZoomIn : Hud.ZoomOut)) _zoomed = intent.Zoom;
            if (intent.Slot == 1) Click(Hud.Primary);
            else if (intent.Slot == 2) Click(Hud.Secondary);
            else if (intent.Slot == 3) Click(Hud.Tertiary);
            if (intent.Shield) Click(Hud.Shield);
        }
        if (intent.Pause) TogglePause();
    }

    private void LoadMap()
    {
        long frame = _engine.Time.FrameCount;
        if (_mapLoadedFrame != long.MinValue && frame - _mapLoadedFrame < 15 && frame >= _mapLoadedFrame) return;
        _mapLoadedFrame = frame;
        _map.Load(_engine.Prefs);
    }

    /// <summary>Reads the bindings again at once (after the controls page changed them).</summary>
    public void ReloadBindings() => _mapLoadedFrame = long.MinValue;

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

    private static bool Under(SceneObject o, SceneObject within)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == within) return true;
        return false;
    }

    // ---- presses -----------------------------------------------------------------------------------

    /// <summary>Clicks the button with a press and a release at it, if it is on show and can be clicked.</summary>
    public bool Click(Button? button)
    {
        if (button == null || !button.IsActiveAndEnabled || !button.Interactable || !TryPressPoint(button.Object, out var p)) return false;
        _engine.Ui.Press(ClickPointer, p);
        _engine.Ui.Release(ClickPointer, p);
        return true;
    }

    private void PressLook()
    {
        var field = Hud.LookField;
        if (field == null || !TryPressPoint(field.Object, out var p)) return;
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
        var fire = Hud.Fire;
        if (fire == null || !TryPressPoint(fire, out var p)) return;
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

    private void ReleaseAll()
    {
        if (_fireHeld) ReleaseFire();
        if (_lookHeld) ReleaseLook();
    }

    private void TogglePause()
    {
        if (Hud.PauseShowing) Click(Hud.Resume);
        else if (Hud.Playing) Click(Hud.Pause);
    }
}

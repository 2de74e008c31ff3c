using System.Numerics;
using Hardpoint.Game;
using Hardpoint.Game.Pilot;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Autopilot;

/// <summary>
/// Plays a mission through the player's controls alone: a finger on the stick, a finger that drags the
/// look field or holds the fire button, and a finger that taps the weapon selectors, the shield and the
/// panel buttons. It reads only what is on screen: the view, the navigation arrow, the markers, the
/// crosshair, the bars and read-outs and which panel is up. It walks where the arrow points, holds still
/// while an objective countdown runs, turns to the markers and shoots, spends secondary shots and a full
/// tertiary charge on what it is fighting, and raises the shield when its health drops fast.
/// </summary>
public sealed class AutopilotPlayer
{
    private const float AimTolerancePixels = 26f;
    private const float MaxDragPixels = 90f;
    private const float SecondaryInterval = 7f;
    private const float ShieldInterval = 7f;
    private const float GiveUpSeconds = 14f;
    /// <summary>Apparent range, metres, within which a marked enemy is fought before anything else.</summary>
    private const float NearRange = 70f;
    /// <summary>Apparent range, metres, beyond which a marker is not fired at.</summary>
    private const float FarRange = 110f;
    private const double ScanAfterSeconds = 6.0;
    /// <summary>How long the selectors may show another slot than the one tapped before the autopilot believes them.</summary>
    private const double SlotMismatchSeconds = 0.5;
    /// <summary>A target taken up again within this time is the same fight, not a new one.</summary>
    private const double LockBreakSeconds = 3.0;
    /// <summary>About how far the view sits above the markers of enemies on the same ground, metres.</summary>
    private const float EyeAboveMarker = 3f;

    private enum LookMode { Up, Field, Fire }

    private readonly Engine _engine;
    private readonly HudReader _hud;
    private readonly Fingers _fingers = new();
    private readonly Random _random;
    private readonly List<SeenMarker> _markers = new();

    // Calibration: which way the stick walks, seen as the view moving.
    private double _calibrateStart = -1;
    private Vector3 _calibrateFrom;
    private bool _calibrated;
    private float _forwardSign = 1f, _rightSign = 1f;

    private LookMode _look;
    private bool _repress;
    private int _pressedSlot = -1; // the slot the selectors showed when the fire button was pressed

    // One tap at a time with the third finger: pressed this frame, lifted the next.
    private UiRect? _tapping;
    private bool _tapDown, _tapFree;

    private int _selected = 1; // the secondary is selected when a mission starts
    private double _slotMismatchSince = -1;
    private int _wantSelected;
    private bool _usingTertiary;
    private double _secondaryUntil = -1, _lastSecondary = -100, _lastShield = -100;

    private SceneObject? _lock, _givenUp;
    // The last target fought, kept through short breaks (a look round, a sidestep) so the give-up time runs on.
    private SceneObject? _lastLock;
    private float _lockRange = float.MaxValue;
    private double _lockSeen, _lockSince, _givenUpUntil;
    private double _holdUntil;
    private bool _wasHolding;

    private double _stuckCheck;
    private Vector3 _stuckFrom;
    private double _evadeUntil;
    private float _evadeSide = 1f;

    private readonly float[] _healthSamples = new float[8];
    private double _nextSample;
    private int _sampleCount;
    private double _searchUntil, _lastNear;
    private bool _hudWasUp;

    public AutopilotPlayer(Engine engine, ulong seed)
    {
        _engine = engine;
        _hud = new HudReader(engine);
        _random = new Random(unchecked((int)(seed ^ (seed >> 32))));
    }

    /// <summary>Gives a fresh store what a visit to the main menu leaves in it, so the look drag turns.</summary>
    public static void PrepareStore(PreferenceStore prefs)
    {
        if (prefs.GetFloat(Pref_keys.Sensitivity) <= 0f) prefs.SetFloat(Pref_keys.Sensitivity, Pref_keys.Menu_sensitivity);
    }

    /// <summary>Decides this frame's touches; call before each frame.</summary>
    public void BeforeFrame(Engine engine)
    {
        Decide();
        _fingers.Write(engine.Input);
    }

    /// <summary>A one-line account of what the autopilot is doing, for logs.</summary>
    internal string Describe()
    {
        var lockPos = Vector2.Zero;
        for (int i = 0; i < _markers.Count; i++) if (_markers[i].Marker == _lock) lockPos = _markers[i].Position;
        return $"look={_look} sel={_selected}/{_wantSelected} lock={_lock?.Name}@{lockPos} markers={_markers.Count} aligned={_alignedFrames} fired={_fireFrames} hold={Now < _holdUntil} evade={Now < _evadeUntil} signs={_forwardSign},{_rightSign}";
    }

    private int _alignedFrames, _fireFrames;
    internal SceneObject? LockedMarker => _lock;

    /// <summary>The mission is over: an end panel is up.</summary>
    public bool Done => _hud.Ready && _hud.Finished;

    private double Now => _engine.Time.Time;

    private void Decide()
    {
        if (!_hud.Find()) return;
        if (_engine.Services.CardsShowing > 0)
        {
            // A service card is up (the supply-drop break after a destruction): hands off until it is gone.
            _fingers.LiftAll();
            _tapping = null;
            _tapDown = false;
            return;
        }

        _tapFree = true;
        if (_tapping != null && _tapDown)
        {
            // Lift the tapping finger: the button clicks on release. The next tap waits a frame.
            _fingers.Lift(Fingers.Tap);
            _tapping = null;
            _tapDown = false;
            _tapFree = false;
        }

        if (_hud.Finished) { _fingers.LiftAll(); return; }

        if (!_hud.HudShowing)
        {
            // A panel covers the HUD: take the fingers off and press its way back into play.
            _fingers.Lift(Fingers.Stick);
            _fingers.Lift(Fingers.Look);
            _look = LookMode.Up;
            _hudWasUp = false;
            var button = _hud.ReviveShowing ? _hud.ReviveButton : _hud.PauseShowing ? _hud.ResumeButton : null;
            if (button != null && _tapFree) Tap(button);
            return;
        }

        if (!_hudWasUp)
        {
            // Back in play (or the first frame): the stick finger goes down first, at the stick's centre.
            _hudWasUp = true;
            _fingers.Lift(Fingers.Look);
            _look = LookMode.Up;
            if (_hud.Stick != null) _fingers.Put(Fingers.Stick, StickCentre());
            return;
        }

        if (!_calibrated) { Calibrate(); return; }

        _hud.Markers(_markers);
        // A tap can miss: when the selectors on screen keep showing another slot, believe them.
        int shown = _hud.SelectedSlot;
        if (shown < 0 || shown == _selected || _tapping != null) _slotMismatchSince = -1;
        else if (_slotMismatchSince < 0) _slotMismatchSince = Now;
        else if (Now - _slotMismatchSince > SlotMismatchSeconds) { _selected = shown; _slotMismatchSince = -1; }
        SampleHealth();
        Walk();
        AimAndFire();
        Shield();
    }

    // ---- the stick -------------------------------------------------------------------------------

    private Vector2 StickCentre() => _hud.Stick!.ExactScreenRect.Center;

    private void PushStick(float h, float v)
    {
        var stick = _hud.Stick;
        if (stick == null) return;
        float m = MathF.Sqrt(h * h + v * v);
        if (m > 1f) { h /= m; v /= m; }
        float range = (_hud.StickControl?.HandleRange ?? 60f) * (stick.SizeDelta.X > 0f ? stick.ExactScreenRect.Width / stick.SizeDelta.X : 1f);
        _fingers.Put(Fingers.Stick, StickCentre() + new Vector2(h, v) * range * 1.02f);
    }

    /// <summary>Learns which way the stick walks by pushing it up, then right, and watching the view move.</summary>
    private void Calibrate()
    {
        var view = _hud.View;
        if (view == null) { _calibrated = true; return; }
        if (_calibrateStart < 0) { _calibrateStart = Now; _calibrateFrom = view.Transform.Position; }
        double t = Now - _calibrateStart;
        if (t < 0.5)
        {
            PushStick(0f, 1f);
        }
        else if (t < 1.0)
        {
            if (_forwardSign == 1f && t - _engine.Time.FrameDelta < 0.5)
            {
                var moved = view.Transform.Position - _calibrateFrom;
                _forwardSign = Vector3.Dot(moved, Flat(view.Transform.Forward)) >= 0f ? 1f : -1f;
                _calibrateFrom = view.Transform.Position;
            }
            PushStick(1f, 0f);
        }
        else
        {
            var moved = view.Transform.Position - _calibrateFrom;
            _rightSign = Vector3.Dot(moved, Flat(view.Transform.Right)) >= 0f ? 1f : -1f;
            PushStick(0f, 0f);
            _calibrated = true;
            _stuckCheck = Now + 2.0;
            _stuckFrom = view.Transform.Position;
        }
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.Zero;
    }

    /// <summary>Walks where the arrow points, holds still while an objective countdown runs, and works free when stuck.</summary>
    private void Walk()
    {
        var view = _hud.View;
        bool holding = _hud.CountdownShowing;
        if (holding) _holdUntil = Now + 1.5;
        if (_hud.PopupShowing && _wasHolding && !holding) _holdUntil = 0;
        _wasHolding = holding || Now < _holdUntil;

        if (Now < _holdUntil || view == null)
        {
            PushStick(0f, 0f);
            ResetStuck(view);
            return;
        }

        _hud.TryArrowBearing(out float bearing);
        float rad = bearing * (MathF.PI / 180f);
        float right = MathF.Sin(rad), ahead = MathF.Cos(rad);

        if (Now < _evadeUntil)
        {
            // Sidestep the obstacle, a little back from it.
            right = _evadeSide * 0.9f;
            ahead = -0.4f;
        }
        else if (Now >= _stuckCheck)
        {
            var moved = view.Transform.Position - _stuckFrom;
            moved.Y = 0f;
            if (moved.Length() < 1.5f)
            {
                _evadeSide = _random.Next(2) == 0 ? -1f : 1f;
                _evadeUntil = Now + 1.2;
            }
            ResetStuck(view);
        }
        PushStick(_rightSign * right, _forwardSign * ahead);
    }

    private void ResetStuck(Camera? view)
    {
        _stuckCheck = Now + 2.0;
        if (view != null) _stuckFrom = view.Transform.Position;
    }

    // ---- looking and firing -----------------------------------------------------------------------

    private void AimAndFire()
    {
        var view = _hud.View;
        if (view == null) return;
        var cross = _hud.Crosshair;
        float degPerPixel = _hud.DegreesPerPixel;
        if (degPerPixel <= 1e-4f) degPerPixel = 1e-4f;
        float focal = _engine.Screen.Height * 0.5f / MathF.Tan(view.FieldOfView * 0.5f * (MathF.PI / 180f));

        var target = ChooseTarget(cross, view, focal);
        if (target != null && _lockRange < NearRange) _lastNear = Now;
        else if (Now - _lastNear > ScanAfterSeconds && Now >= _searchUntil)
        {
            // Nothing to fight in front for a while: look all the way round once, as a player would.
            _searchUntil = Now + 1.0;
            _lastNear = Now + 1.0;
        }
        // While looking for whatever is hitting it, a far target does not hold the view.
        if (Now < _searchUntil && (target == null || _lockRange > 60f)) target = null;
        float yaw, pitch;
        bool aligned = false;
        if (target is { } m && !m.Pinned)
        {
            var e = m.Position - cross;
            yaw = MathF.Atan(e.X / focal) * (180f / MathF.PI);
            pitch = MathF.Atan(e.Y / focal) * (180f / MathF.PI);
            aligned = e.Length() < AimTolerancePixels;
            yaw *= 0.35f;
            pitch *= 0.35f;
        }
        else
        {
            if (target is { } pinned)
                yaw = pinned.Position.X < _engine.Screen.Width * 0.5f ? -6f : 6f;
            else if (Now < _searchUntil)
                yaw = 6f;
            else
            {
                _hud.TryArrowBearing(out float bearing);
                yaw = Math.Clamp(bearing * 0.12f, -6f, 6f);
            }
            // Bring the view back to level.
            float lookY = Math.Clamp(view.Transform.Forward.Y, -1f, 1f);
            float viewPitch = MathF.Asin(lookY) * (180f / MathF.PI);
            pitch = (-2.5f - viewPitch) * 0.2f;
        }

        bool fire = aligned;
        if (aligned) _alignedFrames++;
        ChooseWeapon(aligned && _lockRange < NearRange);
        if (_selected != _wantSelected) fire = false;
        if (_usingTertiary) fire = _hud.Charge > 0.05f && (aligned || Now - _lockSeen < 0.6);
        if (Now < _secondaryUntil) fire = true;

        if (fire) _fireFrames++;
        float dx = Math.Clamp(yaw / degPerPixel, -MaxDragPixels, MaxDragPixels);
        float dy = Math.Clamp(pitch / degPerPixel, -MaxDragPixels, MaxDragPixels);
        // A held fire button does nothing once its weapon has stopped on its own (the tertiary ran dry) or
        // the slot changed under it: press it again.
        if (fire && _look == LookMode.Fire && _fingers.IsDown(Fingers.Look))
        {
            int shown = _hud.SelectedSlot;
            if ((shown >= 0 && shown != _pressedSlot) || (_pressedSlot == 2 && _hud.Charge <= 0.05f)) _repress = true;
        }
        Look(fire ? LookMode.Fire : LookMode.Field, new Vector2(dx, dy));
    }

    /// <summary>
    /// The marker to fight. Markers do not say how far away their enemy is, but the view does: on level
    /// ground a nearer enemy shows further below the horizon. The autopilot fights the nearest-looking
    /// enemy or red target, keeps to it until something clearly nearer shows up, and gives it up for a
    /// while after firing at it for long without it going down.
    /// </summary>
    private SeenMarker? ChooseTarget(Vector2 cross, Camera view, float focal)
    {
        float horizon = HorizonY(view);
        SeenMarker? nearest = null, locked = null, pinnedTarget = null;
        float nearestRange = float.MaxValue, lockedRange = float.MaxValue;
        for (int i = 0; i < _markers.Count; i++)
        {
            var m = _markers[i];
            if (m.Kind == MarkerKind.Objective) continue;
            if (m.Pinned)
            {
                if (m.Kind == MarkerKind.Target && pinnedTarget == null) pinnedTarget = m;
                continue;
            }
            if (m.Marker == _givenUp && Now < _givenUpUntil) continue;
            float range = ApparentRange(m.Position.Y, horizon, focal);
            if (m.Kind == MarkerKind.Target) range *= 0.8f;
            if (range > FarRange) continue; // beyond what the guns reach: walk on instead
            if (m.Marker == _lock) { locked = m; lockedRange = range; }
            if (range < nearestRange) { nearestRange = range; nearest = m; }
        }
        _lockRange = float.MaxValue;
        if (locked is { } l && Now - _lockSince > GiveUpSeconds)
        {
            _givenUp = _lock;
            _givenUpUntil = Now + 15.0;
            locked = null;
        }
        // Keep to the target while it is near, or while nothing better shows; switch to a clearly nearer one.
        if (locked is { } keep && (lockedRange < NearRange || pinnedTarget == null)
            && (nearest is not { } n || n.Marker == keep.Marker || nearestRange > lockedRange * 0.6f))
            return Lock(keep, lockedRange);
        if (nearest is { } near && (nearestRange < NearRange || pinnedTarget == null))
            return Lock(near, nearestRange);
        _lock = null;
        return pinnedTarget;
    }

    private SeenMarker Lock(SeenMarker m, float range)
    {
        if (m.Marker != _lock && !(m.Marker == _lastLock && Now - _lockSeen < LockBreakSeconds)) _lockSince = Now;
        _lastLock = m.Marker;
        _lock = m.Marker;
        _lockSeen = Now;
        _lockRange = range;
        return m;
    }

    /// <summary>Screen height of the horizon straight ahead.</summary>
    private static float HorizonY(Camera view)
    {
        var flat = Flat(view.Transform.Forward);
        if (flat == Vector3.Zero) return view.Engine.Screen.Height * 0.5f;
        return view.WorldToScreenPoint(view.Transform.Position + flat * 1000f).Y;
    }

    /// <summary>How far a marker looks, in metres, from how far below the horizon it shows.</summary>
    private static float ApparentRange(float y, float horizon, float focal)
    {
        float below = horizon - y;
        if (below <= 0.5f) return 400f;
        return Math.Min(400f, EyeAboveMarker * focal / below);
    }

    /// <summary>Slot rules as the HUD shows them: primary by default, a secondary shot now and then while
    /// the read-out is above 0, the tertiary when its bar is full.</summary>
    private void ChooseWeapon(bool aligned)
    {
        if (_usingTertiary)
        {
            if (_hud.Charge <= 0.05f || Now - _lockSeen > 1.5) _usingTertiary = false;
        }
        else if (Now >= _secondaryUntil)
        {
            if (aligned && _hud.Charge >= _hud.FullCharge - 0.05f && _selected == _wantSelected)
                _usingTertiary = true;
            else if (aligned && _hud.ShotsShown > 0 && Now - _lastSecondary > SecondaryInterval && _selected == 1)
            {
                _lastSecondary = Now;
                _secondaryUntil = Now + 0.45;
            }
        }
        _wantSelected = _usingTertiary ? 2 : Now < _secondaryUntil || (aligned && _hud.ShotsShown > 0 && Now - _lastSecondary > SecondaryInterval) ? 1 : 0;
        if (_wantSelected != _selected && _tapFree)
        {
            // Switch only with the fire finger off the button, so the release stops the old weapon.
            if (_look == LookMode.Fire) return;
            var button = _wantSelected == 0 ? _hud.PrimaryButton : _wantSelected == 1 ? _hud.SecondaryButton : _hud.TertiaryButton;
            if (button == null) return;
            Tap(button);
            _selected = _wantSelected;
        }
    }

    /// <summary>Moves the look finger by a drag, pressing it on the look field or on the fire button first.</summary>
    private void Look(LookMode mode, Vector2 drag)
    {
        if (_look == mode && !_repress && _fingers.IsDown(Fingers.Look))
        {
            var p = _fingers.Position(Fingers.Look) + drag;
            float w = _engine.Screen.Width, h = _engine.Screen.Height;
            var clamped = new Vector2(Math.Clamp(p.X, 2f, w - 3f), Math.Clamp(p.Y, 2f, h - 3f));
            if (clamped != p) _repress = true;
            _fingers.Put(Fingers.Look, clamped);
            return;
        }
        if (_fingers.IsDown(Fingers.Look))
        {
            _fingers.Lift(Fingers.Look);
            _look = LookMode.Up;
            return;
        }
        _repress = false;
        var home = mode == LookMode.Fire ? _hud.FireButton : _hud.LookField;
        if (home == null || !_fingers.IsDown(Fingers.Stick)) return;
        var at = home.ExactScreenRect.Center;
        if (mode == LookMode.Field) at.Y = _engine.Screen.Height * 0.62f;
        _fingers.Put(Fingers.Look, at);
        _look = mode;
        if (mode == LookMode.Fire) _pressedSlot = _hud.SelectedSlot;
    }

    // ---- shield ------------------------------------------------------------------------------------

    private void SampleHealth()
    {
        if (Now < _nextSample) return;
        _nextSample = Now + 0.25;
        for (int i = _healthSamples.Length - 1; i > 0; i--) _healthSamples[i] = _healthSamples[i - 1];
        _healthSamples[0] = _hud.Health;
        if (_sampleCount < _healthSamples.Length) _sampleCount++;
    }

    /// <summary>Raises the shield when the health bar has dropped fast; looks around when hit by something not on screen.</summary>
    private void Shield()
    {
        if (_sampleCount < 6) return;
        float drop = _healthSamples[5] - _healthSamples[0];
        if (drop <= 0f) return;
        if ((_lock == null || _lockRange > 60f) && drop > 0.01f * _hud.FullHealth && Now >= _searchUntil + 2.0)
        {
            // Hit by something not in front: look around for it, and leave the far target be for a while.
            _searchUntil = Now + 1.0; // a full turn at the search rate
            if (_lock != null) { _givenUp = _lock; _givenUpUntil = Now + 8.0; }
            _lock = null;
        }
        if (drop >= 0.06f * _hud.FullHealth && Now - _lastShield > ShieldInterval && _hud.ShieldButton != null
            && _tapFree)
        {
            _lastShield = Now;
            Tap(_hud.ShieldButton);
        }
    }

    private void Tap(UiRect button)
    {
        _tapFree = false;
        _tapping = button;
        _tapDown = true;
        _fingers.Put(Fingers.Tap, button.ExactScreenRect.Center);
    }
}

using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>
/// An on-screen stick. A press on it captures that pointer; the pointer's offset from the centre of the
/// stick's rectangle, divided by <see cref="HandleRange"/> (canvas units), limited to the unit circle, gives
/// <see cref="Horizontal"/> and <see cref="Vertical"/> in -1..1. A deflection of <see cref="DeadZone"/> or
/// less reads as 0. While no pointer holds it, the key axes set by
/// <see cref="SetKeyAxes"/> (or values written from code) drive the same values; the release returns to the
/// key axes (0 when none are held). It updates before the components that read it.
/// </summary>
[RunOrder(-100)]
public sealed class Joystick : Component
{
    /// <summary>Drag distance in canvas units that gives a full deflection.</summary>
    public float HandleRange = 60f;
    public float DeadZone;

    private UiRect? _rect;
    private bool _held;
    private int _pointer;
    private Vector2 _keys;

    private float _h, _v;

    /// <summary>-1 (left) .. 1 (right). Writing it from code drives the stick like keys until a pointer takes it.</summary>
    public float Horizontal { get => _h; set => _h = Math.Clamp(float.IsFinite(value) ? value : 0f, -1f, 1f); }
    /// <summary>-1 (down) .. 1 (up).</summary>
    public float Vertical { get => _v; set => _v = Math.Clamp(float.IsFinite(value) ? value : 0f, -1f, 1f); }
    public Vector2 Direction => new(Horizontal, Vertical);

    /// <summary>A pointer holds the stick.</summary>
    public bool IsHeld => _held;
    public int PointerId => _pointer;

    /// <summary>The handle's offset from the centre, in canvas units.</summary>
    public Vector2 HandleOffset => Direction * HandleRange;

    /// <summary>Where to draw the handle, in screen pixels.</summary>
    public Vector2 HandleScreenPosition
    {
        get
        {
            _rect ??= GetComponent<UiRect>();
            if (_rect == null) return Vector2.Zero;
            var r = _rect.ExactScreenRect;
            float unit = _rect.Frame.UnitPixels * _rect.Frame.K.X;
            return r.Center + HandleOffset * unit;
        }
    }

    /// <summary>Drives the stick from keys or a script (e.g. WASD as -1/0/1 per axis); a held pointer wins.</summary>
    public void SetKeyAxes(float horizontal, float vertical)
    {
        _keys = new Vector2(float.IsFinite(horizontal) ? horizontal : 0f, float.IsFinite(vertical) ? vertical : 0f);
        if (!_held) Apply(_keys);
    }

    protected internal override void OnPointerDown(PointerEvent e)
    {
        if (_held && Engine.Ui.IsHeld(_pointer)) return;
        _held = true;
        _pointer = e.PointerId;
        FollowPointer(e.Position);
    }

    protected internal override void OnPointerUp(PointerEvent e)
    {
        if (!_held || e.PointerId != _pointer) return;
        _held = false;
        Apply(_keys);
    }

    protected internal override void OnFrame()
    {
        if (_held && Engine.Ui.TryGetPointerPosition(_pointer, out var p)) FollowPointer(p);
    }

    protected internal override void OnDisabled()
    {
        _held = false;
        Horizontal = 0f;
        Vertical = 0f;
    }

    private void FollowPointer(Vector2 p)
    {
        _rect ??= GetComponent<UiRect>();
        if (_rect == null) return;
        var r = _rect.ExactScreenRect;
        var unit = _rect.Frame.UnitPixels * _rect.Frame.K;
        var range = HandleRange * unit;
        if (range.X <= 0f || range.Y <= 0f) return;
        Apply((p - r.Center) / range);
    }

    private void Apply(Vector2 raw)
    {
        float m = raw.Length();
        if (!(m > DeadZone)) raw = Vector2.Zero;
        else if (m > 1f) raw /= m;
        Horizontal = raw.X;
        Vertical = raw.Y;
    }
}

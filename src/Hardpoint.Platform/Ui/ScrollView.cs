using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>
/// A viewport (this object's rectangle) whose <see cref="Content"/> a pointer drags sideways. Once the
/// pointer has moved the drag threshold the content follows it pixel for pixel; on release it keeps its
/// speed (<see cref="Velocity"/>, screen pixels per second), which falls to <see cref="DecelerationRate"/>
/// of itself each second. The content never leaves its extent: its left edge stays at or left of the
/// viewport's left edge and its right edge at or right of the viewport's right edge. The linked
/// <see cref="HorizontalScrollbar"/> reads 0 with the content's left end shown and 1 with its right end
/// shown; writing the scrollbar's value moves the content there. Runs on real time, so it works while the
/// game is paused.
/// </summary>
public sealed class ScrollView : Component
{
    public UiRect? Content;
    public Scrollbar? HorizontalScrollbar;
    public bool Inertia = true;
    /// <summary>Fraction of the velocity kept after one second.</summary>
    public float DecelerationRate = 0.135f;

    private UiRect? _viewport;
    private Action<float>? _onScrollbar;
    private Scrollbar? _listening;
    private bool _held, _dragging, _syncing;
    private int _pointer;
    private float _pressX, _pressOffset, _velocity;

    /// <summary>Content speed in screen pixels per second (positive: moving right).</summary>
    public float Velocity => _velocity;
    public bool IsDragging => _dragging;

    /// <summary>0 with the content's left end at the viewport's left edge, 1 with its right end at the right edge.</summary>
    public float NormalizedPosition
    {
        get
        {
            if (!Extent(out float offset, out float range) || range <= 0f) return 0f;
            return Math.Clamp(offset / range, 0f, 1f);
        }
        set
        {
            if (!Extent(out _, out float range) || range <= 0f || float.IsNaN(value)) return;
            SetOffset(Math.Clamp(value, 0f, 1f) * range);
            SyncScrollbar();
        }
    }

    protected internal override void OnCreated()
    {
        _onScrollbar = OnScrollbarChanged;
    }

    protected internal override void OnEnabled() => Listen();

    protected internal override void OnDisabled()
    {
        _listening?.RemoveListener(_onScrollbar!);
        _listening = null;
        _held = false;
        _dragging = false;
        _velocity = 0f;
    }

    internal void BeginDrag(int pointerId, Vector2 position)
    {
        _held = true;
        _dragging = false;
        _pointer = pointerId;
        _velocity = 0f;
        _pressX = position.X;
        Extent(out _pressOffset, out _);
    }

    internal void StartDragging(int pointerId)
    {
        if (_held && pointerId == _pointer) _dragging = true;
    }

    internal void EndDrag(int pointerId)
    {
        if (!_held || pointerId != _pointer) return;
        _held = false;
        _dragging = false;
        if (!Inertia) _velocity = 0f;
    }

    protected internal override void OnFrame()
    {
        Listen();
        float dt = Time.UnscaledDeltaTime;
        if (!Extent(out float offset, out float range)) return;
        float max = MathF.Max(range, 0f);

        if (_held)
        {
            if (_dragging && Engine.Ui.TryGetPointerPosition(_pointer, out var p))
            {
                float wanted = Math.Clamp(_pressOffset - (p.X - _pressX), 0f, max);
                if (dt > 0f)
                {
                    float speed = (offset - wanted) / dt;
                    _velocity += (speed - _velocity) * MathF.Min(1f, dt * 10f);
                }
                SetOffset(wanted);
            }
        }
        else if (_velocity != 0f && dt > 0f)
        {
            float next = offset - _velocity * dt;
            _velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
            if (next <= 0f || next >= max) { next = Math.Clamp(next, 0f, max); _velocity = 0f; }
            if (MathF.Abs(_velocity) < 1f) _velocity = 0f;
            SetOffset(next);
        }
        else if (offset < 0f || offset > max)
        {
            SetOffset(Math.Clamp(offset, 0f, max));
        }
        SyncScrollbar();
    }

    private void Listen()
    {
        if (_listening == HorizontalScrollbar || _onScrollbar == null) return;
        _listening?.RemoveListener(_onScrollbar);
        _listening = HorizontalScrollbar;
        _listening?.AddListener(_onScrollbar);
    }

    private void OnScrollbarChanged(float value)
    {
        if (_syncing || !IsActiveAndEnabled) return;
        if (!Extent(out _, out float range) || range <= 0f) return;
        SetOffset(value * range);
    }

    private void SyncScrollbar()
    {
        if (HorizontalScrollbar == null) return;
        _syncing = true;
        HorizontalScrollbar.SetValueSilently(NormalizedPosition);
        _syncing = false;
    }

    /// <summary>How far the content is scrolled left of the viewport (pixels), and the most it can be.</summary>
    private bool Extent(out float offset, out float range)
    {
        offset = 0f; range = 0f;
        _viewport ??= GetComponent<UiRect>();
        if (_viewport == null || Content == null || Content.IsDestroyed) return false;
        var v = _viewport.ExactScreenRect;
        var c = Content.ExactScreenRect;
        offset = v.X - c.X;
        range = c.Width - v.Width;
        return true;
    }

    private void SetOffset(float offset)
    {
        if (Content == null || !Extent(out float current, out _)) return;
        float unit = Content.PixelsPerUnit.X;
        if (unit == 0f) return;
        var pos = Content.AnchoredPosition;
        pos.X += (current - offset) / unit;
        Content.AnchoredPosition = pos;
    }
}

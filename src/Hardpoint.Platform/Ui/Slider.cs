using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>
/// A bounded value control; writing outside the range stores the bound, and whole-number sliders round.
/// An interactable slider follows a pointer pressed on it from the left edge (minimum) to the right edge
/// (maximum) of its rectangle; changes made that way call <see cref="OnValueChanged"/> (with the new value for
/// operations taking a float) and the code listeners. Writing <see cref="Value"/> from code tells nobody.
/// </summary>
public sealed class Slider : Component
{
    private float _value;
    private readonly List<Action<float>> _listeners = new();
    private int _pointer;
    private bool _held;
    private UiRect? _rect;

    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    public bool Interactable = true;
    public Color FillColor = new(0.2f, 0.8f, 0.3f);
    public Color BackgroundColor = new(0f, 0f, 0f, 0.5f);
    public List<UiAction> OnValueChanged = new();

    public float Value
    {
        get => _value;
        set => _value = Clamp(value);
    }

    /// <summary>Where the value sits in the range, 0..1.</summary>
    public float Normalized => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    /// <summary>A pointer is dragging the slider.</summary>
    public bool IsHeld => _held;

    public void AddListener(Action<float> listener) { if (listener != null) _listeners.Add(listener); }
    public void RemoveListener(Action<float> listener) => _listeners.Remove(listener);

    /// <summary>Sets the value as the player would: listeners hear of it when it changes.</summary>
    public void SetValueAndNotify(float value)
    {
        float old = _value;
        _value = Clamp(value);
        if (_value == old) return;
        for (int i = 0; i < OnValueChanged.Count; i++) OnValueChanged[i]?.Invoke(_value);
        for (int i = 0; i < _listeners.Count; i++) _listeners[i](_value);
    }

    protected internal override void OnPointerDown(PointerEvent e)
    {
        if (!Interactable) return;
        _pointer = e.PointerId;
        _held = true;
        Follow(e.Position);
    }

    protected internal override void OnPointerUp(PointerEvent e)
    {
        if (!_held || e.PointerId != _pointer) return;
        Follow(e.Position);
        _held = false;
    }

    protected internal override void OnFrame()
    {
        if (!_held) return;
        if (!Interactable) { _held = false; return; }
        if (Engine.Ui.TryGetPointerPosition(_pointer, out var p)) Follow(p);
    }

    protected internal override void OnDisabled() => _held = false;

    private void Follow(Vector2 p)
    {
        _rect ??= GetComponent<UiRect>();
        if (_rect == null) return;
        var r = _rect.ExactScreenRect;
        if (r.Width <= 0f) return;
        float t = Math.Clamp((p.X - r.X) / r.Width, 0f, 1f);
        SetValueAndNotify(MinValue + (MaxValue - MinValue) * t);
    }

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = MinValue;
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }
}

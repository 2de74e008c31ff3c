namespace Hardpoint.Platform;

/// <summary>A 0..1 position along a scrollable range. Writing the value tells its listeners (a linked scroll view moves).</summary>
public sealed class Scrollbar : Component
{
    private float _value;
    private readonly List<Action<float>> _listeners = new();

    public float Value
    {
        get => _value;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _value) return;
            _value = v;
            for (int i = 0; i < _listeners.Count; i++) _listeners[i](v);
        }
    }

    public void AddListener(Action<float> listener) { if (listener != null) _listeners.Add(listener); }
    public void RemoveListener(Action<float> listener) => _listeners.Remove(listener);

    /// <summary>Sets the value without telling the listeners (the scroll view reporting its own position).</summary>
    internal void SetValueSilently(float value) => _value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}

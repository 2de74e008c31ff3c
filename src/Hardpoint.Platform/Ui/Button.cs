namespace Hardpoint.Platform;

/// <summary>
/// A clickable control: a press and a release on it, both while <see cref="Interactable"/>, call its
/// <see cref="OnClick"/> actions and then its code listeners.
/// </summary>
public sealed class Button : Component
{
    public bool Interactable = true;
    public List<UiAction> OnClick = new();

    private readonly List<Action> _listeners = new();
    private readonly List<int> _armed = new(4);

    /// <summary>A pointer pressed on the button is still down (for drawing).</summary>
    public bool IsPressed => _armed.Count > 0;

    public void AddListener(Action listener) { if (listener != null) _listeners.Add(listener); }
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Clicks from code: calls the actions and listeners when the button is interactable and active.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        for (int i = 0; i < OnClick.Count; i++) OnClick[i]?.Invoke();
        for (int i = 0; i < _listeners.Count; i++) _listeners[i]();
    }

    /// <summary>The interface system ends a press: <paramref name="over"/> when it was released over this button.</summary>
    internal void EndPress(int pointerId, bool over)
    {
        int i = _armed.IndexOf(pointerId);
        if (i < 0) return;
        _armed.RemoveAt(i);
        if (over) Click();
    }

    protected internal override void OnPointerDown(PointerEvent e)
    {
        _armed.Remove(e.PointerId);
        if (Interactable) _armed.Add(e.PointerId);
    }

    protected internal override void OnDisabled() => _armed.Clear();
}

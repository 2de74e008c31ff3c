namespace Hardpoint.Platform;

/// <summary>Scene-bound calls for a press and a release on its object (the release comes wherever the pointer is).</summary>
public sealed class PointerActions : Component
{
    public List<UiAction> OnDown = new();
    public List<UiAction> OnUp = new();

    protected internal override void OnPointerDown(PointerEvent e)
    {
        for (int i = 0; i < OnDown.Count; i++) OnDown[i]?.Invoke();
    }

    protected internal override void OnPointerUp(PointerEvent e)
    {
        for (int i = 0; i < OnUp.Count; i++) OnUp[i]?.Invoke();
    }
}

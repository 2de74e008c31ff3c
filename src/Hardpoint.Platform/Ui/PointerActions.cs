namespace Hardpoint.Platform;

/// <summary>Scene-bound calls for a press and a release on its object.</summary>
public sealed class PointerActions : Component
{
    public List<UiAction> OnDown = new();
    public List<UiAction> OnUp = new();
}

namespace Hardpoint.Platform;

/// <summary>A clickable control: a press and release on it calls its listeners.</summary>
public sealed class Button : Component
{
    public bool Interactable = true;
    public List<UiAction> OnClick = new();
}

using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>A control's rectangle: anchors and pivot as fractions of the parent rectangle, size and offset in canvas units.</summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);
    /// <summary>Whether pointers stop at this control.</summary>
    public bool RaycastTarget = true;
}

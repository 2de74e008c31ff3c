namespace Hardpoint.Platform;

/// <summary>A viewport whose content a pointer drags sideways, with inertia; linked to a scrollbar value.</summary>
public sealed class ScrollView : Component
{
    public UiRect? Content;
    public Scrollbar? HorizontalScrollbar;
    public bool Inertia = true;
    /// <summary>Fraction of the velocity kept after one second.</summary>
    public float DecelerationRate = 0.135f;
}

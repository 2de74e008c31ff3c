namespace Hardpoint.Platform;

/// <summary>A screen-space overlay holding interface controls; higher sort orders draw and receive pointers on top.</summary>
public sealed class Canvas : Component
{
    public int SortOrder;
    /// <summary>Layout size the controls are written for; the canvas scales to the screen.</summary>
    public float ReferenceWidth = 1280f;
    public float ReferenceHeight = 720f;
}

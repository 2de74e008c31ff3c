namespace Hardpoint.Platform;

/// <summary>
/// A screen-space overlay holding interface controls; higher sort orders draw and receive pointers on top
/// (equal orders: the later created canvas is on top). The canvas covers the whole screen; its controls are
/// written in canvas units, which <see cref="Scale"/> turns into pixels.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder;
    /// <summary>Layout size the controls are written for; the canvas scales to the screen.</summary>
    public float ReferenceWidth = 1280f;
    public float ReferenceHeight = 720f;
    public CanvasScaling Scaling = CanvasScaling.Fit;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale
    {
        get
        {
            var screen = Engine.Screen;
            float w = screen.Width, h = screen.Height;
            float s = Scaling switch
            {
                CanvasScaling.ConstantPixelSize => 1f,
                CanvasScaling.MatchHeight => ReferenceHeight > 0f ? h / ReferenceHeight : 1f,
                _ => ReferenceWidth > 0f && ReferenceHeight > 0f ? MathF.Min(w / ReferenceWidth, h / ReferenceHeight) : 1f,
            };
            return s > 0f && float.IsFinite(s) ? s : 1f;
        }
    }

    /// <summary>The whole screen, in pixels.</summary>
    public PixelRect ScreenRect => new(0f, 0f, Engine.Screen.Width, Engine.Screen.Height);

    /// <summary>The nearest canvas on this object or above it; null when the object is under none.</summary>
    public static Canvas? Of(SceneObject? o)
    {
        for (; o != null; o = o.Parent)
        {
            var c = o.GetComponent<Canvas>();
            if (c != null) return c;
        }
        return null;
    }
}

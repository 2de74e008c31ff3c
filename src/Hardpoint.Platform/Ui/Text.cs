namespace Hardpoint.Platform;

/// <summary>A line or block of text inside its object's rectangle.</summary>
public sealed class Text : Component
{
    public string Value = "";
    public float FontSize = 24f;
    public Color Color = Color.White;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    public bool Bold;
    /// <summary>Break lines at spaces to fit the rectangle's width; otherwise one line per line of text.</summary>
    public bool Wrap = true;
}

namespace Hardpoint.Platform;

/// <summary>A filled shape covering its object's rectangle.</summary>
public sealed class Image : Component
{
    public Color Color = Color.White;
    public ImageShape Shape = ImageShape.Rectangle;
    /// <summary>Fraction filled from the left (bars); 1 draws the whole shape.</summary>
    public float Fill = 1f;
    /// <summary>Line width in canvas units for the outline shapes (ring, frame, cross).</summary>
    public float Thickness = 4f;
}

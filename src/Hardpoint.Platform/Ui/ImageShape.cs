/*
 * Selects the shape an Image takes; the zero value is Rectangle.
 */
namespace Hardpoint.Platform;

public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Ring,
    Triangle,
    Cross,
    Frame,
}

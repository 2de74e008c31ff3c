namespace Hardpoint.Desktop.Window;

/// <summary>A monitor's rectangle on the virtual desktop, in pixels.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}

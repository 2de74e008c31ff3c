namespace Hardpoint.Desktop.Window;

public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Hardpoint";
    public bool Fullscreen { get; init; }
    public bool Resizable { get; init; } = true;

    /// <summary>4× multisampling of the window's frame buffer (fixed once the window is open).</summary>
    public bool Msaa { get; init; }

    public bool VSync { get; init; }
}

using Hardpoint.Desktop.Rendering;
using Hardpoint.Platform;

namespace Hardpoint.Desktop;

/// <summary>Draws the interface controls of every active canvas on top of the 3D frame.</summary>
public sealed class UiDrawer
{
    private readonly Engine _engine;
    private readonly Overlay _overlay;

    public UiDrawer(Engine engine, Overlay overlay)
    {
        _engine = engine;
        _overlay = overlay;
    }

    public void Draw() { }
}

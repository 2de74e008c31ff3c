using Hardpoint.Desktop.Rendering;
using Hardpoint.Platform;

namespace Hardpoint.Desktop;

/// <summary>Desktop play on top of the on-screen controls: keys, captured mouse-look and gamepad.</summary>
public sealed class DesktopControls
{
    private readonly Engine _engine;
    private readonly DesktopInput _input;

    public DesktopControls(Engine engine, DesktopInput input)
    {
        _engine = engine;
        _input = input;
    }

    public void Apply() { }

    public void DrawHints(Overlay overlay) { }
}

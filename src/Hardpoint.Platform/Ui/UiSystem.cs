namespace Hardpoint.Platform;

/// <summary>Overlay canvases and controls; delivers pointer presses and releases to the top-most control.</summary>
public sealed partial class UiSystem
{
    private readonly Engine _engine;

    internal UiSystem(Engine engine) { _engine = engine; }

    internal void DeliverPointerEvents() { }
}

namespace Hardpoint.Platform;

/// <summary>The cameras in the world; the main one is tagged "MainCamera".</summary>
public sealed partial class CameraRegistry
{
    private readonly Engine _engine;

    internal CameraRegistry(Engine engine) { _engine = engine; }
}

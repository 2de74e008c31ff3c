namespace Hardpoint.Platform;

/// <summary>This frame's touches, mouse and keys, as the host sampled them.</summary>
public sealed partial class InputState
{
    internal void BeginFrame() { }
    internal void EndFrame() { }
}

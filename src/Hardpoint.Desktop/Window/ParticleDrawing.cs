using Hardpoint.Desktop.Rendering;
using Hardpoint.Platform;

namespace Hardpoint.Desktop;

/// <summary>Feeds live particles to the renderer's batches by their look and blend.</summary>
public static class ParticleDrawing
{
    public static void Submit(Engine engine, Renderer renderer, in RenderCamera camera) { }
}

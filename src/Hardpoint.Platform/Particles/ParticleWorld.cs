namespace Hardpoint.Platform;

/// <summary>All live particle emitters; moves particles each physics step and reports their collisions.</summary>
public sealed partial class ParticleWorld
{
    private readonly Engine _engine;

    internal ParticleWorld(Engine engine) { _engine = engine; }

    internal void Step(float dt) { }

    /// <summary>Per-frame visual upkeep (ages purely visual effects by the frame's game time).</summary>
    internal void Animate(float dt) { }
}

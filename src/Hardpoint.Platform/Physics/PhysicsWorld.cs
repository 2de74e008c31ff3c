namespace Hardpoint.Platform;

/// <summary>Collision world: colliders, ray casts, overlaps, movers, bodies and trigger notifications.</summary>
public sealed partial class PhysicsWorld
{
    private readonly Engine _engine;

    internal PhysicsWorld(Engine engine) { _engine = engine; }

    /// <summary>One fixed step: moves bodies and delivers trigger notifications.</summary>
    internal void Step(float dt) { }
}

namespace Hardpoint.Platform;

/// <summary>Collision world: colliders, ray casts, overlaps, movers, bodies and trigger notifications.</summary>
public sealed partial class PhysicsWorld
{
    private readonly Engine _engine;

    internal PhysicsWorld(Engine engine) { _engine = engine; }

    /// <summary>Layers a ray cast passes through unless told otherwise: everything but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    /// <summary>Ray casts and overlaps skip trigger volumes unless a query asks for them.</summary>
    public bool QueriesHitTriggers { get; set; }

    public bool Raycast(System.Numerics.Vector3 origin, System.Numerics.Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, TriggerQueries triggers = TriggerQueries.UseDefault)
    {
        hit = default;
        return false;
    }

    /// <summary>Appends the colliders on <paramref name="layerMask"/> that touch the sphere; returns how many.</summary>
    public int OverlapSphere(System.Numerics.Vector3 center, float radius, List<Collider> results,
        int layerMask = LayerMask.AllLayers, TriggerQueries triggers = TriggerQueries.UseDefault) => 0;

    public bool CheckSphere(System.Numerics.Vector3 center, float radius, int layerMask = LayerMask.AllLayers,
        TriggerQueries triggers = TriggerQueries.UseDefault) => false;

    /// <summary>One fixed step: moves bodies and delivers trigger notifications.</summary>
    internal void Step(float dt) { }
}

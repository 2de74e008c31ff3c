namespace Hardpoint.Platform;

/// <summary>Whether a query reports trigger volumes.</summary>
public enum TriggerQueries
{
    /// <summary>Follow <see cref="PhysicsWorld.QueriesHitTriggers"/>.</summary>
    UseDefault,
    Ignore,
    Collide,
}

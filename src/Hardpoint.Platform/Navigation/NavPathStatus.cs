namespace Hardpoint.Platform;

/// <summary>Outcome of a path query.</summary>
public enum NavPathStatus
{
    /// <summary>No walkable cell near the start or the target; the path is empty.</summary>
    None,

    /// <summary>The path reaches the target, or the walkable cell nearest to it.</summary>
    Complete,

    /// <summary>The target cannot be reached; the path ends at the closest reachable point.</summary>
    Partial,
}

namespace Hardpoint.Game.Pilot;

/// <summary>What an on-screen marker looks like to a player.</summary>
public enum MarkerKind
{
    /// <summary>Brackets over an enemy.</summary>
    Enemy,
    /// <summary>A red ring: a target to destroy, or the finish.</summary>
    Target,
    /// <summary>Any other ring: an objective zone.</summary>
    Objective,
}

namespace Hardpoint.Platform;

/// <summary>How a navigation grid is baked: cell size, the agent's body and limits, and the area.</summary>
public sealed class NavGridSettings
{
    /// <summary>Edge length of one square cell in metres.</summary>
    public float CellSize { get; set; } = 1f;

    /// <summary>Radius of the agent's body; cells where it would touch a static collider are blocked.</summary>
    public float AgentRadius { get; set; } = 0.5f;

    /// <summary>Height of the agent's body.</summary>
    public float AgentHeight { get; set; } = 2f;

    /// <summary>Steepest walkable ground in degrees.</summary>
    public float MaxSlope { get; set; } = 45f;

    /// <summary>Largest ledge the agent steps up or down between neighbouring cells.</summary>
    public float StepHeight { get; set; } = 0.4f;

    public float MinX { get; set; } = -50f;
    public float MinZ { get; set; } = -50f;
    public float MaxX { get; set; } = 50f;
    public float MaxZ { get; set; } = 50f;
}

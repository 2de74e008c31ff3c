using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>What an agent carries from one steering step to the next.</summary>
public struct NavSteeringState
{
    public Vector3 Position;

    /// <summary>Facing in degrees about the up axis; a positive yaw turns +z toward +x.</summary>
    public float Yaw;

    /// <summary>Current speed along the path.</summary>
    public float Speed;

    /// <summary>Displacement of the last step divided by its time.</summary>
    public Vector3 Velocity;

    /// <summary>Index of the path point the agent walks toward; 1 for a fresh path.</summary>
    public int Corner;

    /// <summary>Horizontal distance left along the path, measured after the last step.</summary>
    public float RemainingDistance;

    /// <summary>True once the agent is within stopping distance of the end of its path.</summary>
    public bool Arrived;
}

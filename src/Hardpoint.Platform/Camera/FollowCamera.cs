using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>A third-person rig: keeps the main camera behind and above its target and sets its lens.</summary>
public sealed class FollowCamera : Component
{
    public Transform? Follow;
    public Transform? LookAt;
    /// <summary>Camera position relative to the target, in the target's yaw frame.</summary>
    public Vector3 Offset = new(0f, 4f, -9f);
    /// <summary>Seconds to close most of the gap to the wanted position.</summary>
    public float Damping = 0.15f;
    /// <summary>Lens vertical field of view in degrees, applied to the main camera.</summary>
    public float FieldOfView = 60f;
}

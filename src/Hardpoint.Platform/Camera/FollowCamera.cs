using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>
/// A third-person rig. Each frame, after the movement components, it moves its own object to
/// <see cref="Follow"/>'s position plus <see cref="Offset"/> turned by the target's yaw, looking at
/// <see cref="LookAt"/> (or the target), and gives the main camera the same pose (when the camera is
/// another object) and its <see cref="FieldOfView"/>. Without a target it follows the object tagged
/// "Player". The position closes 95 % of the gap in <see cref="Damping"/> seconds of game time, so it
/// freezes while the time scale is 0; the first frame with a target jumps straight there.
/// <para>With a <see cref="CollisionMask"/>, the camera never ends up inside or behind a wall: when the way
/// from the target to the camera's place meets a collider on those layers, the camera comes in to
/// <see cref="WallMargin"/> short of it, at once (closing in is not smoothed, moving out again is).</para>
/// </summary>
[RunOrder(100)]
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
    /// <summary>Layers the camera keeps out of (nothing: it goes wherever the offset puts it).</summary>
    public LayerMask CollisionMask = LayerMask.Nothing;
    /// <summary>How far the camera stays in front of a wall it would be behind.</summary>
    public float WallMargin = 0.4f;

    private Transform? _snappedTo;

    /// <summary>Where the rig wants to be this frame (before smoothing).</summary>
    public Vector3 WantedPosition(Transform target)
    {
        float yaw = target.EulerAngles.Y;
        return target.Position + Vector3.Transform(Offset, Rotations.Euler(0f, yaw, 0f));
    }

    protected internal override void OnFrame()
    {
        var target = Follow;
        if (target == null || target.Object.IsDestroyed)
            target = FindWithTag("Player")?.Transform;
        var cam = Engine.Cameras.Main;
        if (cam != null) cam.FieldOfView = FieldOfView;
        if (target == null) return;

        var wanted = WantedPosition(target);
        Vector3 pos;
        if (_snappedTo != target) { pos = wanted; _snappedTo = target; }
        else
        {
            float dt = Time.DeltaTime;
            float t = Damping <= 0f ? 1f : 1f - MathF.Exp(-3f * dt / Damping);
            pos = Vector3.Lerp(Transform.Position, wanted, t);
        }
        pos = KeepOutOfWalls(target.Position, pos);
        Transform.Position = pos;
        var look = LookAt != null && !LookAt.Object.IsDestroyed ? LookAt.Position : target.Position;
        Transform.LookAt(look, Vector3.UnitY);

        if (cam != null && cam.Object != Object)
            cam.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
    }

    /// <summary>The camera place, brought in front of the first wall between the target and it.</summary>
    public Vector3 KeepOutOfWalls(Vector3 from, Vector3 to)
    {
        if (CollisionMask.Value == 0) return to;
        var d = to - from;
        float len = d.Length();
        if (!(len > 1e-4f)) return to;
        var dir = d / len;
        if (!Engine.Physics.Raycast(from, dir, out var hit, len + WallMargin, CollisionMask, TriggerQueries.Ignore)) return to;
        float keep = MathF.Max(0f, hit.Distance - WallMargin);
        return from + dir * MathF.Min(keep, len);
    }
}

using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Hardpoint.Platform;

/// <summary>
/// Base of every collision shape on a scene object. A collider joins the physics world while it is
/// enabled on an active object and follows its object's world pose and scale.
/// </summary>
public abstract class Collider : Component, IDynamicTreeProxy, IRayCastable
{
    /// <summary>A trigger reports overlaps instead of blocking.</summary>
    public bool IsTrigger;

    internal PhysicsWorld? World;
    /// <summary>World centre and rotation of the shape, refreshed from the transform.</summary>
    internal Vector3 ShapePosition;
    internal Quaternion ShapeRotation = Quaternion.Identity;
    internal JBoundingBox Bounds;
    /// <summary>Registered on a static object: the pose is read once and never again.</summary>
    internal bool IsStaticShape;
    private Matrix4x4 _pose;
    private uint _poseVersion;
    private bool _hasPose;

    int IDynamicTreeProxy.NodePtr { get => TreeNode; set => TreeNode = value; }

    /// <summary>The collider's leaf in the physics world's tree.</summary>
    internal int TreeNode;
    int Jitter2.DataStructures.IPartitionedSetIndex.SetIndex { get; set; } = -1;
    JVector IDynamicTreeProxy.Velocity => JVector.Zero;
    JBoundingBox IDynamicTreeProxy.WorldBoundingBox => Bounds;

    /// <summary>World-space bounds of the shape.</summary>
    public Vector3 BoundsMin => JitterMath.V(Bounds.Min);
    public Vector3 BoundsMax => JitterMath.V(Bounds.Max);

    protected internal override void OnEnabled() => Engine.Physics.Add(this);
    protected internal override void OnDisabled() => Engine.Physics.Remove(this);

    /// <summary>Reads the transform; true when the pose changed since the last read.</summary>
    internal bool SyncPose()
    {
        var t = Transform;
        // Not recomputed since the last read: the very pose read then.
        if (_hasPose && t.IsCurrent(_poseVersion)) return false;
        var m = t.LocalToWorld;
        _poseVersion = t.Version;
        if (_hasPose && m.Equals(_pose)) return false;
        _pose = m;
        _hasPose = true;
        RefreshShape();
        return true;
    }

    /// <summary>Forces the next <see cref="SyncPose"/> to re-read the shape (after a size change).</summary>
    internal void InvalidatePose()
    {
        _hasPose = false;
        World?.PoseInvalidated();
    }

    /// <summary>Recomputes the world shape and bounds from the transform.</summary>
    internal abstract void RefreshShape();

    /// <summary>The convex shape in its local frame at <see cref="ShapePosition"/>/<see cref="ShapeRotation"/>; false if not convex.</summary>
    internal abstract bool TryGetSupport(out ShapeSupport support);

    /// <summary>Nearest entry of a ray (unit direction); a ray that starts inside the shape does not hit it.</summary>
    internal abstract bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal);

    bool IRayCastable.RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var d = JitterMath.V(direction);
        float len = d.Length();
        normal = JVector.Zero;
        lambda = 0f;
        if (len < 1e-12f) return false;
        float limit = World != null ? World.CastLimit * len : float.PositiveInfinity;
        if (!CastRay(JitterMath.V(origin), d / len, limit, out float t, out var n)) return false;
        normal = JitterMath.J(n);
        lambda = t / len;
        return true;
    }

    /// <summary>Largest absolute component of the lossy scale.</summary>
    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    internal void SetBoundsAround(Vector3 center, Vector3 halfExtents)
        => Bounds = JitterMath.Box(center - halfExtents, center + halfExtents);

    /// <summary>Axis-aligned half extents of a box with the given half sizes after rotation.</summary>
    internal static Vector3 RotatedExtents(Quaternion q, Vector3 half)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        return new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
    }
}

using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>
/// A capsule that moves its object by a displacement, sliding along walls and slopes. It collides with
/// the non-trigger colliders on <see cref="CollisionMask"/> (never its own object's or its children's),
/// climbs ledges up to <see cref="StepOffset"/>, treats surfaces steeper than <see cref="SlopeLimit"/>
/// as walls, and stays on the ground when walking down slopes and steps. For ray casts and triggers it
/// is an upright capsule on its object's layer.
/// </summary>
public sealed class CharacterMover : Collider
{
    public Vector3 Center = new(0f, 1f, 0f);
    public float Radius = 0.5f;
    public float Height = 2f;
    public float SkinWidth = 0.04f;
    public float SlopeLimit = 45f;
    public float StepOffset = 0.4f;
    /// <summary>Layers the mover collides with.</summary>
    public LayerMask CollisionMask = LayerMask.Everything;

    public bool IsGrounded { get; internal set; }
    /// <summary>Actual movement of the last <see cref="Move"/> divided by the time step it ran in.</summary>
    public Vector3 Velocity { get; internal set; }
    /// <summary>Flags of the last <see cref="Move"/>.</summary>
    public CollisionFlags LastFlags { get; private set; }

    internal CapsuleShape Shape;
    private float _moveFeetY;

    internal override void RefreshShape()
    {
        ShapePosition = Transform.Position + Center;
        ShapeRotation = Quaternion.Identity;
        Shape = CapsuleShape.Make(ShapePosition, Quaternion.Identity, MathF.Max(0.01f, Radius), MathF.Max(Height, 0.02f));
        SetBoundsAround(ShapePosition, Shape.Extents);
    }

    internal override bool TryGetSupport(out ShapeSupport support)
    {
        support = ShapeSupport.Capsule(Shape.Radius, Shape.HalfSegment);
        return true;
    }

    internal override bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
        => ShapeMath.RayCapsule(origin, direction, Shape.A, Shape.B, Shape.Radius, out distance, out normal);

    /// <summary>Moves by <paramref name="displacement"/> with collision; returns which sides touched something.</summary>
    public CollisionFlags Move(Vector3 displacement)
    {
        if (Object == null || !IsActiveAndEnabled || World == null || !IsFinite(displacement)) return CollisionFlags.None;
        World.SyncTransforms();
        var start = Transform.Position;
        var pos = start;
        _moveFeetY = start.Y + Center.Y - MathF.Max(Height, 0.02f) * 0.5f;
        var flags = CollisionFlags.None;
        bool wasGrounded = IsGrounded;
        var horizontal = new Vector3(displacement.X, 0f, displacement.Z);
        bool walking = horizontal.LengthSquared() > 1e-12f;

        float lift = 0f;
        if (wasGrounded && walking && StepOffset > 0f)
        {
            var liftFlags = CollisionFlags.None;
            var lifted = Slide(pos, new Vector3(0f, StepOffset, 0f), ref liftFlags);
            lift = MathF.Max(0f, lifted.Y - pos.Y);
            pos = lifted;
        }
        if (walking) pos = Slide(pos, horizontal, ref flags);
        var vertFlags = CollisionFlags.None;
        pos = Slide(pos, new Vector3(0f, displacement.Y - lift, 0f), ref vertFlags, true);
        flags |= vertFlags;

        // Walking down a slope or off a small step: stay on the ground.
        if (wasGrounded && (flags & CollisionFlags.Below) == 0 && displacement.Y <= 0f && StepOffset > 0f)
        {
            var snapFlags = CollisionFlags.None;
            var snapped = Slide(pos, new Vector3(0f, -StepOffset - SkinWidth, 0f), ref snapFlags, true);
            if ((snapFlags & CollisionFlags.Below) != 0) { pos = snapped; flags |= CollisionFlags.Below; }
        }

        pos = KeepAboveTerrain(pos);
        Transform.Position = pos;
        if (SyncPose()) World.Moved(this);
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        float dt = Engine.Time.DeltaTime;
        Velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        LastFlags = flags;
        return flags;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Moves in sub-steps no longer than half the radius, pushing out of whatever it meets.
    /// Coming down (<paramref name="landing"/>), it rests on what it meets instead of sliding off ledges.</summary>
    private Vector3 Slide(Vector3 pos, Vector3 delta, ref CollisionFlags flags, bool landing = false)
    {
        float len = delta.Length();
        landing &= delta.Y < 0f;
        if (len < 1e-9f) return Resolve(pos, ref flags, false);
        int steps = Math.Clamp((int)MathF.Ceiling(len / MathF.Max(0.02f, Radius * 0.5f)), 1, 200);
        var sub = delta / steps;
        for (int i = 0; i < steps; i++)
        {
            pos = Resolve(pos + sub, ref flags, landing);
        }
        return pos;
    }

    private Vector3 Resolve(Vector3 pos, ref CollisionFlags flags, bool landing)
    {
        float r = MathF.Max(0.01f, Radius);
        float cosLimit = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * (MathF.PI / 180f));
        float skin = MathF.Max(0f, SkinWidth);
        var world = World!;
        var nearby = world.Nearby;
        for (int iter = 0; iter < 4; iter++)
        {
            var center = pos + Center;
            var shape = CapsuleShape.Make(center, Quaternion.Identity, r, MathF.Max(Height, 0.02f));
            var support = ShapeSupport.Capsule(r, shape.HalfSegment);
            var ext = shape.Extents + new Vector3(skin);
            nearby.Clear();
            world.Candidates(center - ext, center + ext, nearby);
            bool pushed = false;
            for (int i = 0; i < nearby.Count; i++)
            {
                var c = nearby[i];
                if (c == this || c.IsTrigger || !CollisionMask.Contains(c.Object.Layer) || PhysicsWorld.IsPartOf(c.Object, Object)) continue;
                Vector3 n;
                float depth;
                if (c is Terrain t)
                {
                    depth = t.SpherePenetration(shape.A, r, out n);
                }
                else if (!PhysicsWorld.Penetration(support, center, Quaternion.Identity, c, out n, out depth))
                {
                    continue;
                }
                if (depth <= -skin) continue;
                CollisionFlags side = n.Y >= cosLimit - 1e-4f ? CollisionFlags.Below : n.Y < -0.7f ? CollisionFlags.Above : CollisionFlags.Sides;
                if (side == CollisionFlags.Sides && n.Y > 0.05f && c is not Terrain && IsLowLedge(c, shape.A - n * r, n, cosLimit))
                    side = CollisionFlags.Below;
                flags |= side;
                if (depth <= 0f) continue;
                Vector3 push;
                if (side == CollisionFlags.Below || (landing && n.Y > 0.3f))
                {
                    push = new Vector3(0f, MathF.Min(depth / MathF.Max(n.Y, 0.2f), depth * 3f), 0f);
                }
                else if (side == CollisionFlags.Sides)
                {
                    var h = new Vector3(n.X, 0f, n.Z);
                    float hl = h.Length();
                    push = hl > 1e-3f ? h / hl * MathF.Min(depth / hl, depth * 3f) : n * depth;
                }
                else
                {
                    push = n * depth;
                }
                pos += push;
                center += push;
                pushed = true;
            }
            if (!pushed) break;
        }
        nearby.Clear();
        return pos;
    }

    /// <summary>
    /// A contact low on the capsule that lies on the rim of a walkable top no higher than the step
    /// offset above where the move began: the mover may stand on it (step edges, kerbs).
    /// </summary>
    private bool IsLowLedge(Collider c, Vector3 contact, Vector3 n, float cosLimit)
    {
        if (contact.Y - _moveFeetY > StepOffset + 1e-3f) return false;
        var inward = new Vector3(-n.X, 0f, -n.Z);
        float l = inward.Length();
        if (l > 1e-6f) inward /= l;
        var probe = contact + inward * 0.05f + new Vector3(0f, 0.1f, 0f);
        if (!c.CastRay(probe, -Vector3.UnitY, 0.3f, out float d, out var surface) || d > 0.3f) return false;
        return surface.Y >= cosLimit - 1e-4f;
    }

    /// <summary>Whatever the pushes did, the capsule's bottom never ends below a terrain it collides with.</summary>
    private Vector3 KeepAboveTerrain(Vector3 pos)
    {
        var center = pos + Center;
        var ext = new Vector3(Radius, Height * 0.5f, Radius);
        var nearby = World!.Nearby;
        nearby.Clear();
        World!.Candidates(center - ext, center + ext + new Vector3(0f, 0.01f, 0f), nearby);
        float bottom = center.Y - MathF.Max(Height, 0.02f) * 0.5f;
        for (int i = 0; i < nearby.Count; i++)
        {
            if (nearby[i] is not Terrain t || !CollisionMask.Contains(t.Object.Layer) || !t.Contains(center.X, center.Z)) continue;
            float ground = t.HeightAt(center.X, center.Z);
            if (bottom < ground) { pos.Y += ground - bottom; bottom = ground; }
        }
        nearby.Clear();
        return pos;
    }
}

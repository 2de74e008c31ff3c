/*
 * Moves an object under gravity and drag and keeps it out of colliders that have no rigid body.
 * Enabling the component registers it with Engine.Physics and disabling removes it. Integrate
 * updates the velocity, splits the travel into short sub-steps, and after each one refreshes the
 * body's own colliders and lets Resolve push the object out. Resolve reads those collider poses,
 * so they must be synced after each position change.
 */
using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>
/// A moving body with velocity and gravity that collides with the static world. Its shape is the
/// colliders on its own object. It is pushed out of the non-trigger colliders of other objects (those
/// without a rigid body of their own) along the contact normal, losing the velocity into the surface.
/// A kinematic body neither falls nor collides; code moves its object.
/// </summary>
public sealed class RigidBody : Component
{
    public Vector3 Velocity;
    public bool UseGravity = true;
    public bool IsKinematic;
    public float Mass = 1f;
    public float Drag;


    protected internal override void OnEnabled() => Engine.Physics.AddBody(this);
    protected internal override void OnDisabled() => Engine.Physics.RemoveBody(this);

    internal void Integrate(float dt)
    {
        if (IsKinematic || !IsActiveAndEnabled) return;
        if (UseGravity) Velocity += Engine.Scenes.Settings.Gravity * dt;
        // The clamp keeps strong drag from reversing the motion: at dt 0.02, Drag 2 scales
        // velocity by 0.96, and Drag 100 gives 0 instead of -1.
        if (Drag > 0f) Velocity *= Math.Clamp(1f - Drag * dt, 0f, 1f);
        var move = Velocity * dt;
        float size = SmallestExtent();
        // A sub-step covers at most half the smallest half extent, to avoid jumping over thin
        // colliders: with size 0.5, a move of 0.6 takes ceil(0.6 / 0.25) = 3 steps. Past 64 steps
        // the sub-steps grow longer instead.
        int steps = Math.Clamp((int)MathF.Ceiling(move.Length() / MathF.Max(0.02f, size * 0.5f)), 1, 64);
        var sub = move / steps;
        for (int s = 0; s < steps; s++)
        {
            Transform.Position += sub;
            SyncOwnColliders();
            Resolve();
        }
    }

    private float SmallestExtent()
    {
        float best = float.PositiveInfinity;
        var comps = Object.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || c.World == null || c.IsTrigger) continue;
            var e = (JitterMath.V(c.Bounds.Max) - JitterMath.V(c.Bounds.Min)) * 0.5f;
            best = MathF.Min(best, MathF.Min(e.X, MathF.Min(e.Y, e.Z)));
        }
        return float.IsPositiveInfinity(best) ? 0.5f : best;
    }

    private void SyncOwnColliders()
    {
        var comps = Object.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.World != null && c.SyncPose()) c.World.Moved(c);
    }

    private void Resolve()
    {
        var world = Engine.Physics;
        var nearby = world.Nearby;
        var comps = Object.Components;
        // A push out of one collider can press the body into another, as in a corner, so up to
        // three passes run, stopping once one pushes nothing.
        for (int iter = 0; iter < 3; iter++)
        {
            bool pushed = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Collider own || own.World == null || own.IsTrigger || !own.TryGetSupport(out var shape)) continue;
                nearby.Clear();
                world.Candidates(JitterMath.V(own.Bounds.Min), JitterMath.V(own.Bounds.Max), nearby);
                for (int k = 0; k < nearby.Count; k++)
                {
                    var c = nearby[k];
                    if (c.IsTrigger || c.Object == Object || c.Object.GetComponent<RigidBody>() != null) continue;
                    Vector3 n;
                    float depth;
                    if (c is Terrain t)
                    {
                        // Terrain offers no support shape, so the collider is tested as a sphere
                        // around its position.
                        var low = own.ShapePosition;
                        float r = RoughRadius(own);
                        depth = t.SpherePenetration(low, r, out n);
                    }
                    else if (!PhysicsWorld.Penetration(shape, own.ShapePosition, own.ShapeRotation, c, out n, out depth)) continue;
                    if (depth <= 0f) continue;
                    Transform.Position += n * depth;
                    float vn = Vector3.Dot(Velocity, n);
                    // Only the part of the velocity going into the surface is removed, so sliding
                    // continues: (3, -4, 0) against normal (0, 1, 0) becomes (3, 0, 0).
                    if (vn < 0f) Velocity -= n * vn;
                    SyncOwnColliders();
                    pushed = true;
                }
            }
            if (!pushed) break;
        }
        nearby.Clear();
    }

    private static float RoughRadius(Collider c) => c switch
    {
        SphereCollider s => s.WorldRadius,
        BoxCollider b => MathF.Min(b.HalfExtents.X, MathF.Min(b.HalfExtents.Y, b.HalfExtents.Z)),
        CapsuleCollider k => k.Shape.Radius + k.Shape.HalfSegment,
        _ => 0.5f,
    };
}

/*
 * Drives a CharacterMover through small worlds built by PhysicsFixture and checks where it ends
 * up. Each test makes a fresh engine, places boxes or terrain, and moves the character in fixed
 * time steps, mostly through Walk, which adds a constant downward pull to the requested velocity.
 * Several tests first take a few steps with zero velocity, so that the walk begins from the
 * ground. The assertions then compare the final position, the collision flags or the grounded
 * state with values worked out from the geometry.
 */
using System.Numerics;
using Hardpoint.Platform;
using static Hardpoint.Platform.Tests.Physics.PhysicsFixture;

namespace Hardpoint.Platform.Tests.Physics;

public class CharacterMoverTests
{
    /// <summary>
    /// Seconds per step: Move takes a displacement, so velocities are multiplied by this, and 50
    /// steps make one second.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>
    /// The downward part is a steady 9.81 m/s, about 0.196 m per step, and does not build up as in
    /// a real fall. Only the flags of the last step are returned, or None when steps is zero.
    /// </summary>
    private static CollisionFlags Walk(CharacterMover m, Vector3 velocity, int steps)
    {
        var flags = CollisionFlags.None;
        for (int i = 0; i < steps; i++)
            flags = m.Move((velocity + new Vector3(0, -9.81f, 0)) * Dt);
        return flags;
    }

    [Fact]
    public void Mover_stands_on_a_box_floor_without_sinking_and_reports_below()
    {
        var e = NewEngine();
        Box(e, "floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var m = Mover(e, "mech", new Vector3(0, 2, 0));
        // The floor's top is at y = 0, so a 2 m drop at 0.196 m per step lands in about 11 steps
        // and the rest test standing still.
        var flags = Walk(m, Vector3.Zero, 100);
        Assert.True(m.IsGrounded);
        Assert.Equal(CollisionFlags.Below, flags);
        Assert.InRange(m.Transform.Position.Y, -0.001f, 0.02f);
        // A hard drop of 5 m in one move still ends on top.
        m.Move(new Vector3(0, -5, 0));
        Assert.InRange(m.Transform.Position.Y, -0.001f, 0.02f);
    }

    [Fact]
    public void Mover_slides_along_a_wall_it_walks_into_at_an_angle()
    {
        var e = NewEngine();
        Box(e, "floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        Box(e, "wall", new Vector3(0, 2, 3), new Vector3(40, 4, 1)); // face at z = 2.5
        var m = Mover(e, "mech", Vector3.Zero);
        Walk(m, Vector3.Zero, 5);
        // Two seconds at 5 m/s on the diagonal is about 7.07 m along each axis. The wall stops z
        // near 2, while x must still pass 7.
        var flags = Walk(m, Vector3.Normalize(new Vector3(1, 0, 1)) * 5f, 100);
        var p = m.Transform.Position;
        Assert.True((flags & CollisionFlags.Sides) != 0);
        Assert.InRange(p.Z, 1.9f, 2.01f); // radius 0.5 from the face
        Assert.True(p.X > 7f, $"slid only to x={p.X}"); // the whole sideways part of the walk survives
        Assert.True(m.IsGrounded);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.6f, false)]
    public void Mover_climbs_steps_up_to_its_step_offset(float stepHeight, bool climbs)
    {
        var e = NewEngine();
        Box(e, "floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        // Centred at half its height, the step rests on the floor and its front face is at z = 4.
        // A blocked mover of radius 0.5 therefore stops near z = 3.5, and one that climbs walks 8
        // m, well onto the top.
        Box(e, "step", new Vector3(0, stepHeight / 2, 8), new Vector3(10, stepHeight, 8));
        var m = Mover(e, "mech", Vector3.Zero);
        Walk(m, Vector3.Zero, 5);
        Walk(m, new Vector3(0, 0, 4), 100);
        var p = m.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Z > 6f);
            Assert.InRange(p.Y, stepHeight - 0.01f, stepHeight + 0.03f);
        }
        else
        {
            Assert.InRange(p.Z, 3.4f, 3.51f);
            Assert.InRange(p.Y, -0.01f, 0.03f);
        }
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void Mover_walks_up_gentle_slopes_and_not_up_steep_ones(float degrees, bool climbs)
    {
        var e = NewEngine();
        Box(e, "floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        var ramp = Box(e, "ramp", new Vector3(0, 0, 10), new Vector3(10, 1, 20), isStatic: false);
        // Tilted about its centre, the ramp's top face comes out of the floor at z = 9 for 30
        // degrees and about 9.4 for 60, ahead of the mover's start at z = 5.
        ramp.Transform.Rotation = Rotations.Euler(-degrees, 0, 0); // rises toward +z
        var m = Mover(e, "mech", new Vector3(0, 0, 5));
        Walk(m, Vector3.Zero, 5);
        Walk(m, new Vector3(0, 0, 4), 150);
        var p = m.Transform.Position;
        if (climbs) Assert.True(p.Y > 2f, $"stuck at {p}");
        else Assert.True(p.Y < 0.8f, $"climbed to {p}");
    }

    [Fact]
    public void Mover_walks_over_uneven_terrain_without_sinking()
    {
        var e = NewEngine();
        var t = Terrain(e, 5f);
        var m = Mover(e, "mech", new Vector3(-30, 10, -30));
        m.Object.Layer = TestLayers.Player;
        for (int i = 0; i < 400; i++)
        {
            m.Move(new Vector3(3f, -9.81f, 2.5f) * Dt);
            var p = m.Transform.Position;
            // Checked after every step, because sinking part of the way would not show in the
            // final position.
            Assert.True(p.Y >= t.HeightAt(p.X, p.Z) - 1e-3f, $"sank at step {i}: {p}");
        }
        var end = m.Transform.Position;
        Assert.True(m.IsGrounded);
        Assert.True(end.X > -10f);
        Assert.InRange(end.Y - t.HeightAt(end.X, end.Z), -0.001f, 0.25f);
    }

    [Fact]
    public void Mover_ignores_colliders_on_its_own_object_and_children()
    {
        var e = NewEngine();
        Box(e, "floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        var m = Mover(e, "mech", Vector3.Zero);
        var part = e.CreateObject("arm", m.Object);
        // The arm spans x from 0.35 to 0.85, inside the mover's own radius and in its direction of
        // travel. If it counted as an obstacle, the 2 m walk could not be completed.
        part.Transform.LocalPosition = new Vector3(0.6f, 1f, 0);
        part.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f) });
        Walk(m, Vector3.Zero, 3);
        Walk(m, new Vector3(2, 0, 0), 50);
        Assert.True(m.Transform.Position.X > 1.9f);
    }
}

/*
 * Checks which trigger notifications colliders receive over time, and how a rigid body falls and
 * rests. A TriggerLog placed on a collider's object records each notification, and the tests
 * advance the world with RunFrame in steps of 0.02 seconds. Objects are moved, destroyed or
 * switched off between frames, and the effect is read from the log after the next ones. Logs are
 * cleared between phases, so each comparison covers one phase, and a missing or repeated entry
 * fails it.
 */
using System.Numerics;
using Hardpoint.Platform;
using static Hardpoint.Platform.Tests.Physics.PhysicsFixture;

namespace Hardpoint.Platform.Tests.Physics;

/// <summary>Writes every trigger notification it receives as "kind:other".</summary>
public sealed class TriggerLog : Component
{
    public readonly List<string> Seen = new();
    protected internal override void OnTriggerEnter(Collider other) => Seen.Add("enter:" + other.Object.Name);
    protected internal override void OnTriggerStay(Collider other) => Seen.Add("stay:" + other.Object.Name);
    protected internal override void OnTriggerExit(Collider other) => Seen.Add("exit:" + other.Object.Name);
}

public class TriggerTests
{
    /// <summary>
    /// The zone covers x and z from -2 to 2 and y from 0 to 2. The mover starts outside it at z =
    /// 10, and both sides carry a log.
    /// </summary>
    private static (Engine, TriggerLog zone, CharacterMover mech, TriggerLog mechLog) Scene()
    {
        var e = NewEngine();
        var zone = Box(e, "zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var zoneLog = zone.Object.AddComponent<TriggerLog>();
        var mech = Mover(e, "mech", new Vector3(0, 0, 10));
        var mechLog = mech.Object.AddComponent<TriggerLog>();
        return (e, zoneLog, mech, mechLog);
    }

    [Fact]
    public void Enter_once_stay_each_step_exit_once_on_both_sides()
    {
        var (e, zone, mech, mechLog) = Scene();
        e.RunFrame(0.02f);
        Assert.Empty(zone.Seen);
        mech.Transform.Position = new Vector3(0, 0, 1);
        for (int i = 0; i < 3; i++) e.RunFrame(0.02f);
        Assert.Equal(new[] { "enter:mech", "stay:mech", "stay:mech" }, zone.Seen);
        Assert.Equal(new[] { "enter:zone", "stay:zone", "stay:zone" }, mechLog.Seen);
        zone.Seen.Clear();
        mech.Transform.Position = new Vector3(0, 0, 10);
        e.RunFrame(0.02f);
        // A second frame outside shows that the exit is not repeated.
        e.RunFrame(0.02f);
        Assert.Equal(new[] { "exit:mech" }, zone.Seen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void One_inside_that_is_destroyed_or_deactivated_gives_one_exit_and_no_more_stays(bool destroy)
    {
        var (e, zone, mech, _) = Scene();
        mech.Transform.Position = Vector3.Zero;
        e.RunFrame(0.02f);
        e.RunFrame(0.02f);
        zone.Seen.Clear();
        if (destroy) { e.Destroy(mech.Object); e.FlushDestroys(); } // as at the end of a frame
        else mech.Object.SetActive(false);
        for (int i = 0; i < 5; i++) e.RunFrame(0.02f);
        Assert.Equal(new[] { "exit:mech" }, zone.Seen);
        // Only a deactivated object can come back. Its return must count as a new enter, not as a
        // stay.
        if (destroy) return;
        zone.Seen.Clear();
        mech.Object.SetActive(true);
        e.RunFrame(0.02f);
        Assert.Equal(new[] { "enter:mech" }, zone.Seen);
    }

    [Fact]
    public void Static_colliders_and_terrain_do_not_count_but_moving_ones_and_bodies_do()
    {
        var e = NewEngine();
        var zone = Sphere(e, "zone", Vector3.Zero, 3f, trigger: true);
        var log = zone.Object.AddComponent<TriggerLog>();
        // The wall reaches into the zone, from x = 1.5, so only its static flag keeps it out of
        // the log. The crate overlaps equally on the other side but is not static.
        Box(e, "wall", new Vector3(2, 0, 0), Vector3.One);
        Terrain(e, 2f);
        Box(e, "crate", new Vector3(-2, 0, 0), Vector3.One, isStatic: false);
        var ball = Sphere(e, "ball", new Vector3(0, 2.5f, 0), 0.3f, isStatic: false);
        // Without gravity the ball stays where it was placed, its centre 2.5 from the middle of a
        // zone of radius 3.
        ball.Object.AddComponent(new RigidBody { UseGravity = false });
        e.RunFrame(0.02f);
        // Sorted because the test does not depend on which of the two enters is reported first.
        log.Seen.Sort(StringComparer.Ordinal);
        Assert.Equal(new[] { "enter:ball", "enter:crate" }, log.Seen);
    }

    [Fact]
    public void Rigid_body_falls_onto_the_ground_and_stops()
    {
        var e = NewEngine();
        Box(e, "floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ball = Sphere(e, "ball", new Vector3(0, 5, 0), 0.5f, isStatic: false);
        var body = ball.Object.AddComponent<RigidBody>();
        // Three seconds of frames for a 4.5 m fall; a ball of radius 0.5 rests with its centre at
        // y = 0.5.
        for (int i = 0; i < 150; i++) e.RunFrame(0.02f);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.52f);
        Assert.True(MathF.Abs(body.Velocity.Y) < 0.5f);
        body.IsKinematic = true;
        // At this speed one frame would carry the ball 1 m down, so an unchanged height shows that
        // a kinematic body is not moved by its velocity here.
        body.Velocity = new Vector3(0, -50, 0);
        e.RunFrame(0.02f);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.52f);
    }
}

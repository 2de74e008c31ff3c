/*
 * Checks ParticleSweep, which casts a group of neighbouring particle moves against colliders
 * gathered once for the whole group. Its calls go in a fixed order: Begin with a layer mask,
 * Gather with a box round the moves, Covers and Cast for each move, then End. The results are
 * compared exactly with a reference, either the physics world's own ray cast or a plain loop over
 * the tree's candidates. The last test goes through a whole engine instead and counts the
 * collisions of particles shut in a room.
 */
using System.Numerics;
using Hardpoint.Platform;
using static Hardpoint.Platform.Tests.Physics.PhysicsFixture;

namespace Hardpoint.Platform.Tests.Particles;

public class ParticleSweepTests
{
    /// <summary>Terrain, boxes, spheres, capsules, movers, a trigger and a collider on a masked-out layer, close together.</summary>
    private static Engine Clutter()
    {
        var e = NewEngine();
        Terrain(e, 4f, size: 60f, resolution: 33);
        var rng = new Random(5);
        for (int i = 0; i < 40; i++)
        {
            var at = new Vector3(rng.NextSingle() * 40f - 20f, rng.NextSingle() * 4f, rng.NextSingle() * 40f - 20f);
            switch (i % 6)
            {
                case 0: Box(e, $"box{i}", at, new Vector3(0.05f + rng.NextSingle() * 3f, 0.05f + rng.NextSingle() * 3f, 0.05f + rng.NextSingle() * 3f)); break;
                case 1: Sphere(e, $"sphere{i}", at, 0.2f + rng.NextSingle() * 1.5f, isStatic: false); break;
                case 2:
                    var o = e.CreateObject($"capsule{i}");
                    o.Transform.Position = at;
                    o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * 6f, rng.NextSingle() * 6f, 0f);
                    o.AddComponent(new CapsuleCollider { Radius = 0.3f + rng.NextSingle(), Height = 1f + rng.NextSingle() * 3f });
                    break;
                case 3: Mover(e, $"mover{i}", at); break;
                case 4: Box(e, $"trigger{i}", at, new Vector3(3f), trigger: true); break;
                default: Box(e, $"ghost{i}", at, new Vector3(2f), layer: Layers.IgnoreRaycast); break;
            }
        }
        // No frame is run here, so the physics world has to be told of the new poses before
        // anything is cast against it.
        e.Physics.SyncTransforms();
        return e;
    }

    [Fact]
    public void Grouped_sweeps_find_the_same_hit_as_a_ray_cast_through_the_tree()
    {
        var e = Clutter();
        var sweep = new ParticleSweep(e.Physics);
        // Seeded apart from the scene's own generator, so changing the scene does not shift the
        // moves, and the other way round.
        var rng = new Random(11);
        int mask = PhysicsWorld.DefaultRaycastLayers;
        int hits = 0, moves = 0;
        var from = new Vector3[ParticleSweep.GroupSize];
        var step = new Vector3[ParticleSweep.GroupSize];
        for (int group = 0; group < 400; group++)
        {
            // A run of neighbouring moves, short and long (fast particles cross several colliders in a step).
            var centre = new Vector3(rng.NextSingle() * 44f - 22f, rng.NextSingle() * 8f - 1f, rng.NextSingle() * 44f - 22f);
            // Each component of a move lies within plus or minus reach, so in one group of four a
            // move can be up to about 35 m long, and otherwise about 3.5 m.
            float reach = group % 4 == 0 ? 20f : 2f;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int k = 0; k < from.Length; k++)
            {
                from[k] = centre + new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f);
                step[k] = new Vector3(rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f) * reach;
                // The box must hold the start and the end of each move, because the sweep knows
                // only the colliders gathered for that box.
                min = Vector3.Min(min, Vector3.Min(from[k], from[k] + step[k]));
                max = Vector3.Max(max, Vector3.Max(from[k], from[k] + step[k]));
            }
            sweep.Begin(mask);
            sweep.Gather(min, max);
            for (int k = 0; k < from.Length; k++)
            {
                float len = step[k].Length();
                Assert.True(sweep.Covers(from[k], from[k] + step[k]));
                // The reference. The step is passed as it is, not normalised, to both casts, so
                // both meet the same rounding.
                bool expected = e.Physics.CastRay(from[k], step[k], len, mask, false, null, out var want);
                bool actual = sweep.Cast(from[k], step[k], len, out var got);
                Assert.Equal(expected, actual);
                moves++;
                // On a miss only the outcome is compared; the hit data carries nothing to check.
                if (!expected) continue;
                hits++;
                Assert.Same(want.Collider, got.Collider);
                // Compared without a tolerance: sharing the gathering across a group must not
                // change a single bit of the result.
                Assert.Equal(want.Distance, got.Distance);
                Assert.Equal(want.Point, got.Point);
                Assert.Equal(want.Normal, got.Normal);
            }
            sweep.End();
        }
        // The table is only worth something when it holds plenty of both outcomes and every kind of collider.
        Assert.InRange(hits, moves / 10, moves - moves / 10);
    }

    /// <summary>
    /// Boxes, some with an exact twin (every move that enters one enters the other at the same distance), spheres
    /// and movers, on layers the sweep hits and on one it does not.
    /// </summary>
    private static Engine Twins(int solid)
    {
        var e = NewEngine();
        // Seeded with the count, so each size of scene has its own fixed layout.
        var rng = new Random(solid);
        float reach = Reach(solid);
        for (int i = 0; i < solid; i++)
        {
            var at = new Vector3(rng.NextSingle() * 2f * reach - reach, rng.NextSingle() * 4f, rng.NextSingle() * 2f * reach - reach);
            var size = new Vector3(0.2f + rng.NextSingle() * 2f, 0.2f + rng.NextSingle() * 2f, 0.2f + rng.NextSingle() * 2f);
            switch (i % 4)
            {
                case 0:
                    Box(e, $"box{i}", at, size);
                    Box(e, $"twin{i}", at, size);
                    // The twin uses up an index, so it counts towards solid. For 10 the loop runs
                    // with i = 0, 2, 3, 4, 6, 7 and 8 and places exactly 10 colliders on the
                    // layers the sweep hits.
                    i++;
                    break;
                case 1: Sphere(e, $"sphere{i}", at, 0.3f + rng.NextSingle(), isStatic: false); break;
                case 2: Mover(e, $"mover{i}", at); break;
                default: Box(e, $"box{i}", at, size, isStatic: false); break;
            }
            // Plenty on a layer the sweep leaves alone, as enemies are for their own fire.
            Box(e, $"other{i}", at + new Vector3(0.5f, 0f, 0.5f), size, layer: Layers.IgnoreRaycast, isStatic: false);
        }
        // As in the other scene, the poses must reach the physics world by hand because no frame
        // runs.
        e.Physics.SyncTransforms();
        return e;
    }

    /// <summary>
    /// Half the width of the square in which colliders and moves are placed. Ten colliders share 4
    /// m by 4 m and sixty share 16 m by 16 m, so moves meet them often in both cases.
    /// </summary>
    private static float Reach(int solid) => solid < 20 ? 2f : 8f;

    /// <summary>The sweep as it was before the solid colliders could be listed: the tree's candidates in its order.</summary>
    private static bool TreeOrderCast(Engine e, int mask, Vector3 groupMin, Vector3 groupMax, Vector3 origin, Vector3 step, float length, out Collider? hit, out float distance)
    {
        // The boxes are widened a little so that rounding cannot drop a collider that a move only
        // just touches. The vectors are passed by value, so the caller's box stays as it was.
        const float slack = 0.01f;
        groupMin -= new Vector3(slack);
        groupMax += new Vector3(slack);
        var found = new List<Collider>();
        e.Physics.Candidates(groupMin, groupMax, found);
        var end = origin + step;
        var lo = Vector3.Min(origin, end);
        var hi = Vector3.Max(origin, end);
        // Dividing by the length need not give exactly length 1, so the direction is normalised
        // again. The cast then measures along unit, and t / dirLength turns its answer back into
        // units of dir. The length must not be 0. The test compares distances exactly, so
        // reordering this arithmetic can break it.
        var dir = step / length;
        float dirLength = dir.Length();
        var unit = dir / dirLength;
        float limit = length * dirLength;
        // Starting from the full length means that a hit exactly at the end of the move does not
        // count; on a miss, the distance returned is the length itself.
        float best = length;
        hit = null;
        foreach (var c in found)
        {
            // Triggers and colliders on other layers are dropped before any geometry is looked at,
            // so they cannot shorten best.
            if (c.IsTrigger || !PhysicsWorld.OnLayers(c, mask)) continue;
            var min = e.Physics.BoundsOf(c, out var max) - new Vector3(slack);
            max += new Vector3(slack);
            if (max.X < groupMin.X || max.Y < groupMin.Y || max.Z < groupMin.Z || min.X > groupMax.X || min.Y > groupMax.Y || min.Z > groupMax.Z) continue;
            if (hi.X < min.X || hi.Y < min.Y || hi.Z < min.Z || lo.X > max.X || lo.Y > max.Y || lo.Z > max.Z) continue;
            if (!c.CastRay(origin, unit, limit, out float t, out _)) continue;
            float lambda = t / dirLength;
            // The strict comparison keeps the first of two colliders entered at the same distance.
            // With exact twins the winner is therefore the one the tree lists first, which is the
            // rule the sweep has to reproduce.
            if (lambda < best)
            {
                best = lambda;
                hit = c;
            }
        }
        distance = best;
        return hit != null;
    }

    [Theory]
    [InlineData(10, true)]    // few solid colliders on the layers: listed once a step
    [InlineData(60, false)]   // many: through the tree
    public void Listed_or_through_the_tree_the_sweep_picks_the_collider_the_tree_order_sweep_picks_even_on_a_tie(int solid, bool listed)
    {
        var e = Twins(solid);
        var sweep = new ParticleSweep(e.Physics);
        var rng = new Random(7);
        int mask = PhysicsWorld.DefaultRaycastLayers;
        int hits = 0, moves = 0;
        for (int group = 0; group < 300; group++)
        {
            // Three groups in a row carry the same step number, so a list of colliders made for a
            // step serves more than one group.
            sweep.Begin(mask, step: group / 3);
            // Makes sure that each row of data runs the branch it is meant for; without it, a
            // changed threshold could leave one of them untested.
            Assert.Equal(listed, sweep.ListsColliders);
            float reach = Reach(solid);
            var centre = new Vector3(rng.NextSingle() * 2f * reach - reach, rng.NextSingle() * 5f - 0.5f, rng.NextSingle() * 2f * reach - reach);
            var from = new Vector3[ParticleSweep.GroupSize];
            var step = new Vector3[ParticleSweep.GroupSize];
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int k = 0; k < from.Length; k++)
            {
                from[k] = centre + new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 2f;
                // Each third group moves up to 12 m along an axis, the others up to 3 m, so both
                // long crossings and short hops are tried.
                step[k] = new Vector3(rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f) * (group % 3 == 0 ? 12f : 3f);
                min = Vector3.Min(min, Vector3.Min(from[k], from[k] + step[k]));
                max = Vector3.Max(max, Vector3.Max(from[k], from[k] + step[k]));
            }
            sweep.Gather(min, max);
            for (int k = 0; k < from.Length; k++)
            {
                float len = step[k].Length();
                // The same unwidened box goes to both sides; the reference adds its own slack.
                bool expected = TreeOrderCast(e, mask, min, max, from[k], step[k], len, out var want, out float distance);
                bool actual = sweep.Cast(from[k], step[k], len, out var got);
                Assert.Equal(expected, actual);
                moves++;
                if (!expected) continue;
                hits++;
                // The same object is required, not just an equal one: twins have the same shape
                // and distance, so only identity shows which was picked.
                Assert.Same(want, got.Collider);
                Assert.Equal(distance, got.Distance);
            }
            sweep.End();
        }
        Assert.InRange(hits, moves / 10, moves - moves / 10);
        // Twins were entered at the same distance often enough to matter, and settled through the tree when listed.
        if (listed) Assert.True(sweep.TieSweeps > 20, $"{sweep.TieSweeps} ties");
        else Assert.Equal(0, sweep.TieSweeps);
    }

    [Fact]
    public void A_move_outside_the_gathered_box_is_not_covered()
    {
        var e = Clutter();
        var sweep = new ParticleSweep(e.Physics);
        sweep.Begin(PhysicsWorld.DefaultRaycastLayers);
        Assert.False(sweep.Covers(Vector3.Zero, Vector3.One)); // nothing gathered yet
        sweep.Gather(new Vector3(-1f), new Vector3(1f));
        // A move that ends exactly on the corner of the gathered box still counts as covered.
        Assert.True(sweep.Covers(Vector3.Zero, Vector3.One));
        Assert.False(sweep.Covers(Vector3.Zero, new Vector3(0f, 0f, 1.5f)));
        sweep.End();
        // After End the gathered box no longer applies, so a later move cannot be cast against
        // colliders of an earlier group.
        Assert.False(sweep.Covers(Vector3.Zero, Vector3.One));
    }

    [Theory]
    [InlineData(40f)]
    [InlineData(900f)]
    public void Particles_flying_every_way_inside_a_room_of_thin_walls_all_hit_it(float speed)
    {
        // Many die in one step and the last ones are moved into their places, flying the other way.
        var e = NewEngine();
        var gun = e.CreateObject("gun");
        // The cap is above 600, so no particle is refused, and the lifetime of 5 s is far longer
        // than the 0.8 s simulated. Only a wall can end a particle.
        var em = new ParticleEmitter { Speed = speed, Spread = 180f, Lifetime = 5f, Collides = true, MaxParticles = 2000 };
        gun.AddComponent(em);
        var rec = new HitRecorder { emitter = em };
        gun.AddComponent(rec);
        // The walls are centred 6 m out and 0.04 m thick, which puts their inner faces at 5.98 m.
        const float half = 6f, thin = 0.04f;
        Box(e, "east", new Vector3(half, 0, 0), new Vector3(thin, 2 * half, 2 * half));
        Box(e, "west", new Vector3(-half, 0, 0), new Vector3(thin, 2 * half, 2 * half));
        Box(e, "up", new Vector3(0, half, 0), new Vector3(2 * half, thin, 2 * half));
        Box(e, "down", new Vector3(0, -half, 0), new Vector3(2 * half, thin, 2 * half));
        Box(e, "north", new Vector3(0, 0, half), new Vector3(2 * half, 2 * half, thin));
        Box(e, "south", new Vector3(0, 0, -half), new Vector3(2 * half, 2 * half, thin));
        em.Emit(600);
        Assert.Equal(600, em.ParticleCount);
        // At 40 m/s a particle moves 0.8 m a frame and needs at most 13 frames or so to reach even
        // a corner, 10.4 m away. At 900 m/s it moves 18 m, past the whole room, in the first
        // frame.
        for (int i = 0; i < 40; i++) e.RunFrame(0.02f);
        int events = 0;
        foreach (var c in rec.Calls) events += c.Events;
        Assert.Equal(0, em.ParticleCount);
        // One event for each particle: fewer would mean that some slipped through or were skipped
        // when the list was reordered, more that some were counted twice.
        Assert.Equal(600, events);
        // The largest coordinate of a hit is its distance from the centre towards the wall it
        // struck, so this holds for all six walls at once.
        foreach (var ev in rec.Events) Assert.InRange(MathF.Max(MathF.Abs(ev.Intersection.X), MathF.Max(MathF.Abs(ev.Intersection.Y), MathF.Abs(ev.Intersection.Z))), half - thin, half + 1e-3f);
    }
}

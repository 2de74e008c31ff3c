/*
 * Tests ParticleEmitter through a running engine: a test adds an emitter to an object, starts it
 * with Emit or Play, advances time with RunFrame and reads the particles or the collision calls.
 * HitRecorder sits on the emitter's own object, where the collision call arrives with the object
 * that was hit. Expected counts and sizes come from multiplying frames by the frame time, so frame
 * counts, speeds and lifetimes belong together and should be changed together.
 */
using System.Numerics;
using Hardpoint.Platform;
using static Hardpoint.Platform.Tests.Physics.PhysicsFixture;

namespace Hardpoint.Platform.Tests.Particles;

/// <summary>Records particle collision calls and the events it could read during each.</summary>
public sealed class HitRecorder : Component
{
    /// <summary>
    /// Must be set before the first collision, since the callback reads it without a null check.
    /// </summary>
    public ParticleEmitter? emitter;
    public readonly List<(string Object, int Events)> Calls = new();
    public readonly List<ParticleCollisionEvent> Events = new();
    /// <summary>
    /// Handed to GetCollisionEvents on each call and reused; the events are copied to Events before
    /// the next call can overwrite them.
    /// </summary>
    private readonly List<ParticleCollisionEvent> _scratch = new();

    protected internal override void OnParticleCollision(SceneObject other)
    {
        int n = emitter!.GetCollisionEvents(other, _scratch);
        Calls.Add((other.Name, n));
        Events.AddRange(_scratch);
    }
}

public class ParticleTests
{
    /// <summary>
    /// The object is not rotated, so particles fly along +z. With the default rate of 0 nothing is
    /// streamed and a test decides by Emit how many there are.
    /// </summary>
    private static (Engine, ParticleEmitter, HitRecorder) Gun(Vector3 pos, float speed, float rate = 0f)
    {
        var e = NewEngine();
        var o = e.CreateObject("gun");
        o.Transform.Position = pos;
        var em = new ParticleEmitter { Speed = speed, Rate = rate, Lifetime = 2f, Collides = true };
        o.AddComponent(em);
        var rec = new HitRecorder { emitter = em };
        o.AddComponent(rec);
        return (e, em, rec);
    }

    [Theory]
    [InlineData(300f)]
    [InlineData(1000f)]
    public void A_fast_particle_does_not_pass_through_a_thin_wall(float speed)
    {
        var (e, em, rec) = Gun(Vector3.Zero, speed);
        // The near face is at 23.3 - 0.025 = 23.275 m. At 300 m/s a step covers 6 m and the wall
        // lies between 18 and 24 m; at 1000 m/s it lies between 20 and 40 m. In both cases no step
        // ends inside the wall, so a test of end points alone would miss it.
        Box(e, "wall", new Vector3(0, 0, 23.3f), new Vector3(4, 4, 0.05f));
        em.Emit(1);
        for (int i = 0; i < 30; i++) e.RunFrame(0.02f);
        Assert.Single(rec.Calls);
        Assert.Equal(("wall", 1), rec.Calls[0]);
        var ev = rec.Events[0];
        Assert.Equal(23.275f, ev.Intersection.Z, 2);
        Assert.Equal(-Vector3.UnitZ, ev.Normal);
        Assert.Equal("wall", ev.Collider.Object.Name);
        Assert.Equal(0, em.ParticleCount); // died on impact
    }

    [Fact]
    public void Two_particles_hitting_one_object_in_a_step_give_one_call_with_two_events()
    {
        var (e, em, rec) = Gun(Vector3.Zero, 50f);
        Box(e, "target", new Vector3(0, 0, 3), new Vector3(4, 4, 1));
        // Stands behind the gun and must not show up in the calls.
        Box(e, "other", new Vector3(0, 0, -3), new Vector3(4, 4, 1));
        em.Emit(2);
        for (int i = 0; i < 5; i++) e.RunFrame(0.02f); // face at 2.5 m, 1 m per step
        // Calls are grouped by the object hit, so two particles arriving in the same step give one
        // entry with a count of 2.
        Assert.Equal(new[] { ("target", 2) }, rec.Calls);
        Assert.Equal(2, rec.Events.Count);
    }

    [Fact]
    public void Particles_in_flight_keep_hitting_after_stop_and_layers_filter_hits()
    {
        var (e, em, rec) = Gun(Vector3.Zero, 10f, rate: 50f);
        // A child of the gun with an emitter of its own, to show that Play and Stop reach down the
        // hierarchy.
        var child = e.CreateObject("muzzle2", em.Object);
        var childEm = new ParticleEmitter { Rate = 50f, Speed = 10f };
        child.AddComponent(childEm);
        Box(e, "ghost", new Vector3(0, 0, 2), new Vector3(4, 4, 0.2f), layer: Layers.IgnoreRaycast);
        Box(e, "target", new Vector3(0, 0, 5), new Vector3(4, 4, 0.2f));
        // Sets all bits but the one of the ghost's layer. The ghost stands in front of the target,
        // so a particle that failed to ignore it would be recorded under the wrong name.
        em.CollisionLayers = new LayerMask(~(1 << Layers.IgnoreRaycast));
        em.Play();
        Assert.True(childEm.IsPlaying);
        for (int i = 0; i < 10; i++) e.RunFrame(0.02f); // 0.2 s: nothing has reached 4.9 m yet
        Assert.Empty(rec.Calls);
        em.Stop();
        Assert.False(em.IsPlaying);
        Assert.False(childEm.IsPlaying);
        int inFlight = em.ParticleCount;
        // 50 per second for 0.2 s makes 10; one fewer is accepted because of rounding in the
        // emission timing.
        Assert.True(inFlight >= 9);
        // One more second carries even the youngest particle past the 4.9 m face, well within its
        // lifetime of 2 s, so each one in flight must end in a hit.
        for (int i = 0; i < 50; i++) e.RunFrame(0.02f);
        int events = 0;
        foreach (var c in rec.Calls) { Assert.Equal("target", c.Object); events += c.Events; }
        Assert.Equal(inFlight, events);
        Assert.Equal(0, em.ParticleCount);
    }

    [Fact]
    public void Bursts_rate_lifetime_and_the_particle_cap()
    {
        var e = NewEngine();
        var o = e.CreateObject("fx");
        // Particles live 0.5 s and the cycle lasts 1 s, so the two bursts, at 0 and 0.3 s, die at
        // about 0.5 and 0.8 s, before the next cycle begins.
        var em = new ParticleEmitter { Rate = 0f, Lifetime = 0.5f, Duration = 1f, Looping = true, MaxParticles = 25, Speed = 1f };
        em.Bursts.Add(new ParticleBurst { Time = 0f, Count = 10 });
        em.Bursts.Add(new ParticleBurst { Time = 0.3f, Count = 5 });
        o.AddComponent(em);
        em.Play();
        e.RunFrame(0.02f);
        Assert.Equal(10, em.ParticleCount);
        for (int i = 0; i < 15; i++) e.RunFrame(0.02f); // t = 0.32
        Assert.Equal(15, em.ParticleCount);
        for (int i = 0; i < 15; i++) e.RunFrame(0.02f); // t = 0.62: the first burst has died
        Assert.Equal(5, em.ParticleCount);
        // 20 more frames lead to t = 1.02. The burst of 5 is gone and the new cycle has just
        // released its 10.
        for (int i = 0; i < 20; i++) e.RunFrame(0.02f); // next cycle's first burst
        Assert.Equal(10, em.ParticleCount);
        em.Emit(100);
        // Only 15 of the 100 fit beside the 10 alive; the rest are dropped without an error.
        Assert.Equal(25, em.ParticleCount);
        em.Clear();
        Assert.Equal(0, em.ParticleCount);
    }

    [Fact]
    public void Spread_speed_gravity_size_and_colour_follow_the_settings()
    {
        var e = NewEngine();
        var o = e.CreateObject("fx");
        o.Transform.Rotation = Rotations.Euler(0, 90, 0); // forward is +x
        var em = new ParticleEmitter { Rate = 0f, Speed = 10f, SpeedMax = 20f, Spread = 10f, Lifetime = 1f, Gravity = 1f,
            StartSize = 1f, EndSize = 3f, StartColor = Color.White, EndColor = Color.Black };
        o.AddComponent(em);
        em.Emit(200);
        e.RunFrame(0.02f);
        // The cosine of the spread angle with a hundredth of a degree to spare. A direction lies
        // inside the cone when its dot product with the axis is at least this.
        float cos = MathF.Cos(10.01f * MathF.PI / 180f);
        foreach (var p in em.Particles)
        {
            float s = p.Velocity.Length();
            Assert.InRange(s, 9.5f, 20.5f);
            // One step of gravity has already been added, so it is taken off again to get back the
            // velocity at launch. The speed range above is half a unit wider at each end for the
            // same reason.
            var v0 = p.Velocity - e.Scenes.Settings.Gravity * 0.02f;
            Assert.True(Vector3.Dot(Vector3.Normalize(v0), Vector3.UnitX) >= cos);
            // Age 0.02 of a lifetime of 1 s: 1 + (3 - 1) * 0.02 = 1.04.
            Assert.Equal(1.04f, p.Size, 3);
        }
        // 25 frames in all give an age of 0.5 s, half the lifetime, so size and colour are half
        // way between their start and end values.
        for (int i = 0; i < 24; i++) e.RunFrame(0.02f);
        var q = em.Particles[0];
        Assert.Equal(2f, q.Size, 2);
        Assert.Equal(0.5f, q.Color.R, 2);
        Assert.True(q.Velocity.Y < -4f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Size_and_colour_are_the_lerps_of_the_settings_at_each_particles_age_exactly(bool collides)
    {
        var e = NewEngine();
        Box(e, "wall", new Vector3(0, 0, 6), new Vector3(6, 6, 0.5f));
        var o = e.CreateObject("fx");
        // Without death on impact, particles that reach the wall live on, and the collision path
        // has to update their size and colour as well.
        var em = new ParticleEmitter { Rate = 300f, Speed = 4f, SpeedMax = 12f, Spread = 40f, Lifetime = 0.7f, Gravity = 0.3f,
            StartSize = 0.31f, EndSize = 0.07f, StartColor = new Color(0.9f, 0.35f, 0.1f, 1f), EndColor = new Color(0.13f, 0.2f, 0.77f, 0f),
            Collides = collides, DieOnImpact = false };
        o.AddComponent(em);
        em.Play();
        int checkedParticles = 0;
        // 50 frames last 0.83 s, longer than the lifetime of 0.7 s, so particles also die during
        // the run and the check covers the list as it changes.
        for (int frame = 0; frame < 50; frame++)
        {
            // The emitter turns and moves: new particles start from where it is at their step.
            o.Transform.Position = new Vector3(MathF.Sin(frame * 0.3f), 0f, 0f);
            o.Transform.Rotation = Rotations.Euler(0f, frame * 7f, 0f);
            e.RunFrame(1f / 60f);
            foreach (var p in em.Particles)
            {
                float t = p.Age / p.Lifetime;
                // Compared exactly, so the emitter has to get the same float result as this
                // expression; a rearranged formula could differ in the last bit.
                Assert.Equal(em.StartSize + (em.EndSize - em.StartSize) * t, p.Size);
                Assert.Equal(Color.Lerp(em.StartColor, em.EndColor, t), p.Color);
                checkedParticles++;
            }
        }
        Assert.True(checkedParticles > 1000);
    }

    [Fact]
    public void A_particle_starts_at_the_emitters_pose_of_its_step()
    {
        var e = NewEngine();
        var parent = e.CreateObject("mech");
        var o = e.CreateObject("muzzle");
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = new Vector3(0f, 1f, 2f);
        var em = new ParticleEmitter { Rate = 50f, Speed = 10f, Lifetime = 5f };
        o.AddComponent(em);
        em.Play();
        for (int frame = 0; frame < 30; frame++)
        {
            // The parent moves between steps; the muzzle's own transform is only marked stale.
            parent.Transform.Position = new Vector3(frame * 3f, 0f, 0f);
            parent.Transform.Rotation = Rotations.Euler(0f, frame * 10f, 0f);
            int before = em.ParticleCount;
            e.RunFrame(0.02f);
            // 50 per second at 0.02 s is about one particle a frame, but rounding can leave a
            // frame without one, and then there is no newborn to look at.
            if (em.ParticleCount == before) continue;
            // No particle dies within these 0.6 s, so the last entry is the newest.
            var born = em.Particles[em.ParticleCount - 1];
            Assert.Equal(0.02f, born.Age, 5);
            // A new particle is already moved by a full step in the frame it is born, so going
            // back along its velocity gives the point it started from.
            var start = born.Position - born.Velocity * 0.02f;
            Assert.True(Vector3.Distance(o.Transform.Position, start) < 1e-3f, $"frame {frame}: {start} vs {o.Transform.Position}");
            Assert.True(Vector3.Dot(Vector3.Normalize(born.Velocity), o.Transform.Forward) > 0.9999f);
        }
    }

    [Fact]
    public void Same_inputs_give_the_same_particles()
    {
        // Each call builds its own engine, so equal output means that the random spread and speed
        // do not depend on the clock or on what ran before.
        static string Run()
        {
            var e = NewEngine();
            Box(e, "wall", new Vector3(0, 0, 8), new Vector3(6, 6, 0.5f));
            var o = e.CreateObject("fx");
            var em = new ParticleEmitter { Rate = 200f, Speed = 15f, SpeedMax = 30f, Spread = 25f, Lifetime = 1f, Gravity = 0.5f, Collides = true, DieOnImpact = false };
            o.AddComponent(em);
            em.Play();
            for (int i = 0; i < 40; i++) e.RunFrame(1f / 60f);
            var sb = new System.Text.StringBuilder();
            foreach (var p in em.Particles) sb.Append(p.Position.ToString()).Append(';');
            return sb.ToString();
        }
        var a = Run();
        // Guards against two empty results, which would be equal as well.
        Assert.True(a.Length > 100);
        Assert.Equal(a, Run());
    }

    /// <summary>
    /// Only counts, because a recorder that fills lists would allocate memory itself and spoil the
    /// measurement.
    /// </summary>
    private sealed class QuietTarget : Component
    {
        public int Calls;
        protected internal override void OnParticleCollision(SceneObject other) => Calls++;
    }

    [Fact]
    public void A_gun_that_joined_the_world_allocates_nothing_when_it_first_fires_and_hits()
    {
        var e = NewEngine();
        Box(e, "wall", new Vector3(0, 0, 4), new Vector3(6, 6, 0.2f));
        ParticleEmitter NewGun(string name)
        {
            var o = e.CreateObject(name);
            var em = new ParticleEmitter { Speed = 40f, Spread = 10f, Lifetime = 1f, Rate = 0f, Bursts = { new ParticleBurst { Count = 6 } }, Collides = true };
            o.AddComponent(em);
            o.AddComponent(new QuietTarget());
            return em;
        }
        // One gun fires and hits first, so the frame's own paths have run once.
        var first = NewGun("first");
        first.Emit(6);
        for (int i = 0; i < 10; i++) e.RunFrame(0.02f);
        Assert.True(first.Object.GetComponent<QuietTarget>()!.Calls > 0);

        // Fresh guns, one per round; the least of three rounds (a collection set off elsewhere can add to one).
        long allocated = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            var gun = NewGun($"gun{round}");
            // Lets the new gun join the world before measuring starts, so memory set aside on
            // joining is not counted.
            e.RunFrame(0.02f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            gun.Emit(6);
            for (int i = 0; i < 10; i++) e.RunFrame(0.02f);
            // The counter covers the current thread only, and the smallest round is kept, so one
            // round free of allocation is enough to pass.
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
            // At 0.8 m a frame the six particles lie between 3.2 and 4 m in the fifth step. The
            // wall's face is at 3.9 m, or 3.96 m along the edge of the cone, so they all hit in
            // that step and give one call.
            Assert.Equal(1, gun.Object.GetComponent<QuietTarget>()!.Calls);
            Assert.Equal(0, gun.ParticleCount);
        }
        Assert.Equal(0, allocated);
    }
}

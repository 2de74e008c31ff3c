/*
 * Checks that letting idle emitters sleep changes nothing that can be observed. Two identical
 * worlds get the same random actions; in one, each emitter is woken before each frame, while the
 * other passes over the idle ones as it normally does. After each frame their states, written out
 * as text with floats as bits, must be equal. The comparison holds only while both worlds draw the
 * same random numbers in the same order.
 */
using System.Numerics;
using Hardpoint.Platform;
using static Hardpoint.Platform.Tests.Physics.PhysicsFixture;

namespace Hardpoint.Platform.Tests.Particles;

/// <summary>Counts collision calls on an emitter's object.</summary>
public sealed class HitCounter : Component
{
    public int Calls;
    protected internal override void OnParticleCollision(SceneObject other) => Calls++;
}

public class IdleEmitterTests
{
    private sealed class Run
    {
        public readonly Engine Engine = NewEngine();
        public readonly List<(SceneObject Object, ParticleEmitter Emitter, HitCounter Hits)> Guns = new();
        /// <summary>
        /// Counts guns ever made and is not lowered when one is destroyed, so a replacement gets a
        /// new name and new settings, the same in both worlds.
        /// </summary>
        private int _made;

        public Run()
        {
            Box(Engine, "wall", new Vector3(0, 0, 6), new Vector3(40, 40, 0.5f));
            for (int i = 0; i < 40; i++) AddGun();
        }

        public void AddGun()
        {
            // All settings follow from n, so the two worlds match without sharing anything. The
            // remainders give a mix: gun 3 has no rate and no burst and so has nothing to do until
            // Emit is called, while gun 1 streams and loops.
            int n = _made++;
            var o = Engine.CreateObject("gun" + n);
            o.Transform.Position = new Vector3(n % 7 - 3, n % 5 - 2, 0);
            o.Transform.Rotation = Rotations.Euler(n % 3 * 10f, n % 4 * 15f, 0f);
            var em = new ParticleEmitter
            {
                Rate = n % 3 == 0 ? 0f : 20f + n, Speed = 5f + n % 9, Spread = n % 2 * 20f, Lifetime = 0.2f + n % 5 * 0.3f,
                Looping = n % 4 != 0, Duration = 0.5f, Collides = n % 2 == 0, DieOnImpact = n % 6 != 0, Gravity = n % 3,
                StartSize = 0.1f, EndSize = 0.5f,
            };
            if (n % 5 == 0) em.Bursts.Add(new ParticleBurst { Time = 0.1f, Count = 3 });
            o.AddComponent(em);
            var hits = new HitCounter();
            o.AddComponent(hits);
            Guns.Add((o, em, hits));
        }

        /// <summary>Every slot visited, as if no emitter were ever idle.</summary>
        public void WakeAll()
        {
            var list = Engine.Particles.Emitters;
            for (int i = 0; i < list.Count; i++) Engine.Particles.Wake(list[i]);
        }

        /// <summary>
        /// The number of draws depends on the action picked, so both worlds must hold their guns in
        /// the same order. Two of the nine values do nothing.
        /// </summary>
        public void Act(Random rng)
        {
            int k = rng.Next(Guns.Count);
            var (o, em, _) = Guns[k];
            switch (rng.Next(9))
            {
                case 0: em.Play(); break;
                case 1: em.Stop(); break;
                case 2: em.Emit(rng.Next(1, 4)); break;
                case 3: em.Clear(); break;
                case 4: o.SetActive(!o.ActiveSelf); break;
                case 5: o.SetActive(false); if (rng.Next(2) == 0) em.Play(); else em.Stop(); o.SetActive(true); break; // out and back before the list is compacted
                // The replacement goes to the end of the list, which shifts the indices after k in
                // the same way in both worlds.
                case 6: Engine.Destroy(o); Guns.RemoveAt(k); AddGun(); break;
                default: break;
            }
        }

        public string State()
        {
            var s = new System.Text.StringBuilder();
            foreach (var (o, em, hits) in Guns)
            {
                s.Append(o.Name).Append(' ').Append(em.IsPlaying).Append(' ').Append(hits.Calls).Append(':');
                foreach (var p in em.Particles)
                    s.Append(' ').Append(BitConverter.SingleToInt32Bits(p.Position.X)).Append(',')
                        .Append(BitConverter.SingleToInt32Bits(p.Position.Y)).Append(',')
                        .Append(BitConverter.SingleToInt32Bits(p.Position.Z)).Append(',')
                        .Append(BitConverter.SingleToInt32Bits(p.Size)).Append(',')
                        .Append(BitConverter.SingleToInt32Bits(p.Color.A));
                s.Append('\n');
            }
            return s.ToString();
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Passing_over_idle_emitters_gives_exactly_what_stepping_every_emitter_gives(int seed)
    {
        var skipping = new Run();
        var visiting = new Run();
        var rngA = new Random(seed);
        var rngB = new Random(seed);
        int sleepingSeen = 0, particlesSeen = 0, hitsSeen = 0;
        for (int frame = 0; frame < 300; frame++)
        {
            int acts = rngA.Next(4);
            // The count was already drawn from rngA; this draw is thrown away and only keeps rngB
            // level with it.
            rngB.Next(4);
            for (int a = 0; a < acts; a++) { skipping.Act(rngA); visiting.Act(rngB); }
            // Has to come after the actions and before the frame, so that no emitter in this world
            // enters the step asleep.
            visiting.WakeAll();
            skipping.Engine.RunFrame(0.02f);
            visiting.Engine.RunFrame(0.02f);
            Assert.Equal(visiting.State(), skipping.State());

            foreach (var (_, em, hits) in skipping.Guns)
            {
                particlesSeen += em.ParticleCount;
                // Adds the running total of each gun on each frame, so this counts a hit again on
                // later frames; it serves only to show that there were some.
                hitsSeen += hits.Calls;
                // Emitters without a world are left out, because they are not asleep in the sense
                // tested here. One that is asleep must be idle.
                if (em.World != null && !skipping.Engine.Particles.IsAwake(em))
                {
                    sleepingSeen++;
                    Assert.True(em.IsIdle, "an emitter with work was passed over");
                }
            }
        }
        // The runs must have had idle emitters to pass over, particles and hits.
        Assert.True(sleepingSeen > 1000, $"sleeping {sleepingSeen}");
        Assert.True(particlesSeen > 1000, $"particles {particlesSeen}");
        Assert.True(hitsSeen > 0, $"hits {hitsSeen}");
    }
}

/*
 * Builds a scene of 50 colliders and ten particle emitters in an engine with no log output, then
 * times steps of it and returns the figures as one line of text. A local function drives the
 * movers, the physics and the particles, in that order, for 300 uncounted steps and then for the
 * counted ones. The step number sets the movers' direction, so the counted steps carry on the same
 * motion.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Bench;

/// <summary>Cost of one physics step (bodies, triggers and particles) in a busy scene, and its heap use.</summary>
public static class PhysicsBench
{
    public static string Run(int steps = 2000)
    {
        var e = new Engine(new EngineOptions { LogOutput = null });
        var terrain = e.CreateObject("terrain");
        terrain.Static = true;
        terrain.AddComponent(new Terrain { Size = new Vector2(200, 200), Resolution = 129, MaxHeight = 6f, NoiseScale = 60f });
        int colliders = 1;
        // Starts at 1 for the terrain and stops at 45, so 44 blocks are made: 29 static and 15
        // not, boxes and spheres by turns.
        for (int i = 0; colliders < 45; i++, colliders++)
        {
            var o = e.CreateObject("block" + i);
            o.Static = i % 3 != 0;
            o.Transform.Position = new Vector3((i % 8) * 6f - 21f, 3f, (i / 8) * 6f + 8f);
            if (i % 2 == 0) o.AddComponent(new BoxCollider { Size = new Vector3(3, 6, 1) });
            else o.AddComponent(new SphereCollider { Radius = 1.5f });
        }
        for (int i = 0; i < 3; i++, colliders++)
        {
            var zone = e.CreateObject("zone" + i);
            zone.Transform.Position = new Vector3(i * 10f - 10f, 1f, 0f);
            zone.AddComponent(new BoxCollider { Size = new Vector3(4, 2, 4), IsTrigger = true });
        }
        var movers = new List<CharacterMover>();
        for (int i = 0; i < 2; i++, colliders++)
        {
            var m = e.CreateObject("mech" + i);
            m.Transform.Position = new Vector3(i * 4f, 10f, 0f);
            movers.Add(m.AddComponent<CharacterMover>());
        }
        for (int i = 0; i < 10; i++)
        {
            var g = e.CreateObject("gun" + i);
            g.Transform.Position = new Vector3(i * 3f - 15f, 3f, 0f);
            g.Transform.Rotation = Rotations.Euler(0, (i - 5) * 4f, 0);
            // Rate 90 over a lifetime of 1 asks for about 90 particles, so the cap of 50 is what
            // holds each emitter.
            var em = new ParticleEmitter { Rate = 90f, Speed = 80f, SpeedMax = 300f, Spread = 6f, Lifetime = 1f, Gravity = 0.3f,
                MaxParticles = 50, Collides = true, DieOnImpact = false };
            g.AddComponent(em);
            em.Play();
        }

        const float dt = GameTime.PhysicsStep;
        void StepOnce(int k)
        {
            for (int m = 0; m < movers.Count; m++)
                movers[m].Move(new Vector3(MathF.Sin(k * 0.01f + m), -9.81f, MathF.Cos(k * 0.01f)) * (dt * 4f));
            e.Physics.Step(dt);
            e.Particles.Step(dt);
        }
        for (int k = 0; k < 300; k++) StepOnce(k);
        int live = e.Particles.LiveParticleCount;
        var sw = Stopwatch.StartNew();
        // Read after the stopwatch is made and before the result text, so neither is counted; it
        // covers this thread's allocations alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < steps; k++) StepOnce(k + 300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        sw.Stop();
        double usPerStep = sw.Elapsed.TotalMilliseconds * 1000.0 / steps;
        // The 6 taken off are the terrain, 3 triggers and 2 movers: 50 - 6 = 44 blocks.
        return string.Create(CultureInfo.InvariantCulture,
            $"physics step: {usPerStep:0.0} us/step over {steps} steps, {live} live particles, {colliders} colliders (terrain, {colliders - 6} blocks, 3 triggers, 2 movers), {(double)allocated / steps:0.#} heap bytes/step");
    }
}

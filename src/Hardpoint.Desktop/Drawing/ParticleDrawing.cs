using System.Numerics;
using Hardpoint.Platform;
using RColor = Raylib_cs.Color;

namespace Hardpoint.Desktop.Drawing;

/// <summary>
/// Feeds live particles to the renderer's batches by their emitter's blend (additive or alpha) and look:
/// sparks as small billboards, tracers stretched along their velocity, bolts as fat bright billboards with a
/// white core, beams as strips from the emitter to the particle, smoke as soft puffs that grow and fade, fire
/// as glowing balls with a hot core. Particles move between physics steps by their velocity.
/// </summary>
public static class ParticleDrawing
{
    /// <summary>Most particles drawn per frame at a quality level (0 lowest).</summary>
    public static int Limit(int qualityLevel) => qualityLevel switch
    {
        <= 0 => 1200,
        1 => 3000,
        _ => 8000,
    };

    /// <summary>Particles drawn in the last frame and those skipped by the limit or the draw distance.</summary>
    public static int Drawn { get; private set; }
    public static int Skipped { get; private set; }

    public static void Submit(Engine engine, Renderer renderer, in RenderCamera camera, float drawDistance = 500f)
    {
        int limit = Limit(engine.Screen.QualityLevel);
        float ahead = engine.Particles.TimeSinceStep;
        float maxSq = drawDistance * drawDistance;
        var eye = camera.Position;
        // World size of one screen pixel per metre of distance: small shots stay a few pixels wide far away.
        float pixel = 2f * MathF.Tan(camera.FieldOfView * (MathF.PI / 360f)) / MathF.Max(1f, engine.Screen.Height);
        int drawn = 0, skipped = 0;
        var emitters = engine.Particles.Emitters;
        for (int i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (e.IsDestroyed || !e.IsActiveAndEnabled) continue;
            var particles = e.Particles;
            var buffer = e.Blend == ParticleBlend.Alpha ? renderer.AlphaParticles : renderer.AdditiveParticles;
            var origin = e.Origin;
            // A firing weapon flickers at its muzzle, so shots read even when they fly straight away from the camera.
            if (e.IsPlaying && e.Look is ParticleLook.Tracer or ParticleLook.Bolt or ParticleLook.Beam && drawn < limit
                && Vector3.DistanceSquared(origin, eye) < maxSq)
            {
                float flicker = 0.55f + 0.45f * Flicker(engine.Time.FrameCount, i);
                float flash = Math.Clamp(e.StartSize * 3f, 0.3f, 0.9f) * (0.8f + 0.4f * flicker);
                renderer.AdditiveParticles.AddBillboard(origin, flash, Hot(e.StartColor, 0.6f * flicker));
                drawn++;
            }
            if (particles.Length == 0) continue;
            // Many beam strips overlap along one ray: share the brightness between them.
            float beamShare = e.Look == ParticleLook.Beam ? MathF.Min(1f, 4f / particles.Length) : 1f;
            for (int k = 0; k < particles.Length; k++)
            {
                ref readonly var p = ref particles[k];
                var pos = p.Position + p.Velocity * ahead;
                float distSq = Vector3.DistanceSquared(pos, eye);
                if (distSq > maxSq) { skipped++; continue; }
                if (drawn >= limit) { skipped++; continue; }
                drawn++;
                float life = p.Lifetime > 0f ? Math.Clamp(p.Age / p.Lifetime, 0f, 1f) : 0f;
                float size = MathF.Max(0.01f, p.Size);
                float minSize = MathF.Sqrt(distSq) * pixel * MinPixels(e.Look);
                if (size < minSize) size = minSize;
                var c = p.Color;
                switch (e.Look)
                {
                    case ParticleLook.Spark:
                        buffer.AddBillboard(pos, size, Rgba(c, 1f));
                        break;
                    case ParticleLook.Tracer:
                    {
                        float speed = p.Velocity.Length();
                        float length = Math.Clamp(speed * 0.035f, size * 3f, 8f);
                        var tail = speed > 1e-3f ? pos - p.Velocity * (length / speed) : pos - Vector3.UnitY * length;
                        buffer.AddTracer(tail, pos, size * 1.6f, Rgba(c, 0.8f));
                        buffer.AddTracer(tail, pos, size * 0.6f, Hot(c, 1f));
                        break;
                    }
                    case ParticleLook.Bolt:
                        buffer.AddBillboard(pos, size * 2.2f, Rgba(c, 0.85f));
                        buffer.AddBillboard(pos, size * 0.9f, Hot(c, 0.6f));
                        break;
                    case ParticleLook.Beam:
                        buffer.AddTracer(origin, pos, size, Rgba(c, beamShare));
                        buffer.AddTracer(origin, pos, size * 0.35f, Hot(c, 0.7f * beamShare));
                        break;
                    case ParticleLook.Smoke:
                    {
                        // Grows as it ages and fades in its last part.
                        float fade = life < 0.15f ? life / 0.15f : 1f - MathF.Max(0f, life - 0.4f) / 0.6f;
                        buffer.AddBillboard(pos, size * (1f + life * 0.8f), Rgba(c, 0.75f * fade));
                        break;
                    }
                    case ParticleLook.Fire:
                    {
                        float fade = 1f - life * life;
                        buffer.AddBillboard(pos, size * (1f + life * 0.5f), Rgba(c, fade));
                        if (life < 0.5f) buffer.AddBillboard(pos, size * 0.5f, Hot(c, (0.5f - life) * 1.6f));
                        break;
                    }
                }
            }
        }
        Drawn = drawn;
        Skipped = skipped;
    }

    // 0..1, changing every frame, different per emitter.
    private static float Flicker(long frame, int index)
    {
        uint h = (uint)frame * 2654435761u ^ (uint)index * 40503u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return (h & 0xFFFF) / 65535f;
    }

    private static float MinPixels(ParticleLook look) => look switch
    {
        ParticleLook.Spark => 3f,
        ParticleLook.Tracer => 3f,
        ParticleLook.Bolt => 5f,
        ParticleLook.Beam => 3f,
        _ => 2f,
    };

    private static RColor Rgba(Platform.Color c, float alpha) => new(
        Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alpha));

    // Toward white for the bright middle of bolts, beams and flames.
    private static RColor Hot(Platform.Color c, float alpha) => new(
        Byte(0.55f + c.R * 0.45f), Byte(0.55f + c.G * 0.45f), Byte(0.55f + c.B * 0.45f), Byte(c.A * alpha));

    private static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}

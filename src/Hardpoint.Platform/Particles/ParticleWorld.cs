namespace Hardpoint.Platform;

/// <summary>
/// All live particle emitters. Each physics step moves their particles in world space, sweeps the
/// colliding ones against the colliders (the whole move of each particle, so fast ones cannot tunnel), and
/// then tells each emitter's object about the objects its particles hit.
/// </summary>
public sealed class ParticleWorld
{
    private readonly Engine _engine;
    private readonly List<ParticleEmitter> _emitters = new();
    private bool _dirty;
    private ParticleSweep? _sweep;

    internal ParticleWorld(Engine engine)
    {
        _engine = engine;
        Random = new GameRandom(engine.Options.Seed ^ 0x5EED_9A27_1C3Bul);
    }

    /// <summary>Draws of emission directions and speeds; separate from the game's random source.</summary>
    internal GameRandom Random { get; }

    /// <summary>Collision sweeps of the colliding particles, shared by the emitters (one simulates at a time).</summary>
    internal ParticleSweep Sweep => _sweep ??= new ParticleSweep(_engine.Physics);

    /// <summary>Emitters for drawing; skip those that are not <see cref="Component.IsActiveAndEnabled"/>.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    /// <summary>Game seconds since the last particle step, for drawing particles between steps.</summary>
    public float TimeSinceStep { get; private set; }

    public int LiveParticleCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _emitters.Count; i++) if (_emitters[i].World != null) n += _emitters[i].ParticleCount;
            return n;
        }
    }

    /// <summary>Room for this many more emitters.</summary>
    internal void MakeRoom(int emitters) => _emitters.EnsureCapacity(_emitters.Count + emitters);

    internal void Add(ParticleEmitter e)
    {
        if (e.World != null) return;
        e.World = this;
        if (e.Listed) return; // removed and back before the list was compacted
        e.Listed = true;
        _emitters.Add(e);
    }

    internal void Remove(ParticleEmitter e)
    {
        if (e.World != this) return;
        e.World = null;
        _dirty = true; // dropped from the list at the next step, so loops under way keep their places
    }

    /// <summary>Counts the particle steps; the physics world stands still during one.</summary>
    internal long StepCount { get; private set; }

    internal void Step(float dt)
    {
        StepCount++;
        Compact();
        TimeSinceStep = 0f;
        int count = _emitters.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _emitters[i];
            if (e.World != null) e.Simulate(dt, this);
        }
        for (int i = 0; i < count; i++)
        {
            var e = _emitters[i];
            if (e.World != null && e.HasEvents) e.Notify();
        }
    }

    /// <summary>While game time stands still: the emitters that run on real time take a step of their own.</summary>
    internal void StepUnscaled(float dt)
    {
        if (!(dt > 0f)) return;
        StepCount++;
        Compact();
        int count = _emitters.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _emitters[i];
            if (e.World != null && e.UnscaledTime) e.Simulate(MathF.Min(dt, 0.1f), this);
        }
    }

    /// <summary>Per-frame upkeep: counts the time since the last step for in-between drawing.</summary>
    internal void Animate(float dt)
    {
        Compact();
        TimeSinceStep += dt;
    }

    private void Compact()
    {
        if (!_dirty) return;
        _dirty = false;
        int w = 0;
        for (int r = 0; r < _emitters.Count; r++)
        {
            if (_emitters[r].World == this) _emitters[w++] = _emitters[r];
            else _emitters[r].Listed = false;
        }
        _emitters.RemoveRange(w, _emitters.Count - w);
    }
}

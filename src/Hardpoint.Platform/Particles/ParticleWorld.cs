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
    // Per list slot: the emitter may have work this step (playing, particles or events). An idle emitter's
    // step does nothing, so the step passes over idle slots without touching the emitter.
    private bool[] _awake = Array.Empty<bool>();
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
    internal void MakeRoom(int emitters)
    {
        _emitters.EnsureCapacity(_emitters.Count + emitters);
        FitAwake();
    }

    private void FitAwake()
    {
        if (_awake.Length < _emitters.Capacity) Array.Resize(ref _awake, _emitters.Capacity);
    }

    internal void Add(ParticleEmitter e)
    {
        if (e.World != null) return;
        e.World = this;
        if (e.Listed) { Wake(e); return; } // removed and back before the list was compacted
        e.Listed = true;
        e.ListIndex = _emitters.Count;
        _emitters.Add(e);
        FitAwake();
        _awake[e.ListIndex] = true;
    }

    internal bool IsAwake(ParticleEmitter e) => e.Listed && _awake[e.ListIndex];

    /// <summary>The emitter has work again (it plays or got particles); its slot is visited from the next step.</summary>
    internal void Wake(ParticleEmitter e)
    {
        if (e.Listed && e.World == this) _awake[e.ListIndex] = true;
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
        var awake = _awake;
        for (int i = 0; i < count; i++)
        {
            if (!awake[i]) continue;
            var e = _emitters[i];
            if (e.World == null) continue;
            e.Simulate(dt, this);
            if (e.IsIdle) awake[i] = false;
        }
        for (int i = 0; i < count; i++)
        {
            if (!awake[i]) continue;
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
            var e = _emitters[r];
            if (e.World == this)
            {
                _awake[w] = _awake[r];
                e.ListIndex = w;
                _emitters[w++] = e;
            }
            else e.Listed = false;
        }
        Array.Clear(_awake, w, _emitters.Count - w);
        _emitters.RemoveRange(w, _emitters.Count - w);
    }
}

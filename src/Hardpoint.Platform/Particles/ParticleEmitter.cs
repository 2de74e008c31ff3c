using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>
/// Emits particles from its object along its forward axis. <see cref="Play"/> and <see cref="Stop"/> act on
/// the child emitters too; particles already in flight live out their lifetime after a stop.
/// Colliding particles report to components on the emitter's object through OnParticleCollision, during
/// which <see cref="GetCollisionEvents"/> gives that step's events with the object hit.
/// </summary>
public sealed class ParticleEmitter : Component, IRecyclable
{
    public bool PlayOnStart;
    /// <summary>Also plays while the game is paused (time scale 0), in real time: a blast under a panel.</summary>
    public bool UnscaledTime;
    public bool Looping = true;
    /// <summary>Seconds one cycle lasts; bursts are timed within it.</summary>
    public float Duration = 1f;
    /// <summary>Particles per second while playing.</summary>
    public float Rate = 10f;
    public List<ParticleBurst> Bursts = new();
    public float Speed = 20f;
    public float SpeedMax = -1f;
    /// <summary>Half-angle in degrees of the emission cone.</summary>
    public float Spread;
    public float Lifetime = 1f;
    /// <summary>Multiplier of the scene gravity.</summary>
    public float Gravity;
    public float StartSize = 0.2f;
    public float EndSize = 0.2f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;
    public int MaxParticles = 500;
    public bool Collides;
    public LayerMask CollisionLayers = LayerMask.Everything;
    public bool DieOnImpact = true;
    public ParticleBlend Blend = ParticleBlend.Additive;
    public ParticleLook Look = ParticleLook.Spark;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private ParticleCollisionEvent[] _events = Array.Empty<ParticleCollisionEvent>();
    private SceneObject?[] _eventObjects = Array.Empty<SceneObject?>();
    private int _eventCount;
    private float _cycleTime;
    private float _rateCarry;
    private bool _playing;
    internal ParticleWorld? World;
    internal bool Listed;
    internal int ListIndex;

    /// <summary>True while emitting (from a play until a stop, or the end of a cycle that does not loop).</summary>
    public bool IsPlaying => _playing;

    // Disabling already empties the particles and stops emission.
    void IRecyclable.OnRecycled() { }
    public int ParticleCount => _count;
    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);
    /// <summary>World position particles start from (beams are drawn from here).</summary>
    public Vector3 Origin => Transform.Position;

    protected internal override void OnEnabled()
    {
        Engine.Particles.Add(this);
        Reserve();
        if (PlayOnStart) PlaySelf();
    }

    /// <summary>Makes the particle and event arrays on joining the world, so the first shots and hits in play allocate nothing.</summary>
    internal void Reserve()
    {
        int max = Math.Max(0, MaxParticles);
        if (_particles.Length == 0 && max > 0) _particles = new Particle[Math.Min(max, FirstSize())];
        if (Collides && _events.Length == 0)
        {
            _events = new ParticleCollisionEvent[FirstEventSize];
            _eventObjects = new SceneObject?[FirstEventSize];
        }
    }

    private const int FirstEventSize = 8;

    // The first array holds twice the expected peak (restarts overlap the last emission), so an emitter never grows in steady play.
    private int FirstSize() => Math.Max(4, 2 * ExpectedPeak());

    protected internal override void OnDisabled()
    {
        Engine.Particles.Remove(this);
        _playing = false;
        _count = 0;
        _eventCount = 0;
    }

    /// <summary>Starts emitting here and in every child emitter.</summary>
    public void Play() => ForTree(Object, TreeAct.Play);

    /// <summary>Stops emitting here and in every child emitter; live particles fly on.</summary>
    public void Stop() => ForTree(Object, TreeAct.Stop);

    /// <summary>Removes the live particles here and in every child emitter.</summary>
    public void Clear() => ForTree(Object, TreeAct.Clear);

    private void PlaySelf()
    {
        if (_playing) return;
        _playing = true;
        World?.Wake(this);
        _cycleTime = 0f;
        _rateCarry = 0f;
    }

    private enum TreeAct { Play, Stop, Clear }

    // A plain switch rather than a delegate: the first stop of a run then makes nothing either.
    private static void ForTree(SceneObject o, TreeAct act)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ParticleEmitter e || e.IsDestroyed) continue;
            switch (act)
            {
                case TreeAct.Play: e.PlaySelf(); break;
                case TreeAct.Stop: e._playing = false; break;
                default: e._count = 0; e._eventCount = 0; break;
            }
        }
        for (int i = 0; i < o.ChildCount; i++) ForTree(o.GetChild(i), act);
    }

    /// <summary>Emits <paramref name="count"/> particles at once.</summary>
    public void Emit(int count)
    {
        if (Object == null || !IsActiveAndEnabled) return;
        var rng = Engine.Particles.Random;
        var pose = default(Pose);
        for (int i = 0; i < count; i++) Spawn(rng, ref pose);
        if (_count > 0) World?.Wake(this);
    }

    /// <summary>Where particles start, read from the transform at the first spawn of a step (most steps spawn nothing).</summary>
    private struct Pose
    {
        public bool Known;
        public Vector3 Position;
        public Quaternion Rotation;
    }

    /// <summary>Copies this step's collision events with <paramref name="other"/> into <paramref name="into"/>; returns how many.</summary>
    public int GetCollisionEvents(SceneObject other, List<ParticleCollisionEvent> into)
    {
        into.Clear();
        for (int i = 0; i < _eventCount; i++)
            if (_eventObjects[i] == other) into.Add(_events[i]);
        return into.Count;
    }

    private void Spawn(GameRandom rng, ref Pose pose)
    {
        int max = Math.Max(0, MaxParticles);
        if (_count >= max) return;
        if (!pose.Known)
        {
            pose.Position = Transform.Position;
            pose.Rotation = Transform.Rotation;
            pose.Known = true;
        }
        if (_count == _particles.Length)
        {
            int size = _particles.Length == 0 ? FirstSize() : _particles.Length * 2;
            Array.Resize(ref _particles, Math.Min(max, size));
        }
        var dir = Vector3.UnitZ;
        if (Spread > 0f)
        {
            // Uniform over the spherical cap of the cone.
            float cosMax = MathF.Cos(Math.Clamp(Spread, 0f, 180f) * (MathF.PI / 180f));
            float z = 1f - rng.Value * (1f - cosMax);
            float phi = rng.Value * MathF.PI * 2f;
            float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            dir = new Vector3(s * MathF.Cos(phi), s * MathF.Sin(phi), z);
        }
        float speed = SpeedMax > Speed ? rng.Range(Speed, SpeedMax) : Speed;
        ref var p = ref _particles[_count++];
        p.Position = pose.Position;
        p.Velocity = Vector3.Transform(dir, pose.Rotation) * speed;
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-3f, Lifetime);
        p.Size = StartSize;
        p.Color = StartColor;
    }

    /// <summary>Particles emitted per second while it plays: its rate and its bursts spread over a cycle.</summary>
    public float EmissionsPerSecond
    {
        get
        {
            float duration = Duration > 1e-4f ? Duration : 1e-4f;
            int bursts = 0;
            for (int b = 0; b < Bursts.Count; b++)
                if (Bursts[b] != null) bursts += Math.Max(0, Bursts[b].Count);
            return MathF.Max(0f, Rate) + bursts / duration;
        }
    }

    /// <summary>Particles alive at once when emission runs steadily: a lifetime's worth of rate and bursts.</summary>
    private int ExpectedPeak()
    {
        float life = MathF.Max(1e-3f, Lifetime);
        float duration = Duration > 1e-4f ? Duration : 1e-4f;
        int bursts = 0;
        for (int b = 0; b < Bursts.Count; b++)
            if (Bursts[b] != null) bursts += Math.Max(0, Bursts[b].Count);
        float cycles = Looping ? MathF.Ceiling(life / duration) : 1f;
        float fromRate = Rate > 0f ? Rate * (Looping ? life : MathF.Min(life, duration)) : 0f;
        double peak = Math.Ceiling(fromRate) + 1.0 + (double)bursts * cycles;
        return peak > int.MaxValue / 2 ? int.MaxValue / 2 : (int)peak;
    }

    /// <summary>One fixed step: emission, motion, collision and ageing.</summary>
    internal void Simulate(float dt, ParticleWorld world)
    {
        _eventCount = 0;
        if (_playing) EmitForStep(dt, world.Random);
        if (_count == 0) return;
        var gravity = Engine.Scenes.Settings.Gravity * Gravity;
        var fade = new Fade(this);
        if (Collides) SimulateColliding(dt, gravity, world.Sweep, world.StepCount, fade);
        else SimulateFree(dt, gravity * dt, fade);
    }

    /// <summary>Size and colour over a particle's life: start values and their changes, read once a step.</summary>
    private readonly struct Fade
    {
        private readonly float _size, _sizeChange;
        private readonly Color _color, _colorChange;

        public Fade(ParticleEmitter e)
        {
            _size = e.StartSize;
            _sizeChange = e.EndSize - e.StartSize;
            _color = e.StartColor;
            _colorChange = new Color(e.EndColor.R - e.StartColor.R, e.EndColor.G - e.StartColor.G,
                e.EndColor.B - e.StartColor.B, e.EndColor.A - e.StartColor.A);
        }

        /// <summary>The same sums as a size lerp and <see cref="Color.Lerp"/> from the start to the end values.</summary>
        public void Apply(ref Particle p)
        {
            float t = p.Age / p.Lifetime;
            p.Size = _size + _sizeChange * t;
            float c = Math.Clamp(t, 0f, 1f);
            p.Color = new Color(_color.R + _colorChange.R * c, _color.G + _colorChange.G * c,
                _color.B + _colorChange.B * c, _color.A + _colorChange.A * c);
        }
    }

    private void SimulateFree(float dt, Vector3 gravityStep, in Fade fade)
    {
        var particles = _particles;
        int count = _count;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.Velocity += gravityStep;
            p.Position += p.Velocity * dt;
            fade.Apply(ref p);
        }
        _count = count;
    }

    private void SimulateColliding(float dt, Vector3 gravity, ParticleSweep sweep, long stepCount, in Fade fade)
    {
        sweep.Begin(CollisionLayers.Value, stepCount);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { Kill(ref i); continue; }
            p.Velocity += gravity * dt;
            var step = p.Velocity * dt;
            float len = step.Length();
            if (len > 1e-7f)
            {
                // One broad-phase query serves this move and the next few; a particle moved here by a kill may need its own.
                if (!sweep.Covers(p.Position, p.Position + step)) GatherAhead(sweep, i, p.Position, step, gravity, dt);
                if (sweep.Cast(p.Position, step, len, out var hit))
                {
                    AddEvent(hit, p.Velocity);
                    if (DieOnImpact) { Kill(ref i); continue; }
                    // Survivors bounce off without losing speed along the surface.
                    p.Position = hit.Point + hit.Normal * 1e-3f;
                    p.Velocity -= 2f * Vector3.Dot(p.Velocity, hit.Normal) * hit.Normal;
                    fade.Apply(ref p);
                    continue;
                }
            }
            p.Position += step;
            fade.Apply(ref p);
        }
        sweep.End();
    }

    /// <summary>Gathers the colliders round the moves of particle <paramref name="i"/> (already known) and the few after it.</summary>
    private void GatherAhead(ParticleSweep sweep, int i, Vector3 from, Vector3 step, Vector3 gravity, float dt)
    {
        var end = from + step;
        var min = Vector3.Min(from, end);
        var max = Vector3.Max(from, end);
        int last = Math.Min(_count, i + ParticleSweep.GroupSize);
        for (int j = i + 1; j < last; j++)
        {
            ref var q = ref _particles[j];
            var next = q.Position + (q.Velocity + gravity * dt) * dt;
            min = Vector3.Min(min, Vector3.Min(q.Position, next));
            max = Vector3.Max(max, Vector3.Max(q.Position, next));
        }
        sweep.Gather(min, max);
    }

    private void Kill(ref int i)
    {
        _particles[i] = _particles[--_count];
        i--;
    }

    private void EmitForStep(float dt, GameRandom rng)
    {
        var pose = default(Pose);
        float duration = Duration > 1e-4f ? Duration : 1e-4f;
        float from = _cycleTime, to = _cycleTime + dt;
        EmitBursts(from, MathF.Min(to, duration), rng, ref pose, from == 0f);
        if (Rate > 0f)
        {
            _rateCarry += Rate * dt;
            int n = (int)_rateCarry;
            _rateCarry -= n;
            for (int i = 0; i < n; i++) Spawn(rng, ref pose);
        }
        if (to >= duration)
        {
            if (!Looping) { _playing = false; _cycleTime = 0f; return; }
            to -= duration;
            EmitBursts(0f, to, rng, ref pose, true);
        }
        _cycleTime = to;
    }

    private void EmitBursts(float from, float to, GameRandom rng, ref Pose pose, bool includeFrom)
    {
        for (int b = 0; b < Bursts.Count; b++)
        {
            var burst = Bursts[b];
            if (burst == null) continue;
            bool inside = (burst.Time > from || (includeFrom && burst.Time >= from)) && burst.Time <= to;
            if (from == to) inside = includeFrom && burst.Time == from;
            if (!inside) continue;
            for (int i = 0; i < burst.Count; i++) Spawn(rng, ref pose);
        }
    }

    private void AddEvent(in RaycastHit hit, Vector3 velocity)
    {
        if (_eventCount == _events.Length)
        {
            int n = Math.Max(FirstEventSize, _events.Length * 2);
            Array.Resize(ref _events, n);
            Array.Resize(ref _eventObjects, n);
        }
        _events[_eventCount] = new ParticleCollisionEvent
        {
            Intersection = hit.Point,
            Normal = hit.Normal,
            Velocity = velocity,
            Collider = hit.Collider,
        };
        _eventObjects[_eventCount] = hit.Collider.Object;
        _eventCount++;
    }

    /// <summary>Calls OnParticleCollision once per object hit this step on the components of the emitter's object.</summary>
    internal void Notify()
    {
        int count = _eventCount;
        for (int i = 0; i < count && i < _eventCount; i++)
        {
            var target = _eventObjects[i];
            if (target == null) continue;
            bool seen = false;
            for (int j = 0; j < i; j++)
                if (_eventObjects[j] == target) { seen = true; break; }
            if (seen) continue;
            var comps = Object.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (World == null) return;
                var c = comps[k];
                if (c.IsActiveAndEnabled) c.OnParticleCollision(target);
            }
        }
    }

    internal bool HasEvents => _eventCount > 0;

    /// <summary>Nothing to do in a step: not playing, no particles, no events left to clear.</summary>
    internal bool IsIdle => !_playing && _count == 0 && _eventCount == 0;
}

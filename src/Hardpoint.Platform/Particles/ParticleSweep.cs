using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;

namespace Hardpoint.Platform;

/// <summary>
/// Sweeps particle moves against the colliders a few particles at a time: the broad phase is asked once for
/// the solid colliders round the moves of a run of neighbouring particles, and each move is then tested only
/// against those whose bounds it touches. Finds the same nearest hit as a ray cast through the whole tree
/// per particle (<see cref="PhysicsWorld.CastRay"/> without triggers), for a fraction of the cost.
/// </summary>
internal sealed class ParticleSweep
{
    /// <summary>Particles whose moves share one broad-phase query.</summary>
    internal const int GroupSize = 8;

    // Room round the boxes so rounding never drops a collider a move only grazes.
    private const float Slack = 0.01f;

    private readonly PhysicsWorld _physics;
    // Colliders with their bounds in one array of structs: no covariant store checks, one cache line per entry.
    private Entry[] _entries = new Entry[16];
    private int _count;
    private int _mask;
    private bool _valid;
    private Vector3 _groupMin, _groupMax;

    internal ParticleSweep(PhysicsWorld physics) => _physics = physics;

    /// <summary>Colliders kept for the current group (for tests).</summary>
    internal int CandidateCount => _count;

    /// <summary>Starts an emitter's sweeps: hits are on <paramref name="layerMask"/>, triggers never count.</summary>
    internal void Begin(int layerMask)
    {
        _mask = layerMask;
        _valid = false;
    }

    /// <summary>True when the move from <paramref name="from"/> to <paramref name="to"/> lies in the current group's box.</summary>
    internal bool Covers(Vector3 from, Vector3 to)
    {
        if (!_valid) return false;
        var lo = Vector3.Min(from, to);
        var hi = Vector3.Max(from, to);
        return lo.X >= _groupMin.X && lo.Y >= _groupMin.Y && lo.Z >= _groupMin.Z
            && hi.X <= _groupMax.X && hi.Y <= _groupMax.Y && hi.Z <= _groupMax.Z;
    }

    /// <summary>Gathers the solid colliders on the mask whose bounds touch the box, in the tree's order.</summary>
    internal void Gather(Vector3 min, Vector3 max)
    {
        min -= new Vector3(Slack);
        max += new Vector3(Slack);
        _groupMin = min;
        _groupMax = max;
        _valid = true;
        _count = 0;
        // Filtered as the tree finds them, so the many colliders on other layers are never listed.
        var sink = new GatherSink(this);
        _physics.Candidates(min, max, ref sink);
    }

    private void Consider(Collider c)
    {
        if (c.IsTrigger || !PhysicsWorld.OnLayers(c, _mask)) return;
        var bmin = JitterMath.V(c.Bounds.Min) - new Vector3(Slack);
        var bmax = JitterMath.V(c.Bounds.Max) + new Vector3(Slack);
        var min = _groupMin;
        var max = _groupMax;
        if (bmax.X < min.X || bmax.Y < min.Y || bmax.Z < min.Z || bmin.X > max.X || bmin.Y > max.Y || bmin.Z > max.Z) return;
        if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
        ref var e = ref _entries[_count++];
        e.Collider = c;
        e.Min = bmin;
        e.Max = bmax;
    }

    private struct Entry
    {
        public Collider Collider;
        public Vector3 Min;
        public Vector3 Max;
    }

    private readonly struct GatherSink : ISink<IDynamicTreeProxy>
    {
        private readonly ParticleSweep _sweep;

        public GatherSink(ParticleSweep sweep) => _sweep = sweep;

        public void Add(in IDynamicTreeProxy item)
        {
            if (item is Collider c) _sweep.Consider(c);
        }
    }

    /// <summary>Drops the colliders kept (so none outlives the step that gathered it).</summary>
    internal void End()
    {
        Array.Clear(_entries, 0, _count);
        _count = 0;
        _valid = false;
    }

    /// <summary>
    /// The nearest entry of the move <paramref name="step"/> (length <paramref name="length"/>) from
    /// <paramref name="origin"/> into a gathered collider; the move must lie in the group's box.
    /// </summary>
    internal bool Cast(Vector3 origin, Vector3 step, float length, out RaycastHit hit)
    {
        hit = default;
        var end = origin + step;
        var lo = Vector3.Min(origin, end);
        var hi = Vector3.Max(origin, end);
        // The same sums as a ray cast through the tree: a unit direction handed on and normalised again.
        var dir = step / length;
        float dirLength = dir.Length();
        if (dirLength < 1e-12f) return false;
        var unit = dir / dirLength;
        float limit = length * dirLength;
        float best = length;
        int found = -1;
        Vector3 normal = default;
        var entries = _entries;
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref entries[i];
            if (hi.X < e.Min.X || hi.Y < e.Min.Y || hi.Z < e.Min.Z || lo.X > e.Max.X || lo.Y > e.Max.Y || lo.Z > e.Max.Z) continue;
            if (!e.Collider.CastRay(origin, unit, limit, out float t, out var n)) continue;
            float lambda = t / dirLength;
            if (lambda < best)
            {
                best = lambda;
                found = i;
                normal = n;
            }
        }
        if (found < 0) return false;
        hit.Collider = _entries[found].Collider;
        hit.Distance = best;
        hit.Point = origin + dir * best;
        hit.Normal = normal;
        return true;
    }
}

using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;

namespace Hardpoint.Platform;

/// <summary>
/// Sweeps particle moves against the colliders a few particles at a time: the broad phase is asked once for
/// the solid colliders round the moves of a run of neighbouring particles, and each move is then tested only
/// against those whose bounds it touches. Finds the same nearest hit as a ray cast through the whole tree
/// per particle (<see cref="PhysicsWorld.CastRay"/> without triggers), for a fraction of the cost.
/// <para>When only a few solid colliders lie on an emitter's layers (enemy fire in a crowd of enemies: the
/// ground and the player), they are listed once a step and looked at one by one instead of through the tree.
/// The tree's order decides only between two colliders entered at exactly the same distance; such a tie is
/// settled by sweeping that one move through the tree, so the hits are the tree's in every case.</para>
/// </summary>
internal sealed class ParticleSweep
{
    /// <summary>Particles whose moves share one broad-phase query.</summary>
    internal const int GroupSize = 8;

    // Room round the boxes so rounding never drops a collider a move only grazes.
    private const float Slack = 0.01f;

    /// <summary>At most this many solid colliders on the layers, and they are looked at one by one.</summary>
    internal const int FewColliders = 32;

    private readonly PhysicsWorld _physics;
    // Colliders with their bounds in one array of structs: no covariant store checks, one cache line per entry.
    private Entry[] _entries = new Entry[16];
    private int _count;
    private int _mask;
    private bool _valid;
    private Vector3 _groupMin, _groupMax;

    // The solid colliders on a few layer masks, listed for the current step; null where a mask has too many.
    private readonly int[] _fewMask = new int[4];
    private readonly Collider[]?[] _few = new Collider[]?[4];
    private readonly int[] _fewCount = new int[4];
    private int _fewSlots;
    private long _fewStep = -1;
    private Collider[]? _current;
    private int _currentCount;

    // A tie's move swept again through the tree.
    private Entry[] _tie = new Entry[8];

    internal ParticleSweep(PhysicsWorld physics) => _physics = physics;

    /// <summary>Colliders kept for the current group (for tests).</summary>
    internal int CandidateCount => _count;

    /// <summary>True while the current emitter's colliders are listed rather than asked of the tree (for tests).</summary>
    internal bool ListsColliders => _current != null;

    /// <summary>Moves settled through the tree because two colliders were entered at the same distance (for tests).</summary>
    internal int TieSweeps { get; private set; }

    /// <summary>
    /// Starts an emitter's sweeps: hits are on <paramref name="layerMask"/>, triggers never count. Nothing may
    /// join, leave or move in the physics world between the calls that pass the same <paramref name="step"/>;
    /// a negative one lists nothing ahead and always asks the tree.
    /// </summary>
    internal void Begin(int layerMask, long step = -1)
    {
        _mask = layerMask;
        _valid = false;
        _current = null;
        if (step < 0) return;
        if (step != _fewStep)
        {
            _fewStep = step;
            for (int i = 0; i < _fewSlots; i++) if (_fewCount[i] > 0) Array.Clear(_few[i]!, 0, _fewCount[i]);
            _fewSlots = 0;
        }
        for (int i = 0; i < _fewSlots; i++)
        {
            if (_fewMask[i] != layerMask) continue;
            _current = _fewCount[i] >= 0 ? _few[i] : null;
            _currentCount = _fewCount[i];
            return;
        }
        if (_fewSlots == _few.Length) return;
        int slot = _fewSlots++;
        _fewMask[slot] = layerMask;
        var list = _few[slot] ??= new Collider[FewColliders];
        int n = 0;
        var colliders = _physics.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger || !PhysicsWorld.OnLayers(c, layerMask)) continue;
            if (n == FewColliders)
            {
                Array.Clear(list, 0, n);
                n = -1;
                break;
            }
            list[n++] = c;
        }
        _fewCount[slot] = n;
        _current = n >= 0 ? list : null;
        _currentCount = n;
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
        if (_current != null)
        {
            // Every one that could touch the box is kept (a few more than the tree would give do no harm).
            for (int i = 0; i < _currentCount; i++) Consider(_current[i]);
            return;
        }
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
        if (_count == _entries.Length) Array.Resize(ref _entries, Math.Max(16, _count * 2));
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
        _current = null;
    }

    /// <summary>
    /// The nearest entry of the move <paramref name="step"/> (length <paramref name="length"/>) from
    /// <paramref name="origin"/> into a gathered collider; the move must lie in the group's box.
    /// </summary>
    internal bool Cast(Vector3 origin, Vector3 step, float length, out RaycastHit hit)
    {
        hit = default;
        // The same sums as a ray cast through the tree: a unit direction handed on and normalised again.
        var dir = step / length;
        float dirLength = dir.Length();
        if (dirLength < 1e-12f) return false;
        var unit = dir / dirLength;
        float limit = length * dirLength;
        int found = Nearest(_entries, _count, origin, step, unit, limit, dirLength, length, out float best, out var normal, out bool tie);
        if (tie && _current != null)
        {
            // Which of the two the tree would have given depends on its order: sweep this move through it.
            TieSweeps++;
            int n = GatherForTie(origin, step);
            found = Nearest(_tie, n, origin, step, unit, limit, dirLength, length, out best, out normal, out _);
            if (found >= 0) hit.Collider = _tie[found].Collider;
            Array.Clear(_tie, 0, n);
        }
        else if (found >= 0)
        {
            hit.Collider = _entries[found].Collider;
        }
        if (found < 0) return false;
        hit.Distance = best;
        hit.Point = origin + dir * best;
        hit.Normal = normal;
        return true;
    }

    /// <summary>The first of the entries entered nearest along the move (strictly nearer wins, as in the tree); -1 for none.</summary>
    private static int Nearest(Entry[] entries, int count, Vector3 origin, Vector3 step, Vector3 unit, float limit,
        float dirLength, float length, out float best, out Vector3 normal, out bool tie)
    {
        var end = origin + step;
        var lo = Vector3.Min(origin, end);
        var hi = Vector3.Max(origin, end);
        best = length;
        normal = default;
        tie = false;
        int found = -1;
        for (int i = 0; i < count; i++)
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
                tie = false;
            }
            else if (lambda == best && found >= 0)
            {
                tie = true;
            }
        }
        return found;
    }

    /// <summary>The solid colliders on the mask round one move, in the tree's order, into the tie entries.</summary>
    private int GatherForTie(Vector3 origin, Vector3 step)
    {
        var end = origin + step;
        // Wider than the group's own slack: every collider the move's box test lets through is among them.
        var min = Vector3.Min(origin, end) - new Vector3(4f * Slack);
        var max = Vector3.Max(origin, end) + new Vector3(4f * Slack);
        var entries = _entries;
        int count = _count;
        var groupMin = _groupMin;
        var groupMax = _groupMax;
        _entries = _tie;
        _count = 0;
        _groupMin = min;
        _groupMax = max;
        var sink = new GatherSink(this);
        _physics.Candidates(min, max, ref sink);
        int n = _count;
        _tie = _entries;
        _entries = entries;
        _count = count;
        _groupMin = groupMin;
        _groupMax = groupMax;
        return n;
    }
}

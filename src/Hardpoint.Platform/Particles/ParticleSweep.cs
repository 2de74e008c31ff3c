using System.Numerics;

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
    private readonly List<Collider> _found = new();
    private Collider[] _colliders = new Collider[16];
    private Vector3[] _min = new Vector3[16];
    private Vector3[] _max = new Vector3[16];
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

    /// <summary>Gathers the solid colliders on the mask whose bounds touch the box.</summary>
    internal void Gather(Vector3 min, Vector3 max)
    {
        min -= new Vector3(Slack);
        max += new Vector3(Slack);
        _groupMin = min;
        _groupMax = max;
        _valid = true;
        _count = 0;
        _found.Clear();
        _physics.Candidates(min, max, _found);
        for (int i = 0; i < _found.Count; i++)
        {
            var c = _found[i];
            if (c.IsTrigger || !PhysicsWorld.OnLayers(c, _mask)) continue;
            var bmin = _physics.BoundsOf(c, out var bmax) - new Vector3(Slack);
            bmax += new Vector3(Slack);
            if (bmax.X < min.X || bmax.Y < min.Y || bmax.Z < min.Z || bmin.X > max.X || bmin.Y > max.Y || bmin.Z > max.Z) continue;
            if (_count == _colliders.Length)
            {
                Array.Resize(ref _colliders, _count * 2);
                Array.Resize(ref _min, _count * 2);
                Array.Resize(ref _max, _count * 2);
            }
            _colliders[_count] = c;
            _min[_count] = bmin;
            _max[_count] = bmax;
            _count++;
        }
        _found.Clear();
    }

    /// <summary>Drops the colliders kept (so none outlives the step that gathered it).</summary>
    internal void End()
    {
        Array.Clear(_colliders, 0, _count);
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
        for (int i = 0; i < _count; i++)
        {
            var min = _min[i];
            var max = _max[i];
            if (hi.X < min.X || hi.Y < min.Y || hi.Z < min.Z || lo.X > max.X || lo.Y > max.Y || lo.Z > max.Z) continue;
            if (!_colliders[i].CastRay(origin, unit, limit, out float t, out var n)) continue;
            float lambda = t / dirLength;
            if (lambda < best)
            {
                best = lambda;
                found = i;
                normal = n;
            }
        }
        if (found < 0) return false;
        hit.Collider = _colliders[found];
        hit.Distance = best;
        hit.Point = origin + dir * best;
        hit.Normal = normal;
        return true;
    }
}

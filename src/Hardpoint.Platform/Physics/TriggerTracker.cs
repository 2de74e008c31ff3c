using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>
/// Which colliders are inside which triggers, and the enter/stay/exit notifications that follow.
/// A collider that leaves the world while inside a trigger gets one exit at the next step and no stays.
/// </summary>
internal sealed class TriggerTracker
{
    private enum Kind : byte { Enter, Stay, Exit }

    private readonly struct Pair(Collider trigger, Collider other)
    {
        public readonly Collider Trigger = trigger;
        public readonly Collider Other = other;
    }

    private readonly struct Note(Kind kind, Collider trigger, Collider other)
    {
        public readonly Kind Kind = kind;
        public readonly Collider Trigger = trigger;
        public readonly Collider Other = other;
    }

    private readonly PhysicsWorld _world;
    private readonly List<Collider> _triggers = new();
    private readonly List<Pair> _inside = new();
    private readonly List<Pair> _now = new();
    private readonly List<Pair> _orphanExits = new();
    private readonly List<Note> _notes = new();
    private readonly List<Collider> _candidates = new();

    public TriggerTracker(PhysicsWorld world) { _world = world; }

    // Pairs kept ready for at most: every moving collider inside every trigger, up to this many.
    private const int MostPairsReady = 1024;

    /// <summary>Room for this many more triggers with <paramref name="moving"/> colliders inside each, and for a
    /// look at every collider around one.</summary>
    public void MakeRoom(int triggers, int moving, int colliders)
    {
        _triggers.EnsureCapacity(_triggers.Count + triggers);
        int pairs = (int)Math.Min((long)_triggers.Capacity * moving, MostPairsReady);
        _inside.EnsureCapacity(pairs);
        _now.EnsureCapacity(pairs);
        _orphanExits.EnsureCapacity(pairs);
        _notes.EnsureCapacity(2 * pairs);
        _candidates.EnsureCapacity(colliders);
    }

    public void AddTrigger(Collider t)
    {
        if (!_triggers.Contains(t)) _triggers.Add(t);
    }

    /// <summary>A collider left the world: pairs it was part of end with an exit at the next step.</summary>
    public void Forget(Collider c)
    {
        _triggers.Remove(c);
        for (int i = _inside.Count - 1; i >= 0; i--)
        {
            var p = _inside[i];
            if (p.Trigger != c && p.Other != c) continue;
            _inside.RemoveAt(i);
            _orphanExits.Add(p);
        }
    }

    public void Update()
    {
        _notes.Clear();
        for (int i = 0; i < _orphanExits.Count; i++)
            _notes.Add(new Note(Kind.Exit, _orphanExits[i].Trigger, _orphanExits[i].Other));
        _orphanExits.Clear();

        _now.Clear();
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            if (!t.TryGetSupport(out var shape)) continue;
            _candidates.Clear();
            _world.Candidates(_world.BoundsOf(t, out var max), max, _candidates);
            for (int k = 0; k < _candidates.Count; k++)
            {
                var o = _candidates[k];
                if (o == t || o.IsTrigger || o is Terrain || o.IsStaticShape || o.Object == t.Object) continue;
                if (!PhysicsWorld.Overlaps(shape, t.ShapePosition, t.ShapeRotation, 0f, o)) continue;
                _now.Add(new Pair(t, o));
            }
        }
        _candidates.Clear();

        // Leavers first, then newcomers and those still inside, in a fixed order.
        for (int i = 0; i < _inside.Count; i++)
            if (!Contains(_now, _inside[i])) _notes.Add(new Note(Kind.Exit, _inside[i].Trigger, _inside[i].Other));
        for (int i = 0; i < _now.Count; i++)
            _notes.Add(new Note(Contains(_inside, _now[i]) ? Kind.Stay : Kind.Enter, _now[i].Trigger, _now[i].Other));
        _inside.Clear();
        _inside.AddRange(_now);
        _now.Clear();

        for (int i = 0; i < _notes.Count; i++)
        {
            var n = _notes[i];
            if (n.Kind != Kind.Exit)
            {
                // Something earlier in this delivery may have removed one of the two.
                if (n.Trigger.World == null || n.Other.World == null)
                {
                    if (n.Kind == Kind.Enter) DropOrphan(n.Trigger, n.Other);
                    continue;
                }
            }
            Deliver(n.Kind, n.Trigger.Object, n.Other);
            Deliver(n.Kind, n.Other.Object, n.Trigger);
        }
        _notes.Clear();
    }

    private void DropOrphan(Collider t, Collider o)
    {
        for (int i = _orphanExits.Count - 1; i >= 0; i--)
            if (_orphanExits[i].Trigger == t && _orphanExits[i].Other == o) _orphanExits.RemoveAt(i);
    }

    private static bool Contains(List<Pair> list, Pair p)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Trigger == p.Trigger && list[i].Other == p.Other) return true;
        return false;
    }

    private static void Deliver(Kind kind, SceneObject target, Collider argument)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (kind)
            {
                case Kind.Enter: c.OnTriggerEnter(argument); break;
                case Kind.Stay: c.OnTriggerStay(argument); break;
                default: c.OnTriggerExit(argument); break;
            }
        }
    }

    public int InsideCount => _inside.Count;
}

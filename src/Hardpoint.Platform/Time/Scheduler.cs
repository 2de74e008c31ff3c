namespace Hardpoint.Platform;

/// <summary>Delayed calls of components' operations by name, counted in game time.</summary>
public sealed class Scheduler
{
    private struct Entry
    {
        public Component Target;
        public string Name;
        public Action Call;
        public double Due;
        public long Seq;
    }

    private readonly Engine _engine;
    private readonly List<Entry> _pending = new();
    private readonly List<Entry> _due = new();
    private long _seq;

    internal Scheduler(Engine engine) { _engine = engine; }

    public int PendingCount => _pending.Count;

    /// <summary>Calls <paramref name="operation"/> of <paramref name="target"/> after <paramref name="delay"/> game seconds.
    /// An unknown operation name is ignored.</summary>
    public void Schedule(Component target, string operation, float delay)
    {
        if (target.IsDestroyed) return;
        var call = target.Operation(operation);
        if (call == null)
        {
            _engine.Log.Debug($"No operation {operation} on {target.GetType().Name}; delayed call ignored.");
            return;
        }
        _pending.Add(new Entry { Target = target, Name = operation, Call = call, Due = _engine.Time.Time + Math.Max(0f, delay), Seq = _seq++ });
    }

    public void Cancel(Component target, string? operation)
    {
        int w = 0;
        for (int r = 0; r < _pending.Count; r++)
        {
            var e = _pending[r];
            if (e.Target == target && (operation == null || e.Name == operation)) continue;
            _pending[w++] = e;
        }
        if (w < _pending.Count) _pending.RemoveRange(w, _pending.Count - w);
    }

    public bool IsPending(Component target, string operation)
    {
        foreach (var e in _pending)
            if (e.Target == target && e.Name == operation) return true;
        return false;
    }

    /// <summary>Runs every call that is due, earliest first. Calls scheduled meanwhile with no delay wait for the next frame.</summary>
    internal void RunDue()
    {
        if (_pending.Count == 0) return;
        double now = _engine.Time.Time;
        _due.Clear();
        int w = 0;
        for (int r = 0; r < _pending.Count; r++)
        {
            var e = _pending[r];
            if (e.Target.IsDestroyed) continue;
            if (e.Due <= now + 1e-9) _due.Add(e);
            else _pending[w++] = e;
        }
        _pending.RemoveRange(w, _pending.Count - w);
        if (_due.Count > 1) _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq));
        for (int i = 0; i < _due.Count; i++)
        {
            var e = _due[i];
            if (e.Target.IsDestroyed) continue;
            e.Call();
        }
        _due.Clear();
    }

    internal void Clear() => _pending.Clear();
}

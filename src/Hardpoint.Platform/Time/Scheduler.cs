namespace Hardpoint.Platform;

/// <summary>
/// Delayed calls of components' operations by name, counted in game time. Pending calls wait in a queue
/// ordered by due time, so a frame with nothing due costs one look at the earliest.
/// </summary>
public sealed class Scheduler
{
    private sealed class Entry
    {
        public Component Target = null!;
        public string Name = "";
        public Action<Component> Call = null!;
        public bool Cancelled;
    }

    private sealed class DueOrder : IComparer<(double Due, long Seq)>
    {
        public static readonly DueOrder Instance = new();
        public int Compare((double Due, long Seq) a, (double Due, long Seq) b)
            => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq);
    }

    // A mission keeps up to about 3000 calls pending (a patrolling enemy adds one search a frame, each due
    // 6 s later): room for them from the start, so the queue, the spare entries and the frame's due calls
    // never grow in play.
    private const int ExpectedPending = 4096;

    private readonly Engine _engine;
    private readonly PriorityQueue<Entry, (double Due, long Seq)> _queue = new(ExpectedPending, DueOrder.Instance);
    // Live (not cancelled, not yet run) calls by target and by target and name: cancelling and asking cost
    // nothing for targets with nothing pending.
    // Room for as many targets and names as a mission's components keep calls pending for at once.
    private readonly Dictionary<Component, int> _byTarget = new(ExpectedPending / 4, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(Component, string), int> _byName = new(ExpectedPending / 4);
    // Calls due in one frame: one a patrolling enemy, or many more after a long frame.
    private readonly List<Entry> _due = new(ExpectedPending / 4);
    private readonly Stack<Entry> _free = new(ExpectedPending);
    private long _seq;
    private int _cancelledInQueue;

    internal Scheduler(Engine engine) { _engine = engine; }

    /// <summary>Calls waiting to run (cancelled ones not counted).</summary>
    public int PendingCount { get; private set; }

    /// <summary>Calls <paramref name="operation"/> of <paramref name="target"/> after <paramref name="delay"/> game seconds.</summary>
    /// <exception cref="ArgumentException">The component has no such operation: a misspelt name is a programming error.</exception>
    public void Schedule(Component target, string operation, float delay)
    {
        if (target.IsDestroyed) return;
        var call = target.Operation(operation)
            ?? throw new ArgumentException($"{target.GetType().Name} has no operation '{operation}' to schedule", nameof(operation));
        var e = _free.Count > 0 ? _free.Pop() : new Entry();
        e.Target = target;
        e.Name = operation;
        e.Call = call;
        e.Cancelled = false;
        _queue.Enqueue(e, (_engine.Time.Time + Math.Max(0f, delay), _seq++));
        Count(e, +1);
    }

    /// <summary>Drops pending calls of <paramref name="target"/>: those of one operation, or all when it is null.</summary>
    public void Cancel(Component target, string? operation)
    {
        if (!_byTarget.ContainsKey(target)) return;
        if (operation != null && !_byName.ContainsKey((target, operation))) return;
        foreach (var (e, _) in _queue.UnorderedItems)
        {
            if (e.Cancelled || e.Target != target || (operation != null && e.Name != operation)) continue;
            e.Cancelled = true;
            Count(e, -1);
            _cancelledInQueue++;
        }
        // Cancelled calls leave the queue when they come due; far-off ones are swept out once they outnumber the rest.
        if (_cancelledInQueue > 64 && _cancelledInQueue > PendingCount) Compact();
    }

    private void Compact()
    {
        var keep = new List<(Entry, (double, long))>(PendingCount);
        foreach (var item in _queue.UnorderedItems)
        {
            if (item.Element.Cancelled) Release(item.Element);
            else keep.Add(item);
        }
        _queue.Clear();
        _queue.EnqueueRange(keep);
        _cancelledInQueue = 0;
    }

    public bool IsPending(Component target, string operation) => _byName.ContainsKey((target, operation));

    /// <summary>How many calls of <paramref name="operation"/> wait for <paramref name="target"/>.</summary>
    public int PendingFor(Component target, string operation) => _byName.TryGetValue((target, operation), out int n) ? n : 0;

    /// <summary>Runs every call that is due, earliest first. Calls scheduled meanwhile with no delay wait for the next frame.</summary>
    internal void RunDue()
    {
        if (_queue.Count == 0) return;
        double now = _engine.Time.Time + 1e-9;
        _due.Clear();
        while (_queue.TryPeek(out var e, out var at) && at.Due <= now)
        {
            _queue.Dequeue();
            if (e.Cancelled) { _cancelledInQueue--; Release(e); continue; }
            Count(e, -1);
            if (e.Target.IsDestroyed) { Release(e); continue; }
            _due.Add(e);
        }
        for (int i = 0; i < _due.Count; i++)
        {
            var e = _due[i];
            if (!e.Target.IsDestroyed) e.Call(e.Target);
            Release(e);
        }
        _due.Clear();
    }

    /// <summary>Spare entries for as many pending calls as a mission keeps, made ahead (at a scene's load).</summary>
    internal void MakeRoom()
    {
        for (int n = _free.Count + _queue.Count; n < ExpectedPending; n++) _free.Push(new Entry());
    }

    internal void Clear()
    {
        // The entries go back to the spares: a load leaves nothing to collect and nothing to make again.
        foreach (var (e, _) in _queue.UnorderedItems) Release(e);
        _queue.Clear();
        _byTarget.Clear();
        _byName.Clear();
        PendingCount = 0;
        _cancelledInQueue = 0;
    }

    private void Count(Entry e, int delta)
    {
        PendingCount += delta;
        Bump(_byTarget, e.Target, delta);
        Bump(_byName, (e.Target, e.Name), delta);
    }

    private static void Bump<TKey>(Dictionary<TKey, int> counts, TKey key, int delta) where TKey : notnull
    {
        counts.TryGetValue(key, out int n);
        n += delta;
        if (n > 0) counts[key] = n;
        else counts.Remove(key);
    }

    private void Release(Entry e)
    {
        e.Target = null!;
        e.Call = null!;
        _free.Push(e);
    }
}

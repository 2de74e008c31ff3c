namespace Hardpoint.Platform;

/// <summary>
/// Destroys: asked for during a frame and carried out at its end in the order asked, after a delay of game
/// time, or at once for a scene load. Destroyed copies of recyclable templates go back to the pool once the
/// registry has dropped them. Adding, taking and forgetting an entry are constant-time.
/// </summary>
internal sealed class DestroyQueue
{
    private readonly Engine _engine;
    private readonly List<SceneObject> _queue = new();
    private int _next;
    // One entry per object, the earliest; a forgotten entry keeps its place with no target until the next pass.
    private readonly List<(SceneObject? Target, double At)> _delayed = new();
    private int _delayedLive;
    // Lowest place of a spent entry since the last compaction.
    private int _firstSpent = int.MaxValue;
    private readonly List<SceneObject> _recycled = new();

    internal DestroyQueue(Engine engine, TemplatePool pool)
    {
        _engine = engine;
        Pool = pool;
    }

    public TemplatePool Pool { get; }

    /// <summary>Objects waiting for a delayed destroy.</summary>
    public int DelayedCount => _delayedLive;

    /// <summary>Room for this many more objects waiting for, or going through, their destroy.</summary>
    public void MakeRoom(int objects)
    {
        _delayed.EnsureCapacity(_delayed.Count + objects);
        _queue.EnsureCapacity(_queue.Count + objects);
        _recycled.EnsureCapacity(_recycled.Count + objects);
    }

    /// <summary>Destroys the object and its children at the end of the frame (or after a game-time delay).</summary>
    public void Request(SceneObject target, float delay)
    {
        if (delay > 0f)
        {
            Delay(target, _engine.Time.Time + delay);
            return;
        }
        if (target.IsDestroyRequested) return;
        target.IsDestroyRequested = true;
        _queue.Add(target);
    }

    private void Delay(SceneObject target, double at)
    {
        int slot = target.DelayedDestroySlot;
        if (slot >= 0)
        {
            // A later request for the same object cannot destroy it sooner; an earlier one takes over.
            if (_delayed[slot].At < at) return;
            Forget(target);
        }
        target.DelayedDestroySlot = _delayed.Count;
        _delayed.Add((target, at));
        _delayedLive++;
    }

    /// <summary>Drops the object's delayed destroy, if it has one.</summary>
    public void Forget(SceneObject target)
    {
        int slot = target.DelayedDestroySlot;
        if (slot < 0) return;
        _delayed[slot] = (null, 0);
        if (slot < _firstSpent) _firstSpent = slot;
        target.DelayedDestroySlot = -1;
        _delayedLive--;
    }

    /// <summary>Queues the delayed destroys that are due, latest asked first, and drops spent entries.</summary>
    public void RunDue()
    {
        if (_delayed.Count == 0) return;
        double now = _engine.Time.Time + 1e-9;
        for (int i = _delayed.Count - 1; i >= 0; i--)
        {
            var (target, at) = _delayed[i];
            if (target == null) continue;
            if (target.IsDestroyed || now >= at)
            {
                _delayed[i] = (null, 0);
                if (i < _firstSpent) _firstSpent = i;
                target.DelayedDestroySlot = -1;
                _delayedLive--;
                if (!target.IsDestroyed) _engine.Destroy(target);
            }
        }
        Compact();
    }

    private void Compact()
    {
        if (_delayedLive == _delayed.Count) return;
        // Entries before the first spent one stay where they are.
        int w = Math.Min(_firstSpent, _delayed.Count);
        _firstSpent = int.MaxValue;
        for (int i = w; i < _delayed.Count; i++)
        {
            var entry = _delayed[i];
            if (entry.Target == null) continue;
            entry.Target.DelayedDestroySlot = w;
            _delayed[w++] = entry;
        }
        _delayed.RemoveRange(w, _delayed.Count - w);
    }

    /// <summary>Carries out the destroys asked for this frame, including those their destruction asks for.</summary>
    public void Flush()
    {
        for (; _next < _queue.Count; _next++) _engine.DestroyNow(_queue[_next]);
        _queue.Clear();
        _next = 0;
    }

    /// <summary>A destroyed copy of a recyclable template: nothing pending may reach it once it is reused.</summary>
    public void Recycle(SceneObject root)
    {
        ForgetPending(root);
        _recycled.Add(root);
    }

    /// <summary>Hands the recycled copies to the pool; call once the registry has dropped them.</summary>
    public void ReturnRecycled()
    {
        for (int i = 0; i < _recycled.Count; i++) Pool.Return(_recycled[i]);
        _recycled.Clear();
    }

    private void ForgetPending(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) _engine.Scheduler.Cancel(comps[i], null);
        Forget(o);
        for (int i = 0; i < o.ChildCount; i++) ForgetPending(o.GetChild(i));
    }

    /// <summary>Drops what a single-scene load leaves behind: queued destroys, the pool and destroyed objects' delays.</summary>
    public void ClearForLoad()
    {
        _queue.Clear();
        _next = 0;
        Pool.Clear();
        _recycled.Clear();
        for (int i = 0; i < _delayed.Count; i++)
        {
            var target = _delayed[i].Target;
            if (target is { IsDestroyed: true })
            {
                _delayed[i] = (null, 0);
                if (i < _firstSpent) _firstSpent = i;
                target.DelayedDestroySlot = -1;
                _delayedLive--;
            }
        }
        Compact();
    }
}

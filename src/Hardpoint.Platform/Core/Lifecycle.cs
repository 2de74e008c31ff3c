/*
 * Drives component hooks from flags kept on each component and object. Register marks a tree and
 * prepares its components; Sync then creates and enables those on active objects. Later activity
 * changes enter through RefreshActivity, which settles the whole subtree's flags before Sync runs
 * any hook. RefreshComponent compares the state a component should have with the one it was last
 * told, and feeds the start queue and the two hook lists that the Run methods work through.
 * Destroyed components stay in those lists until the next pass sweeps them out.
 */
namespace Hardpoint.Platform;

/// <summary>
/// Keeps every component's hooks in step with its object's activity: created once when first active,
/// enabled/disabled on each change, queued for start, and destroyed after a last disable.
/// </summary>
public sealed class Lifecycle
{
    private readonly Engine _engine;
    private readonly HookList _frame = new();
    private readonly HookList _physics = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();

    private static readonly Action<Component> CallFrame = c => c.OnFrame();
    private static readonly Action<Component> CallPhysics = c => c.OnPhysicsStep();
    private static readonly Func<Component, bool> IsRunning = c => c.IsEnabledNotified && c.IsStarted && !c.IsDestroyed;
    /// <summary>
    /// Unlike the frame test, this does not ask for IsStarted, so a physics step can reach a
    /// component before its OnStarted.
    /// </summary>
    private static readonly Func<Component, bool> IsRunningPhysics = c => c.IsEnabledNotified && !c.IsDestroyed;
    /// <summary>
    /// HookList.Run calls this when it sweeps an entry out; if the flag stayed true,
    /// RefreshComponent would not list the component again.
    /// </summary>
    private static readonly Action<Component> DropFrame = c => c.InFrameList = false;
    private static readonly Action<Component> DropPhysics = c => c.InPhysicsList = false;

    internal Lifecycle(Engine engine) { _engine = engine; }

    public int FrameHookCount => _frame.Count;

    /// <summary>Marks a built tree as part of the world and sets its activity flags, without hooks.</summary>
    internal void Register(SceneObject root)
    {
        bool parentActive = root.Parent == null || root.Parent.ActiveInHierarchy;
        RegisterTree(root, parentActive);
    }

    private void RegisterTree(SceneObject o, bool parentActive)
    {
        o.Registered = true;
        o.SetActiveInHierarchyFlag(parentActive && o.ActiveSelf);
        _engine.AddToRegistry(o);
        var comps = o.Components;
        // OnPrepare runs on inactive objects too. A component added by one of these hooks is
        // prepared at once through ComponentAdded, and IsPrepared stops a second call here.
        for (int i = 0; i < comps.Count; i++) Prepare(comps[i]);
        for (int i = 0; i < o.ChildCount; i++) RegisterTree(o.GetChild(i), o.ActiveInHierarchy);
    }

    /// <summary>Runs whatever hooks the tree's current activity calls for.</summary>
    internal void Sync(SceneObject o)
    {
        if (o.IsDestroyed) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Activity is read afresh for each component because an earlier hook may have switched
            // the object off; the rest then stay uncreated until a later Sync.
            if (o.ActiveInHierarchy && !c.IsCreated && !c.IsDestroyed)
            {
                c.IsCreated = true;
                c.OnCreated();
            }
            RefreshComponent(c);
        }
        if (!o.ActiveInHierarchy) _engine.Routines.StopAllOn(o);
        for (int i = 0; i < o.ChildCount; i++) Sync(o.GetChild(i));
    }

    internal void RefreshActivity(SceneObject o)
    {
        if (o.IsDestroyed) return;
        bool parentActive = o.Parent == null || o.Parent.ActiveInHierarchy;
        if (!UpdateFlags(o, parentActive)) return;
        Sync(o);
    }

    private static bool UpdateFlags(SceneObject o, bool parentActive)
    {
        bool now = parentActive && o.ActiveSelf;
        bool changed = now != o.ActiveInHierarchy;
        o.SetActiveInHierarchyFlag(now);
        // The |= operator does not short-circuit, so children are updated even when changed is
        // already true; || would leave their flags stale.
        for (int i = 0; i < o.ChildCount; i++) changed |= UpdateFlags(o.GetChild(i), now);
        return changed;
    }

    private static void Prepare(Component c)
    {
        if (c.IsPrepared || c.IsDestroyed) return;
        c.IsPrepared = true;
        c.OnPrepare();
    }

    internal void ComponentAdded(Component c)
    {
        Prepare(c);
        if (c.Object.ActiveInHierarchy && !c.IsCreated)
        {
            c.IsCreated = true;
            c.OnCreated();
        }
        RefreshComponent(c);
    }

    internal void RefreshComponent(Component c)
    {
        bool want = c.Enabled && c.IsCreated && !c.IsDestroyed && c.Object.ActiveInHierarchy && !c.Object.IsDestroyed;
        if (want == c.IsEnabledNotified) return;
        // Recorded before the hooks run, so a nested refresh from inside OnEnabled or OnDisabled
        // compares against the new state and does not repeat the hook.
        c.IsEnabledNotified = want;
        if (want)
        {
            var info = c.Info;
            // A component disabled and re-enabled between passes is still listed, and InFrameList
            // prevents a second entry that would run OnFrame twice.
            if (info.HasFrame && !c.InFrameList) { c.InFrameList = true; _frame.Add(c, info.Order); }
            if (info.HasPhysicsStep && !c.InPhysicsList) { c.InPhysicsList = true; _physics.Add(c, info.Order); }
            if (!c.IsStarted && !c.QueuedForStart) { c.QueuedForStart = true; _startQueue.Add(c); }
            c.OnEnabled();
        }
        else
        {
            _engine.Ui.ComponentDisabling(c);
            c.OnDisabled();
        }
    }

    internal void RunPhysicsHooks() => _physics.Run(CallPhysics, IsRunningPhysics, DropPhysics);

    /// <summary>Room for this many more components starting in one frame.</summary>
    internal void MakeRoom(int components)
    {
        _startQueue.EnsureCapacity(_startQueue.Count + components);
        // The batch takes the whole queue in one copy, so it is sized to match.
        _startBatch.EnsureCapacity(_startQueue.Capacity);
    }

    /// <summary>Room in the frame and physics hook lists for this many more components of each run order.</summary>
    internal void MakeRoomForHooks(IReadOnlyDictionary<int, int> frame, IReadOnlyDictionary<int, int> physics)
    {
        foreach (var (order, n) in frame) _frame.MakeRoom(order, n);
        foreach (var (order, n) in physics) _physics.MakeRoom(order, n);
    }

    internal void RunStarts()
    {
        // Components started here may enable others; those start in this same pass.
        while (_startQueue.Count > 0)
        {
            // Working from a copy lets OnStarted add to the queue during the loop. If A enables B,
            // the first batch is A and the second is B.
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var c in _startBatch)
            {
                // Cleared before the checks, so a component disabled while waiting is skipped now
                // but can queue again when next enabled.
                c.QueuedForStart = false;
                if (c.IsStarted || !c.IsEnabledNotified || c.IsDestroyed) continue;
                c.IsStarted = true;
                c.OnStarted();
            }
        }
        _startBatch.Clear();
    }

    internal void RunFrameHooks() => _frame.Run(CallFrame, IsRunning, DropFrame);

    /// <summary>Disables and destroys every component of the tree and takes it out of the world.</summary>
    internal void DestroyTree(SceneObject o)
    {
        if (o.IsDestroyed) return;
        // Set before any hook, so RefreshActivity ignores this object and RefreshComponent cannot
        // enable its components again.
        o.IsDestroyed = true;
        _engine.NoteDestroyed(o);
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsEnabledNotified) { c.IsEnabledNotified = false; _engine.Ui.ComponentDisabling(c); c.OnDisabled(); }
        }
        // A second loop, so each component here has been disabled before any receives OnDestroyed.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            // OnDestroyed pairs with OnCreated and OnRetire with OnPrepare; a component whose
            // object was never active gets only OnRetire.
            if (c.IsCreated) c.OnDestroyed();
            if (c.IsPrepared) c.OnRetire();
        }
        _engine.Routines.StopAllOn(o);
        for (int i = 0; i < o.ChildCount; i++) DestroyTree(o.GetChild(i));
        o.SetActiveInHierarchyFlag(false);
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.IsEnabledNotified) { c.IsEnabledNotified = false; _engine.Ui.ComponentDisabling(c); c.OnDisabled(); }
        c.IsDestroyed = true;
        if (c.IsCreated) c.OnDestroyed();
        if (c.IsPrepared) c.OnRetire();
        // Removal comes last, so the component is still in its object's list while its closing
        // hooks run.
        c.Object.RemoveDestroyedComponents();
    }
}

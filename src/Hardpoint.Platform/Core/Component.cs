using System.Collections;
using System.Reflection;

namespace Hardpoint.Platform;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the hooks: created once when the object is
/// first active in the hierarchy, enabled/disabled on every change of activity, started once before the
/// first frame step, then frame and physics steps, and destroyed (after a last disable).
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private Dictionary<string, Action>? _operations;

    public SceneObject Object { get; private set; } = null!;
    public Transform Transform => Object.Transform;
    public Engine Engine => Object.Engine;

    internal bool IsCreated { get; set; }
    internal bool IsStarted { get; set; }
    internal bool IsEnabledNotified { get; set; }
    internal bool QueuedForStart { get; set; }
    internal bool InFrameList { get; set; }
    internal bool InPhysicsList { get; set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>Back to the state of a new copy, before a destroyed one is reused.</summary>
    internal void ResetForReuse()
    {
        IsDestroyed = false;
        IsCreated = false;
        IsStarted = false;
        IsEnabledNotified = false;
        _enabled = true;
    }

    /// <summary>The component's own switch; it only runs when it is enabled and its object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Object != null && Object.Registered) Engine.Lifecycle.RefreshComponent(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Object.ActiveInHierarchy;

    internal void Attach(SceneObject owner)
    {
        if (Object != null) throw new InvalidOperationException("Component is already attached.");
        Object = owner;
    }

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStarted() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnParticleCollision(SceneObject other) { }
    protected internal virtual void OnPointerDown(PointerEvent e) { }
    protected internal virtual void OnPointerUp(PointerEvent e) { }

    // Shortcuts to the engine services the game uses everywhere.
    public GameTime Time => Engine.Time;
    public PreferenceStore Prefs => Engine.Prefs;
    public GameRandom Random => Engine.Random;

    public SceneObject? FindObject(string name) => Engine.Find(name);
    public SceneObject? FindWithTag(string tag) => Engine.FindWithTag(tag);
    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);

    public SceneObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => Engine.Instantiate(template, position, rotation, parent);

    public void Destroy(SceneObject target, float delay = 0f) => Engine.Destroy(target, delay);

    /// <summary>Calls this component's operation <paramref name="operation"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Schedule(string operation, float delay) => Engine.Scheduler.Schedule(this, operation, delay);
    public void CancelSchedule(string operation) => Engine.Scheduler.Cancel(this, operation);
    public void CancelAllSchedules() => Engine.Scheduler.Cancel(this, null);
    public bool IsScheduled(string operation) => Engine.Scheduler.IsPending(this, operation);

    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);
    public void StopRoutine(Routine routine) => Engine.Routines.Stop(routine);
    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>The parameterless operation of this component called <paramref name="name"/>, found once and cached.</summary>
    internal Action? Operation(string name)
    {
        _operations ??= new Dictionary<string, Action>(StringComparer.Ordinal);
        if (_operations.TryGetValue(name, out var op)) return op;
        var method = FindOperation(GetType(), name);
        op = method == null ? null : (Action)Delegate.CreateDelegate(typeof(Action), this, method);
        if (op != null) _operations[name] = op;
        return op;
    }

    internal static MethodInfo? FindOperation(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    }

    public override string ToString() => $"{Object?.Name}:{GetType().Name}";
}

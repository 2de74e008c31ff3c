using System.Collections;

namespace Hardpoint.Platform;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the hooks: created once when the object is
/// first active in the hierarchy, enabled/disabled on every change of activity, started once before the
/// first frame step, then frame and physics steps, and destroyed (after a last disable).
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject Object { get; private set; } = null!;
    public Transform Transform => Object.Transform;
    public Engine Engine => Object.Engine;

    internal bool IsPrepared { get; set; }
    internal bool IsCreated { get; set; }
    internal bool IsStarted { get; set; }
    internal bool IsEnabledNotified { get; set; }
    internal bool QueuedForStart { get; set; }
    internal bool InFrameList { get; set; }
    internal bool InPhysicsList { get; set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>What this component's type overrides and its operations, looked up when it is attached.</summary>
    internal ComponentTypeInfo Info { get; private set; } = null!;

    /// <summary>Back to the state of a new copy, before a destroyed one is reused.</summary>
    internal void ResetForReuse()
    {
        IsDestroyed = false;
        IsPrepared = false;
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
        Info = ComponentTypeInfo.Of(GetType());
    }

    /// <summary>
    /// Called once as the component joins the world (its scene loads, or it is added or copied in), whether or
    /// not its object is active, before any other hook: the place to build ahead what it needs in play, so a
    /// group switched on later builds nothing then.
    /// </summary>
    protected internal virtual void OnPrepare() { }
    /// <summary>Called once as a prepared component is destroyed, whether or not it was ever created (after
    /// <see cref="OnDestroyed"/> when it was): gives back what <see cref="OnPrepare"/> took.</summary>
    protected internal virtual void OnRetire() { }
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

    /// <summary>The parameterless operation of this component's type called <paramref name="name"/>, made once per type.</summary>
    internal Action<Component>? Operation(string name) => (Info ?? ComponentTypeInfo.Of(GetType())).Operation(name);

    public override string ToString() => $"{Object?.Name}:{GetType().Name}";
}

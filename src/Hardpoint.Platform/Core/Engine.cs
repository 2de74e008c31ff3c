using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>
/// The world: scene objects, their components and the services they use, driven one frame at a time.
/// <para>Frame order (<see cref="RunFrame"/>):
/// 1 input and pointer events; 2 due physics steps (hooks, bodies, particles, triggers);
/// 3 starts, then frame hooks; 4 service notifications, due delayed calls, then waiting routines; 5 destroys and scene loads;
/// 6 drawing (by the host), end-of-frame routines, preference flush.</para>
/// </summary>
public sealed class Engine
{
    private readonly List<SceneObject> _objects = new();
    private readonly DestroyQueue _destroys;
    private readonly IClock _clock;
    private bool _registryDirty;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        _clock = Options.Clock ?? new SimulatedClock();
        Log = new GameLog { Output = Options.LogOutput };
        Time = new GameTime();
        Random = new GameRandom(Options.Seed);
        Lifecycle = new Lifecycle(this);
        _destroys = new DestroyQueue(this, new TemplatePool());
        Scheduler = new Scheduler(this);
        Routines = new RoutineRunner(this);
        App = new Application();
        Prefs = new PreferenceStore(Options.DataDirectory, Log);
        Content = new ContentLibrary(this, Options.ContentRoot, Options.ComponentAssemblies);
        Scenes = new SceneManager(this);
        Screen = new Screen { Width = Options.ScreenWidth, Height = Options.ScreenHeight };
        Input = new InputState();
        Physics = new PhysicsWorld(this);
        Particles = new ParticleWorld(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this);
        Navigation = new NavigationService(this);
        Cameras = new CameraRegistry(this);
        Services = new PlatformServices(Options, Log);
    }

    public EngineOptions Options { get; }
    public IClock Clock => _clock;
    public GameLog Log { get; }
    public GameTime Time { get; }
    public GameRandom Random { get; }
    public Lifecycle Lifecycle { get; }
    public Scheduler Scheduler { get; }
    public RoutineRunner Routines { get; }
    public Application App { get; }
    public PreferenceStore Prefs { get; }
    public ContentLibrary Content { get; }
    public SceneManager Scenes { get; }
    public Screen Screen { get; }
    public ScreenCapture Capture { get; } = new();
    public InputState Input { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>Counts the transforms of this engine that went from up to date to changed: while it stands still,
    /// every world pose read since is still the same.</summary>
    internal long TransformChanges;

    /// <summary>Counts objects moved to another layer (the physics world's lists by layer follow it).</summary>
    internal long LayerChanges;
    public ParticleWorld Particles { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    public NavigationService Navigation { get; }
    public CameraRegistry Cameras { get; }
    /// <summary>Ad network, review, share sheet and local notifications.</summary>
    public PlatformServices Services { get; }

    /// <summary>Called by the host between the destroys and the end-of-frame routines.</summary>
    public Action? Draw { get; set; }

    /// <summary>Every object in the world, active or not (destroyed ones drop out at the end of the frame).</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    public IEnumerable<SceneObject> Roots
    {
        get
        {
            foreach (var o in _objects)
                if (o.Parent == null && !o.IsDestroyed) yield return o;
        }
    }

    // ---- objects -------------------------------------------------------------------------

    /// <summary>Creates an empty, active object in the world at once.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = NewObject(name);
        if (parent != null) o.Transform.SetParent(parent.Transform, false);
        Lifecycle.Register(o);
        Lifecycle.Sync(o);
        return o;
    }

    /// <summary>A detached object for builders; it joins the world through <see cref="AddToWorld"/>.</summary>
    internal SceneObject NewObject(string name) => new(this, name);

    private SceneBuilder? _templateBuilder;

    /// <summary>The builder template copies share, so a copy does not make a new one; a nested build gets its own.</summary>
    internal SceneBuilder TemplateBuilder()
    {
        _templateBuilder ??= new SceneBuilder(this);
        return _templateBuilder.Busy ? new SceneBuilder(this) : _templateBuilder;
    }

    /// <summary>Brings a built tree into the world and runs the hooks its activity calls for.</summary>
    internal void AddToWorld(SceneObject root)
    {
        Lifecycle.Register(root);
        Lifecycle.Sync(root);
    }

    internal void AddToRegistry(SceneObject o)
    {
        o.RegistryIndex = _objects.Count;
        _objects.Add(o);
    }

    /// <summary>A listed object was destroyed: the registry is compacted from its place at the end of the frame.</summary>
    internal void NoteDestroyed(SceneObject o)
    {
        int i = o.RegistryIndex;
        if (i >= 0 && i < _firstDestroyed) _firstDestroyed = i;
    }

    // Lowest registry place of an object destroyed since the last compaction; everything before it stays put.
    private int _firstDestroyed = int.MaxValue;

    /// <summary>Drops the destroyed objects, keeping the order of the rest; only the part from the first of them moves.</summary>
    private void CompactRegistry()
    {
        int start = Math.Min(_firstDestroyed, _objects.Count);
        _firstDestroyed = int.MaxValue;
        int w = start;
        for (int r = start; r < _objects.Count; r++)
        {
            var o = _objects[r];
            if (o.IsDestroyed)
            {
                o.RegistryIndex = -1;
                continue;
            }
            o.RegistryIndex = w;
            if (w != r) _objects[w] = o;
            w++;
        }
        _objects.RemoveRange(w, _objects.Count - w);
    }

    /// <summary>Creates a copy of the template at a pose. Its components' creation runs before this returns.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = Copy(template);
        if (parent != null) root.Transform.SetParent(parent, false);
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        AddToWorld(root);
        return root;
    }

    public SceneObject Instantiate(Template template, Transform? parent = null)
    {
        var root = Copy(template);
        if (parent != null) root.Transform.SetParent(parent, false);
        AddToWorld(root);
        return root;
    }

    /// <summary>
    /// A copy of the template built now and kept out of the world (listed nowhere, no hooks run) until
    /// <see cref="Instantiate(SceneObject, Transform?)"/> puts it in: for what a component will show later in play.
    /// </summary>
    public SceneObject BuildAhead(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var root = template.Build(this);
        var (objects, components) = Contents(root);
        _ahead = (_ahead.Copies + 1, _ahead.Objects + objects, _ahead.Components + components);
        // Room in the registry and the start queue for every copy still out, so putting one in grows nothing.
        _objects.EnsureCapacity(_objects.Count + _ahead.Objects);
        Lifecycle.MakeRoom(_ahead.Components);
        return root;
    }

    private (int Copies, int Objects, int Components) _ahead;

    /// <summary>Copies made by <see cref="BuildAhead"/> for this scene and not yet put into the world.</summary>
    public int CopiesBuiltAhead => _ahead.Copies;

    private static (int Objects, int Components) Contents(SceneObject o)
    {
        int objects = 1, components = o.Components.Count;
        for (int i = 0; i < o.ChildCount; i++)
        {
            var (b, c) = Contents(o.GetChild(i));
            objects += b;
            components += c;
        }
        return (objects, components);
    }

    /// <summary>Puts a copy made by <see cref="BuildAhead"/> into the world, as <see cref="Instantiate(Template, Transform?)"/> would a new one.</summary>
    /// <exception cref="InvalidOperationException">The object is in the world already, destroyed, or not a root.</exception>
    public SceneObject Instantiate(SceneObject builtAhead, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(builtAhead);
        if (builtAhead.Registered || builtAhead.IsDestroyed || builtAhead.Parent != null || builtAhead.Engine != this)
            throw new InvalidOperationException($"{builtAhead.Name} is not a copy built ahead for this world.");
        if (parent != null) builtAhead.Transform.SetParent(parent, false);
        var (objects, components) = Contents(builtAhead);
        _ahead = (Math.Max(0, _ahead.Copies - 1), Math.Max(0, _ahead.Objects - objects), Math.Max(0, _ahead.Components - components));
        AddToWorld(builtAhead);
        return builtAhead;
    }

    /// <summary>Destroyed copies waiting to be reused.</summary>
    public int PooledCopies => _destroys.Pool.Count;

    /// <summary>
    /// Has <paramref name="count"/> more copies of a recyclable template built ahead and room made for them in the
    /// world, so that as many alive at once as its users reserved are handed out without building or growing
    /// anything: call when a user joins (a weapon on creation, for its impacts), <see cref="ReleaseCopies"/>
    /// when it goes. Templates that do not recycle are left alone.
    /// </summary>
    public void ReserveCopies(Template template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!template.Recycle || count <= 0) return;
        var pool = _destroys.Pool;
        pool.Reserve(template, count, this);
        var room = pool.ReservedRoom();
        _objects.EnsureCapacity(_objects.Count + room.Objects);
        Lifecycle.MakeRoom(room.Components);
        Particles.MakeRoom(room.Emitters);
        Audio.MakeRoom(room.Sources);
        _destroys.MakeRoom(room.Copies);
    }

    /// <summary>
    /// Makes room in the world's lists for everything a freshly built scene holds, the objects that start
    /// inactive included: a group switched on in play then joins without growing a list.
    /// </summary>
    internal void MakeRoomForScene(IReadOnlyList<SceneObject> roots)
    {
        var room = new SceneRoom();
        foreach (var r in roots) room.Count(r);
        // The components may have built copies ahead as they joined: those go into the world later too.
        _objects.EnsureCapacity(_objects.Count + _ahead.Objects);
        Lifecycle.MakeRoom(room.Components + _ahead.Components);
        Lifecycle.MakeRoomForHooks(room.FrameHooks, room.PhysicsHooks);
        Particles.MakeRoom(room.Emitters);
        Audio.MakeRoom(room.Sources);
        Physics.MakeRoom(room.Colliders, room.Moving, room.Triggers, room.Bodies);
        Scheduler.MakeRoom();
        // A mission (a scene with bodies) makes the operations of every component type it holds, so a group
        // switched on in play finds them made; a menu makes them at their first use and loads sooner.
        if (room.Bodies > 0)
            foreach (var info in room.Types) info.MakeOperationsReady();
    }

    private sealed class SceneRoom
    {
        public int Components, Emitters, Sources, Colliders, Moving, Triggers, Bodies;
        public readonly Dictionary<int, int> FrameHooks = new(), PhysicsHooks = new();
        public readonly HashSet<ComponentTypeInfo> Types = new();

        public void Count(SceneObject o)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                Components++;
                var info = c.Info;
                Types.Add(info);
                if (info.HasFrame) FrameHooks[info.Order] = FrameHooks.GetValueOrDefault(info.Order) + 1;
                if (info.HasPhysicsStep) PhysicsHooks[info.Order] = PhysicsHooks.GetValueOrDefault(info.Order) + 1;
                switch (c)
                {
                    case ParticleEmitter: Emitters++; break;
                    case AudioSource: Sources++; break;
                    case RigidBody: Bodies++; break;
                    case Collider k:
                        Colliders++;
                        if (!o.Static) Moving++;
                        if (k.IsTrigger) Triggers++;
                        break;
                }
            }
            for (int i = 0; i < o.ChildCount; i++) Count(o.GetChild(i));
        }
    }

    /// <summary>Gives back copies reserved with <see cref="ReserveCopies"/>; those built stay pooled.</summary>
    public void ReleaseCopies(Template template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        _destroys.Pool.Release(template, count);
    }

    private SceneObject Copy(Template template) => _destroys.Pool.Copy(template, this);

    internal TemplatePool Pool => _destroys.Pool;

    /// <summary>Destroys the object and its children at the end of the frame (or after a game-time delay).</summary>
    public void Destroy(SceneObject? target, float delay = 0f)
    {
        if (target == null || target.IsDestroyed) return;
        _destroys.Request(target, delay);
    }

    public void DestroyComponent(Component c) => Lifecycle.DestroyComponent(c);

    /// <summary>Keeps a root object alive when another scene is loaded.</summary>
    public void KeepAcrossLoads(SceneObject o)
    {
        var root = o;
        while (root.Parent != null) root = root.Parent;
        root.KeepAcrossLoads = true;
    }

    /// <summary>The first active object with exactly this name.</summary>
    public SceneObject? Find(string name)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.ActiveInHierarchy && !o.IsDestroyed && o.Name == name) return o;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.ActiveInHierarchy && !o.IsDestroyed && o.Tag == tag) return o;
        }
        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.ActiveInHierarchy && !o.IsDestroyed && o.Tag == tag) results.Add(o);
        }
    }

    /// <summary>Every component of the kind on active objects (or on all objects).</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var comps = o.Components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is T t && !comps[k].IsDestroyed) results.Add(t);
        }
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    public T? FindFirst<T>() where T : class
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- the frame -----------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds, in the documented order.</summary>
    public void RunFrame(float realDelta)
    {
        Time.BeginFrame(realDelta);

        // 1. input
        Input.BeginFrame();
        Ui.DeliverPointerEvents();

        // 2. physics (real-time particles go on while game time stands still)
        if (Time.TimeScale == 0f) Particles.StepUnscaled(Time.UnscaledDeltaTime);
        int steps = 0;
        while (Time.TakePhysicsStep())
        {
            Time.InPhysicsStep = true;
            Lifecycle.RunPhysicsHooks();
            Physics.Step(GameTime.PhysicsStep);
            Particles.Step(GameTime.PhysicsStep);
            Time.InPhysicsStep = false;
            if (++steps >= GameTime.MaxPhysicsStepsPerFrame) { Time.DropPhysicsBacklog(); break; }
        }

        // 3. starts and frame hooks
        Lifecycle.RunStarts();
        Lifecycle.RunFrameHooks();
        Particles.Animate(Time.FrameDelta);
        Audio.Update(Time.UnscaledDeltaTime);

        // 4. service notifications, delayed calls and routines
        Services.Deliver();
        _destroys.RunDue();
        Scheduler.RunDue();
        Routines.RunFrame();

        // 5. destroys and scene changes
        FlushDestroys();
        Scenes.ProcessPending();

        // 6. draw and end of frame
        Draw?.Invoke();
        Routines.RunEndOfFrame();
        Prefs.FlushIfDirty();
        Input.EndFrame();
        Time.EndFrame();
    }

    internal void FlushDestroys()
    {
        _destroys.Flush();
        if (_registryDirty)
        {
            CompactRegistry();
            _registryDirty = false;
        }
        _destroys.ReturnRecycled();
    }

    /// <summary>Disables, destroys and detaches the tree at once. Used at the end of the frame and by scene loads.</summary>
    internal void DestroyNow(SceneObject target)
    {
        if (target.IsDestroyed) return;
        Lifecycle.DestroyTree(target);
        target.Transform.SetParentSilently(null);
        _registryDirty = true;
        if (target.RecycleAs != null) _destroys.Recycle(target);
    }

    /// <summary>Removes every root not kept across loads; part of a single-scene load.</summary>
    internal void ClearScene()
    {
        var roots = new List<SceneObject>();
        foreach (var o in _objects)
            if (o.Parent == null && !o.IsDestroyed && !o.KeepAcrossLoads) roots.Add(o);
        foreach (var r in roots) DestroyNow(r);
        _ahead = default;
        _destroys.ClearForLoad();
        _firstDestroyed = 0;
        CompactRegistry();
        _registryDirty = false;
    }

    /// <summary>Writes pending preferences and lets another game use the data directory; call when the program ends.</summary>
    public void Shutdown() => Prefs.Close();
}

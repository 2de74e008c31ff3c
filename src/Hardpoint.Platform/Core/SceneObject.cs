using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>A node of the scene: name, tag, layer, activity, a transform and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    internal SceneObject(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
    }

    public Engine Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            Engine.LayerChanges++;
        }
    }

    private int _layer;
    /// <summary>Marks level geometry that never moves, so the renderer may merge it.</summary>
    public bool Static { get; set; }
    public Transform Transform { get; }

    public SceneObject? Parent => Transform.Parent?.Object;
    public int ChildCount => Transform.ChildCount;
    public SceneObject GetChild(int index) => Transform.GetChild(index).Object;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public bool IsDestroyed { get; internal set; }
    public bool IsDestroyRequested { get; internal set; }
    /// <summary>True while the object is part of the running world (built and not destroyed).</summary>
    public bool IsAlive => !IsDestroyed && Registered;
    internal bool Registered { get; set; }
    internal bool KeepAcrossLoads { get; set; }
    /// <summary>The recyclable template this root was made from; its destroyed tree goes back to the pool.</summary>
    internal Template? RecycleAs { get; set; }
    /// <summary>Where the object's delayed destroy waits in the destroy queue; -1 when it has none.</summary>
    internal int DelayedDestroySlot { get; set; } = -1;
    /// <summary>Where the engine's registry lists this object; -1 while it is not listed.</summary>
    internal int RegistryIndex { get; set; } = -1;
    /// <summary>Source file and line the object came from, for messages.</summary>
    public string? Origin { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        if (Registered) Engine.Lifecycle.RefreshActivity(this);
    }

    internal void SetActiveInHierarchyFlag(bool value) => _activeInHierarchy = value;
    internal void SetActiveSelfSilently(bool value) => _activeSelf = value;

    internal void OnParentChanged()
    {
        if (Registered) Engine.Lifecycle.RefreshActivity(this);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed) return _components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>First component of the kind on this object or its descendants, depth first.
    /// Inactive descendants are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => (T?)(object?)GetComponentInChildren(typeof(T), includeInactive);

    public Component? GetComponentInChildren(Type type, bool includeInactive = false)
    {
        if (!includeInactive && !_activeInHierarchy && Registered) return null;
        var own = GetComponent(type);
        if (own != null) return own;
        for (int i = 0; i < ChildCount; i++)
        {
            var child = GetChild(i);
            if (!includeInactive && !child._activeSelf) continue;
            var found = child.GetComponentInChildren(type, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Appends every component of the kind on this object and its descendants.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && Registered) return;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
        for (int i = 0; i < ChildCount; i++)
        {
            var child = GetChild(i);
            if (!includeInactive && !child._activeSelf) continue;
            child.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        if (Registered) Engine.Lifecycle.ComponentAdded(component);
        return component;
    }

    internal void RemoveDestroyedComponents() => _components.RemoveAll(c => c.IsDestroyed);

    /// <summary>The child found by a slash-separated name path, or null.</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.Object;

    public override string ToString() => Name;

    /// <summary>Slash-separated names from the root down to this object.</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
}

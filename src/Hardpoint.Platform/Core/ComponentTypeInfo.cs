using System.Collections.Concurrent;
using System.Reflection;

namespace Hardpoint.Platform;

/// <summary>
/// What a component type overrides, worked out once per type when its first component is attached to an object
/// (for a scene, at load), and the operations it can have called by name, made at a mission's load or at the
/// first call scheduled on one of its components.
/// </summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private static readonly MethodInfo DeclaredOperationsOf =
        typeof(ComponentTypeInfo).GetMethod(nameof(DeclaredOperations), BindingFlags.NonPublic | BindingFlags.Static)!;

    // The parameterless operations this type declares itself, by name (null: the name is taken by one that
    // returns a value), then those of the base type: the nearest declaration wins, as for a virtual call.
    private Dictionary<string, Action<Component>?>? _operations;
    private ComponentTypeInfo? _base;
    private Type _type = null!;

    public bool HasFrame { get; private init; }
    public bool HasPhysicsStep { get; private init; }
    public int Order { get; private init; }
    /// <summary>Overrides a pointer hook, so pointer presses bubble up to it.</summary>
    public bool HasPointer { get; private init; }

    public static ComponentTypeInfo Of(Type t) => Cache.GetOrAdd(t, Build);

    private static ComponentTypeInfo Build(Type t)
    {
        var info = new ComponentTypeInfo
        {
            HasFrame = Overrides(t, nameof(Component.OnFrame)),
            HasPhysicsStep = Overrides(t, nameof(Component.OnPhysicsStep)),
            HasPointer = Overrides(t, nameof(Component.OnPointerDown), typeof(PointerEvent)) || Overrides(t, nameof(Component.OnPointerUp), typeof(PointerEvent)),
            Order = t.GetCustomAttribute<RunOrderAttribute>()?.Order ?? 0,
        };
        info._type = t;
        if (t != typeof(Component) && t.BaseType is { } b && typeof(Component).IsAssignableFrom(b)) info._base = Of(b);
        return info;
    }

    /// <summary>The operation called <paramref name="name"/> on components of this type, or null when there is none.</summary>
    public Action<Component>? Operation(string name)
    {
        for (var info = this; info != null; info = info._base)
            if (info.Operations().TryGetValue(name, out var op)) return op;
        return null;
    }

    /// <summary>Makes the operations of this type and its base types now (a mission's load) rather than at the
    /// first call scheduled on one of them.</summary>
    public void MakeOperationsReady()
    {
        for (var info = this; info != null; info = info._base) info.Operations();
    }

    private Dictionary<string, Action<Component>?> Operations()
    {
        var ops = Volatile.Read(ref _operations);
        if (ops != null) return ops;
        ops = _type.ContainsGenericParameters
            ? new(StringComparer.Ordinal)
            : (Dictionary<string, Action<Component>?>)DeclaredOperationsOf.MakeGenericMethod(_type).Invoke(null, null)!;
        // Two threads may both make them: either table is the same.
        return Interlocked.CompareExchange(ref _operations, ops, null) ?? ops;
    }

    private static Dictionary<string, Action<Component>?> DeclaredOperations<T>() where T : Component
    {
        var ops = new Dictionary<string, Action<Component>?>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var m in typeof(T).GetMethods(flags))
        {
            if (m.IsGenericMethodDefinition || m.GetParameters().Length != 0) continue;
            if (m.ReturnType != typeof(void)) { ops[m.Name] = null; continue; }
            var call = m.CreateDelegate<Action<T>>();
            ops[m.Name] = c => call((T)c);
        }
        return ops;
    }

    private static bool Overrides(Type t, string name, params Type[] parameters)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        return m != null && m.DeclaringType != typeof(Component);
    }
}

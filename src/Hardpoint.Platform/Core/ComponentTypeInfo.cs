using System.Collections.Concurrent;
using System.Reflection;

namespace Hardpoint.Platform;

/// <summary>What a component type overrides, worked out once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public bool HasFrame { get; private init; }
    public bool HasPhysicsStep { get; private init; }
    public int Order { get; private init; }
    /// <summary>Overrides a pointer hook, so pointer presses bubble up to it.</summary>
    public bool HasPointer { get; private init; }

    public static ComponentTypeInfo Of(Type t) => Cache.GetOrAdd(t, Build);

    private static ComponentTypeInfo Build(Type t) => new()
    {
        HasFrame = Overrides(t, nameof(Component.OnFrame)),
        HasPhysicsStep = Overrides(t, nameof(Component.OnPhysicsStep)),
        HasPointer = Overrides(t, nameof(Component.OnPointerDown), typeof(PointerEvent)) || Overrides(t, nameof(Component.OnPointerUp), typeof(PointerEvent)),
        Order = t.GetCustomAttribute<RunOrderAttribute>()?.Order ?? 0,
    };

    private static bool Overrides(Type t, string name, params Type[] parameters)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        return m != null && m.DeclaringType != typeof(Component);
    }
}

using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace Hardpoint.Platform;

/// <summary>One field value from a file: a checked constant, or links that resolve when the objects exist.</summary>
internal sealed class FieldAssignment
{
    public required MemberInfo Member;
    public required Type ValueType;
    public required YamlNode Node;
    public string File = "";
    public int Line;
    /// <summary>A value that can be shared between instances (numbers, strings, structs).</summary>
    public object? Shared;
    public bool IsShared;
    /// <summary>Where relative links start; null for scene-wide paths.</summary>
    public ObjectDef? Scope;
    /// <summary>Written in a scene file, so its links are scene paths even inside a template instance.</summary>
    public bool SceneScoped;

    public FieldAssignment Clone() => new()
    {
        Member = Member, ValueType = ValueType, Node = Node, File = File, Line = Line,
        Shared = Shared, IsShared = IsShared, Scope = Scope, SceneScoped = SceneScoped,
    };

    public void Assign(object target, object? value)
    {
        switch (Member)
        {
            case FieldInfo fi: fi.SetValue(target, value); break;
            case PropertyInfo pi: pi.SetValue(target, value); break;
        }
    }

    private static readonly ConcurrentDictionary<MemberInfo, Action<object, object?>> Setters = new();
    private Action<object, object?>? _setter;

    /// <summary>
    /// Writes the value through a setter compiled once per member, for the paths that write the same fields
    /// over and over (reused copies of templates); the same effect as <see cref="Assign"/>.
    /// </summary>
    public void AssignFast(object target, object? value)
    {
        (_setter ??= Setters.GetOrAdd(Member, Compile))(target, value);
    }

    private static Action<object, object?> Compile(MemberInfo member)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        var owner = member.DeclaringType!;
        // Members of structs, read-only fields and setter-less properties keep the reflection path.
        bool writable = member switch
        {
            FieldInfo fi => !fi.IsInitOnly && !fi.IsLiteral && !fi.IsStatic,
            PropertyInfo pi => pi.SetMethod != null && !pi.SetMethod.IsStatic,
            _ => false,
        };
        if (owner.IsValueType || !writable)
        {
            return member switch
            {
                FieldInfo fi => fi.SetValue,
                PropertyInfo pi => pi.SetValue,
                _ => throw new ArgumentException("not a field or property"),
            };
        }
        var type = TypeOf(member);
        var access = Expression.MakeMemberAccess(Expression.Convert(target, owner), member);
        var body = Expression.Assign(access, Expression.Convert(value, type));
        return Expression.Lambda<Action<object, object?>>(body, target, value).Compile();
    }

    public static Type TypeOf(MemberInfo m) => m switch
    {
        FieldInfo fi => fi.FieldType,
        PropertyInfo pi => pi.PropertyType,
        _ => throw new ArgumentException("not a field or property"),
    };
}

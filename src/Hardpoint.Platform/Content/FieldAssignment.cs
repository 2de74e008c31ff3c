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

    public static Type TypeOf(MemberInfo m) => m switch
    {
        FieldInfo fi => fi.FieldType,
        PropertyInfo pi => pi.PropertyType,
        _ => throw new ArgumentException("not a field or property"),
    };
}

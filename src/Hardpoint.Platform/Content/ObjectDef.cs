using System.Numerics;

namespace Hardpoint.Platform;

/// <summary>One object as a scene or template file describes it, after template instances are merged in.</summary>
internal sealed class ObjectDef
{
    public string Name = "Object";
    public string Tag = "Untagged";
    public int Layer;
    public bool Active = true;
    public bool Static;
    /// <summary>Dropped onto the ground at scene load; the y of <see cref="Position"/> is then the height above it.</summary>
    public bool OnGround;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    public List<ComponentDef> Components = new();
    public List<ObjectDef> Children = new();
    public string File = "";
    public int Line;
    /// <summary>The root that relative links inside this object resolve from (a template instance root), or null for the scene.</summary>
    public ObjectDef? Scope;
    private string? _origin;

    /// <summary>"file:line" of the definition, made once for all its copies.</summary>
    public string Origin => _origin ??= $"{File}:{Line}";

    public ObjectDef DeepClone(Dictionary<ObjectDef, ObjectDef> map)
    {
        var c = new ObjectDef
        {
            Name = Name, Tag = Tag, Layer = Layer, Active = Active, Static = Static, OnGround = OnGround,
            Position = Position, Rotation = Rotation, Scale = Scale, File = File, Line = Line,
        };
        map[this] = c;
        foreach (var ch in Children) c.Children.Add(ch.DeepClone(map));
        foreach (var comp in Components) c.Components.Add(comp.Clone());
        return c;
    }

    /// <summary>Re-points scopes after a clone so copied links resolve inside the copy.</summary>
    public void RemapScopes(Dictionary<ObjectDef, ObjectDef> map, ObjectDef? outerScope)
    {
        Scope = Scope != null && map.TryGetValue(Scope, out var s) ? s : outerScope;
        foreach (var comp in Components)
            foreach (var f in comp.Fields)
                f.Scope = f.Scope != null && map.TryGetValue(f.Scope, out var fs) ? fs : (f.SceneScoped ? null : outerScope);
        foreach (var ch in Children) ch.RemapScopes(map, outerScope);
    }

    public ObjectDef? FindChild(string path)
    {
        var cur = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".") continue;
            ObjectDef? next = null;
            foreach (var c in cur.Children) if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }
}

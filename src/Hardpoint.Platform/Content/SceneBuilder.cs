namespace Hardpoint.Platform;

/// <summary>Creates live objects from definitions and fills their fields, links included.</summary>
internal sealed class SceneBuilder
{
    private readonly Engine _engine;
    private readonly Dictionary<ObjectDef, SceneObject> _objects = new();
    private readonly List<(Component Component, ComponentDef Def)> _components = new();
    private List<ObjectDef>? _sceneRoots;

    public SceneBuilder(Engine engine) { _engine = engine; }

    public List<SceneObject> BuildScene(List<ObjectDef> roots)
    {
        _sceneRoots = roots;
        var result = new List<SceneObject>();
        foreach (var r in roots) result.Add(Create(r, null));
        FillFields();
        return result;
    }

    public SceneObject BuildTemplate(ObjectDef root)
    {
        var o = Create(root, null);
        FillFields();
        return o;
    }

    private SceneObject Create(ObjectDef def, SceneObject? parent)
    {
        var o = _engine.NewObject(def.Name);
        o.Tag = def.Tag;
        o.Layer = def.Layer;
        o.Static = def.Static;
        o.SetActiveSelfSilently(def.Active);
        o.Origin = $"{def.File}:{def.Line}";
        if (parent != null) o.Transform.SetParentSilently(parent.Transform);
        o.Transform.LocalPosition = def.Position;
        o.Transform.LocalRotation = def.Rotation;
        o.Transform.LocalScale = def.Scale;
        _objects[def] = o;
        foreach (var cd in def.Components)
        {
            var c = (Component)Activator.CreateInstance(cd.Type)!;
            o.AddComponent(c);
            _components.Add((c, cd));
        }
        foreach (var child in def.Children) Create(child, o);
        return o;
    }

    private void FillFields()
    {
        foreach (var (component, def) in _components)
        {
            foreach (var f in def.Fields)
            {
                object? value;
                if (f.IsShared) value = f.Shared;
                else
                {
                    var ctx = new ConvertContext
                    {
                        File = f.File,
                        Library = _engine.Content,
                        Link = (path, type, node) => ResolveLink(path, type, f),
                    };
                    value = ValueConverter.Convert(f.Node, f.ValueType, ctx);
                }
                f.Assign(component, value);
            }
        }
        _components.Clear();
    }

    private object? ResolveLink(string path, Type type, FieldAssignment f)
    {
        var def = ContentReader.Resolve(path, f.Scope, _sceneRoots);
        if (def == null || !_objects.TryGetValue(def, out var target))
            throw new ContentException(f.File, f.Line, $"link '{path}' does not name an object");
        if (type == typeof(SceneObject)) return target;
        if (type == typeof(Transform)) return target.Transform;
        return target.GetComponent(type)
            ?? throw new ContentException(f.File, f.Line, $"'{path}' has no {type.Name} component");
    }
}

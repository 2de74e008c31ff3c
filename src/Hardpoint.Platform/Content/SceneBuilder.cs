/*
 * Turns checked definitions into live objects in two passes. Create walks the tree, making each
 * object with its components and remembering which definition it came from; FillFields then
 * converts and writes the field values. Since the whole tree exists before the first field is
 * written, a link may name an object that comes later. BuildScene also stands marked objects on
 * the ground, while BuildTemplate empties the working lists afterwards so the builder can serve
 * again.
 */
namespace Hardpoint.Platform;

/// <summary>Creates live objects from definitions and fills their fields, links included.</summary>
internal sealed class SceneBuilder
{
    private readonly Engine _engine;
    private readonly Dictionary<ObjectDef, SceneObject> _objects = new();
    private readonly List<(Component Component, ComponentDef Def)> _components = new();
    private readonly List<SceneObject> _onGround = new();
    private List<ObjectDef>? _sceneRoots;
    // One context for every field, so filling a copy makes no delegate or context per field.
    private readonly ConvertContext _context;
    /// <summary>
    /// The field being converted. The one shared link delegate reads its scope, file and line from
    /// here, so it must be set before each conversion.
    /// </summary>
    private FieldAssignment? _field;

    public SceneBuilder(Engine engine)
    {
        _engine = engine;
        _context = new ConvertContext { File = "", Library = engine.Content, Link = ResolveCurrentLink };
    }

    /// <summary>True while a build is under way; a nested build needs a builder of its own.</summary>
    public bool Busy { get; private set; }

    public List<SceneObject> BuildScene(List<ObjectDef> roots)
    {
        _sceneRoots = roots;
        var result = new List<SceneObject>();
        foreach (var r in roots) result.Add(Create(r, null));
        FillFields();
        // Runs after the fields are filled, because placement reads collider state such as
        // IsTrigger that a file may set.
        if (_onGround.Count > 0) GroundPlacement.Apply(_engine, result, _onGround);
        _onGround.Clear();
        return result;
    }

    public SceneObject BuildTemplate(ObjectDef root)
    {
        Busy = true;
        try
        {
            var o = Create(root, null);
            FillFields();
            return o;
        }
        finally
        {
            // Cleared even when the build throws, so leftovers cannot reach the next copy.
            _objects.Clear();
            _components.Clear();
            _sceneRoots = null;
            Busy = false;
        }
    }

    private SceneObject Create(ObjectDef def, SceneObject? parent)
    {
        var o = _engine.NewObject(def.Name);
        o.Tag = def.Tag;
        o.Layer = def.Layer;
        o.Static = def.Static;
        o.SetActiveSelfSilently(def.Active);
        o.Origin = def.Origin;
        if (parent != null) o.Transform.SetParentSilently(parent.Transform);
        o.Transform.LocalPosition = def.Position;
        o.Transform.LocalRotation = def.Rotation;
        o.Transform.LocalScale = def.Scale;
        _objects[def] = o;
        // Only BuildScene sets _sceneRoots, so a template copy ignores the flag and keeps its y as
        // a plain local position.
        if (def.OnGround && _sceneRoots != null) _onGround.Add(o);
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
        for (int i = 0; i < _components.Count; i++)
        {
            var (component, def) = _components[i];
            var fields = def.Fields;
            for (int j = 0; j < fields.Count; j++)
            {
                var f = fields[j];
                object? value;
                // A shared value is ready to write; the others, such as links, are converted anew
                // for each copy.
                if (f.IsShared) value = f.Shared;
                else
                {
                    _field = f;
                    _context.File = f.File;
                    value = ValueConverter.Convert(f.Node, f.ValueType, _context);
                    _field = null;
                }
                f.Assign(component, value);
            }
        }
        _components.Clear();
    }

    private object? ResolveCurrentLink(string path, Type type, YamlDotNet.RepresentationModel.YamlNode node) =>
        ResolveLink(path, type, _field!);

    private object? ResolveLink(string path, Type type, FieldAssignment f)
    {
        var def = ContentReader.Resolve(path, f.Scope, _sceneRoots);
        // The definition must also belong to this build: the lookup goes by reference through the
        // objects Create made.
        if (def == null || !_objects.TryGetValue(def, out var target))
            throw new ContentException(f.File, f.Line, $"link '{path}' does not name an object");
        if (type == typeof(SceneObject)) return target;
        if (type == typeof(Transform)) return target.Transform;
        return target.GetComponent(type)
            ?? throw new ContentException(f.File, f.Line, $"'{path}' has no {type.Name} component");
    }
}

/*
 * Turns the YAML of one scene or template file into ObjectDef trees in two passes. ReadObject
 * first walks the nodes, copies in templates from the library, merges components and converts each
 * value while links yield null. CheckLinks then converts the values that were not shared a second
 * time, now resolving links, because a link may name an object further down the file. Problems
 * found are thrown as ContentException with file and line, so a definition is returned only after
 * both passes succeed.
 */
using System.Numerics;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Hardpoint.Platform;

/// <summary>Reads scene and template files into object definitions, checking every type, field and value.</summary>
internal sealed class ContentReader
{
    /// <summary>
    /// ReadObject rejects keys outside this set before looking at any of them, so a new object
    /// property must be added here as well as in ApplyProperties.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "name", "tag", "layer", "active", "static", "on_ground", "position", "rotation", "scale",
        "components", "children", "template", "overrides",
    };

    private readonly ContentLibrary _lib;
    private readonly string _file;
    private readonly ConvertContext _checkCtx;

    public ContentReader(ContentLibrary lib, string file)
    {
        _lib = lib;
        _file = file;
        // The first pass cannot look up links, as the objects they name may not have been read
        // yet; it accepts them as null.
        _checkCtx = new ConvertContext { File = file, Library = lib, Link = static (_, _, _) => null };
    }

    public static int LineOf(YamlNode node) => (int)node.Start.Line;

    public static YamlMappingNode ParseRoot(string file, string text)
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(text));
        }
        catch (YamlException e)
        {
            throw new ContentException(file, (int)e.Start.Line, "not valid YAML: " + e.Message);
        }
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
            throw new ContentException(file, 1, "expected a mapping at the top of the file");
        return root;
    }

    public SceneFile ReadScene(YamlMappingNode root, string name)
    {
        var scene = new SceneFile { Name = name, File = _file };
        foreach (var (k, v) in root.Children)
        {
            var key = Key(k);
            switch (key)
            {
                case "settings":
                    scene.Settings = (SceneSettings)ValueConverterRecord(v, typeof(SceneSettings));
                    break;
                case "objects":
                    // With no scope and sceneScoped set, links in these objects resolve from the
                    // scene's root objects.
                    foreach (var item in Seq(v)) scene.Roots.Add(ReadObject(Map(item), scope: null, sceneScoped: true));
                    break;
                default:
                    throw Error(k, $"unknown scene key '{key}' (expected settings or objects)");
            }
        }
        // Runs after the loop so that an object can link to one listed later.
        CheckLinks(scene.Roots, null, scene.Roots);
        return scene;
    }

    /// <summary>
    /// The keys may come in either order, so whether the components are recyclable is checked only
    /// after the loop, when both are known.
    /// </summary>
    public ObjectDef ReadTemplate(YamlMappingNode root, out bool recycle)
    {
        ObjectDef? def = null;
        recycle = false;
        YamlNode? recycleNode = null;
        foreach (var (k, v) in root.Children)
        {
            var key = Key(k);
            if (key == "recycle")
            {
                recycle = (bool)ValueConverter.Convert(v, typeof(bool), _checkCtx)!;
                recycleNode = v;
                continue;
            }
            if (key != "template") throw Error(k, $"unknown template key '{key}' (expected template or recycle)");
            def = ReadObject(Map(v), scope: null, sceneScoped: false, isTemplateRoot: true);
        }
        if (def == null) throw new ContentException(_file, 1, "a template file needs a 'template' object");
        // No scene roots are passed: a template is checked on its own, and its links must stay
        // inside it.
        CheckLinks(new List<ObjectDef> { def }, def, null);
        if (recycle && FirstNotRecyclable(def) is { } bad)
            throw Error(recycleNode!, $"a recycled template may hold only recyclable components, not {bad.Name}");
        return def;
    }

    /// <summary>
    /// Searches the object's own components, then its children depth first. Nested templates are
    /// already copied into the tree, so their components are tested too.
    /// </summary>
    private static Type? FirstNotRecyclable(ObjectDef def)
    {
        foreach (var c in def.Components)
            if (!typeof(IRecyclable).IsAssignableFrom(c.Type)) return c.Type;
        foreach (var ch in def.Children)
            if (FirstNotRecyclable(ch) is { } t) return t;
        return null;
    }

    /// <summary>
    /// Starts from a new instance of the type, so settings the file leaves out keep their default
    /// values.
    /// </summary>
    private object ValueConverterRecord(YamlNode node, Type type)
    {
        if (node is not YamlMappingNode map) throw Error(node, "expected a mapping");
        var target = Activator.CreateInstance(type)!;
        foreach (var (k, v) in map.Children)
        {
            var key = Key(k);
            var member = ValueConverter.FindMember(type, key) ?? throw Error(k, $"unknown setting '{key}'");
            var value = ValueConverter.Convert(v, FieldAssignment.TypeOf(member), _checkCtx);
            var fa = new FieldAssignment { Member = member, ValueType = FieldAssignment.TypeOf(member), Node = v };
            fa.Assign(target, value);
        }
        return target;
    }

    /// <summary>
    /// The order matters: the template copy comes first, then this object's own properties,
    /// components and children, and the overrides last, so that what the file says replaces what
    /// the template gave. The scope is the object from which links are resolved, or null for links
    /// resolved from the scene's roots.
    /// </summary>
    private ObjectDef ReadObject(YamlMappingNode map, ObjectDef? scope, bool sceneScoped, bool isTemplateRoot = false)
    {
        foreach (var (k, _) in map.Children)
            if (!ObjectKeys.Contains(Key(k))) throw Error(k, $"unknown object key '{Key(k)}'");

        ObjectDef def;
        var templateNode = Get(map, "template");
        if (templateNode != null)
        {
            var name = ValueConverter.Scalar(templateNode, _checkCtx, "a template name");
            var template = _lib.TemplateFor(name, _file, LineOf(templateNode));
            var clone = new Dictionary<ObjectDef, ObjectDef>();
            // The library hands the same Template to each user, so the edits below must work on a
            // copy. Link scopes are references to ObjectDefs; the map from originals to copies is
            // there to point them into the copy.
            def = template.Root.DeepClone(clone);
            def.RemapScopes(clone, null);
        }
        else
        {
            def = new ObjectDef();
            if (Get(map, "overrides") is { } o) throw Error(o, "'overrides' applies only to a template instance");
        }
        // Set after cloning, so the object carries the place of the instance and not that of the
        // template.
        def.File = _file;
        def.Line = LineOf(map);
        // Links written in a template file resolve from that template's root.
        var ownScope = isTemplateRoot ? def : scope;

        ApplyProperties(def, map);
        if (Get(map, "components") is { } comps)
        {
            // Counts entries per type within this one list; each components list starts again from
            // zero.
            var matched = new Dictionary<Type, int>();
            foreach (var c in Seq(comps)) MergeComponent(def, Map(c), ownScope, sceneScoped, matched);
        }
        if (Get(map, "children") is { } children)
            foreach (var c in Seq(children)) def.Children.Add(ReadObject(Map(c), ownScope, sceneScoped));
        if (Get(map, "overrides") is YamlNode ov)
        {
            foreach (var (pk, pv) in Map(ov).Children)
            {
                var path = Key(pk);
                var target = def.FindChild(path) ?? throw Error(pk, $"the template has no child '{path}'");
                var om = Map(pv);
                // All keys of the override are checked before any is applied.
                foreach (var (k, _) in om.Children)
                {
                    var key = Key(k);
                    if (key is "template" or "overrides" or "name") throw Error(k, $"'{key}' cannot be overridden");
                    if (!ObjectKeys.Contains(key)) throw Error(k, $"unknown object key '{key}'");
                }
                ApplyProperties(target, om);
                if (Get(om, "components") is { } oc)
                {
                    var matched = new Dictionary<Type, int>();
                    // Links written in an override resolve from the enclosing file's scope, not
                    // from the child being overridden.
                    foreach (var c in Seq(oc)) MergeComponent(target, Map(c), ownScope, sceneScoped, matched);
                }
                if (Get(om, "children") is { } och)
                    foreach (var c in Seq(och)) target.Children.Add(ReadObject(Map(c), ownScope, sceneScoped));
            }
        }
        return def;
    }

    /// <summary>
    /// Sets only the properties whose keys are present; the others keep the template's value or the
    /// ObjectDef default.
    /// </summary>
    private void ApplyProperties(ObjectDef def, YamlMappingNode map)
    {
        if (Get(map, "name") is { } n) def.Name = ValueConverter.Scalar(n, _checkCtx, "a name");
        if (Get(map, "tag") is { } t) def.Tag = ValueConverter.Scalar(t, _checkCtx, "a tag");
        if (Get(map, "layer") is { } l) def.Layer = ValueConverter.LayerNumber(l, _checkCtx);
        if (Get(map, "active") is { } a) def.Active = (bool)ValueConverter.Convert(a, typeof(bool), _checkCtx)!;
        if (Get(map, "static") is { } s) def.Static = (bool)ValueConverter.Convert(s, typeof(bool), _checkCtx)!;
        if (Get(map, "on_ground") is { } g) def.OnGround = (bool)ValueConverter.Convert(g, typeof(bool), _checkCtx)!;
        if (Get(map, "position") is { } p) def.Position = (Vector3)ValueConverter.Convert(p, typeof(Vector3), _checkCtx)!;
        if (Get(map, "rotation") is { } r) def.Rotation = (Quaternion)ValueConverter.Convert(r, typeof(Quaternion), _checkCtx)!;
        if (Get(map, "scale") is { } sc)
        {
            // A single number scales all axes alike: "scale: 2" gives (2, 2, 2).
            def.Scale = sc is YamlScalarNode
                ? new Vector3(ValueConverter.ParseFloat(sc, _checkCtx))
                : (Vector3)ValueConverter.Convert(sc, typeof(Vector3), _checkCtx)!;
        }
    }

    /// <summary>The n-th entry of a type in a list changes the n-th component of that type the object already has
    /// (from its template), or adds a new one.</summary>
    private void MergeComponent(ObjectDef def, YamlMappingNode map, ObjectDef? scope, bool sceneScoped, Dictionary<Type, int> matched)
    {
        var typeNode = Get(map, "type") ?? throw Error(map, "a component needs a 'type'");
        var typeName = ValueConverter.Scalar(typeNode, _checkCtx, "a component type");
        var type = _lib.ComponentType(typeName) ?? throw Error(typeNode, $"unknown component type '{typeName}'");
        // A type not seen yet leaves nth at 0. With two components of a type from the template,
        // the first and second entries change those two; a third has nth 2, finds no match and is
        // added.
        matched.TryGetValue(type, out int nth);
        matched[type] = nth + 1;
        ComponentDef? comp = null;
        int seen = 0;
        // The && keeps seen from counting components of other types, so it is the position among
        // those of this type only.
        foreach (var existing in def.Components)
            if (existing.Type == type && seen++ == nth) { comp = existing; break; }
        if (comp == null)
        {
            comp = new ComponentDef { Type = type, File = _file, Line = LineOf(map) };
            def.Components.Add(comp);
        }
        foreach (var (k, v) in map.Children)
        {
            var key = Key(k);
            if (key == "type") continue;
            var member = ValueConverter.FindMember(type, key) ?? throw Error(k, $"{typeName} has no field '{key}'");
            var vt = FieldAssignment.TypeOf(member);
            // Keeps the node, file and scope along with the field, because CheckLinks converts the
            // value again and needs to know where the link was written.
            var fa = new FieldAssignment
            {
                Member = member, ValueType = vt, Node = v, File = _file, Line = LineOf(v),
                Scope = scope, SceneScoped = sceneScoped && scope == null,
            };
            // Convert now so a bad value is reported here; links are checked once the whole file is read.
            var value = ValueConverter.Convert(v, vt, _checkCtx);
            // A shareable value is kept as converted here, and CheckLinks skips it.
            if (ValueConverter.IsShareable(vt, _lib)) { fa.Shared = value; fa.IsShared = true; }
            // Replaces a value the template gave this field; the component's other fields stay as
            // they were.
            comp.Set(fa);
        }
    }

    /// <summary>Checks that every link in the definitions names an object (with the right component) that will exist.</summary>
    private void CheckLinks(List<ObjectDef> defs, ObjectDef? templateRoot, List<ObjectDef>? sceneRoots)
    {
        foreach (var d in defs) CheckLinks(d, sceneRoots);
    }

    private void CheckLinks(ObjectDef def, List<ObjectDef>? sceneRoots)
    {
        foreach (var comp in def.Components)
        {
            foreach (var f in comp.Fields)
            {
                if (f.IsShared) continue;
                var ctx = new ConvertContext
                {
                    File = f.File,
                    Library = _lib,
                    Link = (path, type, node) =>
                    {
                        // Uses the field's own scope and file, since a component copied from a
                        // template was written in another file than the one being read.
                        var target = Resolve(path, f.Scope, sceneRoots)
                            ?? throw new ContentException(f.File, LineOf(node), $"link '{path}' does not name an object");
                        // A link to a component type needs that component on the target; for other
                        // link types it is enough that the object exists.
                        if (typeof(Component).IsAssignableFrom(type) && !HasComponent(target, type))
                            throw new ContentException(f.File, LineOf(node), $"'{path}' has no {type.Name} component");
                        return null;
                    },
                    CheckAction = (action, map) => ActionProblem(action, map, f.Scope, sceneRoots),
                };
                // The result is dropped; the conversion runs only for the errors its link and
                // action callbacks raise.
                ValueConverter.Convert(f.Node, f.ValueType, ctx);
            }
        }
        foreach (var c in def.Children) CheckLinks(c, sceneRoots);
    }

    // A control's call must name its target, a component the target has, and an operation of that component;
    // a misspelt name would otherwise do nothing when the player presses the control.
    private string? ActionProblem(UiAction action, YamlMappingNode map, ObjectDef? scope, List<ObjectDef>? sceneRoots)
    {
        if (string.IsNullOrEmpty(action.Operation))
            return "the call names no Operation";
        if (Get(map, "Target") is not YamlScalarNode { Value: { Length: > 0 } path })
            return $"the call of {action.Operation} names no Target";
        var target = Resolve(path, scope, sceneRoots);
        if (target == null)
            return $"link '{path}' does not name an object";
        // An empty Component makes each component of the target a candidate, and one that accepts
        // the operation is enough.
        var candidates = new List<Type>();
        foreach (var c in target.Components)
            if (action.Component.Length == 0 || c.Type.Name == action.Component || c.Type.FullName == action.Component)
                candidates.Add(c.Type);
        // Tells a type name the library does not know from a known type that this object lacks.
        if (action.Component.Length > 0 && candidates.Count == 0)
            return _lib.ComponentType(action.Component) == null
                ? $"unknown component type '{action.Component}'"
                : $"'{path}' has no {action.Component} component";
        string? first = null;
        foreach (var type in candidates)
        {
            string? problem = UiAction.OperationProblem(type, action.Operation, action.Argument);
            if (problem == null) return null;
            // Keeps the first candidate's problem, which is reported only if no later candidate
            // accepts the call.
            first ??= problem;
        }
        // The fallback text is reached only when no Component was named and the target has no
        // components at all.
        return first ?? $"no component of '{path}' has an operation '{action.Operation}'";
    }

    /// <summary>
    /// Accepts derived types, so a link to a base class is met by any component that inherits from
    /// it.
    /// </summary>
    private static bool HasComponent(ObjectDef def, Type type)
    {
        foreach (var c in def.Components) if (type.IsAssignableFrom(c.Type)) return true;
        return false;
    }

    /// <summary>
    /// Within a scope, "" and "." mean the scope object itself and other paths lead to its
    /// children. Without one, the first segment picks a scene root: "Base/Gate/Lamp" finds the root
    /// "Base" and then its child "Gate/Lamp". Of several roots with the same name the first is
    /// used. Returns null when nothing matches.
    /// </summary>
    internal static ObjectDef? Resolve(string path, ObjectDef? scope, List<ObjectDef>? sceneRoots)
    {
        if (scope != null) return path is "" or "." ? scope : scope.FindChild(path);
        if (sceneRoots == null) return null;
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        foreach (var r in sceneRoots)
            if (r.Name == first) return slash < 0 ? r : r.FindChild(path[(slash + 1)..]);
        return null;
    }

    /// <summary>
    /// A key that is not a scalar becomes "", which the key checks then reject as unknown.
    /// </summary>
    private static string Key(YamlNode k) => k is YamlScalarNode s ? s.Value ?? "" : "";

    /// <summary>
    /// Null means the key is absent. A key with nothing after it still has a scalar node, so an
    /// empty "components:" fails in Seq with "expected a list".
    /// </summary>
    private static YamlNode? Get(YamlMappingNode map, string key)
    {
        foreach (var (k, v) in map.Children)
            if (k is YamlScalarNode s && s.Value == key) return v;
        return null;
    }

    private YamlMappingNode Map(YamlNode node) => node as YamlMappingNode ?? throw Error(node, "expected a mapping");
    private IList<YamlNode> Seq(YamlNode node) => node is YamlSequenceNode s ? s.Children : throw Error(node, "expected a list");
    /// <summary>
    /// Names the file this reader was made for, so it suits only nodes of that file; CheckLinks
    /// builds its errors from the field's own file instead.
    /// </summary>
    private ContentException Error(YamlNode node, string problem) => new(_file, LineOf(node), problem);
}

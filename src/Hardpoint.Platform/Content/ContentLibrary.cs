using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace Hardpoint.Platform;

/// <summary>
/// Scene and template files under the content root: scenes/NAME.yaml and templates/PATH.yaml
/// (template names are paths without the extension, like "mechs/leon"). Component types come from the
/// registered assemblies by class name.
/// </summary>
public sealed class ContentLibrary
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds finished templates and those still being read; Loading tells them apart. Text added
    /// under a name after its template was read does not change the kept one.
    /// </summary>
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Func<YamlNode, string, object?>> _converters = new();
    /// <summary>
    /// Keyed by path with forward slashes and extension, such as "templates/mechs/leon.yaml", the
    /// same form LoadScene and TemplateFor build.
    /// </summary>
    private readonly Dictionary<string, string> _inline = new(StringComparer.Ordinal);

    internal ContentLibrary(Engine engine, string? root, IEnumerable<Assembly> assemblies)
    {
        _engine = engine;
        Root = root;
        // The platform's own components go in first, so a game class reusing one of their names is
        // the one that fails.
        RegisterAssembly(typeof(Component).Assembly);
        foreach (var a in assemblies) RegisterAssembly(a);
    }

    public string? Root { get; }

    public void RegisterAssembly(Assembly assembly)
    {
        foreach (var t in assembly.GetTypes())
        {
            // Types without a public parameterless constructor are passed over without an error;
            // naming one in a file then gives "unknown component type".
            if (!t.IsClass || t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) == null) continue;
            // Files use the short class name, so two namespaces cannot share one. Registering the
            // same assembly twice passes, as the type found is identical.
            if (_types.TryGetValue(t.Name, out var other) && other != t)
                throw new InvalidOperationException($"Two component types are called {t.Name}: {other.FullName} and {t.FullName}.");
            _types[t.Name] = t;
        }
    }

    public Type? ComponentType(string name) => _types.TryGetValue(name, out var t) ? t : null;

    /// <summary>Lets scene files name values of <paramref name="type"/> (for example sound clips by name).</summary>
    public void RegisterConverter(Type type, Func<YamlNode, string, object?> convert) => _converters[type] = convert;

    internal bool HasConverter(Type t) => _converters.ContainsKey(t);

    /// <summary>
    /// Returns false when no converter is registered for exactly this type, leaving the conversion
    /// to the caller.
    /// </summary>
    internal bool TryConvertCustom(Type type, YamlNode node, ConvertContext ctx, out object? value)
    {
        value = null;
        if (!_converters.TryGetValue(type, out var convert)) return false;
        try
        {
            value = convert(node, ctx.File);
        }
        catch (ContentException) { throw; }
        catch (Exception e)
        {
            // A converter may throw any exception; it is rethrown with the place of the node. A
            // ContentException already carries its place and passes unchanged.
            throw ctx.Error(node, e.Message);
        }
        return true;
    }

    /// <summary>Adds a scene or template text under a name, for tests and code-built content.</summary>
    public void AddInline(string relativePath, string yaml) => _inline[relativePath] = yaml;

    /// <summary>
    /// Adds the scene and template files of another folder laid out like the content root, as if written
    /// inline: content that tests and tools bring along and the game does not ship.
    /// </summary>
    public void AddFolder(string root)
    {
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"no content folder {root}");
        foreach (var kind in new[] { "scenes", "templates" })
        {
            var dir = Path.Combine(root, kind);
            if (!Directory.Exists(dir)) continue;
            // An entry with the same relative path replaces the earlier one, and Read prefers
            // these over files under the root.
            foreach (var f in Directory.GetFiles(dir, "*.yaml", SearchOption.AllDirectories))
                _inline[kind + "/" + Path.GetRelativePath(dir, f).Replace('\\', '/')] = File.ReadAllText(f);
        }
    }

    public SceneFile LoadScene(string name) => LoadScene(ParseScene(name));

    /// <summary>
    /// Reads scene <paramref name="name"/>'s file and parses its YAML, without checking what it holds or reading
    /// the templates it names (which needs the layers defined): a host may do it on one worker while another
    /// defines the layers, then finish with <see cref="LoadScene(ParsedScene)"/>.
    /// </summary>
    public ParsedScene ParseScene(string name)
    {
        var rel = "scenes/" + name + ".yaml";
        var (file, text) = Read(rel, "scene", name);
        return new ParsedScene(name, file, ContentReader.ParseRoot(file, text));
    }

    /// <summary>Checks a parsed scene and reads the templates it names, as <see cref="LoadScene(string)"/> does.</summary>
    public SceneFile LoadScene(ParsedScene scene) => new ContentReader(this, scene.File).ReadScene(scene.Root, scene.Name);

    public Template GetTemplate(string name) => TemplateFor(name, "(code)", 0);

    internal Template TemplateFor(string name, string fromFile, int fromLine)
    {
        if (_templates.TryGetValue(name, out var t))
        {
            // If a holds b and b holds a, the second request for a arrives while it is still
            // loading, and the error points at the line in b.
            if (t.Loading) throw new ContentException(fromFile, fromLine, $"template '{name}' contains itself");
            return t;
        }
        var rel = "templates/" + name + ".yaml";
        string file, text;
        try
        {
            (file, text) = Read(rel, "template", name);
        }
        catch (ContentException) when (fromLine > 0)
        {
            throw new ContentException(fromFile, fromLine, $"unknown template '{name}'");
        }
        t = new Template(name, file) { Loading = true };
        // Stored before reading, since the nested lookups made by the reader must find it to
        // notice a cycle.
        _templates[name] = t;
        try
        {
            var root = ContentReader.ParseRoot(file, text);
            t.Root = new ContentReader(this, file).ReadTemplate(root, out bool recycle);
            t.Recycle = recycle;
        }
        catch
        {
            // Without this, the next request would get a template that has no finished Root.
            _templates.Remove(name);
            throw;
        }
        finally
        {
            t.Loading = false;
        }
        return t;
    }

    /// <summary>Every scene and template name the content root holds.</summary>
    public (List<string> Scenes, List<string> Templates) ListAll()
    {
        var scenes = new List<string>();
        var templates = new List<string>();
        foreach (var k in _inline.Keys)
        {
            // "scenes/" has 7 characters, "templates/" 10 and ".yaml" 5, so "scenes/arena.yaml"
            // gives "arena". Keys are expected to end in ".yaml".
            if (k.StartsWith("scenes/", StringComparison.Ordinal)) scenes.Add(k[7..^5]);
            else if (k.StartsWith("templates/", StringComparison.Ordinal)) templates.Add(k[10..^5]);
        }
        if (Root != null)
        {
            var sd = Path.Combine(Root, "scenes");
            if (Directory.Exists(sd))
                foreach (var f in Directory.GetFiles(sd, "*.yaml")) scenes.Add(Path.GetFileNameWithoutExtension(f));
            var td = Path.Combine(Root, "templates");
            if (Directory.Exists(td))
                foreach (var f in Directory.GetFiles(td, "*.yaml", SearchOption.AllDirectories))
                    templates.Add(Path.GetRelativePath(td, f)[..^5].Replace('\\', '/'));
        }
        // Directory listings come in no guaranteed order; the ordinal sort makes the result
        // repeatable.
        scenes.Sort(StringComparer.Ordinal);
        templates.Sort(StringComparer.Ordinal);
        return (scenes, templates);
    }

    /// <summary>
    /// Returns the relative path as the file name, so error messages do not depend on where the
    /// root lies.
    /// </summary>
    private (string File, string Text) Read(string rel, string kind, string name)
    {
        if (_inline.TryGetValue(rel, out var inline)) return (rel, inline);
        if (Root == null) throw new ContentException(rel, 0, $"unknown {kind} '{name}'");
        var path = Path.Combine(Root, rel);
        try
        {
            return (rel, File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(rel, 0, e is FileNotFoundException or DirectoryNotFoundException
                ? $"unknown {kind} '{name}'" : $"cannot read {kind} '{name}': {e.Message}");
        }
    }
}

/// <summary>A scene file read and parsed, not yet checked: see <see cref="ContentLibrary.ParseScene"/>.</summary>
public sealed class ParsedScene
{
    internal ParsedScene(string name, string file, YamlMappingNode root)
    {
        Name = name;
        File = file;
        Root = root;
    }

    public string Name { get; }
    public string File { get; }
    internal YamlMappingNode Root { get; }
}

namespace Hardpoint.Platform;

/// <summary>An object tree from a template file that scenes and code create copies of.</summary>
public sealed class Template
{
    internal Template(string name, string file) { Name = name; File = file; }

    public string Name { get; }
    public string File { get; }
    internal ObjectDef Root { get; set; } = null!;
    internal bool Loading { get; set; }
    /// <summary>Destroyed copies are kept and reused (short-lived effects made of recyclable components).</summary>
    public bool Recycle { get; internal set; }

    /// <summary>Builds a detached copy; <see cref="Engine.Instantiate(Template, System.Numerics.Vector3, System.Numerics.Quaternion, Transform?)"/> brings it into the world.</summary>
    internal SceneObject Build(Engine engine) => engine.TemplateBuilder().BuildTemplate(Root);

    public override string ToString() => Name;
}

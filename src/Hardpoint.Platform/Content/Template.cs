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

    /// <summary>
    /// The value the file gives <paramref name="field"/> of the first <typeparamref name="TComponent"/> on the
    /// template's root object; false when there is none or the file leaves the field at its default.
    /// </summary>
    public bool TryGetRootField<TComponent, TValue>(string field, out TValue value) where TComponent : Component
    {
        foreach (var cd in Root.Components)
        {
            if (cd.Type != typeof(TComponent)) continue;
            for (int i = cd.Fields.Count - 1; i >= 0; i--)
            {
                var f = cd.Fields[i];
                if (f.Member.Name == field && f.IsShared && f.Shared is TValue v)
                {
                    value = v;
                    return true;
                }
            }
            break;
        }
        value = default!;
        return false;
    }

    public override string ToString() => Name;
}

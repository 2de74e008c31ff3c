namespace Hardpoint.Platform;

/// <summary>A component type and the field values a file gives it.</summary>
internal sealed class ComponentDef
{
    public required Type Type;
    public List<FieldAssignment> Fields = new();
    public string File = "";
    public int Line;

    public ComponentDef Clone()
    {
        var c = new ComponentDef { Type = Type, File = File, Line = Line };
        foreach (var f in Fields) c.Fields.Add(f.Clone());
        return c;
    }

    /// <summary>Later assignments of a field replace earlier ones.</summary>
    public void Set(FieldAssignment f)
    {
        Fields.RemoveAll(x => x.Member.Name == f.Member.Name);
        Fields.Add(f);
    }
}

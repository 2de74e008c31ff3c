namespace Hardpoint.Platform;

/// <summary>A read and checked scene: its settings and object definitions.</summary>
public sealed class SceneFile
{
    public string Name { get; init; } = "";
    public string File { get; init; } = "";
    public SceneSettings Settings { get; internal set; } = new();
    internal List<ObjectDef> Roots { get; } = new();
    public int RootCount => Roots.Count;

    internal List<SceneObject> Build(Engine engine) => new SceneBuilder(engine).BuildScene(Roots);
}

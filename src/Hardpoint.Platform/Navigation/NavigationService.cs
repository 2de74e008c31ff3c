namespace Hardpoint.Platform;

/// <summary>Bakes the walkable grid when a scene is built and answers path queries for agents.</summary>
public sealed partial class NavigationService
{
    private readonly Engine _engine;

    internal NavigationService(Engine engine) { _engine = engine; }

    /// <summary>Called after a scene's objects exist, before their creation hooks.</summary>
    internal void OnSceneBuilt(SceneSettings settings) { }
}

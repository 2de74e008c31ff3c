using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>Keeps its object shown only when exactly one scene is loaded.</summary>
public sealed class Hide_help : Component
{
    protected override void OnStarted()
    {
        if (Engine.Scenes.LoadedSceneCount != 1) Object.SetActive(false);
    }
}

using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>Turns menu pages and panels on and off: <see cref="Apply"/> hides <see cref="hide"/>, then shows <see cref="show"/>.</summary>
public sealed class Page_switch : Component
{
    public List<SceneObject?> hide = new();
    public List<SceneObject?> show = new();

    public void Apply()
    {
        for (int j = 0; j < hide.Count; j++) hide[j]?.SetActive(false);
        for (int j = 0; j < show.Count; j++) show[j]?.SetActive(true);
    }
}

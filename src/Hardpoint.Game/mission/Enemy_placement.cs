using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>Reveals <see cref="enemies"/> when a scene event calls <see cref="Enemies_start"/>.</summary>
public sealed class Enemy_placement : Component
{
    public SceneObject? enemies;

    public void Enemies_start()
    {
        enemies?.SetActive(true);
    }
}

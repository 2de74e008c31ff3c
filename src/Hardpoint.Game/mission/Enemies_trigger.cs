using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>Reveals an enemy group when something enters the zone; entering again changes nothing.</summary>
public sealed class Enemies_trigger : Component
{
    public SceneObject? enemy_p;

    protected override void OnTriggerEnter(Collider other)
    {
        enemy_p?.SetActive(true);
    }
}

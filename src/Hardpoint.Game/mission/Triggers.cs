using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>A pass through the zone swaps the zone for <see cref="active_object"/>.</summary>
public sealed class Triggers : Component
{
    public SceneObject? active_object;

    protected override void OnTriggerEnter(Collider other)
    {
        Object.SetActive(false);
    }

    protected override void OnDisabled()
    {
        // Not while the zone itself is being torn down (scene change, destroy): that would wake the
        // revealed objects for a moment in a world that is going away.
        if (Object.IsDestroyed || Object.IsDestroyRequested) return;
        active_object?.SetActive(true);
    }
}

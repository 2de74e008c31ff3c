using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>The opening banner of a mission: shown when the scene starts, hidden two seconds of game time later.</summary>
public sealed class Start_delay : Component
{
    public SceneObject? image;

    protected override void OnStarted()
    {
        image?.SetActive(true);
        Schedule(nameof(Deactivate_img), 2f);
    }

    public void Deactivate_img() => image?.SetActive(false);
}

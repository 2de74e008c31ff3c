using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>Hides its object one second of game time after it starts.</summary>
public sealed class Disabled : Component
{
    protected override void OnStarted()
    {
        Schedule(nameof(Hide_self), 1f);
    }

    private void Hide_self()
    {
        Object.SetActive(false);
    }
}

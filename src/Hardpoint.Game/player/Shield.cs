using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>Switches its own object off a fixed time of game time after it was switched on.</summary>
public sealed class Shield : Component
{
    /// <summary>Seconds left before the shield switches off.</summary>
    public float time = 5f;
    public bool isdone;

    protected override void OnFrame()
    {
        if (time > 0f) time -= Time.DeltaTime;
        if (time <= 0f)
        {
            Object.SetActive(false);
            isdone = true;
            time = 5f;
        }
    }

    public void Disable_shield()
    {
        Object.SetActive(false);
        time = 5f;
    }
}

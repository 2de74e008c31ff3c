using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>The advertising manager's single instance. Minimal version: the instance, its mission controller
/// and a placeholder for the rewarded ad; the ad network comes later.</summary>
public sealed class Ad_Manager : Component
{
    public static Ad_Manager? instance;

    public Game_controller? game_ctrl;
    /// <summary>The loaded rewarded ad; none until the ad network is there.</summary>
    public object? rewardedAd;

    protected override void OnCreated()
    {
        if (instance != null && instance.Object.IsAlive && instance.Engine == Engine)
        {
            Destroy(Object);
            return;
        }
        instance = this;
        Engine.KeepAcrossLoads(Object);
    }

    public void GM_find()
    {
        game_ctrl = FindObject("Game_controller")?.GetComponent<Game_controller>();
    }

    public void UserChoseToWatchAd()
    {
        // Nothing to show until the ad network is there.
    }
}

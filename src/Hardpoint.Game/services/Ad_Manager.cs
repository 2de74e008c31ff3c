using System.Globalization;
using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>
/// The advertising manager: one instance for the whole run, kept across scene loads. It sets the ad network
/// up, keeps one rewarded ad loaded, shows it on request and turns its reward into a revive through the
/// current mission's controller. After every close the ad is replaced.
/// </summary>
public sealed class Ad_Manager : Component
{
    /// <summary>The rewarded ad unit: the network's prefix, the publisher account and the unit number.</summary>
    public const string Rewarded_ad_unit = "hp-app-pub-4803117529640018/7265019384";

    /// <summary>The single live instance. Kept per thread: an engine runs on one thread, and tests run
    /// several engines side by side.</summary>
    [ThreadStatic]
    public static Ad_Manager? instance;

    public Game_controller? game_ctrl;
    public RewardedAd? rewardedAd;

    private bool IsInstance => instance == this;

    protected override void OnCreated()
    {
        if (instance != null && instance != this && instance.Object.IsAlive && instance.Engine == Engine)
        {
            Destroy(Object);
            return;
        }
        instance = this;
        Engine.KeepAcrossLoads(Object);
    }

    protected override void OnStarted()
    {
        // A second manager is on its way out: it sets nothing up.
        if (!IsInstance) return;
        Engine.Services.Ads.Initialize(static _ => { });
        Request_rewarded_video();
    }

    protected override void OnDestroyed()
    {
        rewardedAd?.Destroy();
        rewardedAd = null;
        if (IsInstance) instance = null;
    }

    /// <summary>A new rewarded ad for the unit, loaded with a default request, its reward and close subscribed.</summary>
    public void Request_rewarded_video()
    {
        rewardedAd = Engine.Services.Ads.CreateRewardedAd(Rewarded_ad_unit);
        rewardedAd.LoadAd(AdRequest.Default());
        rewardedAd.OnUserEarnedReward += HandleUserEarnedReward;
        rewardedAd.OnAdClosed += HandleRewardedAdClosed;
    }

    public void HandleUserEarnedReward(AdReward reward)
    {
        Engine.Log.Write("HandleRewardedAdRewarded event received for "
            + reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + reward.Type);
        // The mission that asked may be gone by now; its controller then has nothing left to revive.
        if (game_ctrl != null && !game_ctrl.IsDestroyed) game_ctrl.Get_reward();
    }

    public void HandleRewardedAdClosed()
    {
        Engine.Log.Write("HandleRewardedAdClosed event received");
        rewardedAd?.Destroy();
        Request_rewarded_video();
    }

    public void GM_find()
    {
        game_ctrl = FindObject("Game_controller")?.GetComponent<Game_controller>();
    }

    public void UserChoseToWatchAd() => rewardedAd?.Show();
}

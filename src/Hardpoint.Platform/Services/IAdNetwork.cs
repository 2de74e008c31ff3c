namespace Hardpoint.Platform;

/// <summary>An ad network: set up once, then rewarded ads made for an ad-unit identifier.</summary>
public interface IAdNetwork
{
    /// <summary>Sets the network up; <paramref name="onComplete"/> is delivered inside the frame loop.</summary>
    void Initialize(Action<AdInitStatus> onComplete);

    /// <summary>A new rewarded ad for the unit, not yet loaded.</summary>
    RewardedAd CreateRewardedAd(string adUnitId);
}

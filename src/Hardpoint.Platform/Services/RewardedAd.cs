namespace Hardpoint.Platform;

/// <summary>
/// One rewarded ad of a network. The game loads it, shows it and destroys it; the network reports the reward
/// and the close through <see cref="ReportReward"/> and <see cref="ReportClosed"/>, from any thread, and the
/// game's handlers run inside the frame loop. Nothing reaches the handlers once the ad is destroyed.
/// </summary>
public abstract class RewardedAd
{
    private readonly ServiceQueue _queue;

    protected RewardedAd(ServiceQueue queue, string adUnitId)
    {
        _queue = queue;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    /// <summary>The person watched the ad to its reward.</summary>
    public event Action<AdReward>? OnUserEarnedReward;

    /// <summary>The ad was closed, watched or not.</summary>
    public event Action? OnAdClosed;

    public bool IsLoaded { get; private set; }
    public bool IsDestroyed { get; private set; }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed) return;
        Load(request);
    }

    /// <summary>Shows the ad when it is loaded; otherwise nothing happens.</summary>
    public void Show()
    {
        if (IsDestroyed || !IsLoaded) return;
        Present();
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        IsLoaded = false;
        Release();
    }

    /// <summary>Starts loading; call <see cref="ReportLoaded"/> when the ad can be shown.</summary>
    protected abstract void Load(AdRequest request);

    /// <summary>Puts the loaded ad on screen.</summary>
    protected abstract void Present();

    /// <summary>Frees what the ad holds.</summary>
    protected virtual void Release() { }

    protected void ReportLoaded() => _queue.Post(() => { if (!IsDestroyed) IsLoaded = true; });

    protected void ReportReward(AdReward reward) => _queue.Post(() => { if (!IsDestroyed) OnUserEarnedReward?.Invoke(reward); });

    /// <summary>A shown ad is used up: after the close it needs loading again.</summary>
    protected void ReportClosed() => _queue.Post(() =>
    {
        if (IsDestroyed) return;
        IsLoaded = false;
        OnAdClosed?.Invoke();
    });
}

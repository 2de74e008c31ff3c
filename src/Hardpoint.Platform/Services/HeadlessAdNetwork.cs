namespace Hardpoint.Platform;

/// <summary>
/// An ad network that needs no person: a load is ready at the next delivery, and a shown ad is watched to its
/// end (reward, then close) or skipped (close only), as <see cref="WatchToEnd"/> says. Nothing is drawn.
/// </summary>
public sealed class HeadlessAdNetwork : IAdNetwork
{
    private readonly ServiceQueue _queue;

    public HeadlessAdNetwork(ServiceQueue queue) { _queue = queue; }

    /// <summary>True: a shown ad pays its reward before it closes. False: it closes without one.</summary>
    public bool WatchToEnd { get; set; } = true;

    /// <summary>False: loads never finish, so nothing can be shown.</summary>
    public bool Fills { get; set; } = true;

    public AdReward Reward { get; set; } = new(1, "revive");

    /// <summary>Ads shown so far.</summary>
    public int Shown { get; private set; }

    public void Initialize(Action<AdInitStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        _queue.Post(() => onComplete(AdInitStatus.Ready));
    }

    public RewardedAd CreateRewardedAd(string adUnitId) => new Ad(this, adUnitId);

    private sealed class Ad : RewardedAd
    {
        private readonly HeadlessAdNetwork _network;

        public Ad(HeadlessAdNetwork network, string unit) : base(network._queue, unit) { _network = network; }

        protected override void Load(AdRequest request)
        {
            if (_network.Fills) ReportLoaded();
        }

        protected override void Present()
        {
            _network.Shown++;
            if (_network.WatchToEnd) ReportReward(_network.Reward);
            ReportClosed();
        }
    }
}

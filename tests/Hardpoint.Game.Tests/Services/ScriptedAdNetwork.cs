using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Services;

/// <summary>An ad network the test drives: it records every call, loads at once and lets the test say when
/// a shown ad pays its reward and when it closes.</summary>
internal sealed class ScriptedAdNetwork : IAdNetwork
{
    private readonly ServiceQueue _queue;

    public ScriptedAdNetwork(Engine engine)
    {
        _queue = engine.Services.Queue;
        engine.Services.Ads = this;
    }

    public List<string> Calls { get; } = new();
    public List<Ad> Ads { get; } = new();
    public Ad? Showing { get; private set; }

    public void Initialize(Action<AdInitStatus> onComplete)
    {
        Calls.Add("initialize");
        _queue.Post(() => onComplete(AdInitStatus.Ready));
    }

    public RewardedAd CreateRewardedAd(string adUnitId)
    {
        Calls.Add("create " + adUnitId);
        var ad = new Ad(this, adUnitId);
        Ads.Add(ad);
        return ad;
    }

    /// <summary>The ad on screen pays its reward (the network reports it; the game sees it next frame).</summary>
    public void Reward(double amount = 1, string type = "revive") => Showing!.Pay(new AdReward(amount, type));

    public void Close()
    {
        var ad = Showing!;
        Showing = null;
        ad.Shut();
    }

    internal sealed class Ad : RewardedAd
    {
        private readonly ScriptedAdNetwork _network;

        public Ad(ScriptedAdNetwork network, string unit) : base(network._queue, unit) { _network = network; }

        public bool Released { get; private set; }

        protected override void Load(AdRequest request)
        {
            _network.Calls.Add("load");
            ReportLoaded();
        }

        protected override void Present()
        {
            _network.Calls.Add("show");
            _network.Showing = this;
        }

        protected override void Release()
        {
            _network.Calls.Add("destroy");
            Released = true;
        }

        public void Pay(AdReward reward) => ReportReward(reward);
        public void Shut() => ReportClosed();
    }
}

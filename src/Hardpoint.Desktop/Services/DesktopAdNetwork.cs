using Hardpoint.Platform;

namespace Hardpoint.Desktop.Services;

/// <summary>
/// The desktop's ad network: no network at all. An ad is ready as soon as it is loaded; showing it puts the
/// supply-drop break on screen. Watched to its end it pays 1 "revive" and then closes, as a network delivers
/// them; skipped it only closes.
/// </summary>
public sealed class DesktopAdNetwork : IAdNetwork
{
    private readonly Engine _engine;

    public DesktopAdNetwork(Engine engine) { _engine = engine; }

    /// <summary>Real seconds a break lasts.</summary>
    public float BreakSeconds { get; set; } = 5f;

    public CardKeys Keys { get; set; } = new();

    /// <summary>The break on screen, if any.</summary>
    public SupplyDropCard? Showing { get; private set; }

    public void Initialize(Action<AdInitStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        _engine.Services.Queue.Post(() => onComplete(AdInitStatus.Ready));
    }

    public RewardedAd CreateRewardedAd(string adUnitId) => new Ad(this, adUnitId);

    private sealed class Ad : RewardedAd
    {
        private readonly DesktopAdNetwork _network;
        private SupplyDropCard? _card;

        public Ad(DesktopAdNetwork network, string unit) : base(network._engine.Services.Queue, unit) { _network = network; }

        protected override void Load(AdRequest request) => ReportLoaded();

        protected override void Present()
        {
            if (_card != null && !_card.IsClosed) return;
            _card = SupplyDropCard.Show(_network._engine, _network.BreakSeconds,
                watched: () =>
                {
                    ReportReward(new AdReward(1, "revive"));
                    ReportClosed();
                },
                skipped: ReportClosed,
                keys: _network.Keys);
            _network.Showing = _card;
        }

        protected override void Release()
        {
            if (_network.Showing == _card) _network.Showing = null;
            _card = null;
        }
    }
}

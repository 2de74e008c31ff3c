namespace Hardpoint.Platform;

/// <summary>
/// The outside services the game talks to: ad network, review service, share sheet and local notifications,
/// plus the local clock and the temporary cache they use. A new engine has the headless providers, which
/// answer at once; a host replaces them with its own.
/// </summary>
public sealed class PlatformServices
{
    internal PlatformServices(EngineOptions options, GameLog log)
    {
        Cache = new TemporaryCache(options.CacheDirectory);
        Ads = new HeadlessAdNetwork(Queue);
        Review = new HeadlessReviewService(Queue);
        Share = new HeadlessShareSheet();
        Notifications = new HeadlessNotifications();
        _log = log;
    }

    private readonly GameLog _log;

    /// <summary>Notifications on their way to the game's thread.</summary>
    public ServiceQueue Queue { get; } = new();

    public IAdNetwork Ads { get; set; }
    public IReviewService Review { get; set; }
    public IShareSheet Share { get; set; }
    public ILocalNotifications Notifications { get; set; }

    /// <summary>The device's local date and time.</summary>
    public Func<DateTime> LocalNow { get; set; } = static () => DateTime.Now;

    /// <summary>The user's own temporary cache directory.</summary>
    public TemporaryCache Cache { get; }

    /// <summary>Cards (ad breaks, prompts, share sheets) now on screen that wait for the person; other
    /// keyboard users stand back while it is above 0.</summary>
    public int CardsShowing { get; set; }

    internal void Deliver() => Queue.Deliver();

    internal GameLog Log => _log;
}

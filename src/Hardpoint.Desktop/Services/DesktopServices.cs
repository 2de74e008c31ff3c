using Hardpoint.Desktop.Drawing;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Services;

/// <summary>
/// The desktop's providers of the platform services, put on an engine for a window run: the supply-drop
/// break, the rating card, the share sheet and the reminders (toast and desktop notifications).
/// </summary>
public sealed class DesktopServices : IDisposable
{
    private readonly Engine _engine;
    private readonly List<ServiceCard> _cards = new();

    private DesktopServices(Engine engine, string? dataDirectory, DBusNotifier? bus)
    {
        _engine = engine;
        Ads = new DesktopAdNetwork(engine) { Keys = Keys };
        Review = new DesktopReviewService(engine, dataDirectory) { Keys = Keys };
        Share = new DesktopShareSheet(engine) { Keys = Keys };
        Notifications = new DesktopNotifications(engine, dataDirectory, bus);
        var services = engine.Services;
        services.Ads = Ads;
        services.Review = Review;
        services.Share = Share;
        services.Notifications = Notifications;
        var clock = engine.CreateObject("reminder_clock");
        engine.KeepAcrossLoads(clock);
        clock.AddComponent<ReminderClock>().Notifications = Notifications;
    }

    /// <summary>Installs the providers; <paramref name="bus"/> null leaves desktop notifications out.</summary>
    public static DesktopServices Install(Engine engine, string? dataDirectory, DBusNotifier? bus) => new(engine, dataDirectory, bus);

    /// <summary>Who drives the cards' keys (shared by every card these providers show).</summary>
    public CardKeys Keys { get; } = new();

    public DesktopAdNetwork Ads { get; }
    public DesktopReviewService Review { get; }
    public DesktopShareSheet Share { get; }
    public DesktopNotifications Notifications { get; }

    /// <summary>What the cards draw themselves (pictures, stars), over the interface.</summary>
    public void Draw(Overlay overlay)
    {
        if (_engine.Services.CardsShowing == 0) return;
        _cards.Clear();
        _engine.FindAll(_cards);
        for (int i = 0; i < _cards.Count; i++) _cards[i].DrawOver(overlay);
        _cards.Clear();
    }

    public void Dispose() => Notifications.Bus?.Dispose();
}

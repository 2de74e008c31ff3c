namespace Hardpoint.Platform;

/// <summary>Local notifications that are only kept in memory: what was set up and scheduled, in order.</summary>
public sealed class HeadlessNotifications : ILocalNotifications
{
    public List<NotificationChannel> Channels { get; } = new();
    public List<LocalNotification> Scheduled { get; } = new();
    public int Initializations { get; private set; }

    public void Initialize(IReadOnlyList<NotificationChannel> channels)
    {
        Initializations++;
        Channels.Clear();
        Channels.AddRange(channels);
    }

    public void Schedule(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        Scheduled.Add(notification);
    }
}

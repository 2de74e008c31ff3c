namespace Hardpoint.Platform;

/// <summary>The system's local notifications: channels, then notifications scheduled for a time.</summary>
public interface ILocalNotifications
{
    void Initialize(IReadOnlyList<NotificationChannel> channels);

    /// <summary>Hands a notification over for delivery at its time. Whether it is delivered is the
    /// service's business: nothing comes back.</summary>
    void Schedule(LocalNotification notification);
}

namespace Hardpoint.Platform;

/// <summary>The scene's local-notifications manager: the game's components reach the notification service
/// through it.</summary>
public sealed class NotificationsManager : Component
{
    private ILocalNotifications Service => Engine.Services.Notifications;

    public void Initialize(IReadOnlyList<NotificationChannel> channels) => Service.Initialize(channels);

    public LocalNotification CreateNotification() => new();

    public void ScheduleNotification(LocalNotification notification) => Service.Schedule(notification);
}

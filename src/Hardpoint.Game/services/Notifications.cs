using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>
/// Sets up the notification channel and schedules the three reminders, each once per installation: a
/// reminder is scheduled when its stored key is not 1, and the key is set to 1 right after.
/// </summary>
public sealed class Notifications : Component
{
    public static readonly NotificationChannel Channel = new("ChannelId", "Default Game Channel", "Generic notifications");

    /// <summary>The reminders in order: stored key, title, body, delay from now.</summary>
    public static readonly (string Key, string Title, string Body, TimeSpan Delay)[] Reminders =
    {
        (Pref_keys.notification01, "Hey Commander!", "Thanks to support us.", TimeSpan.FromMinutes(60)),
        (Pref_keys.notification03, "Hey Commander!", "Deadly weapons are ready to fire!", TimeSpan.FromDays(2)),
        (Pref_keys.notification2, "Hey Commander!", "Take the charge of next mission.", TimeSpan.FromDays(4)),
    };

    public NotificationsManager? manager;

    protected override void OnStarted()
    {
        if (manager == null) return;
        manager.Initialize(new[] { Channel });
        foreach (var (key, title, body, delay) in Reminders)
        {
            if (Prefs.GetInt(key) == 1) continue;
            var n = manager.CreateNotification();
            n.Title = title;
            n.Body = body;
            n.DeliveryTime = Engine.Services.LocalNow() + delay;
            manager.ScheduleNotification(n);
            Prefs.SetInt(key, 1);
        }
    }
}

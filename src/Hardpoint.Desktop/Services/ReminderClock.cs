using Hardpoint.Platform;

namespace Hardpoint.Desktop.Services;

/// <summary>Looks for due reminders about once a second of real time, in every scene (its object is kept).</summary>
public sealed class ReminderClock : Component
{
    public DesktopNotifications? Notifications { get; set; }
    public float Interval { get; set; } = 1f;
    private float _wait;

    protected override void OnFrame()
    {
        _wait -= Time.UnscaledDeltaTime;
        if (_wait > 0f || Notifications == null) return;
        _wait = Interval;
        Notifications.DeliverDue(Engine.Services.LocalNow());
    }
}

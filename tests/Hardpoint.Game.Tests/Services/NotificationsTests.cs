/*
 * Checks when the reminder component schedules its three reminders and how its preference keys
 * keep them from being scheduled again. Start fixes the clock, installs a fresh recording service
 * and loads the scene; called twice on one TestWorld it acts as a later launch, because the
 * preferences live on in that world while the service's records begin empty. LosingService covers
 * the case where a reminder is accepted but dropped.
 */
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Services;

public class NotificationsTests
{
    /// <summary>
    /// Both components sit on one object, and the manager field refers to that object by its name.
    /// </summary>
    private const string Scene = """
        objects:
          - name: services
            components:
              - { type: NotificationsManager }
              - { type: Notifications, manager: services }
        """;

    private static readonly DateTime Now = new(2026, 3, 14, 9, 30, 0, DateTimeKind.Local);

    /// <summary>
    /// The clock and the service are replaced before the load, because the components use them as
    /// they start; the single frame afterwards lets that start run.
    /// </summary>
    private static HeadlessNotifications Start(TestWorld w, DateTime now)
    {
        w.Engine.Services.LocalNow = () => now;
        var service = new HeadlessNotifications();
        w.Engine.Services.Notifications = service;
        w.LoadInline(Scene);
        w.Frames(1);
        return service;
    }

    [Fact]
    public void The_first_start_sets_up_the_channel_and_schedules_three_reminders_at_one_hour_two_days_and_four_days()
    {
        var w = new TestWorld();
        var n = Start(w, Now);
        var channel = Assert.Single(n.Channels);
        Assert.Equal(("ChannelId", "Default Game Channel", "Generic notifications"), (channel.Id, channel.Name, channel.Description));
        Assert.Equal(
            new[]
            {
                ("Hey Commander!", "Thanks to support us.", Now.AddHours(1)),
                ("Hey Commander!", "Deadly weapons are ready to fire!", Now.AddDays(2)),
                ("Hey Commander!", "Take the charge of next mission.", Now.AddDays(4)),
            },
            n.Scheduled.Select(s => (s.Title, s.Body, s.DeliveryTime)));
        // A key at 1 marks its reminder as handed over, which is what later starts look at.
        foreach (var key in new[] { "notification01", "notification03", "notification2" })
            Assert.Equal(1, w.Engine.Prefs.GetInt(key));
    }

    [Fact]
    public void Later_starts_set_up_the_channel_again_and_schedule_nothing()
    {
        var w = new TestWorld();
        Start(w, Now);
        // Nine days is past the latest delivery at four days, so the empty schedule comes from the
        // keys and not from reminders still pending.
        var later = Start(w, Now.AddDays(9));
        Assert.Equal(1, later.Initializations);
        Assert.Empty(later.Scheduled);
    }

    [Theory]
    [InlineData("notification01", "Thanks to support us.", 60)]
    [InlineData("notification03", "Deadly weapons are ready to fire!", 2 * 24 * 60)]
    [InlineData("notification2", "Take the charge of next mission.", 4 * 24 * 60)]
    public void Clearing_one_key_schedules_only_that_reminder_from_the_new_start(string key, string body, int minutes)
    {
        var w = new TestWorld();
        Start(w, Now);
        w.Engine.Prefs.SetInt(key, 0);
        // The new start is at 9:47 on the next day, so notification01 is due at 10:47. A time
        // counted from the first start would give 10:30 and fail.
        var next = Now.AddDays(1).AddMinutes(17);
        var again = Start(w, next);
        var only = Assert.Single(again.Scheduled);
        Assert.Equal(body, only.Body);
        Assert.Equal(next.AddMinutes(minutes), only.DeliveryTime);
        Assert.Equal(1, w.Engine.Prefs.GetInt(key));
    }

    /// <summary>
    /// Counts what it is handed and keeps nothing, so the component gets no sign of whether a
    /// reminder survived.
    /// </summary>
    private sealed class LosingService : ILocalNotifications
    {
        public int Handed;
        public void Initialize(IReadOnlyList<NotificationChannel> channels) { }
        public void Schedule(LocalNotification notification) => Handed++;
    }

    [Fact]
    public void A_reminder_counts_as_done_once_handed_over_even_when_the_service_loses_it()
    {
        var w = new TestWorld();
        var lost = new LosingService();
        w.Engine.Services.Notifications = lost;
        w.LoadInline(Scene);
        w.Frames(1);
        w.LoadInline(Scene);
        w.Frames(1);
        // Three from the first load and none from the second; a component that tried again would
        // bring the count to six.
        Assert.Equal(3, lost.Handed);
    }
}

/*
 * Exercises reminders from the saved file up to the notification bus. The engine tests put a fixed
 * clock into each engine and install the desktop services over one temporary directory, so a
 * second engine on that directory stands for a later run of the game. The bus tests give the
 * notifier a bad address, a private bus with nothing registered on it, or one where a recording
 * service answers. PrivateBus must be started first, because its address is what both the service
 * and the notifier connect to.
 */
using System.Diagnostics;
using System.Text.Json;
using Hardpoint.Desktop.Services;
using Hardpoint.Game;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Tests.Services;

/// <summary>The desktop's reminders: kept in the data directory across runs, delivered once when due.</summary>
public sealed class ReminderTests : IDisposable
{
    /// <summary>
    /// A fixed moment keeps the due dates repeatable; the tests move time only by building an
    /// engine with an offset from it.
    /// </summary>
    private static readonly DateTime Start = new(2026, 6, 1, 10, 0, 0, DateTimeKind.Local);
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name gives every test its own
    /// directory, shared only by the engines within that test.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hp-reminders-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Some tests never create the directory, and deleting a missing one would throw.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>Whether a private bus can be started; under CI it must be (.ci/run installs it).</summary>
    private static bool BusDaemonThere()
    {
        // Three outcomes: with the daemon present this returns true; missing on a developer's
        // machine it returns false and the caller passes without checking anything; missing under
        // CI the assertion fails the test, so the bus tests cannot drop out there unnoticed.
        bool there = File.Exists("/usr/bin/dbus-daemon");
        Assert.True(there || !Window.DisplayRequirement.UnderCi(Environment.GetEnvironmentVariable), "dbus-daemon is missing under CI");
        return there;
    }

    /// <summary>
    /// The clock is replaced by a constant, so running frames never makes a reminder due; only the
    /// moment passed in decides that. Log output is switched off, but the lines stay readable
    /// through the engine's log.
    /// </summary>
    private Engine NewEngine(DateTime now)
    {
        var options = GameSetup.Options(_dir, 1);
        options.LogOutput = null;
        var engine = GameSetup.CreateEngine(options);
        engine.Services.LocalNow = () => now;
        return engine;
    }

    /// <summary>
    /// One object carries both components, and the second names that same object as its manager.
    /// </summary>
    private const string MenuServices = """
        objects:
          - name: services
            components:
              - { type: NotificationsManager }
              - { type: Notifications, manager: services }
        """;

    /// <summary>
    /// Appending the scene to the built-in list gives it the index SceneList.Length, which is why
    /// that index is loaded. The content has to be added before the load, and the three frames
    /// afterwards let the components start and do their work.
    /// </summary>
    private static void RunMenu(Engine engine)
    {
        engine.Content.AddInline("scenes/reminder_test.yaml", MenuServices);
        engine.Scenes.Register(new List<string>(GameSetup.SceneList) { "reminder_test" });
        engine.Scenes.LoadSceneNow(GameSetup.SceneList.Length);
        for (int i = 0; i < 3; i++) engine.RunFrame(1f / 60f);
    }

    /// <summary>
    /// Returns only the bodies, in file order. It reads the disk rather than the service, so it
    /// proves what was written; a missing file or property throws and fails the test.
    /// </summary>
    private string[] SavedTitlesAndBodies()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, DesktopNotifications.FileName)));
        return doc.RootElement.GetProperty("reminders").EnumerateArray().Select(r => r.GetProperty("body").GetString()!).ToArray();
    }

    [Fact]
    public void Scheduled_reminders_are_saved_whole_outlive_the_run_and_each_is_shown_once_when_due()
    {
        var first = NewEngine(Start);
        var services = DesktopServices.Install(first, _dir, bus: null);
        RunMenu(first);
        Assert.Equal(new[] { "Thanks to support us.", "Deadly weapons are ready to fire!", "Take the charge of next mission." }, SavedTitlesAndBodies());
        // A leftover temporary file would mean that a save had not been completed.
        Assert.DoesNotContain(Directory.GetFiles(_dir), f => f.EndsWith(".tmp", StringComparison.Ordinal));
        Assert.Empty(services.Notifications.Delivered);
        // The first engine is shut down before another one opens the same directory, as with two
        // runs of the program.
        first.Shutdown();

        // Two and a half days later: the first two are due, the third is not.
        var later = NewEngine(Start.AddDays(2.5));
        var again = DesktopServices.Install(later, _dir, bus: null);
        // Checked before any frame has run: installing loads all three from the file, and even the
        // overdue ones are still pending.
        Assert.Equal(3, again.Notifications.Pending.Count);
        RunMenu(later);
        // The menu scene runs again here, so this and the file check below also show that a second
        // visit neither delivers a reminder twice nor leaves a second copy of the third one.
        Assert.Equal(new[] { "Thanks to support us.", "Deadly weapons are ready to fire!" }, again.Notifications.Delivered.Select(r => r.Body));
        var toasts = later.Objects.Where(o => o.Name == "reminder_toast" && !o.IsDestroyed).ToList();
        Assert.Equal(2, toasts.Count);
        Assert.Equal("Hey Commander!", toasts[0].Find("panel/title")!.GetComponent<Text>()!.Value);
        Assert.Equal(new[] { "Take the charge of next mission." }, SavedTitlesAndBodies());

        // A toast goes by itself and asks nothing of the player.
        Assert.Equal(0, later.Services.CardsShowing);
        // 60 * 7 steps of 1/60 s make seven seconds of game time, by which both toasts must have
        // gone. The delivered count is checked again afterwards to show that nothing was repeated
        // meanwhile.
        for (int i = 0; i < 60 * 7; i++) later.RunFrame(1f / 60f);
        Assert.DoesNotContain(later.Objects, o => o.Name == "reminder_toast" && !o.IsDestroyed);
        Assert.Equal(2, again.Notifications.Delivered.Count);
    }

    [Fact]
    public void A_damaged_reminder_file_is_reported_once_and_the_game_runs_on()
    {
        Directory.CreateDirectory(_dir);
        // The broken text has to be in place before Install, because that is when the file is
        // read.
        File.WriteAllText(Path.Combine(_dir, DesktopNotifications.FileName), "{ not json");
        var engine = NewEngine(Start);
        var services = DesktopServices.Install(engine, _dir, bus: null);
        Assert.Empty(services.Notifications.Pending);
        // Exactly one matching line is accepted: none would hide the damage from the player, and
        // several would mean repeated reports.
        Assert.Single(engine.Log.Lines, l => l.StartsWith("Could not read the reminders", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Without_a_session_bus_there_is_no_desktop_notification_and_no_error()
    {
        using var none = new DBusNotifier("");
        Assert.False(none.WaitReady(TimeSpan.FromSeconds(1)));
        // Awaiting makes an exception from Notify fail the test, and the time limit turns a call
        // that never completes into a failure instead of a hang.
        await none.Notify("Hey Commander!", "x").WaitAsync(TimeSpan.FromSeconds(5));

        // This address is well formed but its socket does not exist, so it covers a connection
        // attempt that fails.
        using var nowhere = new DBusNotifier("unix:path=/nonexistent/hardpoint-test-bus");
        Assert.False(nowhere.WaitReady(TimeSpan.FromSeconds(5)));
        await nowhere.Notify("Hey Commander!", "x").WaitAsync(TimeSpan.FromSeconds(5));
    }

    [Fact]
    public void A_bus_without_a_notification_service_leaves_the_toast_alone()
    {
        if (!BusDaemonThere()) return;
        // Only the daemon is started; no FakeNotificationService is registered on it.
        using var bus = PrivateBus.Start();
        using var notifier = new DBusNotifier(bus.Address);
        Assert.False(notifier.WaitReady(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void A_due_reminder_reaches_the_desktop_notification_service_on_the_bus()
    {
        if (!BusDaemonThere()) return;
        using var bus = PrivateBus.Start();
        // The service's constructor has claimed its bus name before the notifier is created, so
        // the notifier can find it while getting ready.
        using var service = new FakeNotificationService(bus.Address);
        var notifier = new DBusNotifier(bus.Address);
        Assert.True(notifier.WaitReady(TimeSpan.FromSeconds(10)), "the notifier did not find the service");

        var engine = NewEngine(Start);
        using var services = DesktopServices.Install(engine, _dir, notifier);
        // One minute before the engine's fixed clock, so the reminder is already due and a single
        // frame is enough to deliver it.
        services.Notifications.Schedule(new LocalNotification { Title = "Hey Commander!", Body = "Thanks to support us.", DeliveryTime = Start.AddMinutes(-1) });
        engine.RunFrame(1f / 60f);

        // The message crosses to another process and back on other threads, so the queue is polled
        // every 20 ms. The deadline uses the real clock because the engine's clock stands still.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (service.Received.IsEmpty && DateTime.UtcNow < deadline) Thread.Sleep(20);
        Assert.True(service.Received.TryDequeue(out var got), "nothing reached the notification service");
        Assert.Equal(("Hardpoint", "Hey Commander!", "Thanks to support us."), got);
        Assert.Single(services.Notifications.Delivered);
    }
}

/// <summary>A notification service of the test's own on a private bus: it records what it is sent.</summary>
internal sealed class FakeNotificationService : Tmds.DBus.Protocol.IPathMethodHandler, IDisposable
{
    private readonly Tmds.DBus.Protocol.DBusConnection _connection;

    /// <summary>
    /// The order matters: the handler is added before the name is requested, so a client that sees
    /// the name on the bus finds an object that answers. Both waits are limited to ten seconds.
    /// </summary>
    public FakeNotificationService(string address)
    {
        _connection = new Tmds.DBus.Protocol.DBusConnection(address);
        _connection.ConnectAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
        _connection.AddMethodHandler(this);
        _connection.RequestNameAsync("org.freedesktop.Notifications", Tmds.DBus.Protocol.RequestNameOptions.Default).Wait(TimeSpan.FromSeconds(10));
    }

    /// <summary>
    /// Filled by the connection's handler and emptied by the test's thread, hence a concurrent
    /// queue.
    /// </summary>
    public System.Collections.Concurrent.ConcurrentQueue<(string App, string Title, string Body)> Received { get; } = new();

    public string Path => "/org/freedesktop/Notifications";
    /// <summary>
    /// Only the exact path above is served.
    /// </summary>
    public bool HandlesChildPaths => false;

    /// <summary>
    /// Answers only Notify on the notification interface; anything else gets an unknown-method
    /// error, so the caller is not left waiting for a reply.
    /// </summary>
    public ValueTask HandleMethodAsync(Tmds.DBus.Protocol.MethodContext context)
    {
        var request = context.Request;
        if (request.MemberAsString == "Notify" && request.InterfaceAsString == "org.freedesktop.Notifications")
        {
            var reader = request.GetBodyReader();
            string app = reader.ReadString();
            // The body can only be read in order, so this number and the string after it are read
            // and dropped to reach the title. The arguments after the body are left unread.
            reader.ReadUInt32();
            reader.ReadString();
            string title = reader.ReadString();
            string body = reader.ReadString();
            // Recorded before the reply is sent, so once the sender has its answer the entry is
            // already in the queue.
            Received.Enqueue((app, title, body));
            // The signature "u" promises one unsigned 32-bit number, so exactly one must be
            // written.
            using var writer = context.CreateReplyWriter("u");
            writer.WriteUInt32(7);
            context.Reply(writer.CreateMessage());
        }
        else
        {
            context.ReplyUnknownMethodError();
        }
        return ValueTask.CompletedTask;
    }

    public void Dispose() => _connection.Dispose();
}

/// <summary>A session bus of the test's own (dbus-daemon), stopped on dispose.</summary>
internal sealed class PrivateBus : IDisposable
{
    private readonly Process _daemon;

    private PrivateBus(Process daemon, string address)
    {
        _daemon = daemon;
        Address = address;
    }

    public string Address { get; }

    /// <summary>
    /// With --nofork the daemon stays the process held here, so Dispose can stop it. It prints its
    /// address to standard output, and ReadLine blocks until that line arrives, so the bus has an
    /// address to connect to when this returns.
    /// </summary>
    public static PrivateBus Start()
    {
        var info = new ProcessStartInfo("/usr/bin/dbus-daemon") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "--session", "--nofork", "--print-address=1" }) info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        string address = p.StandardOutput.ReadLine() ?? "";
        return new PrivateBus(p, address.Trim());
    }

    public void Dispose()
    {
        // Waiting after the kill keeps the daemon from outliving the test; an
        // InvalidOperationException is swallowed so that the process handle is still released.
        try { _daemon.Kill(); _daemon.WaitForExit(5000); } catch (InvalidOperationException) { }
        _daemon.Dispose();
    }
}

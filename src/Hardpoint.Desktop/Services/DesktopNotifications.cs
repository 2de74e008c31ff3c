/*
 * Keeps a list of pending reminders in memory and mirrors it to a JSON file. The constructor fills
 * the list from the file, Schedule adds to it, and DeliverDue takes out what is due, shows it and
 * moves it to Delivered. Both rewrite the whole file after a change. No timer runs here: reminders
 * come out only when a caller passes the time to DeliverDue. The lists have no lock, so calls must
 * not overlap.
 */
using System.Globalization;
using System.Text.Json;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Services;

/// <summary>
/// The desktop's local notifications. Scheduled reminders are kept in <c>reminders.json</c> in the data
/// directory (written whole beside it, then moved over it), so they outlive the program. When the game runs,
/// a reminder whose time has come is delivered once: as a toast in the game, and through the desktop's
/// notification service when the session bus has one.
/// </summary>
public sealed class DesktopNotifications : ILocalNotifications
{
    public const string FileName = "reminders.json";

    private readonly Engine _engine;
    /// <summary>
    /// Null without a data directory; Load and Save then return at once and reminders last only as
    /// long as this object.
    /// </summary>
    private readonly string? _path;
    private readonly List<NotificationChannel> _channels = new();
    private readonly List<LocalNotification> _pending = new();

    public DesktopNotifications(Engine engine, string? dataDirectory, DBusNotifier? bus)
    {
        _engine = engine;
        Bus = bus;
        _path = dataDirectory == null ? null : Path.Combine(dataDirectory, FileName);
        Load();
    }

    public DBusNotifier? Bus { get; }

    public IReadOnlyList<LocalNotification> Pending => _pending;
    public IReadOnlyList<NotificationChannel> Channels => _channels;

    /// <summary>Reminders delivered in this run, oldest first.</summary>
    public List<LocalNotification> Delivered { get; } = new();

    public void Initialize(IReadOnlyList<NotificationChannel> channels)
    {
        _channels.Clear();
        _channels.AddRange(channels);
    }

    /// <summary>
    /// An empty channel id becomes that of the first channel, so Initialize has to come first for
    /// this to work; with no channels it stays empty.
    /// </summary>
    public void Schedule(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (notification.ChannelId.Length == 0 && _channels.Count > 0) notification.ChannelId = _channels[0].Id;
        _pending.Add(notification);
        Save();
    }

    /// <summary>Delivers every reminder due by <paramref name="now"/> and forgets it.</summary>
    public int DeliverDue(DateTime now)
    {
        int n = 0;
        // The index moves only past a reminder that stays, because RemoveAt shifts the next one
        // into its place. With 9:00, 12:00 and 10:00 pending at 11:00, the first goes, 12:00 stays
        // at index 0, 10:00 goes from index 1, and the result is 2.
        for (int i = 0; i < _pending.Count;)
        {
            var r = _pending[i];
            // DateTime compares ticks and ignores the Kind, so both values must be on the same
            // clock. A time equal to now is due.
            if (r.DeliveryTime > now) { i++; continue; }
            _pending.RemoveAt(i);
            Delivered.Add(r);
            ReminderToast.Show(_engine, r.Title, r.Body);
            // The returned task is not awaited, so a slow bus does not hold up the loop.
            Bus?.Notify(r.Title, r.Body);
            n++;
        }
        if (n > 0) Save();
        return n;
    }

    private void Load()
    {
        if (_path == null || !File.Exists(_path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(_path));
            if (!doc.RootElement.TryGetProperty("reminders", out var list) || list.ValueKind != JsonValueKind.Array) return;
            foreach (var e in list.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object) continue;
                // A missing or unreadable time drops this entry alone, and the next Save leaves it
                // out of the file.
                if (!DateTime.TryParse(Str(e, "due"), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var due)) continue;
                _pending.Add(new LocalNotification { Title = Str(e, "title"), Body = Str(e, "body"), ChannelId = Str(e, "channel"), DeliveryTime = due });
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            _engine.Log.Write("Could not read the reminders in " + _path + ": " + e.Message);
        }
    }

    private static string Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    private void Save()
    {
        if (_path == null) return;
        var tmp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            // The writer is disposed before the stream, which flushes the last JSON, and both are
            // closed before the move below.
            using (var f = File.Create(tmp))
            using (var w = new Utf8JsonWriter(f, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteStartArray("reminders");
                foreach (var r in _pending)
                {
                    w.WriteStartObject();
                    w.WriteString("title", r.Title);
                    w.WriteString("body", r.Body);
                    w.WriteString("channel", r.ChannelId);
                    // The "o" format keeps full precision and the Kind, which RoundtripKind
                    // restores in Load.
                    w.WriteString("due", r.DeliveryTime.ToString("o", CultureInfo.InvariantCulture));
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            File.Move(tmp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The list in memory is untouched by a failed save, so the next successful one writes
            // everything still pending.
            _engine.Log.Write("Could not save the reminders to " + _path + ": " + e.Message);
            try { File.Delete(tmp); } catch (Exception) { /* best effort */ }
        }
    }
}

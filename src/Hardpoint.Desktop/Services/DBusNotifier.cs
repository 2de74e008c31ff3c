using Tmds.DBus.Protocol;

namespace Hardpoint.Desktop.Services;

/// <summary>
/// Posts reminders to the desktop's notification service (org.freedesktop.Notifications) on the session bus,
/// when there is a bus and the service is on it. Everything runs off the game's thread and nothing comes
/// back: a missing bus, a missing service or a failed call only means no desktop notification.
/// </summary>
public sealed class DBusNotifier : IDisposable
{
    private const string Service = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";

    private readonly Task<DBusConnection?> _connection;

    public DBusNotifier(string? address = null)
    {
        // The bus library is loaded and its session address read on the worker too, not on the game's thread
        // while the window opens.
        _connection = Task.Run(() => Start(address));
    }

    /// <summary>True once a bus with the notification service is known; false while unknown or absent.</summary>
    public bool Available => _connection.IsCompletedSuccessfully && _connection.Result != null;

    /// <summary>Waits (up to <paramref name="timeout"/>) for the bus check; true when notifications can be posted.</summary>
    public bool WaitReady(TimeSpan timeout)
    {
        try { _connection.Wait(timeout); }
        catch (AggregateException) { return false; }
        return Available;
    }

    private static Task<DBusConnection?> Start(string? address)
    {
        address ??= DBusAddress.Session;
        return string.IsNullOrEmpty(address) ? Task.FromResult<DBusConnection?>(null) : ConnectAsync(address);
    }

    private static async Task<DBusConnection?> ConnectAsync(string address)
    {
        var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
            bool has = await connection.CallMethodAsync(NameHasOwner(connection), static (Message m, object? _) => m.GetBodyReader().ReadBool()).ConfigureAwait(false);
            if (has) return connection;
        }
        catch (Exception e) when (IsBusFailure(e))
        {
        }
        connection.Dispose();
        return null;
    }

    private static MessageBuffer NameHasOwner(DBusConnection connection)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: "org.freedesktop.DBus", path: "/org/freedesktop/DBus",
            @interface: "org.freedesktop.DBus", signature: "s", member: "NameHasOwner");
        writer.WriteString(Service);
        return writer.CreateMessage();
    }

    /// <summary>Posts a notification when the service is there; returns the task of the call (for tests).</summary>
    public Task Notify(string title, string body)
    {
        return Task.Run(async () =>
        {
            var connection = await _connection.ConfigureAwait(false);
            if (connection == null) return;
            try
            {
                await connection.CallMethodAsync(NotifyMessage(connection, title, body), static (Message m, object? _) => m.GetBodyReader().ReadUInt32()).ConfigureAwait(false);
            }
            catch (Exception e) when (IsBusFailure(e))
            {
            }
        });
    }

    private static MessageBuffer NotifyMessage(DBusConnection connection, string title, string body)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service,
            signature: "susssasa{sv}i", member: "Notify");
        writer.WriteString("Hardpoint");
        writer.WriteUInt32(0);
        writer.WriteString("");
        writer.WriteString(title);
        writer.WriteString(body);
        writer.WriteArray(Array.Empty<string>());
        var dict = writer.WriteDictionaryStart();
        writer.WriteDictionaryEnd(dict);
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    private static bool IsBusFailure(Exception e) =>
        e is DBusConnectionException or DBusErrorReplyException or DBusMessageException or DBusReadException
            or DBusUnexpectedValueException or IOException or InvalidOperationException or ObjectDisposedException
            or System.Net.Sockets.SocketException or UnauthorizedAccessException;

    public void Dispose()
    {
        if (_connection.IsCompletedSuccessfully) _connection.Result?.Dispose();
    }
}

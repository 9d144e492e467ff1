using Tmds.DBus.Protocol;

namespace Pitwick.Platform.Services;

/// <summary>
/// Notifications through <c>org.freedesktop.Notifications</c> on the D-Bus session bus. The bus is
/// connected at the first notification (a game that never notifies never touches it); a failed
/// connection is tried again at the next one.
/// </summary>
public sealed class FreedesktopNotifications : INotificationBus, IDisposable
{
    public const string Service = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string AppName = "Pitwick";
    // A reply slower than this counts as no service (a bus that hangs must not pile up calls).
    static readonly TimeSpan s_replyTimeout = TimeSpan.FromSeconds(10);

    readonly string? _address;
    readonly SemaphoreSlim _gate = new(1, 1);
    DBusConnection? _connection;

    /// <param name="address">A bus address; null is the session bus of the desktop (DBUS_SESSION_BUS_ADDRESS).</param>
    public FreedesktopNotifications(string? address = null) => _address = address;

    public async Task<string?> SendAsync(string title, string text)
    {
        try
        {
            var connection = await ConnectAsync().ConfigureAwait(false);
            if (connection is null) return "there is no D-Bus session bus";
            await connection.CallMethodAsync(NotifyMessage(connection, title, text)).WaitAsync(s_replyTimeout).ConfigureAwait(false);
            return null;
        }
        catch (Exception e) when (e is DBusExceptionBase or IOException or TimeoutException or InvalidOperationException
                                      or ObjectDisposedException or System.Net.Sockets.SocketException or ArgumentException)
        {
            Drop();
            return e.Message;
        }
    }

    static MessageBuffer NotifyMessage(DBusConnection connection, string title, string text)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "Notify", signature: "susssasa{sv}i");
        writer.WriteString(AppName);
        writer.WriteUInt32(0);
        writer.WriteString("");
        writer.WriteString(title);
        writer.WriteString(text);
        writer.WriteArray(Array.Empty<string>());
        writer.WriteDictionary(Array.Empty<KeyValuePair<string, VariantValue>>());
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    async Task<DBusConnection?> ConnectAsync()
    {
        await _gate.WaitAsync().ConfigureAwait(false);
        try
        {
            if (_connection is not null) return _connection;
            string? address = _address ?? DBusAddress.Session;
            if (string.IsNullOrEmpty(address)) return null;
            var connection = new DBusConnection(address);
            await connection.ConnectAsync().AsTask().WaitAsync(s_replyTimeout).ConfigureAwait(false);
            _connection = connection;
            return connection;
        }
        finally
        {
            _gate.Release();
        }
    }

    void Drop()
    {
        var c = Interlocked.Exchange(ref _connection, null);
        c?.Dispose();
    }

    public void Dispose() => Drop();
}

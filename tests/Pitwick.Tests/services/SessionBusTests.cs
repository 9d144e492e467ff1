/*
 * Sends the game's desktop notifications over a real D-Bus session bus. SessionBus starts a
 * private daemon and gives out its address; NotificationListener and the game's
 * FreedesktopNotifications both connect to that address, so a Notify call travels the whole way.
 * The order matters: first the bus, then the listener if there is one, then the game. The using
 * declarations undo this in reverse, so the daemon stops last. One test has a listener to receive
 * the message, the other leaves the service name without an owner.
 */
using System.Diagnostics;
using Pitwick.Platform.Services;
using Pitwick.SceneSetup;
using Pitwick.Services;
using Pitwick.Tests.Board;
using Tmds.DBus.Protocol;

namespace Pitwick.Tests.Services;

/// <summary>A session bus of the test's own (dbus-daemon), stopped with the test.</summary>
public sealed class SessionBus : IDisposable
{
    readonly Process _daemon;

    public SessionBus()
    {
        // With --nofork the daemon stays the process started here, so killing it in Dispose really
        // ends it. With --print-address it writes its address to standard output, which is read
        // below.
        var start = new ProcessStartInfo("dbus-daemon", "--session --print-address --nofork")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        _daemon = Process.Start(start) ?? throw new InvalidOperationException("dbus-daemon did not start");
        var line = _daemon.StandardOutput.ReadLineAsync();
        // Waits at most 20 seconds. A daemon that exits early closes its output, which gives a
        // null line and ends here too.
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
            throw new InvalidOperationException("dbus-daemon printed no address: " + _daemon.StandardError.ReadToEnd());
        Address = line.Result.Trim();
    }

    public string Address { get; }

    public void Dispose()
    {
        // Kill does not wait for the end, so the process gets up to five seconds to exit before
        // its handle is released.
        try { _daemon.Kill(); _daemon.WaitForExit(5000); }
        catch (InvalidOperationException) { }
        _daemon.Dispose();
    }
}

/// <summary>Owns org.freedesktop.Notifications on a bus and keeps what Notify was called with.</summary>
public sealed class NotificationListener : IPathMethodHandler, IDisposable
{
    readonly DBusConnection _connection;
    readonly List<(string App, string Summary, string Body)> _received = new();

    NotificationListener(DBusConnection connection) => _connection = connection;

    public static async Task<NotificationListener> StartAsync(string address)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var listener = new NotificationListener(connection);
        // The handler is added before the name is requested. Otherwise a call could arrive under
        // the name while nothing is there to answer it.
        connection.AddMethodHandler(listener);
        await connection.RequestNameAsync(FreedesktopNotifications.Service);
        return listener;
    }

    public IReadOnlyList<(string App, string Summary, string Body)> Received
    {
        // Returns a copy made under the lock, because handler calls can add entries from another
        // thread while a test looks at the list.
        get { lock (_received) return _received.ToList(); }
    }

    public string Path => FreedesktopNotifications.ObjectPath;
    public bool HandlesChildPaths => false;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        // The service name and its interface are the same string, so one constant serves for both.
        if (request.InterfaceAsString != FreedesktopNotifications.Service || request.MemberAsString != "Notify")
        {
            context.ReplyUnknownMethodError();
            return default;
        }
        // The body has to be read in the order of its signature. The replaced id and the icon are
        // read only to get to the summary and the body; what follows them is left unread.
        var reader = request.GetBodyReader();
        string app = reader.ReadString();
        reader.ReadUInt32();
        reader.ReadString();
        string summary = reader.ReadString(), body = reader.ReadString();
        lock (_received) _received.Add((app, summary, body));
        // Notify returns one unsigned integer, the notification's id. The tests never use it, so a
        // constant will do.
        using var writer = context.CreateReplyWriter("u");
        writer.WriteUInt32(1);
        context.Reply(writer.CreateMessage());
        return default;
    }

    public void Dispose() => _connection.Dispose();
}

public class SessionBusTests
{
    /// <summary>
    /// Ends only because each spawn takes a tile from the list of available ones. The full board is
    /// what causes the notification.
    /// </summary>
    static void FillBoard(GameHost host)
    {
        while (host.World.Spawn._listOfAvailableTiles.Count > 0) host.World.Spawn.SpawnDirt();
    }

    /// <summary>Runs frames until <paramref name="done"/> or 15 seconds of real time.</summary>
    static void StepUntil(GameHost host, Func<bool> done)
    {
        // Measured in real time, because the answer comes from another process and does not follow
        // the game's clock. The short sleep gives it time to arrive between frames.
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            host.Step();
            Thread.Sleep(5);
        }
    }

    [Fact]
    public async Task A_notification_of_the_game_arrives_at_the_service_on_a_real_session_bus()
    {
        using var bus = new SessionBus();
        using var listener = await NotificationListener.StartAsync(bus.Address);
        using var notifications = new FreedesktopNotifications(bus.Address);
        using var f = new BoardFixture(notifications: notifications);
        var host = f.Host;
        host.Scene.FindComponent<DesktopNotifier>()!.SetEnabled(true);
        host.Backend.InBackground = true;
        host.RunSeconds(1f);

        FillBoard(host);
        StepUntil(host, () => listener.Received.Count > 0);
        // One more second of frames lets a duplicate turn up, which Assert.Single would then
        // catch.
        host.RunSeconds(1f);

        Assert.Equal(("Pitwick", "Pitwick", "The board is full: merge some pieces"), Assert.Single(listener.Received));
        Assert.DoesNotContain(host.Log.Lines, l => l.Message.Contains("no notification service", StringComparison.Ordinal));
    }

    [Fact]
    public void On_a_bus_where_no_service_answers_nothing_arrives_and_one_line_says_so()
    {
        using var bus = new SessionBus();
        using var notifications = new FreedesktopNotifications(bus.Address);
        using var f = new BoardFixture(notifications: notifications);
        var host = f.Host;
        host.Scene.FindComponent<DesktopNotifier>()!.SetEnabled(true);
        host.Backend.InBackground = true;
        host.RunSeconds(1f);

        FillBoard(host);
        bool Said() => host.Log.Lines.Any(l => l.Message.Contains("no notification service answers", StringComparison.Ordinal));
        StepUntil(host, Said);
        // A second notification with another cause, 61 game seconds later, gives the message a
        // chance to repeat. It must still be in the log just once.
        host.RunSeconds(61f);
        host.Scene.FindComponent<DesktopNotifier>()!.Notify(NotificationCause.ChestOpened);
        host.RunSeconds(1f);

        Assert.Single(host.Log.Lines, l => l.Message.Contains("no notification service answers", StringComparison.Ordinal));
    }
}

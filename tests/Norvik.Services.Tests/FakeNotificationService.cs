/*
 * Answers Notify and CloseNotification calls on a D-Bus connection and keeps a record of them for
 * the tests. Start connects, registers the handler and then claims the service name. Calls are
 * handled apart from the test's thread, so the records are guarded by a lock and handed out as
 * copies. Click goes the other way and sends the signal that a person's click would cause.
 */
using Tmds.DBus.Protocol;

namespace Norvik.Services.Tests;

/// <summary>
/// A freedesktop notification service of the test's own on a bus: it records what it was asked to
/// show or close, and clicks a notification's default action on request.
/// </summary>
public sealed class FakeNotificationService : IPathMethodHandler, IDisposable
{
    private const string Interface = "org.freedesktop.Notifications";
    private readonly DBusConnection _connection;
    /// <summary>
    /// Guards _shown, _closed and _lastId.
    /// </summary>
    private readonly Lock _lock = new();
    private readonly List<Shown> _shown = [];
    private readonly List<uint> _closed = [];
    private uint _lastId;

    private FakeNotificationService(DBusConnection connection) => _connection = connection;

    /// <summary>
    /// Id is the one answered to the caller; Replaces is the one the caller passed in, 0 for a new
    /// notification.
    /// </summary>
    public sealed record Shown(uint Id, string App, uint Replaces, string Summary, string Body, string[] Actions);

    public string Path => "/org/freedesktop/Notifications";

    public bool HandlesChildPaths => false;

    public IReadOnlyList<Shown> Notifications
    {
        get
        {
            // Copies under the lock, so a test can go through the list while further calls arrive.
            lock (_lock)
                return [.. _shown];
        }
    }

    public IReadOnlyList<uint> Closed
    {
        get
        {
            lock (_lock)
                return [.. _closed];
        }
    }

    public static FakeNotificationService Start(string address)
    {
        var connection = new DBusConnection(address);
        connection.ConnectAsync().AsTask().GetAwaiter().GetResult();
        var service = new FakeNotificationService(connection);
        // Registered before the name is requested, so a client that sees the name finds the
        // handler ready.
        connection.AddMethodHandler(service);
        connection.RequestNameAsync(Interface, RequestNameOptions.Default).GetAwaiter().GetResult();
        return service;
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.InterfaceAsString != Interface)
        {
            context.ReplyUnknownMethodError();
            return ValueTask.CompletedTask;
        }
        // Arguments have to be read in the order they were sent. The string after replaces is read
        // only to get past it, and what follows the actions is left unread.
        var reader = request.GetBodyReader();
        switch (request.MemberAsString)
        {
            case "Notify":
            {
                var app = reader.ReadString();
                var replaces = reader.ReadUInt32();
                reader.ReadString();
                var summary = reader.ReadString();
                var body = reader.ReadString();
                var actions = reader.ReadArrayOfString();
                uint id;
                // A replacement keeps its id and a new notification takes the next number, so two
                // new ones get 1 and 2, and one replacing 1 gets 1 again. Counting starts at 1
                // because 0 means "replaces nothing".
                lock (_lock)
                    id = replaces != 0 ? replaces : ++_lastId;
                using var writer = context.CreateReplyWriter("u");
                writer.WriteUInt32(id);
                context.Reply(writer.CreateMessage());
                lock (_lock)
                    _shown.Add(new Shown(id, app, replaces, summary, body, actions));
                break;
            }
            case "CloseNotification":
            {
                // The entry in _shown stays, so Notifications is a history and not what is visible
                // now.
                lock (_lock)
                    _closed.Add(reader.ReadUInt32());
                using var writer = context.CreateReplyWriter(null);
                context.Reply(writer.CreateMessage());
                break;
            }
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        return ValueTask.CompletedTask;
    }

    /// <summary>The person clicks the notification (its default action).</summary>
    public void Click(uint id)
    {
        using var writer = _connection.GetMessageWriter();
        // The null destination makes it a broadcast. The signature "us" must match the values
        // written next: an unsigned integer, then a string.
        writer.WriteSignalHeader(null, Path, Interface, "ActionInvoked", "us");
        writer.WriteUInt32(id);
        writer.WriteString("default");
        // Failing here names the cause at once, instead of leaving the test waiting for a click
        // that was not sent.
        if (!_connection.TrySendMessage(writer.CreateMessage()))
            throw new InvalidOperationException("the click signal was not sent");
    }

    /// <summary>
    /// Closing the connection also makes the bus release the service name.
    /// </summary>
    public void Dispose() => _connection.Dispose();
}

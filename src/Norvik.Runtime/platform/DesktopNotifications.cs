/*
 * Shows the game's notifications on a desktop over D-Bus. CallStatic translates plug-in calls by
 * name; scheduling puts a timer under the game's id, and when it fires ShowAsync connects on first
 * use, sends Notify and records the id the service answers with. From then on the service's
 * signals lead back through that id: Opened calls the scene object, Closed forgets the entry.
 * Timer callbacks and signal handlers run beside the game's calls, so the collections and the
 * in-flight count are read and changed under one lock.
 */
using Norvik.Engine;
using Tmds.DBus.Protocol;
using DBusMessage = Tmds.DBus.Protocol.Message;

namespace Norvik;

/// <summary>
/// The notification plug-in of the desktop build: notifications are shown at their time, while the
/// game runs, through the freedesktop notification service on the session D-Bus. Opening one (its
/// default action) makes the named call of its action object on the receiving scene object. Without
/// a session bus or a notification service the first call logs why and every call after is silent.
/// </summary>
public sealed class DesktopNotifications : INotificationPlugin, IDisposable
{
    private const string Service = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";
    private const string AppName = "The Thornhold";
    private const string OpenAction = "default";

    private readonly string? _busAddress;
    private readonly Lock _lock = new();
    /// <summary>
    /// Keyed by the game's notification id, with at most one timer for each.
    /// </summary>
    private readonly Dictionary<int, Timer> _pending = [];
    /// <summary>
    /// Maps the game's id to the id the service gave, which is the key of _actions and the one that
    /// signals carry.
    /// </summary>
    private readonly Dictionary<int, uint> _shownIds = [];
    private readonly Dictionary<uint, DesktopNotificationAction> _actions = [];
    private readonly Dictionary<string, int> _imageIds = new(StringComparer.Ordinal);
    private readonly HashSet<uint> _openedEarly = [];
    private int _showsInFlight;
    /// <summary>
    /// Holds the one connection attempt shared by all shows. A failed attempt completes with null
    /// and is kept too, so it isn't repeated by this object.
    /// </summary>
    private Task<DBusConnection?>? _connecting;
    private bool _unavailableLogged;

    /// <param name="busAddress">The D-Bus address; null reads the session bus of the environment.</param>
    public DesktopNotifications(string? busAddress = null) =>
        _busAddress = busAddress ?? Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");

    /// <summary>
    /// Arguments are read by position and unboxed to their exact type: a delay passed as a boxed
    /// int instead of a long throws InvalidCastException.
    /// </summary>
    public void CallStatic(string method, params object?[] args)
    {
        switch (method)
        {
            case "SetNotification":
                // The action at index 14 must come from this plug-in's NewAction, or the cast
                // fails. Indexes 5 to 13 aren't used here.
                Schedule((int)args[0]!, (long)args[1]!, 0, (string)args[2]!, Body((string)args[3]!, (string)args[4]!), (DesktopNotificationAction)args[14]!);
                break;
            case "SetRepeatingNotification":
                // Takes the period from index 2. The fresh action has no receiver, so opening a
                // repeating notification calls nothing.
                Schedule((int)args[0]!, (long)args[1]!, (long)args[2]!, (string)args[3]!, (string)args[4]!, new DesktopNotificationAction());
                break;
            case "CancelPendingNotification":
                Cancel((int)args[0]!);
                break;
            case "ClearShowingNotifications":
                ClearShown();
                break;
            case "CallLuaFun":
            case "CreateChannel":
                // A desktop has no notification panel to call back from and no channels to create.
                break;
            default:
                throw new MissingMethodException("notification manager", method);
        }
    }

    public int CallStaticInt(string method, params object?[] args)
    {
        if (method != "GetImgId")
            throw new MissingMethodException("notification manager", method);
        lock (_lock)
        {
            var image = (string)args[0]!;
            // Numbers names in order of first request: the first image gets 1, the second 2, and
            // asking for the first again returns 1.
            if (!_imageIds.TryGetValue(image, out var id))
                _imageIds[image] = id = _imageIds.Count + 1;
            return id;
        }
    }

    public INotificationActionObject NewAction() => new DesktopNotificationAction();

    /// <summary>Whether the notification service shows notification id (its answer to the show has arrived).</summary>
    internal bool IsShown(int id)
    {
        lock (_lock)
            return _shownIds.ContainsKey(id);
    }

    public void Dispose()
    {
        lock (_lock)
        {
            foreach (var timer in _pending.Values)
                timer.Dispose();
            _pending.Clear();
        }
        // Testing for completion first keeps Result from blocking while a connection is still
        // being made.
        if (_connecting is { IsCompletedSuccessfully: true, Result: { } connection })
            connection.Dispose();
    }

    private static string Body(string message, string subMsg) => subMsg.Length == 0 ? message : message + "\n" + subMsg;

    private void Schedule(int id, long delayMs, long repeatMs, string title, string body, DesktopNotificationAction action)
    {
        lock (_lock)
        {
            // Scheduling an id again replaces its waiting timer, so the earlier notification
            // doesn't also appear.
            if (_pending.Remove(id, out var earlier))
                earlier.Dispose();
            // A negative delay means "at once". Without the clamp, -1 ms would be the timer's
            // infinite value and the notification would never fire.
            var due = TimeSpan.FromMilliseconds(Math.Max(0, delayMs));
            var period = repeatMs > 0 ? TimeSpan.FromMilliseconds(repeatMs) : Timeout.InfiniteTimeSpan;
            // The timer is stored while the lock is held, so even with a delay of 0 its callback
            // can't reach Cancel before the entry exists.
            _pending[id] = new Timer(_ => _ = ShowAsync(id, title, body, action, repeatMs > 0), null, due, period);
        }
    }

    private void Cancel(int id)
    {
        lock (_lock)
        {
            if (_pending.Remove(id, out var timer))
                timer.Dispose();
        }
    }

    private async Task ShowAsync(int id, string title, string body, DesktopNotificationAction action, bool repeats)
    {
        // A one-shot timer is spent once it fires and is dropped here; a repeating one stays until
        // it is cancelled, replaced or disposed.
        if (!repeats)
            Cancel(id);
        if (await ConnectAsync() is not { } connection)
            return;
        uint replaces;
        lock (_lock)
        {
            // If id 7 is on screen as 42, this gives 42 and the service updates that notification
            // in place. An id not shown gives 0, which asks for a new one.
            replaces = _shownIds.GetValueOrDefault(id);
            _showsInFlight++;
        }
        try
        {
            var shown = await connection.CallMethodAsync<uint>(NotifyMessage(connection, replaces, title, body, action.Title),
                (DBusMessage m, object? _) => m.GetBodyReader().ReadUInt32(), null);
            bool openedAlready;
            lock (_lock)
            {
                _shownIds[id] = shown;
                _actions[shown] = action;
                openedAlready = _openedEarly.Remove(shown);
            }
            // The user's click arrived before the id was known. Now that the action is registered,
            // the open is replayed, outside the lock.
            if (openedAlready)
                Opened(shown, OpenAction);
        }
        catch (DBusErrorReplyException e)
        {
            EngineLog.Warning($"notification {id} not shown: {e.ErrorName} {e.ErrorMessage}");
        }
        finally
        {
            lock (_lock)
            {
                // With no show awaiting an answer, no kept id can still be claimed. When two are
                // in flight and one ends, the count goes from 2 to 1 and the ids stay for the
                // other.
                if (--_showsInFlight == 0)
                    _openedEarly.Clear();
            }
        }
    }

    private void ClearShown()
    {
        uint[] shown;
        lock (_lock)
        {
            // Copies the ids before forgetting them, so the close calls can be sent after the lock
            // is released.
            shown = [.. _shownIds.Values];
            _shownIds.Clear();
            _actions.Clear();
        }
        if (_connecting is not { IsCompletedSuccessfully: true, Result: { } connection })
            return;
        foreach (var id in shown)
            _ = connection.CallMethodAsync(CloseMessage(connection, id));
    }

    private Task<DBusConnection?> ConnectAsync()
    {
        lock (_lock)
            return _connecting ??= OpenAsync();
    }

    private async Task<DBusConnection?> OpenAsync()
    {
        if (string.IsNullOrEmpty(_busAddress))
            return Unavailable("no session D-Bus (DBUS_SESSION_BUS_ADDRESS is not set)");
        var connection = new DBusConnection(_busAddress);
        try
        {
            await connection.ConnectAsync();
            // Both signals are watched before the connection is handed out, hence before the first
            // Notify, so an early click or close isn't missed.
            await connection.WatchSignalAsync(null, ObjectPath, Service, "ActionInvoked",
                (DBusMessage m, object? _) => { var reader = m.GetBodyReader(); return (reader.ReadUInt32(), reader.ReadString()); },
                (Notification<(uint Id, string Key)> n) => { if (n.HasValue) Opened(n.Value.Id, n.Value.Key); },
                ObserverFlags.None, false, null);
            await connection.WatchSignalAsync(null, ObjectPath, Service, "NotificationClosed",
                (DBusMessage m, object? _) => m.GetBodyReader().ReadUInt32(),
                (Notification<uint> n) => { if (n.HasValue) Closed(n.Value); },
                ObserverFlags.None, false, null);
            return connection;
        }
        catch (Exception e) when (e is DBusConnectionException or DBusErrorReplyException or IOException or System.Net.Sockets.SocketException)
        {
            connection.Dispose();
            return Unavailable(e.Message);
        }
    }

    private DBusConnection? Unavailable(string why)
    {
        if (!_unavailableLogged)
        {
            _unavailableLogged = true;
            EngineLog.Warning($"desktop notifications are off: {why}");
        }
        return null;
    }

    private void Opened(uint shownId, string key)
    {
        // Accepts the one action key that NotifyMessage registers.
        if (key != OpenAction)
            return;
        DesktopNotificationAction? action;
        lock (_lock)
        {
            // The service's signal can overtake its answer to a show: while one is awaited, an open of an
            // unknown id is kept until the answer names it. Other programs' notifications are never kept.
            if (!_actions.TryGetValue(shownId, out action))
            {
                if (_showsInFlight > 0)
                    _openedEarly.Add(shownId);
                return;
            }
        }
        if (action.ReceiverObject.Length == 0 || action.HandlerMethod.Length == 0)
            return;
        // Runs after the lock is released, so a slow receiver doesn't hold up timers or other
        // signals.
        SceneObject.SendMessageTo(action.ReceiverObject, action.HandlerMethod, action.Identifier);
    }

    private void Closed(uint shownId)
    {
        lock (_lock)
        {
            _actions.Remove(shownId);
            // Searches by value because the signal carries the service's id. Once the entry is
            // gone, the next show of that game id starts a new notification instead of replacing a
            // closed one.
            foreach (var (id, shown) in _shownIds.Where(p => p.Value == shownId).ToList())
                _shownIds.Remove(id);
        }
    }

    private static MessageBuffer NotifyMessage(DBusConnection connection, uint replaces, string title, string body, string actionTitle)
    {
        using var writer = connection.GetMessageWriter();
        // The signature fixes the order and types of the writes below: app name, replaced id,
        // icon, title, body, actions, hints, expiry. Changing a write means changing the signature
        // with it.
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "Notify", signature: "susssasa{sv}i");
        writer.WriteString(AppName);
        writer.WriteUInt32(replaces);
        writer.WriteString("");
        writer.WriteString(title);
        writer.WriteString(body);
        // Actions go as pairs of key and label; an action without a title sends "default", "Open".
        writer.WriteArray(new[] { OpenAction, actionTitle.Length == 0 ? "Open" : actionTitle });
        writer.WriteDictionary(new Dictionary<string, VariantValue>());
        // Leaves the display time to the notification service.
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    private static MessageBuffer CloseMessage(DBusConnection connection, uint id)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "CloseNotification", signature: "u");
        writer.WriteUInt32(id);
        return writer.CreateMessage();
    }
}

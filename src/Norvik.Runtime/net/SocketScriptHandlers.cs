using Norvik.Lua;

namespace Norvik;

/// <summary>
/// The script module bound by the network manager's last connect and its handlers "OnSocket",
/// "OnConnect" and "OnDisconnect"; once per frame on the main thread it hands them what the
/// socket threads queued: connection events first, then messages.
/// </summary>
public sealed class SocketScriptHandlers : IDisposable
{
    /// <summary>Messages handed to Lua per protected call at most.</summary>
    private const int MessagesPerCall = 1024;

    /// <summary>Names kept as Lua strings at most; past it the set starts afresh.</summary>
    private const int MostNames = 4096;

    private LuaTable? _luaTable;
    private LuaFunction? _onSocketFunc;
    private LuaFunction? _onConnectFunc;
    private LuaFunction? _onDisconnectFunc;
    private bool _delivering;

    // Set (nonzero) when the binding is released during a delivery: the run of messages ends
    // after the handler call in progress. Read by native code between calls.
    private int _stopDelivery;

    // Message names already made Lua strings: index in the table _names. Pushing a kept string
    // is one cheap registry read, where making it anew means encoding it and a string intern
    // lookup inside Lua; a game speaks the same few hundred names over and over.
    private LuaTable? _names;
    private readonly Dictionary<string, int> _nameIndex = new(StringComparer.Ordinal);
    private string? _lastName;
    private int _lastNameIndex;

    // The name index of each message of the run being delivered (main thread only).
    private readonly int[] _runNames = new int[MessagesPerCall];

    /// <summary>Whether a module table is bound; without one nothing is delivered and events stay queued.</summary>
    public bool IsBound => _luaTable is not null;

    /// <summary>
    /// Binds the module when it is a table (a reference of our own is taken, the caller keeps
    /// its own), or unbinds when it is anything else; the previous binding is released.
    /// </summary>
    public void Bind(object? module)
    {
        Dispose();
        if (module is not LuaTable table)
            return;
        table.Push();
        _luaTable = table.Machine.RefTable();
        _onSocketFunc = _luaTable.GetFunction("OnSocket");
        _onConnectFunc = _luaTable.GetFunction("OnConnect");
        _onDisconnectFunc = _luaTable.GetFunction("OnDisconnect");
        _names = table.Machine.NewTable();
    }

    /// <summary>Releases the module table and the three function references.</summary>
    public void Dispose()
    {
        // Released from inside a handler (a new connect, a restart): the running run stops.
        if (_delivering)
            _stopDelivery = 1;
        _lastName = null;
        _luaTable?.Dispose();
        _onSocketFunc?.Dispose();
        _onConnectFunc?.Dispose();
        _onDisconnectFunc?.Dispose();
        _names?.Dispose();
        _luaTable = null;
        _names = null;
        _nameIndex.Clear();
        _onSocketFunc = _onConnectFunc = _onDisconnectFunc = null;
    }

    /// <summary>
    /// One frame's delivery. Every connection event queued so far is handed over before any
    /// message. Messages are taken up to the number queued when the drain starts, so a peer
    /// sending faster than the scripts consume cannot keep the frame from ending; the rest wait
    /// for the next frame. A script error propagates; what is still queued comes next frame.
    /// </summary>
    public void Deliver()
    {
        if (_luaTable is null)
            return;
        while (NetworkManager.TryTakeConnEvent(out ConnEvent evt))
        {
            LuaFunction? handler = evt switch
            {
                ConnEvent.Connected => _onConnectFunc,
                ConnEvent.Disconnected => _onDisconnectFunc,
                _ => null,
            };
            if (handler is not null)
                handler.Call(_luaTable);
            // A handler may have rebound or released the module (a new connect, a restart).
            if (_luaTable is null)
                return;
        }

        int pending = NetworkManager.QueuedMessageCount;
        if (pending == 0)
            return;
        if (_onSocketFunc is null)
        {
            // No "OnSocket": the messages are dropped.
            for (int taken; pending > 0 && (taken = NetworkManager.TryTakeRun(pending, out _, out _)) > 0;)
                pending -= taken;
            return;
        }
        DeliverMessages(pending, _onSocketFunc, _luaTable, _names!);
    }

    /// <summary>
    /// Hands up to <paramref name="pending"/> messages to the handler, a run of one batch per
    /// native call. The name table, the handler and the module stay on the stack for the whole
    /// drain. A handler that binds again (a new connect) or releases the binding ends the drain:
    /// the rest belongs to the new binding. Messages of a run after a failed or stopped call go
    /// back to the front of the queue.
    /// </summary>
    private void DeliverMessages(int pending, LuaFunction onSocket, LuaTable module, LuaTable names)
    {
        LuaMachine machine = onSocket.Machine;
        LuaState L = machine.State;
        int top = L.Top;
        if (!L.CheckStack(3))
            throw new InvalidOperationException("Lua stack overflow");
        names.Push(L);
        onSocket.Push(L);
        module.Push(L);
        int namesAt = top + 1, handlerAt = top + 2, moduleAt = top + 3;
        _stopDelivery = 0;
        _delivering = true;
        try
        {
            while (pending > 0 && _stopDelivery == 0)
            {
                // Started afresh between runs only: a run's records point into the name table.
                if (_nameIndex.Count > MostNames - MessagesPerCall)
                {
                    _nameIndex.Clear();
                    _lastName = null;
                }
                int takenAt = NetworkManager.Cleanings;
                int count = NetworkManager.TryTakeRun(Math.Min(pending, MessagesPerCall), out MessageBatch? batch, out int start);
                if (count == 0)
                    break;
                pending -= count;
                Span<int> runNames = _runNames.AsSpan(0, count);
                for (int i = 0; i < runNames.Length; i++)
                    runNames[i] = NameIndex(L, namesAt, batch!.MsgName(start + i));
                int done = 0;
                try
                {
                    machine.CallRecords(handlerAt, moduleAt, namesAt, batch!.Records(start, count), runNames,
                        batch.DataFrom(start), ref _stopDelivery, ref done);
                }
                catch (LuaScriptException)
                {
                    // The failed message counts as delivered; the ones after it come next frame.
                    NetworkManager.TakeBack(count - done - 1, takenAt);
                    throw;
                }
                if (done < count)
                    NetworkManager.TakeBack(count - done, takenAt);
            }
        }
        finally
        {
            _delivering = false;
            L.SetTop(top);
        }
    }

    /// <summary>The index of the name in the table of names kept as Lua strings, adding it when new.</summary>
    private int NameIndex(LuaState L, int namesAt, string name)
    {
        // A stream mostly repeats one name, decoded once into the same string.
        if (ReferenceEquals(name, _lastName))
            return _lastNameIndex;
        if (!_nameIndex.TryGetValue(name, out int index))
        {
            index = _nameIndex.Count + 1;
            _nameIndex[name] = index;
            L.PushString(name);
            L.RawSetIndex(namesAt, index);
        }
        _lastName = name;
        _lastNameIndex = index;
        return index;
    }
}

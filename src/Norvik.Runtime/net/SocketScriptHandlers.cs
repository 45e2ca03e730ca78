using Norvik.Lua;

namespace Norvik;

/// <summary>
/// The script module bound by the network manager's last connect and its handlers "OnSocket",
/// "OnConnect" and "OnDisconnect"; once per frame on the main thread it hands them what the
/// socket threads queued: connection events first, then messages.
/// </summary>
public sealed class SocketScriptHandlers : IDisposable
{
    private const int OnSocketArguments = 5;

    /// <summary>Names kept as Lua strings at most; past it the set starts afresh.</summary>
    private const int MostNames = 4096;

    private LuaTable? _luaTable;
    private LuaFunction? _onSocketFunc;
    private LuaFunction? _onConnectFunc;
    private LuaFunction? _onDisconnectFunc;

    // Message names already made Lua strings: index in the table _names. Pushing a kept string
    // is one cheap registry read, where making it anew means encoding it and a string intern
    // lookup inside Lua; a game speaks the same few hundred names over and over.
    private LuaTable? _names;
    private readonly Dictionary<string, int> _nameIndex = new(StringComparer.Ordinal);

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
        LuaState L = _luaTable.Machine.State;
        int top = L.Top;
        // The name table stays on the stack for the whole drain.
        _names!.Push(L);
        try
        {
            for (int i = 0; i < pending && _luaTable is not null && NetworkManager.TryTakeMessage(out Message? message); i++)
            {
                if (_onSocketFunc is not null)
                    CallOnSocket(L, top + 1, _onSocketFunc, _luaTable, message!);
            }
        }
        finally
        {
            L.SetTop(top);
        }
    }

    /// <summary>OnSocket(module, packet id, message name, request id, data as a byte string).</summary>
    private void CallOnSocket(LuaState L, int namesAt, LuaFunction handler, LuaTable module, Message message)
    {
        if (!L.CheckStack(OnSocketArguments + 2))
            throw new InvalidOperationException("Lua stack overflow");
        handler.Push(L);
        module.Push(L);
        L.PushInteger(message.PacketId);
        PushName(L, namesAt, message.MsgName);
        L.PushInteger(message.ReqId);
        L.PushBytes(message.Data);
        handler.Machine.PCall(OnSocketArguments, 0);
    }

    private void PushName(LuaState L, int namesAt, string name)
    {
        if (!_nameIndex.TryGetValue(name, out int index))
        {
            if (_nameIndex.Count == MostNames)
                _nameIndex.Clear();
            index = _nameIndex.Count + 1;
            _nameIndex[name] = index;
            L.PushString(name);
            L.RawSetIndex(namesAt, index);
        }
        L.RawGetIndex(namesAt, index);
    }
}

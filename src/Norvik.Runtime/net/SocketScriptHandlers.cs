using Norvik.Lua;

namespace Norvik;

/// <summary>
/// The script module bound by the network manager's last connect and its handlers "OnSocket",
/// "OnConnect" and "OnDisconnect"; once per frame on the main thread it hands them what the
/// socket threads queued: connection events first, then messages.
/// </summary>
public sealed class SocketScriptHandlers : IDisposable
{
    /// <summary>Messages handed to Lua per protected call.</summary>
    private const int BatchSize = 32;

    private const int ValuesPerMessage = 4;

    /// <summary>
    /// Lua side of the delivery, made per binding with the handler and the module as upvalues:
    /// deliver(n, packetId1, name1, reqId1, data1, ...) calls OnSocket for the first n messages
    /// given, one protected call from C# for up to <see cref="BatchSize"/> messages; stop() ends
    /// a running deliver after the current message; delivered() tells how many messages the last
    /// deliver finished (its count when the handler fails).
    /// </summary>
    private static readonly string DeliverySource = MakeDeliverySource();

    /// <summary>Names kept as Lua strings at most; past it the set starts afresh.</summary>
    private const int MostNames = 4096;

    private LuaTable? _luaTable;
    private LuaFunction? _onSocketFunc;
    private LuaFunction? _onConnectFunc;
    private LuaFunction? _onDisconnectFunc;
    private LuaFunction? _deliver;
    private LuaFunction? _stopDelivery;
    private LuaFunction? _delivered;
    private bool _delivering;

    // Message names already made Lua strings: index in the table _names. Pushing a kept string
    // is one cheap registry read, where making it anew means encoding it and a string intern
    // lookup inside Lua; a game speaks the same few hundred names over and over.
    private LuaTable? _names;
    private readonly Dictionary<string, int> _nameIndex = new(StringComparer.Ordinal);
    private string? _lastName;
    private int _lastNameIndex;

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
        if (_onSocketFunc is not null)
        {
            object?[] delivery = table.Machine.DoString(DeliverySource, "OnSocket delivery", _onSocketFunc, _luaTable);
            _deliver = (LuaFunction)delivery[0]!;
            _stopDelivery = (LuaFunction)delivery[1]!;
            _delivered = (LuaFunction)delivery[2]!;
        }
    }

    /// <summary>Releases the module table and the three function references.</summary>
    public void Dispose()
    {
        // Released from inside a handler (a new connect, a restart): the running batch stops.
        if (_delivering)
            _stopDelivery?.Invoke();
        _deliver?.Dispose();
        _stopDelivery?.Dispose();
        _delivered?.Dispose();
        _deliver = _stopDelivery = _delivered = null;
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
        if (_deliver is null)
        {
            // No "OnSocket": the messages are dropped.
            for (int taken; pending > 0 && (taken = NetworkManager.TryTakeRun(pending, out _, out _)) > 0;)
                pending -= taken;
            return;
        }
        DeliverMessages(pending, _deliver, _delivered!, _names!);
    }

    /// <summary>
    /// Hands up to <paramref name="pending"/> messages to Lua in batches. The name table and the
    /// two delivery functions stay on the stack for the whole drain. A handler that binds again
    /// (a new connect) or releases the binding ends the drain: the rest belongs to the new binding.
    /// Messages of a batch after a failed or stopped one go back to the front of the queue.
    /// </summary>
    private void DeliverMessages(int pending, LuaFunction deliver, LuaFunction delivered, LuaTable names)
    {
        LuaState L = deliver.Machine.State;
        int top = L.Top;
        if (!L.CheckStack(BatchSize * ValuesPerMessage + 4))
            throw new InvalidOperationException("Lua stack overflow");
        names.Push(L);
        deliver.Push(L);
        delivered.Push(L);
        int namesAt = top + 1, deliverAt = top + 2, deliveredAt = top + 3;
        _delivering = true;
        try
        {
            while (pending > 0 && ReferenceEquals(_names, names))
            {
                // Started afresh between batches only: a batch's records point into the name table.
                if (_nameIndex.Count > MostNames - BatchSize)
                {
                    _nameIndex.Clear();
                    _lastName = null;
                }
                int takenAt = NetworkManager.Cleanings;
                int count = NetworkManager.TryTakeRun(Math.Min(pending, BatchSize), out MessageBatch? batch, out int start);
                if (count == 0)
                    break;
                pending -= count;
                L.PushCopy(deliverAt);
                L.PushInteger(count);
                Span<int> records = batch!.Records(start, count);
                for (int i = 0; i < count; i++)
                    records[i * LuaState.RecordFields + 1] = NameIndex(L, namesAt, batch.MsgName(start + i));
                // One native call pushes the batch: packet id, name, request id, data of each.
                L.PushRecords(namesAt, records, batch.AllData);
                try
                {
                    deliver.Machine.PCall(1 + count * ValuesPerMessage, 0);
                }
                catch (LuaScriptException)
                {
                    // The failed message counts as delivered; the ones after it come next frame.
                    TakeBackAfter(deliver.Machine, deliveredAt, count, takenAt, failed: 1);
                    throw;
                }
                if (!ReferenceEquals(_names, names))
                    TakeBackAfter(deliver.Machine, deliveredAt, count, takenAt, failed: 0);
            }
        }
        finally
        {
            _delivering = false;
            L.SetTop(top);
        }
    }

    /// <summary>Puts the messages of the last batch that deliver did not reach back to the queue's front.</summary>
    private static void TakeBackAfter(LuaMachine machine, int deliveredAt, int count, int takenAt, int failed)
    {
        LuaState L = machine.State;
        L.PushCopy(deliveredAt);
        machine.PCall(0, 1);
        int done = (int)L.ToInteger(-1, out _) + failed;
        L.Pop(1);
        NetworkManager.TakeBack(count - done, takenAt);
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

    private static string MakeDeliverySource()
    {
        var source = new System.Text.StringBuilder();
        source.AppendLine("local handler, module = ...");
        source.AppendLine("local live, done = true, 0");
        source.Append("local function deliver(n");
        for (int i = 1; i <= BatchSize; i++)
            source.Append($", p{i}, s{i}, r{i}, d{i}");
        source.AppendLine(")");
        source.AppendLine("  done = 0");
        for (int i = 1; i <= BatchSize; i++)
        {
            source.AppendLine($"  handler(module, p{i}, s{i}, r{i}, d{i}) done = {i}");
            if (i < BatchSize)
                source.AppendLine($"  if n == {i} or not live then return end");
        }
        source.AppendLine("end");
        source.AppendLine("return deliver, function() live = false end, function() return done end");
        return source.ToString();
    }
}

/*
 * Tests SocketScriptHandlers without sockets or frames of an engine: events are put straight into
 * NetworkManager's static queues, a Lua table is bound as the module, and one call to Deliver
 * stands for one frame. The modules record their calls in Lua globals, which the tests read back
 * as a string. Delivery keeps the order of messages, puts connection events first, and leaves
 * undelivered messages queued when a handler fails or the binding is released. The queues outlive
 * a test, so they are emptied before and after it.
 */
using System.Text;
using Norvik.Lua;
using Norvik.Lua.Generated;

namespace Norvik.Net.Tests;

/// <summary>Delivery of queued events to the bound "Net/Network" module, one frame at a time.</summary>
[Collection(SocketCollection.Name)]
public sealed class SocketScriptHandlersTests : IDisposable
{
    /// <summary>
    /// Each callback adds an entry to the global calls, which stays readable after the binding is
    /// gone. Zero bytes in the data are shown as 0 so that the result can be compared as plain
    /// text.
    /// </summary>
    private const string FullModule = """
        calls = {}
        local M = {}
        function M.OnConnect(self) calls[#calls + 1] = "connect" end
        function M.OnDisconnect(self) calls[#calls + 1] = "disconnect" end
        function M.OnSocket(self, packetId, name, reqId, data)
          assert(self == M, "the module is passed first")
          calls[#calls + 1] = string.format("%d:%s:%d:%s", packetId, name, reqId, data:gsub("%z", "0"))
        end
        return M
        """;

    private readonly LuaMachine _lua = new();
    private readonly SocketScriptHandlers _handlers = new();

    public SocketScriptHandlersTests() => NetworkManager.CleanNetEvents();

    public void Dispose()
    {
        // The handlers go first because they hold references into the Lua machine. The count of
        // zero then checks every test for a leaked reference, and only after that may the machine
        // itself be disposed.
        _handlers.Dispose();
        Assert.Equal(0, _lua.References.LiveCount);
        _lua.Dispose();
        NetworkManager.CleanNetEvents();
    }

    private void BindModule(string code)
    {
        var module = (LuaTable)_lua.DoString(code)[0]!;
        _handlers.Bind(module);
        // Bind takes references of its own, so the module still works after this handle is
        // released; keeping it would upset the live count.
        module.Dispose();
    }

    private string Calls() => (string)_lua.DoString("return table.concat(calls, ' ')")[0]!;

    [Fact]
    public void Connection_events_of_a_drain_come_before_its_messages()
    {
        BindModule(FullModule);
        NetworkManager.AddEvent(1, "A", 10, "x\0y"u8.ToArray());
        NetworkManager.AddConnEvent(ConnEvent.Connected);
        NetworkManager.AddEvent(2, "城", -1, []);
        NetworkManager.AddConnEvent(ConnEvent.Disconnected);

        _handlers.Deliver();

        // Both connection events lead although each was queued after a message. The last entry
        // ends in a colon because its data is empty.
        Assert.Equal("connect disconnect 1:A:10:x0y 2:城:-1:", Calls());
    }

    [Fact]
    public void Events_queued_before_a_module_is_bound_wait_for_it()
    {
        NetworkManager.AddConnEvent(ConnEvent.Connected);
        NetworkManager.AddEvent(5, "Early", 1, [65]);
        // With nothing bound, Deliver must leave the queues alone instead of emptying them.
        _handlers.Deliver();
        Assert.False(_handlers.IsBound);

        BindModule(FullModule);
        _handlers.Deliver();
        Assert.Equal("connect 5:Early:1:A", Calls());
    }

    [Fact]
    public void A_module_that_is_not_a_table_binds_nothing_and_events_keep_waiting()
    {
        _handlers.Bind(_lua.DoString("return 42")[0]);
        NetworkManager.AddEvent(1, "Kept", 1, []);
        _handlers.Deliver();
        Assert.False(_handlers.IsBound);
        Assert.Equal(1, NetworkManager.QueuedMessageCount);
    }

    [Fact]
    public void A_module_without_OnSocket_drops_messages_silently_but_still_hears_connection_events()
    {
        // OnDisconnect is missing too, so the second connection event is passed over without an
        // error.
        BindModule("""
            calls = {}
            return { OnConnect = function() calls[#calls + 1] = "connect" end }
            """);
        NetworkManager.AddConnEvent(ConnEvent.Connected);
        NetworkManager.AddEvent(1, "Dropped", 1, []);
        NetworkManager.AddConnEvent(ConnEvent.Disconnected);

        _handlers.Deliver();

        Assert.Equal("connect", Calls());
        // The message left the queue although no handler took it, unlike the case with no module
        // bound, where it waits.
        Assert.Equal(0, NetworkManager.QueuedMessageCount);
    }

    [Fact]
    public void A_script_error_propagates_and_the_rest_is_delivered_next_frame()
    {
        BindModule("""
            calls = {}
            local M = {}
            function M.OnSocket(self, packetId, name)
              if name == "Bad" then error("handler failed") end
              calls[#calls + 1] = name
            end
            return M
            """);
        NetworkManager.AddEvent(1, "First", 1, []);
        NetworkManager.AddEvent(1, "Bad", 1, []);
        NetworkManager.AddEvent(1, "Last", 1, []);

        // The error reaches the caller of Deliver. The failing message counts as consumed and is
        // not tried again, so the next call goes on with Last.
        var error = Assert.Throws<LuaScriptException>(_handlers.Deliver);
        Assert.Contains("handler failed", error.Message);
        Assert.Equal("First", Calls());

        _handlers.Deliver();
        Assert.Equal("First Last", Calls());
    }

    /// <summary>
    /// Messages go to Lua a run at a time (a batch, as one receive queues them, capped per call):
    /// a failure anywhere in one must keep the order of the rest.
    /// </summary>
    [Theory]
    [InlineData(70, 1, false)]
    [InlineData(70, 31, false)]
    [InlineData(70, 32, false)]
    [InlineData(70, 33, false)]
    [InlineData(70, 70, false)]
    [InlineData(70, 1, true)]
    [InlineData(70, 35, true)]
    [InlineData(70, 70, true)]
    [InlineData(1030, 1024, true)]
    [InlineData(1030, 1025, true)]
    [InlineData(1030, 1030, true)]
    public void A_script_error_in_a_long_drain_keeps_the_rest_in_order_for_the_next_frame(int count, int failing, bool oneBatch)
    {
        // The failed flag limits the error to one call. With two dollar signs, only double braces
        // insert a C# value and Lua's single braces stay as they are.
        BindModule($$"""
            calls = {}
            local failed = false
            local M = {}
            function M.OnSocket(self, packetId, name, reqId, data)
              if packetId == {{failing}} and not failed then failed = true error("handler failed") end
              calls[#calls + 1] = name .. ":" .. data
            end
            return M
            """);
        QueueNumbered(count, oneBatch);

        Assert.Throws<LuaScriptException>(_handlers.Deliver);
        // Those before the failing message were delivered and the failing one is used up: with 70
        // messages and a failure at 31, 39 remain.
        Assert.Equal(count - failing, NetworkManager.QueuedMessageCount);
        // Queued after the failure, so it must come behind the leftovers and not overtake them.
        NetworkManager.AddEvent(count + 1, "after", 0, []);
        _handlers.Deliver();

        IEnumerable<string> expected = Enumerable.Range(1, count).Where(i => i != failing).Select(i => $"m{i}:d{i}").Append("after:");
        Assert.Equal(string.Join(" ", expected), Calls());
    }

    /// <summary>
    /// Messages m1 .. m{count} with packet ids 1 .. count and data "d1" .. "d{count}", one queue
    /// operation each or all in one batch (so that a frame may begin in the middle of one).
    /// </summary>
    private static void QueueNumbered(int count, bool oneBatch)
    {
        if (!oneBatch)
        {
            // Separate calls make each message its own queue entry, in contrast to the single
            // batch below.
            for (int i = 1; i <= count; i++)
                NetworkManager.AddEvent(i, $"m{i}", i, Encoding.ASCII.GetBytes($"d{i}"));
            return;
        }
        MessageBatch batch = MessageBatch.Rent();
        for (int i = 1; i <= count; i++)
            batch.Add(i, $"m{i}", i, Encoding.ASCII.GetBytes($"d{i}"));
        NetworkManager.AddEvents(batch);
    }

    /// <summary>
    /// Release is called through a function pointer and must be static, so it finds the handlers to
    /// dispose through this field.
    /// </summary>
    private static SocketScriptHandlers? s_releasing;

    private static int Release(LuaState L)
    {
        s_releasing!.Dispose();
        // Tells Lua that the function returns no values.
        return 0;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_handler_that_releases_the_binding_in_a_batch_leaves_the_rest_queued_for_the_next(int releasing)
    {
        s_releasing = _handlers;
        unsafe
        {
            _lua.Register("release", &Release);
        }
        // The module is loaded twice. "calls or {}" keeps the entries of the first binding, and
        // released is a global, so the binding is let go only once.
        const string module = """
            calls = calls or {}
            local M = {}
            function M.OnSocket(self, packetId, name, reqId, data)
              calls[#calls + 1] = name .. ":" .. data
              if packetId == RELEASING and not released then released = true release() end
            end
            return M
            """;
        BindModule(module.Replace("RELEASING", releasing.ToString()));
        QueueNumbered(5, oneBatch: true);

        _handlers.Deliver();
        Assert.False(_handlers.IsBound);
        // The message whose handler releases the binding still counts as delivered: releasing at 3
        // logs m1 to m3 and leaves two queued.
        Assert.Equal(string.Join(" ", Enumerable.Range(1, releasing).Select(i => $"m{i}:d{i}")), Calls());
        Assert.Equal(5 - releasing, NetworkManager.QueuedMessageCount);

        BindModule(module.Replace("RELEASING", releasing.ToString()));
        _handlers.Deliver();
        // Binding again picks up in the middle of the batch, with nothing lost or repeated.
        Assert.Equal("m1:d1 m2:d2 m3:d3 m4:d4 m5:d5", Calls());
    }

    [Fact]
    public void Every_message_keeps_its_name_when_more_names_arrive_than_are_kept_as_Lua_strings()
    {
        const int count = 9000;
        BindModule("""
            wrong = {}
            local M = {}
            function M.OnSocket(self, packetId, name)
              if name ~= "n" .. packetId .. "." .. (packetId % 3) then wrong[#wrong + 1] = packetId .. "=" .. name end
            end
            return M
            """);
        // There are 5000 different names, and the first 4000 come round a second time. Each name
        // can be worked out from its packet id (4999 gives "n4999.1"), so the script can detect a
        // mix-up on its own.
        for (int i = 0; i < count; i++)
            NetworkManager.AddEvent(i % 5000, $"n{i % 5000}.{i % 5000 % 3}", 0, []);

        _handlers.Deliver();

        // Shows at most five wrong names; the text is empty when there are none.
        Assert.Equal("", _lua.DoString("return table.concat(wrong, ' ', 1, math.min(#wrong, 5))")[0]);
    }

    [Fact]
    public void Messages_arriving_during_a_drain_wait_for_the_next_frame()
    {
        // Makes NetworkManager callable from the script, which queues a message from inside its
        // own handler.
        LuaExports.RegisterAll(_lua);
        BindModule("""
            calls = {}
            local M = {}
            function M.OnSocket(self, packetId, name)
              calls[#calls + 1] = name
              NetworkManager.AddEvent(0, name .. "+", 0, "")
            end
            return M
            """);
        NetworkManager.AddEvent(0, "m", 0, []);

        _handlers.Deliver();
        // If Deliver ran until the queue was empty, it would never end, since each message queues
        // another. It stops at what was queued when the drain began, so "m+" waits for the second
        // call.
        Assert.Equal("m", Calls());
        _handlers.Deliver();
        Assert.Equal("m m+", Calls());
    }

    [Fact]
    public void Binding_again_releases_the_previous_references()
    {
        BindModule(FullModule);
        // The count with one module bound is the reference: a second Bind must release as many
        // references as it takes.
        int live = _lua.References.LiveCount;
        BindModule(FullModule);
        Assert.Equal(live, _lua.References.LiveCount);
        _handlers.Dispose();
        Assert.Equal(0, _lua.References.LiveCount);
        Assert.False(_handlers.IsBound);
    }
}

using System.Text;
using Norvik.Engine;

namespace Norvik.Net.Tests;

/// <summary>The network manager as a component of a running engine, driven by the "Net/Network" module.</summary>
[Collection(SocketCollection.Name)]
public sealed class NetworkManagerTests : IAsyncLifetime
{
    private const string NetworkModule = """
        local M = { log = {} }
        local function note(self, text) self.log[#self.log + 1] = text end
        function M.OnConnect(self)
          note(self, "connect")
          NetworkManager.Instance:SendMessage("name=Pong&packet=3\nping\0!", "Echo", 5)
        end
        function M.OnDisconnect(self) note(self, "disconnect") end
        function M.OnSocket(self, packetId, name, reqId, data)
          note(self, string.format("%s:%d:%d:%s", name, packetId, reqId, data:gsub("%z", "0")))
        end
        return M
        """;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly Dictionary<string, string> _scripts = new() { ["net/network.lua"] = NetworkModule };
    private readonly LogCapture _log = new();
    private EngineHost _host = null!;
    private GameServer _server = null!;
    private NetworkManager _network = null!;

    public Task InitializeAsync()
    {
        _server = GameServer.Start();
        _host = new EngineHost();
        LuaModule.ScriptFiles = path => _scripts.TryGetValue(path, out string? code) ? Encoding.UTF8.GetBytes(code) : null;
        LuaModule.ReCreate();
        _network = new SceneObject("NetworkManager").AddComponent<NetworkManager>();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        SceneObject.DestroyImmediate(_network.SceneObject);
        LuaModule.ReCreate();
        LuaModule.ScriptFiles = null;
        _host.Dispose();
        _log.Dispose();
        await _server.DisposeAsync();
    }

    private string ScriptLog() =>
        (string)LuaModule.Instance._luaEnv.DoString("return table.concat(require('net/network').log, ' ')")[0]!;

    /// <summary>Runs frames until the module's log holds the expected text.</summary>
    private void FramesUntil(string expected) => FramesUntil(log => log == expected, expected);

    private void FramesUntil(Func<string, bool> done, string expected)
    {
        DateTime giveUp = DateTime.UtcNow + Patience;
        while (!done(ScriptLog()))
        {
            if (DateTime.UtcNow > giveUp)
                Assert.Fail($"waited for \"{expected}\", the script logged \"{ScriptLog()}\"; log:\n{string.Join("\n", _log.Lines)}");
            _host.Step(1.0 / 60);
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_script_connects_sends_a_lua_string_and_hears_the_echo_on_the_main_thread()
    {
        Assert.Same(_network, NetworkManager.Instance);
        _network.ConnectServer(_server.Host, _server.Port);
        FramesUntil("connect Pong:3:5:ping0!");
        Assert.True(_network.IsConnected());

        _network.Close();
        FramesUntil("connect Pong:3:5:ping0! disconnect");
        Assert.True(_log.Contains("===============  Close socket  ================="));
    }

    [Fact]
    public void After_DisposeLuaTable_nothing_is_delivered_until_the_next_connect()
    {
        _network.ConnectServer(_server.Host, _server.Port);
        FramesUntil("connect Pong:3:5:ping0!");

        NetworkManager.DisposeLuaTable();
        _network.SendMessage(Encoding.UTF8.GetBytes("name=Late"), "Echo", 6);
        var queued = new QueuedEvents();
        DateTime giveUp = DateTime.UtcNow + Patience;
        while (NetworkManager.QueuedMessageCount == 0 && DateTime.UtcNow < giveUp)
            _host.Step(1.0 / 60);
        Assert.Equal(1, NetworkManager.QueuedMessageCount);
        Assert.Equal("connect Pong:3:5:ping0!", ScriptLog());

        _network.ReConnect();
        Assert.Equal(0, NetworkManager.QueuedMessageCount);
    }

    [Fact]
    public void A_handler_that_connects_again_hands_the_rest_of_the_drain_to_the_new_binding()
    {
        _scripts["net/network.lua"] = NetworkModule.Replace("return M", $$"""
            local onSocket = M.OnSocket
            function M.OnSocket(self, packetId, name, reqId, data)
              onSocket(self, packetId, name, reqId, data)
              if name == "Rebind" then
                NetworkManager.Instance:ConnectServer("{{_server.Host}}", {{_server.Port}})
                NetworkManager.AddEvent(9, "Queued", 9, "q")
              end
            end
            return M
            """);
        LuaModule.ReCreate();
        _network.ConnectServer(_server.Host, _server.Port);
        FramesUntil("connect Pong:3:5:ping0!");

        NetworkManager.AddEvent(1, "Rebind", 1, []);
        NetworkManager.AddEvent(2, "Dropped", 2, []);
        // The new connection's events and the message queued after the rebind, in either order
        // (the connect may complete before or after the next frame); "Dropped" went with the old
        // connection's queue. A name first seen after the rebind still has its name later on.
        List<string> expected = ["connect", "Pong:3:5:ping0!", "Rebind:1:1:", "connect", "Pong:3:5:ping0!", "Queued:9:9:q"];
        FramesUntil(log => log.Split(' ').Order().SequenceEqual(expected.Order()), string.Join(" ", expected));

        NetworkManager.AddEvent(9, "Queued", 9, "q".Select(c => (byte)c).ToArray());
        expected.Add("Queued:9:9:q");
        FramesUntil(log => log.Split(' ').Order().SequenceEqual(expected.Order()), string.Join(" ", expected));
    }

    [Fact]
    public void Destroying_the_component_closes_the_connection_and_says_so()
    {
        _network.ConnectServer(_server.Host, _server.Port);
        FramesUntil("connect Pong:3:5:ping0!");

        SceneObject.DestroyImmediate(_network.SceneObject);

        Assert.True(_log.Contains("~NetworkManager was destroy"));
        Assert.False(_network.IsConnected());
        Assert.Null(NetworkManager.Instance);
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, false)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true)]
    public void HaveNetwork_is_false_only_when_the_internet_is_not_reachable(NetworkReachability reachability, bool expected)
    {
        Application.InternetReachability = reachability;
        Assert.Equal(expected, NetworkManager.HaveNetwork());
    }
}

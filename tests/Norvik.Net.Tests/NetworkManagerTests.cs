/*
 * Runs NetworkManager inside an EngineHost against a real GameServer on loopback. The Lua module
 * below notes each callback in its log table; the tests step frames until that log, joined with
 * spaces, reads as expected. InitializeAsync starts the server and host, installs the script
 * source, recreates the Lua environment and then adds the component. The script source, the Lua
 * environment and the NetworkManager instance are static, so DisposeAsync has to put them back for
 * the next test.
 */
using System.Text;
using Norvik.Engine;

namespace Norvik.Net.Tests;

/// <summary>The network manager as a component of a running engine, driven by the "Net/Network" module.</summary>
[Collection(SocketCollection.Name)]
public sealed class NetworkManagerTests : IAsyncLifetime
{
    /// <summary>
    /// The raw C# string leaves the escapes to Lua, so the request holds a real newline between
    /// options and payload and a real zero byte in the payload. The echo returns as packet 3,
    /// request 5, and gsub turns the zero byte into a visible 0, giving "Pong:3:5:ping0!".
    /// </summary>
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
        // Set before ReCreate, so that the new environment finds the script when the module is
        // required. An unknown path yields null.
        LuaModule.ScriptFiles = path => _scripts.TryGetValue(path, out string? code) ? Encoding.UTF8.GetBytes(code) : null;
        LuaModule.ReCreate();
        _network = new SceneObject("NetworkManager").AddComponent<NetworkManager>();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // In the test that destroys the component itself, this call comes as a second destroy of
        // the same object.
        SceneObject.DestroyImmediate(_network.SceneObject);
        LuaModule.ReCreate();
        LuaModule.ScriptFiles = null;
        _host.Dispose();
        _log.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// By this point require returns the module table already loaded, so the log read here is the
    /// one the callbacks write to.
    /// </summary>
    private string ScriptLog() =>
        (string)LuaModule.Instance._luaEnv.DoString("return table.concat(require('net/network').log, ' ')")[0]!;

    /// <summary>Runs frames until the module's log holds the expected text.</summary>
    private void FramesUntil(string expected)
    {
        DateTime giveUp = DateTime.UtcNow + Patience;
        // The whole log must match, so a callback that comes twice or out of order ends in the
        // timeout rather than passing.
        while (ScriptLog() != expected)
        {
            if (DateTime.UtcNow > giveUp)
                Assert.Fail($"waited for \"{expected}\", the script logged \"{ScriptLog()}\"; log:\n{string.Join("\n", _log.Lines)}");
            _host.Step(1.0 / 60);
            // Gives the socket threads time to queue something for the next frame.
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
        // The request still goes out and its reply is still queued; only the delivery to Lua has
        // stopped.
        _network.SendMessage(Encoding.UTF8.GetBytes("name=Late"), "Echo", 6);
        var queued = new QueuedEvents();
        DateTime giveUp = DateTime.UtcNow + Patience;
        // Frames keep running while the reply is awaited. A count that reaches 1 and a script log
        // without a new entry show that those frames did not hand it over.
        while (NetworkManager.QueuedMessageCount == 0 && DateTime.UtcNow < giveUp)
            _host.Step(1.0 / 60);
        Assert.Equal(1, NetworkManager.QueuedMessageCount);
        Assert.Equal("connect Pong:3:5:ping0!", ScriptLog());

        // Reconnecting empties the queue, so a reply from the old connection cannot reach the
        // script after the new connect.
        _network.ReConnect();
        Assert.Equal(0, NetworkManager.QueuedMessageCount);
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

/*
 * Connects a scene's network manager to a loopback game server and steps the engine until the Lua
 * module logs its ping round trip. The script project and the module are set through static calls,
 * so the test prepares them before the component is made and resets them in the finally block.
 */
using Norvik.Engine;
using Norvik.Testing;

namespace Norvik.Net.Tests;

/// <summary>The sample game's "Net/Network" module against the development game server.</summary>
[Collection(SocketCollection.Name)]
public sealed class SampleNetworkTests
{
    [Fact]
    public async Task The_sample_module_logs_a_round_trip()
    {
        await using GameServer server = GameServer.Start();
        using var log = new LogCapture();
        using var host = new EngineHost();
        EditorScripts.Use(Repository.SampleProject);
        LuaModule.ReCreate();
        var network = new SceneObject("NetworkManager").AddComponent<NetworkManager>();
        try
        {
            network.ConnectServer(server.Host, server.Port);
            DateTime giveUp = DateTime.UtcNow + TimeSpan.FromSeconds(10);
            // The loop steps frames so that the script can progress; after ten seconds it gives
            // up, and the assertions below fail with the captured log.
            while (!log.Contains("Net/Network: round trip \"ping\" in ") && DateTime.UtcNow < giveUp)
            {
                host.Step(1.0 / 60);
                Thread.Sleep(1);
            }
            Assert.True(log.Contains("Net/Network: connected to the game server"), string.Join("\n", log.Lines));
            Assert.True(log.Contains("Net/Network: round trip \"ping\" in "), string.Join("\n", log.Lines));
        }
        finally
        {
            SceneObject.DestroyImmediate(network.SceneObject);
            LuaModule.ReCreate();
            EditorScripts.Use(null);
        }
    }
}

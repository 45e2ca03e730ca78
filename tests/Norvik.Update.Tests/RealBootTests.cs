/*
 * Runs a hot update from package 1.0.0 to 1.0.1 through the real Main component, against a local
 * development gate. Setup starts the gate, publishes the sample content to it and copies a package
 * configured for it; the test then steps the client and judges the run by its log, its documents
 * and the gate's requests. Teardown also resets the static scene and script state.
 */
using Norvik.DevServer.Gate;

namespace Norvik.Update.Tests;

/// <summary>The hot update driven by the real boot controller: its restart rebuilds the script world.</summary>
[Collection(ClientSandbox.Collection)]
public sealed class RealBootTests : IAsyncLifetime
{
    private readonly SampleVersions _versions = SampleVersions.Instance;
    private DevGate _gate = null!;
    private ClientSandbox _client = null!;

    public async Task InitializeAsync()
    {
        _gate = await DevGate.StartAsync(new { target = "1.0.1", minHotUpdatePackage = "1.0.0" });
        _versions.Publish(_gate);
        var root = Directory.CreateTempSubdirectory("norvik-boot-").FullName;
        _versions.CopyPackage(Path.Combine(root, "package"), _gate);
        _client = new ClientSandbox(Path.Combine(root, "package"), Path.Combine(root, "documents"));
    }

    public async Task DisposeAsync()
    {
        // ToArray takes a snapshot, so destroying roots cannot disturb the enumeration.
        foreach (var root in Norvik.Engine.SceneManager.ActiveScene.RootObjects.ToArray())
            Norvik.Engine.SceneObject.DestroyImmediate(root);
        LuaBehaviour.DisposeLuaTable();
        LuaEvent.Clear();
        LuaModule.ReCreate();
        _client.Dispose();
        await _gate.DisposeAsync();
    }

    [Fact]
    public void MainRestartsTheScriptWorldAfterTheHotUpdateAndEntersTheGame()
    {
        var boot = new Norvik.Engine.SceneObject("Main");
        boot.AddComponent<NetworkManager>();
        boot.AddComponent<Main>();
        _client.RunUntil(() => _client.LogTimes("gotoGame!!!!!!").Count > 0, 30);

        Assert.Equal("1.0.1", File.ReadAllText(_client.Document("version.txt")));
        Assert.True(_client.Logged("FinishHotUpdate1111111111111111111111111111111111111111111111111"));
        Assert.True(_client.Logged("完成热更"));
        Assert.True(_client.LogTimes("进入重启环节")[0] < _client.LogTimes("gotoGame!!!!!!")[0]);
        Assert.True(_client.Logged("不需要更新"));
        // One check finds 1.0.1 and starts the update; the second, after the restart, finds
        // nothing newer.
        Assert.Equal(2, _gate.Server.Requests.Snapshot().Count(r => r.Path == "/auth/checkupdate"));
        Assert.Contains(_gate.FetchedPaths(), p => p.EndsWith("version_list", StringComparison.Ordinal));
    }
}

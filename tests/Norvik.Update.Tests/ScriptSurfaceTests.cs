/*
 * Checks that Lua code can read the update classes, enums and version fields by their C# names,
 * and that a version set from C# is what the script sees.
 */
namespace Norvik.Update.Tests;

[Collection(ClientSandbox.Collection)]
public sealed class ScriptSurfaceTests : IDisposable
{
    private readonly ClientSandbox _client = new();

    public void Dispose() => _client.Dispose();

    [Fact]
    public void ScriptsReachTheUpdatePipelineByItsNames()
    {
        _client.Package("config.json", """{ "develop": { "Gate": "http://gate.example", "Hotupdate": "http://cdn.example" } }""");
        GameVersion.RemoteVersion = new Version("1.0.7");
        var results = LuaModule.Instance._luaEnv.DoString("""
            local v = GameVersion.RemoteVersion
            return GameVersion.VersionListUrl(), GateConfig.GetStage(), UpdateType.HotUpdate, LossReason.check_update_end,
                   v.Main, v.Fix, GateConfig.ParseBackupGate("h:1:x")
            """);
        // The list address joins "Hotupdate", the remote version and the list path. Lua integers
        // come back as long, and the gate entry loses its third field.
        Assert.Equal(new object?[] { "http://cdn.example/1.0.7/Bundles/Android/version_list", "develop", 3L, 4L, 1L, 7L, "https://h:1" }, results);
    }
}

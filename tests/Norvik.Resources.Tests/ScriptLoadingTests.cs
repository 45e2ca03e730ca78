/*
 * Tests how ResMgr finds Lua scripts in group bundles and the protocol entry in a zip archive.
 * ResMgr keeps static state, so the constructor clears it before building a small package, and
 * Dispose clears it again before the folders go. The archive tests work in two steps: UpdateNet
 * decodes the text into Lua/clientNet.zip in the document folder, then doPreloadLua reads that
 * file and sets what GetPbFile returns.
 */
using System.IO.Compression;
using System.Text;
using Norvik.Engine.Assets;

namespace Norvik.Resources.Tests;

[Collection(ResourceState.Name)]
public sealed class ScriptLoadingTests : IDisposable
{
    private readonly ResourceWorld _world = new();
    private readonly LogCapture _log = new();

    public ScriptLoadingTests()
    {
        ResMgr.DisposeAll();
        // A load may leave the protocol bytes in place, so an earlier test's value could otherwise
        // break the null checks on GetPbFile.
        ResMgr.ForgetPbFileForTests();
        new BundleFixture(_world.PackageDir)
            .Script("game/init.lua", "game", "return 1")
            .Script("game/lost.lua", "game", null)
            .Finish();
        _world.App("version.txt", "1.0.0");
        ResMgr.SetFileSearchStrategy();
    }

    public void Dispose()
    {
        ResMgr.DisposeAll();
        _log.Dispose();
        _world.Dispose();
    }

    [Fact]
    public void A_mapped_script_comes_from_its_group_bundle()
    {
        Assert.Equal("return 1", Encoding.UTF8.GetString(ResMgr.GetLuaFile("game/init.lua")!));
        Assert.True(_log.Has("LoadBundleSync: ldt/game"));
    }

    /// <summary>
    /// A miss gives an empty array, not null. Only the log differs: RuntimeUtilityScript may be
    /// absent without a message.
    /// </summary>
    [Theory]
    [InlineData("game/lost.lua", true)]
    [InlineData("nowhere/none.lua", true)]
    [InlineData(ResMgr.RuntimeUtilityScript, false)]
    public void A_script_that_is_not_found_is_empty(string path, bool logged)
    {
        Assert.Empty(ResMgr.GetLuaFile(path)!);
        Assert.Equal(logged, _log.Has("Lua not found: " + path));
    }

    private static string Archive(params (string Name, string Text)[] entries)
    {
        using var buffer = new MemoryStream();
        // The archive must be closed before ToArray, because its directory is written on disposal;
        // the true keeps the buffer open past that.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, true))
            foreach (var (name, text) in entries)
                using (var stream = zip.CreateEntry(name).Open())
                    stream.Write(Encoding.UTF8.GetBytes(text));
        return Convert.ToBase64String(ByteTransforms.Scramble(buffer.ToArray()));
    }

    [Fact]
    public void The_protocol_entry_is_found_with_backslash_names_and_kept_when_absent_later()
    {
        Assert.Null(ResMgr.GetPbFile());
        ResMgr.UpdateNet(Archive(("gen\\net\\protocol.pb", "PB1"), ("gen/net/other.lua", "x")));
        Assert.True(File.Exists(Path.Combine(_world.DocumentDir, "Lua/clientNet.zip")));
        ResMgr.doPreloadLua("Lua/", "clientNet.zip");
        Assert.Equal("PB1", Encoding.UTF8.GetString(ResMgr.GetPbFile()!));

        // This archive has no protocol entry, so loading it must leave PB1 in place.
        ResMgr.UpdateNet(Archive(("gen/net/other.lua", "y")));
        ResMgr.doPreloadLua("Lua/", "clientNet.zip");
        Assert.Equal("PB1", Encoding.UTF8.GetString(ResMgr.GetPbFile()!));
    }

    [Fact]
    public void Text_that_is_not_base64_writes_nothing_and_a_missing_archive_does_nothing()
    {
        Assert.Throws<FormatException>(() => ResMgr.UpdateNet("*not base64*"));
        Assert.False(File.Exists(Path.Combine(_world.DocumentDir, "Lua/clientNet.zip")));
        ResMgr.doPreloadLua("Lua/", "clientNet.zip");
        Assert.Null(ResMgr.GetPbFile());
    }

    [Fact]
    public void A_damaged_archive_is_an_error_and_keeps_the_old_protocol()
    {
        _world.Doc("Lua/clientNet.zip", "NVS1 garbage");
        Assert.ThrowsAny<InvalidDataException>(() => ResMgr.doPreloadLua("Lua/", "clientNet.zip"));
        // Nothing was loaded earlier in this test, so the value kept is null.
        Assert.Null(ResMgr.GetPbFile());
    }
}

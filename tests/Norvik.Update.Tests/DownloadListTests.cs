/*
 * Tests how a FileVersionList decides what to download, by comparing remote MD5 entries with files
 * in the document directory and with the package's own entries. Each test writes document files,
 * builds a list through List, and runs its routine to the end through Frames before reading the
 * results. The sandbox resets the shared statics, so these tests belong to its non-parallel
 * collection.
 */
using System.Security.Cryptography;

namespace Norvik.Update.Tests;

[Collection(ClientSandbox.Collection)]
public sealed class DownloadListTests : IDisposable
{
    private readonly ClientSandbox _client = new();

    /// <summary>
    /// The sandbox field is initialised before this body runs, so its reset can't close the loading
    /// screen opened here.
    /// </summary>
    public DownloadListTests() => HULoading.Open();

    public void Dispose() => _client.Dispose();

    private static string Md5(string text) => Convert.ToHexStringLower(MD5.HashData(System.Text.Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// Size counts characters, which equals the byte count only for ASCII content.
    /// </summary>
    private static FileVersion Entry(string name, string content) => new() { Name = name, MD5 = Md5(content), Size = content.Length };

    private void Document(string name, string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_client.Document(name))!);
        File.WriteAllText(_client.Document(name), content);
    }

    private static int Frames(FileVersionList list)
    {
        var frames = 0;
        var routine = list.genDownloadList();
        while (routine.MoveNext()) frames += 1;
        return frames;
    }

    private static FileVersionList List(string downloadDir, bool preHot, FileVersion[] remote, FileVersion[]? inApp = null)
    {
        var list = new FileVersionList(downloadDir, preHot);
        foreach (var r in remote) list.Remote.Add(r.Name, r);
        foreach (var a in inApp ?? []) list.InApp.Add(a.Name, a);
        return list;
    }

    [Fact]
    public void DocumentFilesAreJudgedByTheirMd5AndMissingOnesByThePackage()
    {
        Document("wrong", "old bytes");
        Document("right", "new right");
        var list = List("", false,
            [Entry("wrong", "new wrong"), Entry("right", "new right"), Entry("shipped", "same"), Entry("changed", "new changed")],
            [Entry("right", "old right"), Entry("shipped", "same"), Entry("changed", "old changed")]);
        Frames(list);
        // "right" is kept because its document copy matches, though the package's is old;
        // "shipped" has no document copy but matches the package.
        Assert.Equal(["wrong", "changed"], list.NeedDownloadFiles.Select(f => f.Name));
        Assert.Equal(["wrong", "changed"], list.AllDownloadFiles.Select(f => f.Name));
    }

    [Fact]
    public void PreHotUpdateCopiesJoinTheTransferSetAndInstalledFilesCountAsPresent()
    {
        Document("PreHotUpdate/fetched", "v2 fetched");
        Document("installed", "v2 installed");
        Document("PreHotUpdate/stale", "v1");
        var list = List("PreHotUpdate", true, [Entry("fetched", "v2 fetched"), Entry("installed", "v2 installed"), Entry("stale", "v2"), Entry("missing", "v2 missing")]);
        Frames(list);
        Assert.Equal(["stale", "missing"], list.NeedDownloadFiles.Select(f => f.Name));
        // "fetched" needs no download but still has to be moved, so it appears only here;
        // "installed" is in neither list.
        Assert.Equal(["fetched", "stale", "missing"], list.AllDownloadFiles.Select(f => f.Name));
    }

    /// <summary>
    /// The frames are entries divided by 40, rounded up: 40 gives 1, 41 gives 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(40, 1)]
    [InlineData(41, 2)]
    [InlineData(81, 3)]
    public void TheComparisonYieldsAFrameEveryFortyEntries(int entries, int frames)
    {
        var list = List("", false, Enumerable.Range(0, entries).Select(i => Entry("f" + i, "x")).ToArray());
        Assert.Equal(frames, Frames(list));
        Assert.Equal(entries, list.NeedDownloadFiles.Count);
        Assert.Equal(entries, HULoading.Calls.Count(c => c.StartsWith("SetLoadingTipUp checking ", StringComparison.Ordinal)));
    }
}

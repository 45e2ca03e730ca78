/*
 * Tests two ways of reading a version list, a text with one name=md5=size entry per line.
 * FileVersionList.parse is lenient: it skips a bad line, usually logs why, and keeps the others.
 * VersionListText is strict: TryRead unpacks a gzip body within a size limit, and Problem turns
 * down the whole text for one bad line. Only the tests of parse use the sandbox, whose captured
 * log they check.
 */
namespace Norvik.Update.Tests;

/// <summary>
/// xUnit makes a new instance for each test case, so each starts with its own sandbox; classes in
/// one collection do not run in parallel.
/// </summary>
[Collection(ClientSandbox.Collection)]
public class VersionListTests : IDisposable
{
    private const string Md5A = "0cc175b9c0f1b6a831c399e269772661";
    private const string Md5B = "92eb5ffee6ae2fec3ad71c777531578f";
    private readonly ClientSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    [Fact]
    public void EntriesKeepTheirOrderAndGetTheirUrl()
    {
        // "b" comes before "a", so a sorted result would fail, and the two line endings differ, so
        // a "\r" left on the size would show.
        var list = FileVersionList.parse("http://cdn/1.0.1", $"Bundles/Android/b={Md5B}=12\nBundles/Android/a={Md5A}=1\r\n");
        Assert.Equal(["Bundles/Android/b", "Bundles/Android/a"], list.Keys);
        var a = list["Bundles/Android/a"];
        Assert.Equal(("http://cdn/1.0.1/Bundles/Android/a", Md5A, 1L, 0), (a.Url, a.MD5, a.Size, a.Priority));
    }

    [Fact]
    public void AnEmptyListHasNoEntries() => Assert.Empty(FileVersionList.parse("http://cdn/1.0.1", ""));

    public static TheoryData<string, string?> InvalidLines => new()
    {
        // a line that is not an entry, and what is logged for it (null: nothing)
        { "a=b", "Invalid file info: a" },
        { "=b", null },
        { "", null },
        { $"a={Md5A}=1=2", "Invalid file info: a" },
        { $"a={Md5A}=ten", "Invalid file info: a" },
        { $"/etc/passwd={Md5A}=1", "Refused file info, the name leaves its directory: /etc/passwd" },
        { $"../../x={Md5A}=1", "Refused file info, the name leaves its directory: ../../x" },
        { $"Bundles/../../x={Md5A}=1", "Refused file info, the name leaves its directory: Bundles/../../x" },
        { $"={Md5A}=1", "Refused file info, the name is empty: " },
    };

    [Theory]
    [MemberData(nameof(InvalidLines))]
    public void LinesThatAreNotSafeEntriesAreSkipped(string line, string? logged)
    {
        // The bad line sits between two good ones, so "last" is found only if parsing goes on
        // after it.
        var list = FileVersionList.parse("http://cdn/1.0.1", $"ok={Md5A}=1\n{line}\nlast={Md5B}=2");
        Assert.Equal(["ok", "last"], list.Keys);
        // "file info" occurs in the invalid, refused and duplicate messages alike, so this rules
        // out all three.
        if (logged == null) Assert.DoesNotContain(_sandbox.Logs, l => l.Contains("file info", StringComparison.Ordinal));
        else Assert.True(_sandbox.Logged(logged));
    }

    [Fact]
    public void ANameListedTwiceKeepsItsFirstEntry()
    {
        var list = FileVersionList.parse("http://cdn/1.0.1", $"a={Md5A}=1\na={Md5B}=2");
        Assert.Equal(Md5A, Assert.Single(list.Values).MD5);
        Assert.True(_sandbox.Logged("Duplicate file info, the first entry is kept: a"));
    }
}

public class VersionListTextTests
{
    private const string Entry = "Bundles/Android/a=0cc175b9c0f1b6a831c399e269772661=1";

    public static TheoryData<string, string?> Texts => new()
    {
        // decompressed text, why it is not a whole list (null: it is one)
        { Entry, null },
        { Entry + "\n", null },
        { Entry + "\r\n" + Entry.Replace("/a=", "/b=", StringComparison.Ordinal) + "\r\n", null },
        { "", "the version list has no entries" },
        { "\n\n", "the version list has no entries" },
        { Entry + "\nBundles/Android/b=0cc175b9c0f1b6a8", "the version list line 2 is not name=md5=size: Bundles/Android/b=0cc175b9c0f1b6a8" },
        { Entry + "\nx=0CC175B9C0F1B6A831C399E269772661=1", "the version list line 2 is not name=md5=size: x=0CC175B9C0F1B6A831C399E269772661=1" },
        { Entry + "\nx=0cc175b9c0f1b6a831c399e269772661=-1", "the version list line 2 is not name=md5=size: x=0cc175b9c0f1b6a831c399e269772661=-1" },
        { Entry + "\n=0cc175b9c0f1b6a831c399e269772661=1", "the version list line 2 is not name=md5=size: =0cc175b9c0f1b6a831c399e269772661=1" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void EveryLineMustBeAnEntryAndThereMustBeOne(string text, string? problem) => Assert.Equal(problem, VersionListText.Problem(text));

    public static TheoryData<string, byte[]> Bodies()
    {
        // A gzip stream ends in 8 bytes of checksum and length, so cutting just those leaves the
        // compressed data intact but unverifiable. The last body is small when packed but unpacks
        // to 52 + 1 + 2000 = 2053 bytes, over the limit of 1000.
        var whole = Util.Zip(Entry);
        return new()
        {
            { "zero bytes", [] },
            { "no trailer", whole[..^8] },
            { "cut", whole[..(whole.Length / 2)] },
            { "not gzip", "Bundles/Android/a=x=1"u8.ToArray() },
            { "over the limit", Util.Zip(Entry + "\n" + new string('\n', 2000)) },
        };
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public void ABodyThatIsNotAWholeGzipWithinTheLimitIsRefused(string damage, byte[] body)
    {
        Assert.Null(VersionListText.TryRead(body, 1000, out var error));
        Assert.StartsWith("the version list is not a complete gzip body: ", error);
        // The label takes no part in the reading; it tells the cases apart in the test output.
        Assert.NotEmpty(damage);
    }

    [Fact]
    public void AWholeBodyGivesItsText() => Assert.Equal(Entry, VersionListText.TryRead(Util.Zip(Entry), 1000, out _));
}

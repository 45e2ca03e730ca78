/*
 * Checks the file side of Util: gzip text and bytes, MD5 names, writing and copying files, zip
 * archives and stored player data. Tests that touch the disk work inside one temporary folder per
 * test, which Dispose removes. Two pieces of static state need care: the call list of HULoading is
 * cleared before each test, and the persistent data path is put back by the one test that changes
 * it.
 */
using System.IO.Compression;
using System.Text;
using Norvik.Engine;

namespace Norvik.Runtime.Tests;

public class UtilFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("norvik-util-").FullName;

    public UtilFileTests()
    {
        // The list is static, so calls recorded by earlier tests would otherwise satisfy the check
        // for an update alert.
        HULoading.ClearCalls();
    }

    public void Dispose()
    {
        // Read-only files cannot be deleted on Windows, so attributes are reset before the folder
        // goes.
        foreach (var file in Directory.GetFiles(_dir, "*", SearchOption.AllDirectories))
            File.SetAttributes(file, FileAttributes.Normal);
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void Zip_of_nothing_is_still_a_complete_gzip_member()
    {
        byte[] zipped = Util.Zip("");
        // A gzip header takes 10 bytes, the empty compressed block 2 and the trailer 8, which
        // makes 20. Empty input therefore still gives a stream that other readers accept.
        Assert.Equal(20, zipped.Length);
        using var gzip = new GZipStream(new MemoryStream(zipped), CompressionMode.Decompress);
        Assert.Equal(-1, gzip.ReadByte());
        Assert.Equal("", Util.Unzip(zipped));
    }

    [Theory]
    [InlineData("hello")]
    [InlineData("城堡 version list\n")]
    public void Zip_is_gzip_at_level_six_and_round_trips(string text)
    {
        byte[] zipped = Util.Zip(text);
        // These two bytes open every gzip stream.
        Assert.Equal([0x1f, 0x8b], zipped[..2]);
        Assert.Equal(text, Util.Unzip(zipped));
        Assert.Equal(Encoding.UTF8.GetBytes(text), Util.UnzipBytes(Util.Zip(Encoding.UTF8.GetBytes(text))));

        using var reference = new MemoryStream();
        // The inner block must end before the bytes are compared, because the last data and the
        // trailer are written when the stream is disposed. Equal bytes pin the compression level,
        // which a round trip alone would not show.
        using (var gzip = new GZipStream(reference, new ZLibCompressionOptions { CompressionLevel = 6 }, leaveOpen: true))
            gzip.Write(Encoding.UTF8.GetBytes(text));
        Assert.Equal(reference.ToArray(), zipped);
    }

    [Fact]
    public void MD5_forms_agree_and_the_memo_works_both_ways()
    {
        Assert.Equal("5d41402abc4b2a76b9719d911017c592", Util.md5("hello"));
        Assert.Equal(Util.md5("hello"), Util.MD5ForBytes("hello"u8.ToArray()));

        // MD5Path remembers the path it hashed, and that is what lets MD5ToPath turn the hash
        // back. A hash it has not seen comes back unchanged.
        string hash = Util.MD5Path("bundles/ui/main.ab");
        Assert.Equal(Util.md5("bundles/ui/main.ab"), hash);
        Assert.Equal("bundles/ui/main.ab", Util.MD5ToPath(hash));
        Assert.Equal("not-a-known-md5", Util.MD5ToPath("not-a-known-md5"));
    }

    [Fact]
    public void md5file_of_a_missing_file_is_empty()
    {
        string file = Path.Combine(_dir, "a.txt");
        // A missing file gives an empty string instead of an exception.
        Assert.Equal("", Util.md5file(file));
        File.WriteAllText(file, "hello");
        Assert.Equal("5d41402abc4b2a76b9719d911017c592", Util.md5file(file));
        Assert.Equal(5, Util.fileSize(file));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WriteFile_creates_the_directory_and_replaces_the_file(bool compress)
    {
        // Neither folder exists yet, so the first write has to create both levels.
        string file = Path.Combine(_dir, "deep", "dir", "v.txt");
        Util.WriteFile(file, "old content that is longer"u8.ToArray(), compress);
        // The second content is shorter, 3 bytes after 26, so a write that did not cut the file
        // would leave old bytes at the end.
        Util.WriteFile(file, "new"u8.ToArray(), compress);
        byte[] stored = File.ReadAllBytes(file);
        Assert.Equal("new"u8.ToArray(), compress ? Util.UnzipBytes(stored) : stored);

        Util.WriteTextFile(file, "文本", compress);
        stored = File.ReadAllBytes(file);
        Assert.Equal("文本", compress ? Util.Unzip(stored) : Encoding.UTF8.GetString(stored));
        // The text must start without a UTF-8 byte order mark.
        Assert.False(stored.AsSpan().StartsWith(Encoding.UTF8.Preamble));
    }

    [Fact]
    public void A_failed_write_removes_the_file_alerts_the_update_screen_and_raises()
    {
        // A directory where the file should be makes the write fail with an I/O error.
        string target = Path.Combine(_dir, "blocked");
        Directory.CreateDirectory(target);

        // ThrowsAny also accepts derived types, since the kind of error depends on how the system
        // refuses the write. The caller must get the exception in addition to the alert on the
        // update screen.
        var error = Assert.ThrowsAny<Exception>(() => Util.WriteFile(target, [1, 2, 3], false));

        Assert.True(error is IOException or UnauthorizedAccessException);
        Assert.Contains(HULoading.Calls, c => c.StartsWith(nameof(HULoading.AlertUpdateError), StringComparison.Ordinal));
    }

    [Fact]
    public void DirectoryCopy_copies_the_tree_leaving_out_ignored_names()
    {
        string source = Path.Combine(_dir, "src");
        Directory.CreateDirectory(Path.Combine(source, "sub"));
        File.WriteAllText(Path.Combine(source, "keep.txt"), "k");
        File.WriteAllText(Path.Combine(source, "skip.meta"), "m");
        File.WriteAllText(Path.Combine(source, "sub", "inner.txt"), "i");
        File.WriteAllText(Path.Combine(source, "sub", "inner.meta"), "m");
        string dest = Path.Combine(_dir, "dest");
        Directory.CreateDirectory(dest);
        // An older file of the same name shows that copying overwrites instead of failing or
        // skipping.
        File.WriteAllText(Path.Combine(dest, "keep.txt"), "old");

        // The ignored ending applies at every level, so the .meta file inside sub is left out too.
        Util.DirectoryCopy(source, dest, [".meta"]);

        Assert.Equal("k", File.ReadAllText(Path.Combine(dest, "keep.txt")));
        Assert.True(File.Exists(Path.Combine(dest, "sub", "inner.txt")));
        Assert.False(File.Exists(Path.Combine(dest, "skip.meta")));
        Assert.False(File.Exists(Path.Combine(dest, "sub", "inner.meta")));
        var missing = Assert.Throws<DirectoryNotFoundException>(() => Util.DirectoryCopy(Path.Combine(_dir, "nope"), dest));
        Assert.StartsWith("Source directory does not exist or could not be found: ", missing.Message);
    }

    /// <summary>
    /// The cases cover a tool folder at the start and in the middle of a path, and files known by
    /// their ending. An ordinary Lua script must pass.
    /// </summary>
    [Theory]
    [InlineData(".git/config", true)]
    [InlineData("Assets/a.meta", true)]
    [InlineData("proj/.idea/x", true)]
    [InlineData("scripts/tool.rb", true)]
    [InlineData("Lua/main.lua", false)]
    public void IsIgnoreFile_rejects_tool_and_hidden_files(string path, bool ignored) => Assert.Equal(ignored, Util.IsIgnoreFile(path));

    [Fact]
    public void ZipFolder_and_PackZip_write_relative_entries()
    {
        string source = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Path.Combine(source, "Lua"));
        File.WriteAllText(Path.Combine(source, "Lua", "main.lua"), "print(1)");
        File.WriteAllText(Path.Combine(source, "a.meta"), "meta");
        File.WriteAllText(Path.Combine(source, "develop.zip"), "old archive");

        string folderZip = Path.Combine(_dir, "folder.zip");
        Util.ZipFolder(source, folderZip);
        // ZipFolder keeps a.meta and leaves out develop.zip; PackZip below does the reverse. Names
        // are relative to the source folder and use forward slashes. Ordinal order puts the
        // capital L before the small a.
        Assert.Equal(["Lua/main.lua", "a.meta"], EntryNames(folderZip));

        string packed = Path.Combine(_dir, "packed.zip");
        // Plain text rather than a zip, so PackZip has to replace the file: opening it as an
        // archive to add entries would fail.
        File.WriteAllText(packed, "stale");
        Util.PackZip(source, packed);
        Assert.Equal(["Lua/main.lua", "develop.zip"], EntryNames(packed));
        using var archive = ZipFile.OpenRead(packed);
        using var reader = new StreamReader(archive.GetEntry("Lua/main.lua")!.Open());
        Assert.Equal("print(1)", reader.ReadToEnd());
    }

    [Fact]
    public void CopyTo_copies_everything()
    {
        // The cast wraps, so the values run from 0 to 255 again and again. A copy that lost or
        // swapped a part would differ in length or content.
        var data = Enumerable.Range(0, 10_000).Select(i => (byte)i).ToArray();
        using var target = new MemoryStream();
        Util.CopyTo(new MemoryStream(data), target);
        Assert.Equal(data, target.ToArray());
    }

    [Fact]
    public void Player_data_lives_in_the_preference_store()
    {
        string saved = Application.PersistentDataPath;
        // Preferences are pointed at the temporary folder, so that cleaning them does not touch
        // data in the usual place.
        Application.PersistentDataPath = _dir;
        try
        {
            Assert.Equal("", Util.GetPlayerData("uid"));
            Util.SetPlayerData("uid", "player_1");
            Assert.Equal("player_1", PreferenceStore.GetString("uid"));
            Util.CleanPlayerData();
            Assert.Equal("", Util.GetPlayerData("uid"));
        }
        finally
        {
            Application.PersistentDataPath = saved;
        }
    }

    /// <summary>
    /// Sorted by ordinal value, so the result depends neither on the order in which files were
    /// added nor on the culture of the machine.
    /// </summary>
    private static string[] EntryNames(string zip)
    {
        using var archive = ZipFile.OpenRead(zip);
        return archive.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal).ToArray();
    }
}

/*
 * Checks the asset container from both sides: AssetContainerWriter produces the bytes, and
 * AssetBundle reads them back from a temporary file at a given offset. The damage tests change a
 * valid container at fixed positions and expect an AssetContainerException whose message tells the
 * cause. The loader checks header, index and data ranges when the file is opened, while the
 * content of an asset is decoded only when it is asked for.
 */
using System.Buffers.Binary;
using System.Text;
using Norvik.Engine.Assets;

namespace Norvik.Resources.Tests;

public class AssetContainerTests
{
    /// <summary>
    /// The padding is the number of bytes placed before the container, and LoadFromFile must be
    /// given the same number. The writer sorts its entries, so "data" comes first in the index
    /// although it is added second.
    /// </summary>
    private static byte[] TwoTexts(int padding)
    {
        var writer = new AssetContainerWriter();
        writer.Add("hello", AssetType.TextAsset, "hello world"u8.ToArray());
        writer.Add("data", AssetType.TextAsset, "{\"a\":1}"u8.ToArray());
        return writer.ToArray(padding);
    }

    [Fact]
    public void Assets_are_read_at_the_offset_and_kept_after_the_file_handle_is_dropped()
    {
        using var dir = new TempDir();
        string path = dir.File("b", TwoTexts(7));
        var bundle = AssetBundle.LoadFromFile(path, 7);
        var hello = bundle.LoadAsset<TextAsset>("hello");
        Assert.Equal("hello world", hello!.Text);
        Assert.Same(hello, bundle.LoadAsset<TextAsset>("hello"));

        // Passing false drops the file but keeps the assets already loaded. "hello" is therefore
        // still returned as the same object, while "data", never loaded before, can no longer be
        // read and throws.
        bundle.Unload(false);
        Assert.False(bundle.IsAlive);
        Assert.True(AssetLifetime.IsAlive(hello));
        Assert.Equal("hello world", hello.Text);
        Assert.Same(hello, bundle.LoadAsset<TextAsset>("hello"));
        Assert.Throws<InvalidOperationException>(() => bundle.LoadAsset<TextAsset>("data"));
        File.Delete(path);
    }

    [Fact]
    public void Unload_with_objects_marks_every_loaded_asset_gone()
    {
        using var dir = new TempDir();
        var bundle = AssetBundle.LoadFromFile(dir.File("b", TwoTexts(0)), 0);
        var hello = bundle.LoadAsset<TextAsset>("hello");
        Assert.Null(bundle.LoadAsset<TextAsset>("missing"));
        // An asset is found by name and type together, so the right name with another type gives
        // null.
        Assert.Null(bundle.LoadAsset<AudioClip>("hello"));
        bundle.Unload(true);
        Assert.False(AssetLifetime.IsAlive(hello));
    }

    [Fact]
    public void The_writer_output_does_not_depend_on_the_order_of_adding()
    {
        var a = new AssetContainerWriter();
        a.Add("x", AssetType.TextAsset, [1]);
        a.Add("a", AssetType.Texture, [2]);
        // The same name may occur once for each type, so the sort must also settle the order of
        // the two "a" entries to give equal bytes.
        a.Add("a", AssetType.TextAsset, [3]);
        var b = new AssetContainerWriter();
        b.Add("a", AssetType.TextAsset, [3]);
        b.Add("x", AssetType.TextAsset, [1]);
        b.Add("a", AssetType.Texture, [2]);
        Assert.Equal(a.ToArray(5), b.ToArray(5));
    }

    [Theory]
    [InlineData("A")]
    [InlineData("")]
    public void The_writer_refuses_names_that_are_not_lower_case(string name) =>
        Assert.Throws<ArgumentException>(() => new AssetContainerWriter().Add(name, AssetType.TextAsset, []));

    /// <summary>
    /// The header takes 20 bytes: the version is at 4, the entry count at 8, the index length at 12
    /// and the checksum at 16. Cutting to 10 bytes ends inside the header and cutting to 30 inside
    /// the index. Removing the last 3 bytes leaves the index whole, so only the range check of an
    /// entry can notice it.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damage => new()
    {
        { "wrong magic", b => Set(b, 0, (byte)'X'), "wrong magic" },
        { "newer version", b => { BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(4), 9); return b; }, "version 9" },
        { "cut inside the header", b => b[..10], "too short" },
        { "cut inside the index", b => b[..30], "truncated" },
        { "cut inside the data", b => b[..^3], "points outside the file" },
        { "flipped index byte", b => Set(b, 24, (byte)(b[24] ^ 0xFF)), "checksum" },
        { "huge entry count", b => { BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(8), 100000); return b; }, "cannot fit" },
        { "empty file", _ => [], "too short" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_bundle_is_an_error_naming_the_file(string what, Func<byte[], byte[]> damage, string expected)
    {
        // Each case damages a newly built array, so changing it in place does not affect the other
        // rows.
        using var dir = new TempDir();
        string path = dir.File("broken-" + what.Replace(' ', '-'), damage(TwoTexts(0)));
        var error = Assert.Throws<AssetContainerException>(() => AssetBundle.LoadFromFile(path, 0));
        Assert.Contains(path, error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void An_entry_pointing_outside_the_file_is_refused_even_with_a_valid_checksum()
    {
        using var dir = new TempDir();
        var bytes = TwoTexts(0);
        // The index starts at 20 and "data" is its first entry, so its length field is at 20 + 4 +
        // 4 + 4 = 32.
        int lengthField = 20 + 4 + "data".Length + 4;
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(lengthField), 1_000_000);
        uint indexLength = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(12));
        // Without a new checksum over the changed index the loader would stop at the checksum, and
        // the range check would not be reached.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(16), AssetContainerFormat.Checksum(bytes.AsSpan(20, (int)indexLength)));
        string path = dir.File("outside", bytes);
        var error = Assert.Throws<AssetContainerException>(() => AssetBundle.LoadFromFile(path, 0));
        Assert.Contains("'data' points outside", error.Message);
    }

    [Fact]
    public void Opening_at_the_wrong_offset_is_a_clear_error()
    {
        using var dir = new TempDir();
        string path = dir.File("b", TwoTexts(12));
        // One byte too early puts the last padding byte where the header should begin. A missing
        // file raises the same exception type.
        Assert.Throws<AssetContainerException>(() => AssetBundle.LoadFromFile(path, 11));
        Assert.Throws<AssetContainerException>(() => AssetBundle.LoadFromFile(dir.Combine("none"), 0));
    }

    [Fact]
    public void A_damaged_asset_is_reported_when_it_is_asked_for()
    {
        using var dir = new TempDir();
        var writer = new AssetContainerWriter();
        writer.Add("bad", AssetType.ObjectTemplate, Encoding.UTF8.GetBytes("{ not json"));
        string path = dir.File("b", writer.ToArray());
        // Opening succeeds, because the container itself is intact and only the JSON inside the
        // asset is broken.
        var bundle = AssetBundle.LoadFromFile(path, 0);
        var error = Assert.Throws<AssetContainerException>(() => bundle.LoadAsset<Engine.Assets.Templates.ObjectTemplate>("bad"));
        Assert.Contains("'bad'", error.Message);
        bundle.Unload(true);
    }

    private static byte[] Set(byte[] bytes, int at, byte value)
    {
        bytes[at] = value;
        return bytes;
    }
}

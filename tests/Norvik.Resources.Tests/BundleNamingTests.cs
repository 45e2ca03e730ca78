/*
 * Maps asset paths to bundle names, asset names and byte offsets, compares the results with fixed
 * tables, and runs the byte transforms forwards and back. The static rule set is parsed from JSON
 * and converted once, then shared by the naming theory and the ordering fact, so changing one rule
 * can move the expected values of both. The other tests take their input inline and do not depend
 * on it.
 */
using System.Text;
using Norvik.Engine.Assets;

namespace Norvik.Resources.Tests;

public class BundleNamingTests
{
    /// <summary>
    /// The JSON lists ui before ui/deep, although a path such as ui/deep/a/b lies under both.
    /// Select keeps the order it is given, so the sorted order checked below has to come from
    /// Parse. A strategy may be written as a name or as a number.
    /// </summary>
    private static readonly BundleSetting[] Rules = PackRulesFile.Parse("""
        [
          { "Dir": "Assets/BundleResources/ui", "Strategy": "SubDirOrFile", "MD5": false },
          { "Dir": "Assets/BundleResources/atlas", "Strategy": 0, "MD5": true },
          { "Dir": "Assets/BundleResources/textures", "Strategy": "SingleFile", "MD5": false },
          { "Dir": "Assets/BundleResources/ui/deep", "Strategy": "SingleFile", "MD5": false },
          { "Dir": "Assets/BundleResources/prefabs", "Strategy": "LastDir", "MD5": false }
        ]
        """).Select(BundleNaming.ToRuntime).ToArray();

    private static string Md5(string text) => BundleNaming.Md5Of(text);

    /// <summary>
    /// SubDirOrFile keeps the first segment below the rule's folder, so ui/login/sub/icon gives
    /// ui/login. SingleFile and LastDir put the folder in front of a path that already holds it,
    /// hence textures/textures/bg. A path outside the rules falls back to the hash of its own
    /// folder.
    /// </summary>
    public static TheoryData<string, string> Names => new()
    {
        { "ui/login/btn_ok", "ui/login" },
        { "ui/common_fui", "ui/common_fui" },
        { "UI/Login/Btn_OK", "ui/login" },
        { "ui/login/sub/icon", "ui/login" },
        { "atlas/heroes", "atlas/" + Md5("atlas") },
        { "textures/bg", "textures/textures/bg" },
        { "ui/deep/a/b", "ui/deep/ui/deep/a/b" },
        { "prefabs/units/knight", "prefabs/prefabs/units" },
        { "other/thing", "Assets/BundleResources/" + Md5("other") },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Bundle_names_follow_the_rule_of_the_path(string path, string bundle) =>
        Assert.Equal(bundle, BundleNaming.GetBundleName(Rules, path, Md5));

    /// <summary>
    /// ui/deep has two segments and comes first; the one-segment folders follow in reverse
    /// alphabetical order.
    /// </summary>
    [Fact]
    public void Rules_are_sorted_deeper_first_then_by_dir_descending() =>
        Assert.Equal(["ui/deep", "ui", "textures", "prefabs", "atlas"], Rules.Select(r => r.Dir));

    /// <summary>
    /// The cases are a strategy number out of range, an unknown strategy name, and an object where
    /// an array is required.
    /// </summary>
    [Theory]
    [InlineData("[{\"Dir\":\"x\",\"Strategy\":7}]")]
    [InlineData("[{\"Dir\":\"x\",\"Strategy\":\"Everything\"}]")]
    [InlineData("{}")]
    public void Bad_rules_are_refused(string json) => Assert.Throws<FormatException>(() => PackRulesFile.Parse(json));

    [Theory]
    [InlineData("ui/login/btn_ok.png", "btn_ok")]
    [InlineData("Atlas\\Heroes", "heroes")]
    public void Asset_names_are_the_lower_case_file_name_without_extension(string path, string name) =>
        Assert.Equal(name, BundleNaming.GetAssetName(path));

    // Expected values computed separately from the published algorithm (FNV-1a, avalanche, |h| mod n).
    [Theory]
    [InlineData("Android", 6)]
    [InlineData("confs", 4)]
    [InlineData("ldt/main", 3)]
    [InlineData("ui/login", 0)]
    [InlineData("atlas/5c59736b84cbdb1eb0e43a8d0f124a12", 3)]
    [InlineData("", 0)]
    public void Offsets_of_known_names(string name, int offset) => Assert.Equal(offset, BundleOffset.Of(name));

    /// <summary>
    /// The hash is a signed int and two of the expected values are negative, so unsigned arithmetic
    /// has to be cast back before it is returned.
    /// </summary>
    [Theory]
    [InlineData("Android", -1263045661)]
    [InlineData("confs", 1800597935)]
    [InlineData("login", -355548096)]
    public void The_hash_of_plain_bytes(string text, int hash) =>
        Assert.Equal(hash, BundleOffset.ComputeHash(Encoding.ASCII.GetBytes(text)));

    [Fact]
    public void Escape_and_strip_are_reversible_and_strip_leaves_plain_bytes_alone()
    {
        // Because 7 and 256 share no factor, the first 256 items already cover each byte value
        // once.
        var bytes = Enumerable.Range(0, 600).Select(i => (byte)(i * 7)).ToArray();
        Assert.Equal(bytes, ByteTransforms.Unescape(ByteTransforms.Escape(bytes)));
        // Without this check, an Escape that changed nothing would pass the round trip above.
        Assert.NotEqual(bytes, ByteTransforms.Escape(bytes));
        var scrambled = ByteTransforms.Scramble(bytes);
        Assert.Equal(bytes, ByteTransforms.Strip(scrambled));
        Assert.Empty(ByteTransforms.Strip("PK\u0003\u0004"u8));
    }
}

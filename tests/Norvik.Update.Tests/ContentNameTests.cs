/*
 * Pins the rules for content names that come from outside and end up as file paths and URLs.
 * IsSafe gives a plain yes or no for a name under a root, Refusal gives the reason as text or null
 * for an accepted name, and UrlPath turns a name into its request path. The tests pass strings
 * only and need no client or engine.
 */
namespace Norvik.Update.Tests;

public class ContentNameTests
{
    /// <summary>
    /// Backslashes count as separators and a leading "./" is refused too, while "b..c" passes
    /// because dots matter only when they form a whole segment.
    /// </summary>
    [Theory]
    [InlineData("Bundles/Android/ui/main", true)]
    [InlineData("data/version.txt", true)]
    [InlineData("a/b..c/d", true)]
    [InlineData("/etc/passwd", false)]
    [InlineData("\\windows\\system32", false)]
    [InlineData("C:/x", false)]
    [InlineData("../outside", false)]
    [InlineData("Bundles/../../outside", false)]
    [InlineData("Bundles\\..\\..\\outside", false)]
    [InlineData("./x", false)]
    [InlineData("", false)]
    [InlineData(" ", false)]
    [InlineData("a\0b", false)]
    public void OnlyPlainRelativeNamesInsideTheRootAreSafe(string name, bool safe) =>
        Assert.Equal(safe, ContentName.IsSafe(name, "/tmp/norvik-docs/"));

    /// <summary>
    /// Lengths are measured in UTF-8 bytes per segment: 255 times 'n' passes and 256 fails, and 128
    /// times 'é' fails because it takes 256 bytes. The 21 segments of 200 fit one by one, but with
    /// 20 slashes they make 4220. The runtime's names are matched without regard to case and depend
    /// on the prefix.
    /// </summary>
    public static TheoryData<string, string, string?> Refusals => new()
    {
        // name, write prefix, why it is refused (null: accepted)
        { "Bundles/Android/a%20b.bin", "", null },
        { "%2e%2e/x", "", "leaves its directory once its escapes are decoded" },
        { "Bundles/%2E%2E/%2E%2E/x", "", "leaves its directory once its escapes are decoded" },
        { "%2fetc%2fpasswd", "", "leaves its directory once its escapes are decoded" },
        { "Bundles/" + new string('n', 255), "", null },
        { "Bundles/" + new string('n', 256), "", "is longer than the file system allows" },
        { "Bundles/" + new string('é', 128), "", "is longer than the file system allows" },
        { string.Join('/', Enumerable.Repeat(new string('d', 200), 21)), "", "is longer than the file system allows" },
        { "version.txt", "", "is one of the runtime's own files" },
        { "VERSION.TXT", "", "is one of the runtime's own files" },
        { "version.txt.tmp", "", "is one of the runtime's own files" },
        { "transfered_version.txt", "", "is one of the runtime's own files" },
        { "preferences.json", "", "is one of the runtime's own files" },
        { "thornhold_save.db", "", "is one of the runtime's own files" },
        { "thornhold_save.db-journal", "", "is one of the runtime's own files" },
        { "Bundles/Android/version_list", "", "is one of the runtime's own files" },
        { "Bundles/Android/ldt/game.downloading", "", "is one of the runtime's own files" },
        { "version.txt", "PreReleaseUpdate", "is one of the runtime's own files" },
        { "version.txt", "PreHotUpdate", null },
        { "Bundles/Android/data/saves.db", "", null },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void NamesTooLongEscapingOrNamingTheRuntimesFilesAreRefused(string name, string prefix, string? refusal) =>
        Assert.Equal(refusal, ContentName.Refusal(name, "/tmp/norvik-docs/" + (prefix.Length > 0 ? prefix + "/" : ""), prefix));

    /// <summary>
    /// A percent sign in a name is literal, so "a%20b" travels as "a%2520b" and decodes once to the
    /// same name; the slashes between segments stay.
    /// </summary>
    [Theory]
    [InlineData("Bundles/Android/ui/main", "Bundles/Android/ui/main")]
    [InlineData("Bundles/Android/a%20b.bin", "Bundles/Android/a%2520b.bin")]
    [InlineData("a b/c#d?e", "a%20b/c%23d%3Fe")]
    public void EachSegmentOfANameIsEscapedInItsUrl(string name, string path) => Assert.Equal(path, ContentName.UrlPath(name));
}

namespace Norvik.Player.Tests;

/// <summary>
/// A run after an edit (the build published the same version with other files) drops the stale
/// download, so the game updates again and shows the edit; an unchanged build keeps it.
/// </summary>
public sealed class RebuiltContentTests() : TestFolder("norvik-rebuilt-")
{
    private const string List = "Bundles/Android/version_list";

    private string Content => Path.Combine(Dir, "content");

    private static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public static TheoryData<string, string, string, bool> Cases => new()
    {
        // downloaded version, its version list, the published list of 1.0.1, dropped
        { "1.0.1", "ldt/game abc", "ldt/game def", true },
        { "1.0.1", "ldt/game abc", "ldt/game abc", false },
        { "1.0.0", "ldt/game abc", "ldt/game def", false },
        { "", "", "ldt/game def", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_download_of_the_published_version_is_dropped_only_when_the_build_changed_it(
        string downloaded, string downloadedList, string publishedList, bool dropped)
    {
        Write(Path.Combine(Content, "1.0.1", List), publishedList);
        Directory.CreateDirectory(Documents);
        Write(Path.Combine(Documents, "thornhold_save.db"), "save");
        if (downloaded.Length > 0)
        {
            Write(Path.Combine(Documents, "version.txt"), downloaded + "\n");
            Write(Path.Combine(Documents, List), downloadedList);
            Write(Path.Combine(Documents, "Bundles/Android/ldt/game"), "old scripts");
        }

        Assert.Equal(dropped, RebuiltContent.DropStaleDownload(Documents, Content, "1.0.1"));

        Assert.Equal(!dropped && downloaded.Length > 0, File.Exists(Path.Combine(Documents, "Bundles/Android/ldt/game")));
        Assert.Equal(!dropped && downloaded.Length > 0, File.Exists(Path.Combine(Documents, "version.txt")));
        Assert.True(File.Exists(Path.Combine(Documents, "thornhold_save.db")));
    }
}

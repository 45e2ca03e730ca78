namespace Norvik.Player;

/// <summary>
/// Every build of the player publishes the sample's hot update anew from the project folders, under
/// the same version. After an edit the content host serves that version with other files than the
/// document directory downloaded before, and the downloaded copies would win over the edit for good.
/// So, before the game starts, such a stale download is dropped (its files, the version list and
/// "version.txt"; saves and settings stay): the game updates again and shows the edit.
/// </summary>
public static class RebuiltContent
{
    /// <summary>Drops the document directory's download of <paramref name="version"/> when the published one differs; true when it did.</summary>
    public static bool DropStaleDownload(string documentDir, string contentRoot, string version)
    {
        var versionFile = Path.Combine(documentDir, Version.VersionFile);
        if (!File.Exists(versionFile) || File.ReadAllText(versionFile).Trim() != version)
            return false;
        var published = Path.Combine(contentRoot, version);
        var publishedList = Directory.Exists(published)
            ? Directory.EnumerateFiles(published, Version.VersionListFile, SearchOption.AllDirectories).FirstOrDefault()
            : null;
        if (publishedList is null)
            return false;
        var relativeList = Path.GetRelativePath(published, publishedList);
        var downloadedList = Path.Combine(documentDir, relativeList);
        if (File.Exists(downloadedList) && File.ReadAllBytes(downloadedList).AsSpan().SequenceEqual(File.ReadAllBytes(publishedList)))
            return false;

        // The downloaded files live under the version list's top folder ("Bundles/").
        var downloads = Path.Combine(documentDir, relativeList.Split(Path.DirectorySeparatorChar)[0]);
        if (Directory.Exists(downloads))
            Directory.Delete(downloads, true);
        File.Delete(versionFile);
        return true;
    }
}

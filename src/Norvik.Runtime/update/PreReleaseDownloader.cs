using System.Collections;
using Norvik.Engine;
using Norvik.Lua;

namespace Norvik;

/// <summary>
/// Fetches a coming version's content into "PreReleaseUpdate" while the player plays, and moves it into
/// place before the hot update to that version. This build never asks for a pre-release download; a
/// directory left by an earlier one is still transferred and cleared.
/// </summary>
[LuaExposed]
public sealed class PreReleaseDownloader
{
    public const string DirName = "PreReleaseUpdate";

    public PreReleaseDownloader(string? preDownload)
    {
        RemoteVersion = new Version(preDownload);
        LocalVersion = ReadRecordedVersion(DirPath + "/" + Version.VersionFile);
    }

    public static string DirPath => ContentFiles.DocumentPath + DirName;

    public Version RemoteVersion { get; }
    public Version LocalVersion { get; }

    /// <summary>Never wanted in this build.</summary>
    public bool NeedDownloadPreRelease(Version localVersion) => false;

    /// <summary>The recorded pre-release is newer than the content in use and not beyond the target.</summary>
    public bool NeedTransfer(Version version, Version remoteVersion) => LocalVersion > version && LocalVersion <= remoteVersion;

    public IEnumerator DownloadPreRelease()
    {
        Log.Info("PreReleaseVersion download is not part of this build");
        yield break;
    }

    /// <summary>Moves every downloaded file into the document directory (no MD5 check: the hot update that follows compares them) and clears the directory.</summary>
    public IEnumerator DoTransfer()
    {
        var root = DirPath;
        var files = Directory.Exists(root) ? Collect(root) : [];
        Log.Info("GameVersionList.TransferPreReleaseFiles {0}", files.Count);
        var documents = ContentFiles.DocumentPath;
        for (var i = 0; i < files.Count; i++)
        {
            var relative = Path.GetRelativePath(root, files[i]).Replace('\\', '/');
            var destination = documents + relative;
            Log.Info(files[i] + " " + destination);
            Util.WriteFile(destination, File.ReadAllBytes(files[i]), false);
            HULoading.SetTransferPercent(i + 1, files.Count);
            if ((i + 1) % 10 == 0) yield return null;
        }
        ClearCacheDir();
    }

    public void DelOldData(Version version)
    {
        if (LocalVersion <= version) ClearCacheDir();
    }

    public static void ClearCacheDir()
    {
        if (Directory.Exists(DirPath)) Directory.Delete(DirPath, true);
    }

    /// <summary>The version recorded on disk; a file that does not hold one counts as none.</summary>
    private static Version ReadRecordedVersion(string path)
    {
        if (!File.Exists(path)) return new Version();
        try
        {
            return new Version(File.ReadAllText(path));
        }
        catch (FormatException)
        {
            Log.Warning("PreReleaseUpdate version.txt holds no version: {0}", path);
            return new Version();
        }
    }

    private static List<string> Collect(string directory)
    {
        var result = Directory.GetFiles(directory)
            .Where(f => Path.GetFileName(f) is not (Version.VersionFile or Version.VersionListFile)).ToList();
        foreach (var sub in Directory.GetDirectories(directory)) result.AddRange(Collect(sub));
        return result;
    }
}

using System.Collections;
using Norvik.Engine;
using Norvik.Lua;

namespace Norvik;

/// <summary>
/// Fetches a coming version's content into "PreReleaseUpdate" while the player plays, and moves it into
/// place before the hot update to that version, so that the release itself only fetches what is missing.
/// The directory's "version.txt" names the version being fetched; its "version_list" appears only once
/// every file has arrived.
/// </summary>
[LuaExposed]
public sealed class PreReleaseDownloader
{
    public const string DirName = "PreReleaseUpdate";
    public const int CheckPerFrame = 40;
    public const int RemoteListTimeout = 10;

    private OrderedDictionary<string, FileVersion>? _inApp;

    public PreReleaseDownloader(string? preDownload)
    {
        if (ContentFiles.IsReadDirect)
        {
            _inApp = new();
            return;
        }
        RemoteVersion = new Version(preDownload);
        LocalVersion = ReadRecordedVersion(DirPath + "/" + Version.VersionFile);
        Local = ReadRecordedList(DirPath + "/" + Version.VersionListFile);
    }

    public static string DirPath => ContentFiles.DocumentPath + DirName;

    public Version RemoteVersion { get; } = new();
    public Version LocalVersion { get; } = new();
    public OrderedDictionary<string, FileVersion>? Local { get; }
    /// <summary>The package's list, read on first use: only a pre-release download compares with it, not every update check.</summary>
    public OrderedDictionary<string, FileVersion> InApp => _inApp ??= ReadShippedList();
    public OrderedDictionary<string, FileVersion> Remote { get; private set; } = new();
    public string RemoteVersionListContent { get; private set; } = "";
    public List<FileVersion> NeedDownloadFiles { get; } = [];
    public bool IsCurrentVersionFinished => Local != null;

    /// <summary>The host URL of the pre-release: version host + "/" + its version.</summary>
    public string HostUrl => GameVersion.VersionHost() + "/" + RemoteVersion.String;

    /// <summary>The remote list of the pre-release: host URL + "/" + bundles path + "version_list." + its version.</summary>
    public string RemoteListUrl => HostUrl + "/" + FileVersionList.versionListPath() + "." + RemoteVersion.String;

    /// <summary>Wanted when the pre-release is newer than the content in use and not yet complete on disk.</summary>
    public bool NeedDownloadPreRelease(Version localVersion)
    {
        if (RemoteVersion <= localVersion) return false;
        if (RemoteVersion > LocalVersion) return true;
        return RemoteVersion == LocalVersion && !RemoteVersion.isZero() && Local == null;
    }

    /// <summary>The recorded pre-release is newer than the content in use and not beyond the target.</summary>
    public bool NeedTransfer(Version version, Version remoteVersion) => LocalVersion > version && LocalVersion <= remoteVersion;

    /// <summary>Fetches the remote list, then every file not already present by its MD5; the list is written last.</summary>
    public IEnumerator DownloadPreRelease()
    {
        LossTrack.Add(LossReason.download_pre_release_version_list, "1");
        var url = RemoteListUrl;
        var limit = UpdateLimits.Current.MaxVersionListSize;
        using (var request = new WebRequest(url) { Timeout = RemoteListTimeout, MaxBodySize = limit })
        {
            yield return request.Send();
            string? text = null;
            var error = request.Error;
            if (error == null)
            {
                LossTrack.Add(LossReason.parse_pre_release_version_list, "1");
                text = VersionListText.TryRead(request.Data, limit, out error);
            }
            if (text == null)
            {
                Log.Info("Get remote version list failed: {0} {1}", url, error ?? "");
                yield break;
            }
            Remote = parse(text);
            RemoteVersionListContent = text;
        }

        LossTrack.Add(LossReason.generate_pre_release_download_list, "1");
        var count = 0;
        foreach (var remote in Remote.Values)
        {
            if (count % CheckPerFrame == 0) yield return null;
            count += 1;
            if (IsSettled(remote)) continue;
            NeedDownloadFiles.Add(remote);
        }
        Log.Info("GameVersionList.DownloadPreRelease" + NeedDownloadFiles.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));

        if (NeedDownloadFiles.Count > 0)
        {
            // A list left by an older pre-release would mark this one complete if the download were cut short.
            Util.DeleteFile(DirPath + "/" + Version.VersionListFile);
            AtomicFile.Write(DirPath + "/" + Version.VersionFile, System.Text.Encoding.UTF8.GetBytes(RemoteVersion.String));
            HULoading.SetLoadingTip("download_files");
            LossTrack.Add(LossReason.pre_release_resource_update_begin, "1");
            var downloader = new Downloader(GameVersion.ParallelDownloads, NeedDownloadFiles.ToArray(), null, DirName);
            yield return downloader.Start(false);
            LossTrack.Add(LossReason.pre_release_resource_update_end, "1");
        }
        AtomicFile.Write(DirPath + "/" + Version.VersionListFile, Util.Zip(RemoteVersionListContent));
    }

    /// <summary>
    /// Moves every downloaded file into the document directory (no MD5 check: the hot update that follows
    /// compares them) and clears the directory. Each file replaces its installed copy whole, so a kill
    /// mid-transfer never tears one; a file that cannot be written (a full disk, which shows the disk tip)
    /// is tried again every second.
    /// </summary>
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
            while (!TryReplace(destination, files[i]))
                yield return new WaitForSeconds(1);
            HULoading.SetTransferPercent(i + 1, files.Count);
            if ((i + 1) % 10 == 0) yield return null;
        }
        ClearCacheDir();
    }

    private static bool TryReplace(string destination, string source)
    {
        try
        {
            AtomicFile.Write(destination, File.ReadAllBytes(source));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The pre-release file could not be moved into place, trying again in 1 s: {0} {1}", destination, e.Message);
            return false;
        }
    }

    public void DelOldData(Version version)
    {
        if (LocalVersion <= version) ClearCacheDir();
    }

    public static void ClearCacheDir() => Util.DeleteDir(DirPath);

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

    /// <summary>The list written when a download completed; one that is not a whole list counts as an incomplete download.</summary>
    private OrderedDictionary<string, FileVersion>? ReadRecordedList(string path)
    {
        if (!File.Exists(path)) return null;
        string? text, error;
        try
        {
            text = VersionListText.TryReadFile(path, out error);
        }
        catch (IOException e)
        {
            (text, error) = (null, e.Message);
        }
        if (text != null) return parse(text);
        Log.Warning("PreReleaseUpdate version_list is damaged: {0} {1}", path, error ?? "");
        return null;
    }

    private OrderedDictionary<string, FileVersion> ReadShippedList()
    {
        var shipped = ContentFiles.ReadInAppBytes(FileVersionList.versionListPath());
        return shipped == null ? new() : parse(Util.Unzip(shipped));
    }

    /// <summary>Present with its MD5 in the pre-release directory or the document directory, or shipped so in the package.</summary>
    private bool IsSettled(FileVersion remote)
    {
        if (Util.md5file(DirPath + "/" + remote.Name) == remote.MD5) return true;
        if (Util.md5file(ContentFiles.DocumentPath + remote.Name) == remote.MD5) return true;
        return InApp.TryGetValue(remote.Name, out var shipped) && shipped.MD5 == remote.MD5;
    }

    /// <summary>A pre-release list: each file is served as its name + "." + its MD5.</summary>
    private OrderedDictionary<string, FileVersion> parse(string content)
    {
        var list = FileVersionList.parse(HostUrl, content);
        foreach (var file in list.Values) file.Url += "." + file.MD5;
        return list;
    }

    private static List<string> Collect(string directory)
    {
        var result = Directory.GetFiles(directory)
            .Where(f => Path.GetFileName(f) is not (Version.VersionFile or Version.VersionListFile)).ToList();
        foreach (var sub in Directory.GetDirectories(directory)) result.AddRange(Collect(sub));
        return result;
    }
}

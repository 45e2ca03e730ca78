using System.Collections;
using Norvik.Engine;
using Norvik.Lua;

namespace Norvik;

/// <summary>
/// One update run's version lists: the package's, the target version's, and what must be downloaded
/// for the document directory (or the pre-hot-update directory) to match the target.
/// </summary>
[LuaExposed]
public sealed class FileVersionList
{
    public const int CheckPerFrame = 40;
    public const string PreHotUpdateDir = "PreHotUpdate";
    public const int RemoteListTimeout = 10;

    public FileVersionList(string downloadDir, bool compareHotUpdatedFiles)
    {
        this.downloadDir = downloadDir;
        CompareHotUpdatedFiles = compareHotUpdatedFiles;
    }

    public OrderedDictionary<string, FileVersion> InApp { get; internal set; } = new();
    public OrderedDictionary<string, FileVersion> Remote { get; internal set; } = new();
    public string RemoteVersionListContent { get; private set; } = "";
    public List<FileVersion> NeedDownloadFiles { get; } = [];
    public List<FileVersion> AllDownloadFiles { get; } = [];
    public bool CompareHotUpdatedFiles { get; }
#pragma warning disable IDE1006 // the scripts' name
    public string downloadDir { get; }
#pragma warning restore IDE1006

    /// <summary>The relative path of the version list: bundles path + "version_list".</summary>
    public static string versionListPath() => ContentFiles.BundlesPathRelative + Version.VersionListFile;

    public IEnumerator Prepare()
    {
        initLocal();
        yield return syncRemote();
        yield return genDownloadList();
    }

    public void initLocal()
    {
        var bytes = ContentFiles.ReadInAppBytes(versionListPath());
        InApp = parse(GameVersion.VersionHostUrl(), bytes == null ? "" : Util.Unzip(bytes));
    }

    /// <summary>Fetches the target version's list, retrying every second (through the backup content hosts) until it arrives.</summary>
    public IEnumerator syncRemote()
    {
        while (true)
        {
            HULoading.SetLoadingTip("download_versionlist");
            LossTrack.Add(CompareHotUpdatedFiles ? LossReason.download_pre_hotupdate_version_list : LossReason.download_version_list, "1");
            var url = GameVersion.VersionListUrl();
            string? error;
            var limit = UpdateLimits.Current.MaxVersionListSize;
            using (var request = new WebRequest(url) { Timeout = RemoteListTimeout, MaxBodySize = limit })
            {
                yield return request.Send();
                error = request.Error;
                if (error == null)
                {
                    LossTrack.Add(CompareHotUpdatedFiles ? LossReason.parse_pre_hotupdate_version_list : LossReason.parse_version_list, "1");
                    var text = VersionListText.TryRead(request.Data, limit, out error);
                    if (text != null)
                    {
                        HULoading.SetLoadingTip("gen_versionlist");
                        Remote = parse(GameVersion.VersionHostUrl(), text);
                        RemoteVersionListContent = text;
                        yield break;
                    }
                }
            }
            Log.Warning("Get remote version list failed: {0} {1}", url, error ?? "");
            GateConfig.UseNextCDN();
            if (!CompareHotUpdatedFiles)
                InitSdk.AFNetErrorEvent("50_resource_update_fail", "", "", "", url, "", "", error ?? "");
            LossTrack.Add(CompareHotUpdatedFiles ? LossReason.download_pre_hotupdate_version_list_error : LossReason.download_version_list_error, "1");
            yield return new WaitForSeconds(1);
        }
    }

    /// <summary>Compares every remote entry with the document directory, yielding a frame every 40 entries.</summary>
    public IEnumerator genDownloadList()
    {
        LossTrack.Add(CompareHotUpdatedFiles ? LossReason.generate_pre_hotupdate_download_list : LossReason.generate_download_list, "1");
        var total = Remote.Count;
        var count = 0;
        foreach (var remote in Remote.Values)
        {
            HULoading.SetFileCheckPercent(count, total);
            if (count % CheckPerFrame == 0) yield return null;
            count += 1;
            var relpath = downloadDir.Length > 0 ? downloadDir + "/" + remote.Name : remote.Name;
            if (checkFileMD5(relpath, remote)) continue;
            if (CompareHotUpdatedFiles && downloadDir.Length > 0 && checkFileMD5(remote.Name, remote)) continue;
            if (InApp.TryGetValue(remote.Name, out var shipped) && shipped.MD5 == remote.MD5) continue;
            NeedDownloadFiles.Add(remote);
            AllDownloadFiles.Add(remote);
        }
    }

    /// <summary>Runs the downloader over the files to fetch and calls onFinish once every one has arrived and verified.</summary>
    public IEnumerator Download(Action<Downloader>? onProgress, Action? onFinish, int maxDownloadTasks)
    {
        HULoading.SetLoadingTip("download_files");
        LossTrack.Add(CompareHotUpdatedFiles ? LossReason.pre_hot_update_resource_update_begin : LossReason.resource_update_begin, "1");
        var downloader = new Downloader(maxDownloadTasks, NeedDownloadFiles.ToArray(), onProgress, downloadDir);
        yield return downloader.Start(false);
        LossTrack.Add(CompareHotUpdatedFiles ? LossReason.pre_hot_update_resource_update_end : LossReason.resource_update_end, "1");
        onFinish?.Invoke();
    }

    /// <summary>
    /// Reads a decompressed version list. Lines of other than three fields are skipped (logged unless
    /// the first field is empty); names that <see cref="ContentName.Refusal"/> refuses (leaving the
    /// document directory, too long, naming the runtime's own files) are skipped and logged; a name
    /// listed twice keeps its first entry. Each segment of a name is escaped in its URL.
    /// </summary>
    public static OrderedDictionary<string, FileVersion> parse(string hostUrl, string content)
    {
        var result = new OrderedDictionary<string, FileVersion>(StringComparer.Ordinal);
        var documents = ContentFiles.DocumentPath;
        foreach (var line in content.Split('\n'))
        {
            var fields = line.Split('=');
            if (fields.Length != 3 || !long.TryParse(fields[2].Trim(), System.Globalization.NumberStyles.Integer,
                    System.Globalization.CultureInfo.InvariantCulture, out var size))
            {
                if (fields[0].Length > 0) Log.Info("Invalid file info: " + fields[0]);
                continue;
            }
            var name = fields[0];
            if (ContentName.Refusal(name, documents, "") is { } refusal)
            {
                Log.Warning("Refused file info, the name " + refusal + ": " + ContentName.Shown(name));
                continue;
            }
            if (result.ContainsKey(name))
            {
                Log.Warning("Duplicate file info, the first entry is kept: " + name);
                continue;
            }
            result.Add(name, new FileVersion { Name = name, Url = hostUrl + "/" + ContentName.UrlPath(name), MD5 = fields[1], Size = size });
        }
        return result;
    }

    /// <summary>"present" when the document file exists; a wrong MD5 queues it, a valid pre-hot-update copy joins the transfer set.</summary>
    private bool checkFileMD5(string relpath, FileVersion remote)
    {
        var path = ContentFiles.DocumentPath + relpath;
        if (!File.Exists(path)) return false;
        var md5 = Util.md5file(path);
        if (md5 != remote.MD5)
        {
            NeedDownloadFiles.Add(remote);
            AllDownloadFiles.Add(remote);
        }
        else if (relpath.StartsWith(PreHotUpdateDir + "/", StringComparison.Ordinal))
        {
            AllDownloadFiles.Add(remote);
        }
        return true;
    }
}

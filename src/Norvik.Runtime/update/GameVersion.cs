/*
 * Brings the installed content in line with what the gate answers, then lets the player in.
 * CheckUpdate reconciles the document directory with the package, initVars clears the previous
 * answer, and SendCheck posts the versions; TryReadAnswer fills the static fields from the reply
 * and OnChecked branches on UpdateType. Depending on the branch, the game is entered, the store
 * prompt shown, or a frame task started that fetches or installs files. A failed check comes back
 * to CheckUpdate through RetryLater. The steps share static state, so their order matters:
 * RemoteVersion and PreDownloader are null from initVars until a valid answer arrives.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Norvik.Engine;
using Norvik.Lua;

namespace Norvik;

/// <summary>
/// The update controller: asks the gate whether this device must update and then enters the game,
/// sends the player to the store, downloads changed content and restarts, or downloads the next
/// version in the background. Its frame tasks run on the boot component.
/// </summary>
#pragma warning disable IDE1006, CA2211 // names and fields are part of the script-facing surface
[LuaExposed]
public static class GameVersion
{
    public const int MaxRetries = 3;
    public const int CheckTimeout = 4;
    public const int ParallelDownloads = 5;
    public const string BundlesDir = "Bundles";

    /// <summary>
    /// Raised to InAppVersion by initVars when the package is ahead, so it can differ from the text
    /// in the version file until the next save.
    /// </summary>
    public static Version LocalVersion = new();
    public static Version InAppVersion = new();
    /// <summary>
    /// Null until TryReadAnswer accepts an answer; saveVersionInfo and the hot-update branch rely
    /// on it being set.
    /// </summary>
    public static Version? RemoteVersion;
    public static string FormalServer = "formal";
    public static Version PreReleaseVersion = new();
    public static bool IsWhiteDevice;
    public static UpdateType UpdateType = UpdateType.NoUpdate;
    public static string Country = "";
    public static PreReleaseDownloader? PreDownloader;
    /// <summary>
    /// Keeps the begin and end funnel entries to the first check that gets through;
    /// FirstCheckFunnel clears it and ResetTrackState sets it again.
    /// </summary>
    public static bool IsFirstCheck = true;
    public static int retryCount;
    /// <summary>
    /// One flag per row of ProgressEvents, matched by index: 0 is not yet reported, 1 is reported.
    /// A new row there needs a longer array both here and in HotUpdate.
    /// </summary>
    public static int[] uploadhotupdateState = new int[3];
    private static bool? _isWindowsOrEditor;

    /// <summary>
    /// File and directory names are appended to this without a separator, so the path has to end
    /// with one.
    /// </summary>
    private static string DocumentPath => ContentFiles.DocumentPath;

    public static void CheckUpdate()
    {
        HULoading.Open();
        try
        {
            // Must come before initVars, which compares the LocalVersion and InAppVersion loaded
            // here.
            checkDelOldRes();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk: the write has shown the disk tip; the check starts again once a write succeeds.
            Log.Warning("CheckUpdate could not set up the document directory, trying again in 1 s: {0}", e.Message);
            // The whole check starts over, because the directory may be only partly set up. This
            // wait does not count towards retryCount, which is kept for failed gate requests.
            UpdateHost.StartTask(RetryLater());
            return;
        }
        initVars();
        processUpdateCheck();
    }

    public static void ResetTrackState() => IsFirstCheck = true;

    public static string VersionHost()
    {
        // The Windows address comes from the root of the configuration, not from the stage's
        // section, and ends with the stage in lower case: "Develop" gives "/develop".
        if (IsWindows()) return GateConfig.RawGet("WindowsHotupdateUrl") + "/" + GateConfig.GetStage().ToLowerInvariant();
        if (GateConfig.IsProduction() && IsWhiteDevice)
            return GateConfig.WhiteHotupdateUrl() ?? "";
        // Read anew at each call, so a move to the next content host takes effect on the next URL
        // built.
        return GateConfig.HotUpdateUrl() ?? "";
    }

    public static string VersionHostUrl() => VersionHost() + "/" + (RemoteVersion?.String ?? "");

    public static string VersionListUrl() => VersionHostUrl() + "/" + FileVersionList.versionListPath();

    /// <summary>
    /// The platform is asked once and the answer kept for the life of the process.
    /// </summary>
    public static bool IsWindows() => _isWindowsOrEditor ??= Util.GetPlatformStr() == "WINDOWS";

    public static string DynamicResVersion() => LocalVersion.String;

    /// <summary>Forgets the content downloaded for an earlier package.</summary>
    public static void CleanHotUpdateRes()
    {
        Util.DeleteFile(DocumentPath + FileVersionList.versionListPath());
        Util.DeleteDir(DocumentPath + BundlesDir);
        Util.DeleteDir(DocumentPath + FileVersionList.PreHotUpdateDir);
        PreReleaseDownloader.ClearCacheDir();
        // Last on purpose: the marker written here is what checkDelOldRes compares. If a deletion
        // throws or the process stops earlier, the marker still names the old package and the next
        // check wipes again.
        setTransferVersion();
    }

    /// <summary>Back to the package version: the next check re-validates every installed file by MD5.</summary>
    public static void CleanHotUpdateStatus()
    {
        // Unlike CleanHotUpdateRes, this leaves the downloaded bundles where they are; only the
        // version and the list go back.
        setTransferVersion();
        Util.DeleteFile(DocumentPath + FileVersionList.versionListPath());
    }

    public static void SetLocalVersion(string text) =>
        AtomicFile.Write(DocumentPath + Version.VersionFile, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// The list is stored zipped whereas the version file is plain UTF-8 text, so the two need
    /// different readers.
    /// </summary>
    public static void SetLocalVersionList(string text) =>
        AtomicFile.Write(DocumentPath + FileVersionList.versionListPath(), Util.Zip(text));

    public static void saveVersionInfo(string versionList)
    {
        // The list goes first and the version last. If the second write fails, the old version
        // number stays in place and the device is not taken for updated; the retry then writes
        // both again.
        SetLocalVersionList(versionList);
        SetLocalVersion(RemoteVersion!.String);
    }

    public static void finishUpdate() => UpdateHost.Boot.FinishHotUpdate();

    /// <summary>A new package detected by its version wipes the content downloaded for the old one.</summary>
    public static void checkDelOldRes()
    {
        // Both versions are loaded before any early return, since each path out of here leads on
        // to initVars.
        LocalVersion = Version.GetLocalVersion();
        InAppVersion = Version.GetInAppVersion();
        var transferred = DocumentPath + Version.TransferedVersionFile;
        // No marker means that no package has been recorded in this directory yet, so there is
        // nothing to compare: the package version is noted and existing files are left alone.
        if (!File.Exists(transferred))
        {
            setTransferVersion();
            return;
        }
        var installed = File.ReadAllText(transferred);
        Log.Info("CheckDelOldRes inAppVersion: {0}, installedVersion: {1}", InAppVersion.String, installed);
        // Both sides are trimmed so that a trailing line break in a version file does not pass for
        // a new package and wipe the content.
        if (installed.Trim() != InAppVersion.String.Trim())
        {
            LossTrack.Add(LossReason.resource_decompression1_begin, "1");
            CleanHotUpdateRes();
            // The wipe has just rewritten the version file, so the value loaded at the top is out
            // of date.
            LocalVersion = Version.GetLocalVersion();
            LossTrack.Add(LossReason.resource_decompression1_end, "1");
            return;
        }
        // Reached only when the content belongs to this package; after a wipe there is no list
        // left to examine.
        checkInstalledList();
    }

    /// <summary>
    /// An installed version list that is not a whole list (cut, empty, not gzip) counts as none: the
    /// content goes back to the package version, and the next check compares every file again.
    /// </summary>
    private static void checkInstalledList()
    {
        var path = DocumentPath + FileVersionList.versionListPath();
        // A missing list is a normal state, as after CleanHotUpdateStatus, and needs no reset.
        if (!File.Exists(path)) return;
        if (VersionListText.TryReadFile(path, out var error) != null) return;
        Log.Warning("The installed version list is damaged, every file is checked again from the package version: {0}", error ?? "");
        CleanHotUpdateStatus();
        LocalVersion = Version.GetLocalVersion();
    }

    public static void setTransferVersion()
    {
        var text = ContentFiles.ReadInAppText(Version.VersionFile) ?? "";
        // Two files get the package version: the marker, which tells later starts which package
        // the content belongs to, and the local version, which hot updates move on from there.
        AtomicFile.Write(DocumentPath + Version.TransferedVersionFile, System.Text.Encoding.UTF8.GetBytes(text.Trim()));
        SetLocalVersion(text);
    }

    public static void initVars()
    {
        // Only the Fix parts are compared. With a local Fix of 3 and a package Fix of 5 the check
        // reports the package version; with 7 against 5 the downloaded version stands. The file on
        // disk is not changed here.
        if (LocalVersion.Fix < InAppVersion.Fix) LocalVersion = InAppVersion;
        Log.Info("LocalVersion: {0}, InAppVersion: {1}", LocalVersion.String, InAppVersion.String);
        // Everything an answer sets and a branch acts on is cleared, so a failed retry cannot act
        // on the previous reply. Country is not cleared here; OnChecked empties it on failure.
        RemoteVersion = null;
        PreDownloader = null;
        IsWhiteDevice = false;
        UpdateType = UpdateType.NoUpdate;
        InitSdk.LocalVersion = LocalVersion.String;
        // Filled only when still empty, so a value set earlier is kept.
        if (string.IsNullOrEmpty(InitSdk.PkgVersion)) InitSdk.PkgVersion = InAppVersion.String;
    }

    public static void processUpdateCheck()
    {
        HULoading.SetLoadingTipUp("check version");
        HULoading.SetLoadingTip("check_version");
        if (IsFirstCheck) LossTrack.Add(LossReason.check_update_begin, "1");
        ReportMilestone("check_update_begin", "15_check_update_begin");
        SendCheck();
    }

    private static void SendCheck()
    {
        // Built for each attempt, so a retry follows whatever gate GateConfig has switched to in
        // the meantime.
        var url = GateConfig.GateUrl() + "/auth/checkupdate";
        Log.Info("GateUrl: {0},Stage:{1}", url, GateConfig.GetStage());
        var body = new JsonObject
        {
            ["device_id"] = DeviceInfo.UniqueIdentifier,
            ["device_os"] = Util.GetDeviceOS(),
            ["version"] = LocalVersion.String,
            ["pkg_version"] = InAppVersion.String,
            ["identifier"] = Application.Identifier,
        }.ToJsonString();
        var network = NetworkManager.Instance;
        if (network == null)
        {
            Log.Error("CheckUpdate: there is no network manager");
            // Takes the ordinary failure path, so a missing manager is retried and finally shown
            // to the player like a network error.
            OnChecked("no network manager");
            return;
        }
        network.PostJson(url, body, (error, response) =>
        {
            Log.Info("CheckUpdate response: {0}", response);
            Log.Info("CheckUpdate error: {0}", error);
            // TryReadAnswer writes its reason into the same variable, so an unreadable answer is
            // reported and retried exactly like a failed request.
            if (error.Length == 0 && !TryReadAnswer(response, out error))
                Log.Warning("Invalid check answer: {0}", error);
            if (error.Length > 0)
            {
                InitSdk.AFNetErrorEvent("20_check_update_fail", "", "", "", url, body, "", error);
                OnChecked(error);
                return;
            }
            OnChecked("");
        }, CheckTimeout);
    }

    /// <summary>Reads the gate's answer; one without "isWhiteDevice", "updateType" or a three-part "target" counts as a failed check.</summary>
    internal static bool TryReadAnswer(string response, out string error)
    {
        error = "";
        JsonObject? answer;
        try { answer = JsonNode.Parse(response) as JsonObject; }
        catch (JsonException e) { answer = null; error = "the answer is not JSON: " + e.Message; }
        if (answer == null)
        {
            if (error.Length == 0) error = "the answer is not a JSON object";
            return false;
        }
        // Nothing static is assigned until the required members have been checked, so a rejected
        // answer leaves the cleared state from initVars untouched.
        var white = Text(answer, "isWhiteDevice");
        var type = Text(answer, "updateType");
        var target = Text(answer, "target");
        if (white == null || type == null || target == null)
        {
            error = "the answer lacks isWhiteDevice, updateType or target";
            return false;
        }
        // The text form lets both 2 and "2" pass, while "2.5" is refused. The range is not checked
        // here: an unknown number is cast as it is and ends in the default branch of OnChecked.
        if (!int.TryParse(type.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var updateType))
        {
            error = "updateType is not a number: " + type;
            return false;
        }
        Version remote;
        try { remote = new Version(target); }
        catch (FormatException) { error = "target is not a three-part version: " + target; return false; }
        // Refuses an empty target alone; the length test lets a written-out zero version through.
        if (remote.isZero() && target.Length == 0)
        {
            error = "target is empty";
            return false;
        }

        IsWhiteDevice = white == "true";
        UpdateType = (UpdateType)updateType;
        RemoteVersion = remote;
        FormalServer = Text(answer, "server") ?? "formal";
        var preDownload = Text(answer, "preDownload");
        PreReleaseVersion = new Version(preDownload);
        var country = Text(answer, "country");
        // An answer without a country keeps the one already held instead of erasing it.
        if (!string.IsNullOrEmpty(country))
        {
            // Has to be set before CheckSetCountryBackup, which decides by GateConfig.IsChina and
            // so by this field.
            Country = country;
            GateConfig.SetCountry(country);
            GateConfig.CheckSetCountryBackup();
        }
        PreDownloader = new PreReleaseDownloader(preDownload);
        return true;
    }

    private static void OnChecked(string error)
    {
        if (error.Length > 0)
        {
            HULoading.SetLoadingTipUp("retry check version");
            // Until an answer brings a country again, IsChina is false and host rotation follows
            // the rule for other countries.
            GateConfig.CleanCountryInfo();
            NetPing.Recommend();
            // With MaxRetries at 3, failures one to three raise the count to 1, 2 and 3 and each
            // starts a new check after a second. The fourth resets the count and shows the alert,
            // so the player sees it after four failed checks in a row.
            if (retryCount < MaxRetries)
            {
                retryCount += 1;
                UpdateHost.StartTask(RetryLater());
            }
            else
            {
                retryCount = 0;
                HULoading.AlertLoginFailed(error);
            }
            return;
        }

        InitSdk.Init();
        ReportMilestone("check_update_end", "25_check_update_end");
        LossTrack.AddEvent("connect_gate", GateConfig.GateHost(), "");
        // Content read straight from its source needs no installed copy, so the answer's update
        // type is ignored and the game starts at once.
        if (ContentFiles.IsReadDirect)
        {
            retryCount = 0;
            UpdateHost.Boot.GotoGame();
            return;
        }
        retryCount = 0;
        switch (UpdateType)
        {
            case UpdateType.NoUpdate:
                Log.Warning("不需要更新");
                HULoading.SetLoadingTipUp("enter game");
                FirstCheckFunnel();
                // Queued before entering the game, so the next version downloads in the background
                // while the player is inside.
                PreReleaseCheck();
                UpdateHost.Boot.GotoGame();
                break;
            case UpdateType.ForceUpdate:
                Log.Warning("强制更包");
                HULoading.SetLoadingTipUp("update app");
                // No game entry and no task follow: the player stays at the prompt. IsFirstCheck
                // also stays set, unlike in the branches that call FirstCheckFunnel.
                HULoading.AlertUpdateApp();
                if (IsFirstCheck) LossTrack.Add(LossReason.check_update_end, "1");
                break;
            case UpdateType.PreHotUpdate:
                Log.Warning("静默下载");
                HULoading.SetLoadingTipUp("download extra pack");
                FirstCheckFunnel();
                UpdateHost.StartTask(PreHotUpdate());
                break;
            case UpdateType.HotUpdate:
                Log.Warning("正常热更");
                HULoading.SetLoadingTipUp("begin downloading");
                FirstCheckFunnel();
                UpdateHost.StartTask(HotUpdate());
                break;
            default:
                LossTrack.Add(LossReason.check_update_end, "1");
                Log.Warning("Invalid UpdateType: {0}", (int)UpdateType);
                break;
        }
        LossTrack.Add(LossReason.check_update_end, "1");
    }

    private static IEnumerator RetryLater()
    {
        // Leaves a pause between attempts, then runs CheckUpdate from its first step, directory
        // check included.
        yield return new WaitForSeconds(1);
        CheckUpdate();
    }

    private static void FirstCheckFunnel()
    {
        if (IsFirstCheck) LossTrack.Add(LossReason.check_update_end, "1");
        IsFirstCheck = false;
    }

    private static IEnumerator HotUpdate()
    {
        HULoading.SetLoadingTip("check_trans");
        // Files fetched ahead for this version are moved in before the list is prepared, so that
        // Prepare starts from the directory as the transfer left it.
        if (PreDownloader != null && PreDownloader.NeedTransfer(LocalVersion, RemoteVersion!))
        {
            LossTrack.Add(LossReason.transfer_pre_release_resource_begin, "1");
            HULoading.SetLoadingTip("start_pre_trans");
            yield return PreDownloader.DoTransfer();
            LossTrack.Add(LossReason.transfer_pre_release_resource_end, "1");
        }
        HULoading.SetLoadingTip("start_hotupdate");
        ReportMilestone("resource_update_begin", "45_resource_update_begin");
        var list = new FileVersionList("", false);
        yield return list.Prepare();
        if (list.NeedDownloadFiles.Count > 0)
        {
            Log.Info("download_files" + list.NeedDownloadFiles.Count.ToString(CultureInfo.InvariantCulture));
            // A fresh array for each download lets the progress events fire again after an earlier
            // update in the same process.
            uploadhotupdateState = new int[3];
            yield return list.Download(OnDownloadProgress, null, ParallelDownloads);
        }
        else
        {
            Log.Info("download_files is up to date");
        }
        ReportMilestone("resource_update_end", "55_resource_update_end ");
        HULoading.SetLoadingTip("save_version");
        // Runs even when nothing had to be downloaded, because the version number still has to
        // move to RemoteVersion; otherwise the next check would report the old one.
        yield return saveVersionInfoWhenPossible(list.RemoteVersionListContent);
        finishUpdate();
    }

    /// <summary>Saves the version information, trying again every second while the disk is full (each try shows the disk tip).</summary>
    private static IEnumerator saveVersionInfoWhenPossible(string versionList)
    {
        while (true)
        {
            try
            {
                saveVersionInfo(versionList);
                yield break;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("The version information could not be saved, trying again in 1 s: {0}", e.Message);
            }
            // The wait stands outside the try because C# forbids yield return in a try block that
            // has a catch. A successful save has already left through yield break.
            yield return new WaitForSeconds(1);
        }
    }

    private static readonly (float Share, string Event)[] ProgressEvents =
        [(0.3f, "resource_update_30per"), (0.6f, "resource_update_60per"), (0.9f, "resource_update_90per")];

    private static void OnDownloadProgress(Downloader downloader)
    {
        // A total of zero counts as complete and avoids a division by zero.
        var f = downloader.TotalSize > 0 ? downloader.FinishedSize / (float)downloader.TotalSize : 1f;
        for (var i = 0; i < ProgressEvents.Length; i++)
        {
            // Each share is tested by itself, so a jump reports all it passed: a first call at
            // 0.65 sends the 30 and 60 per cent events, and a later one at 0.7 sends nothing.
            if (f < ProgressEvents[i].Share || uploadhotupdateState[i] != 0) continue;
            uploadhotupdateState[i] = 1;
            InitSdk.AFEventAndFirebaseEvent(ProgressEvents[i].Event, "", "", 2);
        }
        HULoading.SetLoadingPercent(f, downloader.FinishedSize, downloader.TotalSize);
    }

    private static IEnumerator PreHotUpdate()
    {
        var list = new FileVersionList(FileVersionList.PreHotUpdateDir, true);
        yield return list.Prepare();
        if (list.NeedDownloadFiles.Count > 0)
        {
            // Started without waiting for it, so the player enters the game during the download.
            // These files are not installed here; that happens when a later check finds none
            // missing and takes the other branch.
            UpdateHost.StartTask(list.Download(null, null, ParallelDownloads));
            PreReleaseCheck();
            UpdateHost.Boot.GotoGame();
        }
        else
        {
            UpdateHost.StartTask(transferPreHotUpdateFiles(list.RemoteVersionListContent, list.AllDownloadFiles));
        }
    }

    /// <summary>Installs the pre-hot-update files with MD5 checks, retrying failures, then finishes the update.</summary>
    public static IEnumerator transferPreHotUpdateFiles(string versionList, List<FileVersion> files)
    {
        Log.Info("GameVersionList.TransferPreHotUpdateFiles");
        // Counts this pass alone. If 3 of 100 files fail, the next pass gets a list of 3 and its
        // progress runs from 0 to 3.
        var total = files.Count;
        var done = 0;
        var failed = new List<FileVersion>();
        LossTrack.Add(LossReason.transfer_pre_hotupdate_resource_file_begin, "1");
        foreach (var file in files)
        {
            var source = DocumentPath + FileVersionList.PreHotUpdateDir + "/" + file.Name;
            if (installPreHotUpdateFile(source, file)) done += 1;
            else failed.Add(file);
            HULoading.SetTransferPercent(done, total);
            // Gives up the frame after every tenth installed file to keep the loading screen
            // moving; a failed file does not raise the count, so it may yield again on the same
            // number.
            if (done % 10 == 0) yield return null;
        }
        // An empty list also lands here and goes straight on to saving the version.
        if (done == files.Count)
        {
            LossTrack.Add(LossReason.transfer_pre_hotupdate_resource_file_end, "1");
            // The staging directory is removed only once no file of this pass has failed, since a
            // retry copies from it again.
            Util.DeleteDir(DocumentPath + FileVersionList.PreHotUpdateDir);
            yield return saveVersionInfoWhenPossible(versionList);
            finishUpdate();
            yield break;
        }
        Log.Warning("transfer files failed files: {0}", failed.Count);
        yield return new WaitForSeconds(1);
        yield return transferPreHotUpdateFiles(versionList, failed);
        CleanHotUpdateStatus();
    }

    /// <summary>Copies one pre-hot-update file into place with its MD5 check; a file that cannot be read or written (a full disk) fails and is tried again.</summary>
    private static bool installPreHotUpdateFile(string source, FileVersion file)
    {
        try
        {
            return File.Exists(source) && DownloadTask.WriteFile(DocumentPath + file.Name, File.ReadAllBytes(source), file.MD5);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("transfer file failed: {0} {1}", file.Name, e.Message);
            return false;
        }
    }

    private static void PreReleaseCheck()
    {
        // PreDownloader exists only after a valid answer.
        if (PreDownloader != null && PreDownloader.NeedDownloadPreRelease(LocalVersion))
            UpdateHost.StartTask(PreDownloader.DownloadPreRelease());
        else
            Log.Info("PreReleaseVersion is up to date");
    }

    private static void ReportMilestone(string milestone, string step)
    {
        // One milestone goes out in three forms: by name, as a numbered step, and as a token that
        // differs between Android and other platforms. The step uses the net-error event with its
        // other fields empty, so such an entry marks progress, not a failure.
        InitSdk.AFEventAndFirebaseEvent(milestone, "", "", 2);
        InitSdk.AFNetErrorEvent(step, "", "", "", "", "", "", "");
        InitSdk.AddAdjustEvent(InitSdk.GetAdjustToken(milestone, Util.GetPlatformStr() == "ANDROID"), 1, "", "");
    }

    /// <summary>A member's value as text; JSON booleans read as "True"/"False", so only the text "true" is true.</summary>
    private static string? Text(JsonObject answer, string key) => answer[key] switch
    {
        null => null,
        JsonValue value when value.TryGetValue<string>(out var text) => text,
        JsonValue value when value.TryGetValue<bool>(out var flag) => flag.ToString(CultureInfo.InvariantCulture),
        var node => node.ToJsonString(),
    };
}
#pragma warning restore IDE1006, CA2211

using System.Collections;
using Norvik.Engine;
using Norvik.Lua;

namespace Norvik;

/// <summary>
/// Downloads a set of files into the document directory, at most <see cref="MaxDownload"/> at once and
/// one new transfer per frame, and retries every failed file one second after its pass until all verify.
/// </summary>
#pragma warning disable IDE1006 // field names are part of the script-facing surface
[LuaExposed]
public sealed class Downloader
{
    // Failures so far and the last error, per file name: one record per file however often it is retried.
    private readonly Dictionary<string, (int Count, string Error)> _failures = new(StringComparer.Ordinal);

    public Downloader(int maxDownload, string writePrefix)
    {
        MaxDownload = maxDownload;
        WritePrefix = writePrefix;
    }

    public Downloader(int maxDownload, FileVersion[] files, Action<Downloader>? progress, string writePrefix)
        : this(maxDownload, writePrefix)
    {
        Files.AddRange(files);
        TotalCount = files.Length;
        Progress = progress;
    }

    public int MaxDownload { get; set; }
    public List<FileVersion> Files { get; set; } = [];
    public string WritePrefix { get; set; }
    public int TotalCount { get; set; }
    public int FinishedCount { get; set; }
    public long TotalSize { get; set; }
    public long FinishedSize { get; set; }
    public int downloading { get; set; }
    public Action<Downloader>? Progress { get; set; }
    public Action<string>? onFileDownloaded { get; set; }
    public Action<string, float>? onFileProgress { get; set; }

    public void AddTask(FileVersion file)
    {
        Files.Add(file);
        // OrderBy is stable, so lower numbers come first and equal ones keep their order: adding
        // priority 2 to 0, 5 gives 0, 2, 5. A file of priority 0 is just appended.
        if (file.Priority > 0)
        {
            var sorted = Files.OrderBy(f => f.Priority).ToList();
            Files.Clear();
            Files.AddRange(sorted);
        }
        TotalCount += 1;
        TotalSize += file.Size;
    }

    public void SetMaxDownload(int n) => MaxDownload = n;
    public void OnFileDowloaded(Action<string> callback) => onFileDownloaded = callback;
    public void OnFileProgress(Action<string, float> callback) => onFileProgress = callback;

    /// <summary>
    /// One pass over the pending files; a daemon keeps waiting for more, otherwise failures get a new
    /// pass a second later, again and again until one has none. Each file's failures are counted with
    /// their last error, so a file that never arrives costs one record however long it is retried.
    /// </summary>
    public IEnumerator Start(bool isDaemon)
    {
        while (true)
        {
            TotalCount = Files.Count;
            FinishedCount = 0;
            foreach (var file in Files) TotalSize += file.Size;
            downloading = 0;
            var failed = new List<FileVersion>();
            while (true)
            {
                while (Files.Count > 0 || downloading > 0)
                {
                    if (Files.Count > 0 && downloading < MaxDownload)
                    {
                        var file = Files[0];
                        Files.RemoveAt(0);
                        downloading += 1;
                        UpdateHost.StartTask(downloadFile(file, failed));
                    }
                    yield return null;
                }
                if (!isDaemon) break;
                yield return new WaitForSeconds(1);
            }
            if (FinishedCount == TotalCount) yield break;
            Log.Warning("UpdateRes not complete! remaining: {0}", TotalCount - FinishedCount);
            if (failed.Count == 0) yield break;
            foreach (var file in failed)
            {
                var (count, error) = _failures[file.Name];
                Log.Info("UpdateRes retry: {0}, failed {1} times, last error: {2}", ContentName.Shown(file.Name), count, error);
            }
            Files = failed;
            isDaemon = false;
            yield return new WaitForSeconds(1);
        }
    }

    private IEnumerator downloadFile(FileVersion file, List<FileVersion> failed)
    {
        var root = ContentFiles.DocumentPath + (WritePrefix.Length > 0 ? WritePrefix + "/" : "");
        if (ContentName.Refusal(file.Name, root, WritePrefix) is { } refusal)
        {
            downloading -= 1;
            Log.Warning("UpdateRes refused: " + ContentName.Shown(file.Name) + " " + refusal);
            yield break;
        }
        var writeTo = root + file.Name;
        var task = new DownloadTask(file, writeTo);
        yield return task.Start(increment =>
        {
            Progress?.Invoke(this);
            onFileProgress?.Invoke(file.Name, file.Size == 0 ? 1f : task.DownloadedSize / (float)file.Size);
            FinishedSize += increment;
        });
        downloading -= 1;
        if (task.Success)
        {
            FinishedCount += 1;
            _failures.Remove(file.Name);
            Progress?.Invoke(this);
            onFileDownloaded?.Invoke(file.Name);
            yield break;
        }
        FinishedSize -= task.DownloadedSize;
        Progress?.Invoke(this);
        failed.Add(file);
        var error = task.Error ?? "the file did not pass its MD5 check";
        _failures[file.Name] = (_failures.GetValueOrDefault(file.Name).Count + 1, error);
        Log.Warning("UpdateRes failed: " + file.Name + " err: " + task.Error);
        if (task.WriterException != null) HULoading.AlertUpdateError(task.WriterException);
        else HULoading.AlertUpdateError(task.Error ?? "");
    }
}
#pragma warning restore IDE1006

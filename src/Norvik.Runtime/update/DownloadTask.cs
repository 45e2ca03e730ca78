using System.Collections;
using Norvik.Engine;
using Norvik.Lua;

namespace Norvik;

/// <summary>
/// One file of a download: streamed into a temporary file beside its target, checked against its MD5,
/// and only then moved over the target, so the installed copy stays whole until the new one is.
/// </summary>
[LuaExposed]
public sealed class DownloadTask(FileVersion remoteFile, string writeTo)
{
    /// <summary>Ends the name of the file a transfer writes into; version lists may not name such files.</summary>
    public const string TemporarySuffix = ".downloading";

    public FileVersion RemoteFile { get; } = remoteFile;
    public string WriteTo { get; } = writeTo;
    public long DownloadedSize { get; private set; }
    public bool Success { get; private set; }

    /// <summary>The transfer's error text; not set when only the MD5 check failed.</summary>
    public string? Error { get; private set; }

    /// <summary>The I/O error that kept the file from being written or moved into place, if that is why it failed.</summary>
    public IOException? WriterException { get; private set; }

    /// <summary>Transfers the file, reporting byte increments to progress once per frame.</summary>
    public IEnumerator Start(Action<long> progress)
    {
        long lastReported = 0;
        var temporary = WriteTo + TemporarySuffix;
        // A body longer than the listed size is cut off there: the file cannot verify, and a hostile host cannot fill the disk.
        var request = new WebRequest(RemoteFile.Url) { ReceiveTimeout = UpdateLimits.Current.ReceiveTimeout, MaxBodySize = RemoteFile.Size };
        try
        {
            request.DownloadToFile(temporary);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            request.Dispose();
            FailWriting(e);
            yield break;
        }
        using (request)
        {
            request.Send();
            while (!request.IsDone)
            {
                var p = request.Progress;
                if (p > 0)
                {
                    DownloadedSize = (long)(RemoteFile.Size * (double)p);
                    if (DownloadedSize - lastReported >= 1)
                    {
                        progress(DownloadedSize - lastReported);
                        lastReported = DownloadedSize;
                    }
                }
                yield return null;
            }
            progress(RemoteFile.Size - DownloadedSize);
            DownloadedSize = RemoteFile.Size;
            if (request.IsSuccess)
            {
                Success = Verify(temporary, RemoteFile.MD5, WriteTo, text => Log.Error("CheckFile---> {0}", text)) && MoveIntoPlace(temporary);
            }
            else
            {
                Log.Warning("UpdateRes failed: " + RemoteFile.Url + " err: " + request.Error);
                Error = request.Error;
            }
        }
        if (!Success) TryDelete(temporary);
    }

    public static bool CheckFile(string path, string md5) =>
        Verify(path, md5, path, text => Log.Error("CheckFile---> {0}", text));

    /// <summary>
    /// Writes bytes beside path (creating directories; cleaning up and alerting on an I/O error), checks
    /// them, and moves them over path only when they pass, so a failed or interrupted write never tears it.
    /// </summary>
    public static bool WriteFile(string path, byte[] bytes, string md5)
    {
        var temporary = path + TemporarySuffix;
        Util.WriteFile(temporary, bytes, false);
        if (!Verify(temporary, md5, path, text => Log.Info("{0}", text)))
        {
            TryDelete(temporary);
            return false;
        }
        try
        {
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            throw;
        }
        return true;
    }

    private bool MoveIntoPlace(string temporary)
    {
        try
        {
            File.Move(temporary, WriteTo, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FailWriting(e);
            return false;
        }
    }

    private void FailWriting(Exception e)
    {
        WriterException = e as IOException ?? new IOException(e.Message, e);
        Error = e.Message;
        Log.Warning("UpdateRes failed: " + RemoteFile.Url + " err: " + Error);
    }

    /// <summary>The file at path exists and has the MD5; otherwise reports why, naming shownPath, through report.</summary>
    private static bool Verify(string path, string md5, string shownPath, Action<string> report)
    {
        if (!File.Exists(path))
        {
            report($"Write file failed: {shownPath}, file not found");
            return false;
        }
        if (Util.md5file(path) != md5)
        {
            report($"Write file failed: {shownPath}, md5 not match");
            return false;
        }
        return true;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

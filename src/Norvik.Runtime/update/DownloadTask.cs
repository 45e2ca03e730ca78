using System.Collections;
using Norvik.Engine;
using Norvik.Lua;

namespace Norvik;

/// <summary>One file of a download: streamed to its target, then checked against its MD5.</summary>
[LuaExposed]
public sealed class DownloadTask(FileVersion remoteFile, string writeTo)
{
    public FileVersion RemoteFile { get; } = remoteFile;
    public string WriteTo { get; } = writeTo;
    public long DownloadedSize { get; private set; }
    public bool Success { get; private set; }

    /// <summary>The transfer's error text; not set when only the MD5 check failed.</summary>
    public string? Error { get; private set; }

    /// <summary>The I/O error that kept the target file from being created, if that is why it failed.</summary>
    public IOException? WriterException { get; private set; }

    /// <summary>Transfers the file, reporting byte increments to progress once per frame.</summary>
    public IEnumerator Start(Action<long> progress)
    {
        long lastReported = 0;
        var request = new WebRequest(RemoteFile.Url);
        try
        {
            request.DownloadToFile(WriteTo);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            request.Dispose();
            WriterException = e as IOException ?? new IOException(e.Message, e);
            Error = e.Message;
            Log.Warning("UpdateRes failed: " + RemoteFile.Url + " err: " + Error);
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
                Success = CheckFile(WriteTo, RemoteFile.MD5);
            }
            else
            {
                Log.Warning("UpdateRes failed: " + RemoteFile.Url + " err: " + request.Error);
                Error = request.Error;
            }
        }
    }

    public static bool CheckFile(string path, string md5) =>
        Verify(path, md5, text => Log.Error("CheckFile---> {0}", text));

    /// <summary>Writes bytes (creating directories; cleaning up and alerting on an I/O error) and checks the result.</summary>
    public static bool WriteFile(string path, byte[] bytes, string md5)
    {
        Util.WriteFile(path, bytes, false);
        return Verify(path, md5, text => Log.Info("{0}", text));
    }

    /// <summary>The file exists and has the MD5; otherwise reports why through report.</summary>
    private static bool Verify(string path, string md5, Action<string> report)
    {
        if (!File.Exists(path))
        {
            report($"Write file failed: {path}, file not found");
            return false;
        }
        if (Util.md5file(path) != md5)
        {
            report($"Write file failed: {path}, md5 not match");
            return false;
        }
        return true;
    }
}

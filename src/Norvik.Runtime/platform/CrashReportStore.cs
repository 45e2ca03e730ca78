namespace Norvik;

/// <summary>
/// Crash reports kept as files in "crashreports/" under the document directory until the crash
/// service has them. A report is written to a temporary name and renamed when complete, so a crash
/// during the write never leaves a torn report to send.
/// </summary>
public sealed class CrashReportStore(string directory)
{
    public const string FolderName = "crashreports";
    private const string Extension = ".json";
    private const string PartialExtension = ".partial";
    private bool _writeFailureLogged;

    public string Directory { get; } = directory;

    /// <summary>Writes the report; false (logged once per process) when the directory cannot be written.</summary>
    public bool Save(CrashReport report)
    {
        var path = PathOf(report.Id);
        var partial = path + PartialExtension;
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            File.WriteAllText(partial, report.ToJson());
            File.Move(partial, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailureLogged)
            {
                _writeFailureLogged = true;
                Log.Warning("crash report not saved in {0}: {1}", Directory, e.Message);
            }
            TryDelete(partial);
            return false;
        }
    }

    /// <summary>The complete reports waiting to be sent, oldest first; leftovers of interrupted writes are removed.</summary>
    public IReadOnlyList<string> Pending()
    {
        if (!System.IO.Directory.Exists(Directory))
            return [];
        try
        {
            foreach (var partial in System.IO.Directory.GetFiles(Directory, "*" + Extension + PartialExtension))
                TryDelete(partial);
            return System.IO.Directory.GetFiles(Directory, "*" + Extension)
                .OrderBy(File.GetLastWriteTimeUtc).ThenBy(p => p, StringComparer.Ordinal).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    public void Remove(string id) => TryDelete(PathOf(id));

    /// <summary>Where the complete report of this id is kept.</summary>
    public string PathOf(string id) => Path.Combine(Directory, id + Extension);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}

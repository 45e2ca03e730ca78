namespace Norvik;

/// <summary>
/// Writes small files that must never be seen half written ("version.txt", the version list): the bytes
/// go to a temporary file beside the target, reach the disk, and are renamed over it.
/// </summary>
public static class AtomicFile
{
    public static void Write(string path, byte[] bytes)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var temporary = Path.Combine(directory, Path.GetFileName(path) + ".tmp");
        try
        {
            Directory.CreateDirectory(directory);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (IOException e)
        {
            TryDelete(temporary);
            HULoading.AlertUpdateError(e);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
    }
}

using System.Text;

namespace Norvik;

public static partial class Util
{
    private const int CopyBufferSize = 4096;
    private static readonly string[] IgnoredPathParts = [".idea", ".meta", ".vscode", ".rb", ".iml"];

    public static long fileSize(string file) => new FileInfo(file).Length;

    public static string GetFileText(string path) => File.ReadAllText(path);

    /// <summary>
    /// Writes the bytes (gzip-compressed when asked), replacing the file. On an I/O error the partial
    /// file is deleted, the update screen is told, and the error is raised again.
    /// </summary>
    public static void WriteFile(string path, byte[] bytes, bool compress) =>
        WriteOrCleanUp(path, () => File.WriteAllBytes(path, compress ? Zip(bytes) : bytes));

    /// <summary>Like <see cref="WriteFile"/> with text: UTF-8 as it is, or its gzip bytes when compressed.</summary>
    public static void WriteTextFile(string path, string content, bool compress) =>
        WriteOrCleanUp(path, () =>
        {
            if (compress)
                File.WriteAllBytes(path, Zip(content));
            else
                File.WriteAllText(path, content, new UTF8Encoding(false));
        });

    /// <summary>Creates the directory part of the path when missing.</summary>
    public static void EnsureHaveDir(string path)
    {
        string? directory = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
    }

    public static void DeleteFile(string path)
    {
        if (File.Exists(path))
            File.Delete(path);
    }

    public static void DeleteDir(string path)
    {
        if (Directory.Exists(path))
            Directory.Delete(path, recursive: true);
    }

    /// <summary>Copies a directory tree, overwriting files; files whose name contains one of <paramref name="ignores"/> are left out.</summary>
    public static void DirectoryCopy(string sourceDirName, string destDirName, string[]? ignores = null)
    {
        var source = new DirectoryInfo(sourceDirName);
        if (!source.Exists)
            throw new DirectoryNotFoundException("Source directory does not exist or could not be found: " + sourceDirName);
        Directory.CreateDirectory(destDirName);
        foreach (var file in source.GetFiles())
        {
            if (ignores is not null && ignores.Any(ignore => file.Name.Contains(ignore, StringComparison.Ordinal)))
                continue;
            file.CopyTo(Path.Combine(destDirName, file.Name), overwrite: true);
        }
        foreach (var directory in source.GetDirectories())
            DirectoryCopy(directory.FullName, Path.Combine(destDirName, directory.Name), ignores);
    }

    /// <summary>True for paths starting with "." or containing ".idea", ".meta", ".vscode", ".rb" or ".iml", and for hidden files.</summary>
    public static bool IsIgnoreFile(string path) =>
        path.StartsWith('.') || IgnoredPathParts.Any(part => path.Contains(part, StringComparison.Ordinal)) || IsHidden(path);

    /// <summary>Copies stream to stream through a 4096-byte buffer until a read returns 0.</summary>
    public static void CopyTo(Stream src, Stream dest)
    {
        var buffer = new byte[CopyBufferSize];
        int read;
        while ((read = src.Read(buffer, 0, buffer.Length)) != 0)
            dest.Write(buffer, 0, read);
    }

    private static bool IsHidden(string path) => File.Exists(path) && File.GetAttributes(path).HasFlag(FileAttributes.Hidden);

    private static void WriteOrCleanUp(string path, Action write)
    {
        try
        {
            EnsureHaveDir(path);
            write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                DeleteFile(path);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                Log.Warning("WriteFile could not remove {0}: {1}", path, cleanup.Message);
            }
            HULoading.AlertUpdateError(e);
            throw;
        }
    }
}

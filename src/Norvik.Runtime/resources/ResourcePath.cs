/*
 * Resolves one relative path against the app's own files and the writable document directory, and
 * reads text or hashes from either. The Unsafe properties only join strings; the others test for
 * existence on each read and give null for a missing file, which the content properties pass on.
 * On Android the in-app side goes through KAndroidPlugin instead of the file system.
 */
using System.Text;

namespace Norvik;

/// <summary>One relative path seen in both roots.</summary>
public sealed class ResourcePath(string relativePath)
{
    public string RelativePath { get; } = relativePath;

    private static bool IsAndroid => Engine.Application.Platform == KResourceModule.PlatformName_Android;

    public string UnsafePathInApp =>
        (IsAndroid ? KResourceModule.ProductPathWithProtocol : KResourceModule.ProductPath) + RelativePath;

    public string UnsafePathInDocument => KResourceModule.DocumentPath + RelativePath;

    public string? PathInApp
    {
        get
        {
            // On Android the result is the relative path itself, which KAndroidPlugin takes; File
            // methods cannot open it.
            if (IsAndroid)
                return KAndroidPlugin.IsAssetExists(RelativePath) ? RelativePath : null;
            string p = KResourceModule.ProductPath + RelativePath;
            Log.Info("PathInApp: " + p);
            return File.Exists(p) ? p : null;
        }
    }

    public string? PathInDocument => File.Exists(UnsafePathInDocument) ? UnsafePathInDocument : null;

    /// <summary>
    /// The document copy wins only while UseDocFiles is on; otherwise, or when that copy is
    /// missing, the in-app path is returned.
    /// </summary>
    public string? CurrentPath =>
        KResourceModule.UseDocFiles && File.Exists(UnsafePathInDocument) ? UnsafePathInDocument : PathInApp;

    public string? DocumentContent => GetFileContent(PathInDocument);

    public string? InAppContent => InAppBytes() is { } bytes ? Encoding.UTF8.GetString(bytes) : null;

    public string? DocumentUnzipContent => GetUnzipFileContent(PathInDocument);

    public string? InAppUnzipContent => InAppBytes() is { } bytes ? Util.Unzip(bytes) : null;

    public string? DocumentMD5 => PathInDocument is { } path ? Util.md5file(path) : null;

    public static string? GetFileContent(string? path) => path == null ? null : File.ReadAllText(path);

    public static string? GetUnzipFileContent(string? path) => path == null ? null : Util.Unzip(File.ReadAllBytes(path));

    public static string? GetFileMD5(string? path) => path == null ? null : Util.md5file(path);

    private byte[]? InAppBytes()
    {
        string? path = PathInApp;
        if (path == null)
            return null;
        return IsAndroid ? KAndroidPlugin.GetAssetBytes(path) : File.ReadAllBytes(path);
    }
}

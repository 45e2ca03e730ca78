/*
 * Resolves a relative path against two roots, the document directory and the in-app data, and
 * reads shipped files as bytes. A lookup probes both roots, and the document copy wins, so a
 * downloaded file overrides the shipped one. The in-app prefixes, and the document prefix with
 * protocol, are filled by InitResourcePath, so the instance must be created before lookups. On
 * Android, in-app checks and shipped-file reads go through KAndroidPlugin instead of the file
 * system.
 */
using Norvik.Engine.Assets;

namespace Norvik;

public sealed partial class KResourceModule
{
    /// <summary>Finds a relative path in the document directory (when allowed) or the in-app data.</summary>
    public static GetResourceFullPathType GetResourceFullPath(string url, bool withFileProtocol, out string? fullPath,
        bool containDocFiles = true)
    {
        if (string.IsNullOrEmpty(url))
            Log.Error("尝试获取一个空的资源路径！");
        // An empty url is only logged; null becomes "" so that the concatenations and probes below
        // still run.
        url ??= "";

        string docUrl = "";
        // Either flag is enough: passing containDocFiles as false skips the document directory
        // only while UseDocFiles is also false.
        bool hasDoc = (UseDocFiles || containDocFiles) && TryGetDocumentResourceUrl(url, withFileProtocol, out docUrl);
        // On Android the in-app result takes the protocol form even when the caller asked for a
        // plain path.
        bool hasInApp = TryGetInAppStreamingUrl(url, withFileProtocol || IsAndroid, out string appUrl);

        if (hasDoc)
        {
            if (IsEditor)
                Log.Warning("Use the document copy: {0}", docUrl);
            fullPath = docUrl;
            return GetResourceFullPathType.InDocument;
        }
        if (hasInApp)
        {
            fullPath = appUrl;
            return GetResourceFullPathType.InApp;
        }
        Log.Warning("[Not Found] ShippedFilesPath Url Resource: {0}", url);
        fullPath = null;
        return GetResourceFullPathType.Invalid;
    }

    /// <summary>The full path of an in-app or downloaded file, or "" when it is found nowhere.</summary>
    public static string GetResourceFullPath(string filename) =>
        GetResourceFullPath(filename, false, out var full, false) == GetResourceFullPathType.Invalid ? "" : full!;

    public static bool TryGetDocumentResourceUrl(string url, bool withFileProtocol, out string newUrl)
    {
        newUrl = (withFileProtocol ? DocumentPathWithProtocol : DocumentPath) + url;
        return File.Exists(DocumentPath + url);
    }

    public static bool TryGetInAppStreamingUrl(string url, bool withFileProtocol, out string newUrl)
    {
        newUrl = (withFileProtocol ? ProductPathWithProtocol : ProductPath) + url;
        if (IsAndroid)
            return KAndroidPlugin.IsAssetExists(url);
        if (!File.Exists(ProductPath + url))
            return false;
        if (IsEditor && !FileExistsWithDifferentCase(ProductPath + url))
            Log.Error("[大小写敏感]发现一个资源 {0}，大小写出现问题，在Windows可以读取，手机不行，请改表修改！", url);
        return true;
    }

    /// <summary>Editor check that a file's name has exactly this letter case on disk.</summary>
    public static bool FileExistsWithDifferentCase(string filePath)
    {
        if (!File.Exists(filePath))
            return false;
        string directory = Path.GetDirectoryName(filePath) ?? ".";
        string fileTitle = Path.GetFileName(filePath);
        // The file name serves as the search pattern, so the listing returns the name as stored on
        // disk. Asking for "Icon.png" when the disk holds "icon.png" on a case-insensitive system
        // gives false. Only the file name is checked, as the directory part is echoed back as
        // given.
        var files = Directory.GetFiles(directory, fileTitle);
        if (files.Length == 0)
        {
            Log.Error("FileExistsWithDifferentCase files is null, filePath {0}, directory: {1}, fileTitle: {2}", filePath, directory, fileTitle);
            return false;
        }
        return string.Equals(files[0].Replace('\\', '/'), filePath.Replace('\\', '/'), StringComparison.Ordinal);
    }

    public static bool IsShippedFilesExists(string path) =>
        IsAndroid ? KAndroidPlugin.IsAssetExists(path) : File.Exists(InAppFile(path));

    /// <summary>Bytes of an in-app file; raises when it is not there.</summary>
    public static byte[] LoadSyncFromShippedFiles(string path)
    {
        if (!IsShippedFilesExists(path))
            throw new FileNotFoundException("Not exist ShippedFiles path: " + path, path);
        return IsAndroid ? KAndroidPlugin.GetAssetBytes(path) : ReadAllBytes(InAppFile(path));
    }

    /// <summary>Bytes of a file given by full path (any form the engine's readers know), shared with writers.</summary>
    public static byte[] ReadAllBytes(string resPath)
    {
        // A missing file is only logged here; the read below is still attempted.
        if (!PackageFiles.Exists(resPath))
            Log.Error("ReadAllBytes file not found: {0}", resPath);
        return PackageFiles.ReadAllBytes(resPath);
    }

    /// <summary>
    /// Built from StreamingAssetsPath directly, so it does not depend on InitResourcePath having
    /// run.
    /// </summary>
    private static string InAppFile(string path) =>
        Path.Combine(Engine.Application.StreamingAssetsPath, path).Replace('\\', '/');
}

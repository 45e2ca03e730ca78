using System.Text;

namespace Norvik;

/// <summary>File-level operations: the file search strategy, versions, and convenience readers and writers.</summary>
public sealed partial class ResMgr
{
    public const string VersionFile = "version.txt";
    public const string StageFile = "stage";

    /// <summary>True only in editor mode without simulated updates: scripts and rules are read from the project.</summary>
    public static bool IsReadDirect() => EditorScripts.IsOn && !KResourceModule.simulateGameUpdate;

    /// <summary>Decides whether downloaded files are used: only when the stages match and they are newer.</summary>
    public static void SetFileSearchStrategy()
    {
        string message;
        var found = KResourceModule.GetResourceFullPath(VersionFile, false, out _, true);
        if (found == GetResourceFullPathType.Invalid)
        {
            // The package always ships a version; without one, downloads cannot be trusted to be newer.
            KResourceModule.UseDocFiles = false;
            Log.Warning("version.txt is in neither root, UseDocFiles: false");
            return;
        }
        if (found == GetResourceFullPathType.InApp)
        {
            KResourceModule.UseDocFiles = false;
            message = "只有内部文件, UseDocFiles: false";
        }
        else if (string.Equals(GetLocalStage(), GetPackageStage(), StringComparison.Ordinal)
                 && IsBiggerThan(GetLocalVersion(), GetPackageVersion()))
        {
            KResourceModule.UseDocFiles = true;
            message = "外部版本大, UseDocFiles: true";
        }
        else
        {
            KResourceModule.UseDocFiles = false;
            message = "外部版本小, UseDocFiles: false";
        }
        Log.Info(message);
    }

    public static string GetLocalVersion() => Text(LoadFileBytes(VersionFile, true));
    public static string GetLocalStage() => Text(LoadFileBytes(StageFile, true));
    public static string GetPackageVersion() => Text(LoadInAppFileBytes(VersionFile));
    public static string GetPackageStage() => Text(LoadInAppFileBytes(StageFile));

    /// <summary>True when the dotted version self is strictly greater than other (three numeric parts).</summary>
    public static bool IsBiggerThan(string self, string other)
    {
        var a = self.Split('.');
        var b = other.Split('.');
        if (a.Length < 3 || b.Length < 3)
            throw new FormatException($"versions need three parts: '{self}', '{other}'");
        for (int i = 0; i < 3; i++)
        {
            int x = Part(a[i]), y = Part(b[i]);
            if (x != y)
                return x > y;
        }
        return false;
    }

    /// <summary>Bytes from whichever root the lookup picks, or null when the file is in neither.</summary>
    public static byte[]? LoadFileBytes(string relPath, bool containDocFiles)
    {
        // Editor mode reads the in-app copy only; a missing file is null there too, as in every other mode.
        if (IsReadDirect())
            return KResourceModule.IsShippedFilesExists(relPath) ? LoadInAppFileBytes(relPath) : null;
        Log.Debug("relPath: {0}", relPath);
        switch (KResourceModule.GetResourceFullPath(relPath, false, out var fullPath, containDocFiles))
        {
            case GetResourceFullPathType.InApp:
                return KResourceModule.LoadSyncFromShippedFiles(relPath);
            case GetResourceFullPathType.InDocument:
                Log.Debug("fullPath: {0}", fullPath);
                return KResourceModule.ReadAllBytes(fullPath!);
            default:
                return null;
        }
    }

    public static byte[] LoadInAppFileBytes(string relPath) => KResourceModule.LoadSyncFromShippedFiles(relPath);

    public static string? LoadAndUnzipFile(string relpath) =>
        LoadFileBytes(relpath, false) is { } bytes ? Util.Unzip(bytes) : null;

    public static string LoadAndUnzipInAppFile(string relpath) => Util.Unzip(LoadInAppFileBytes(relpath));

    public static void CopyFile(string relPath)
    {
        string target = KResourceModule.DocumentPath + relPath;
        Log.Debug("copyFile: {0} -> {1}", relPath, target);
        Util.WriteFile(target, LoadInAppFileBytes(relPath), false);
    }

    public static void WriteDocFile(string relPath, byte[] content) =>
        Util.WriteFile(KResourceModule.DocumentPath + relPath, content, false);

    public static string GetSteamingAssetPath(string filename) => KResourceModule.GetResourceFullPath(filename);

    /// <summary>Depth-first search of a directory tree for a file or directory named resName.</summary>
    public string? GetLinkMultiplePath(string dir, string resName)
    {
        string direct = dir + "/" + resName;
        if (File.Exists(direct))
            return direct;
        if (!Directory.Exists(dir))
        {
            Log.Error("GetLinkMultiplePath not find dir. \n dir: {0} \n resName: {1}", dir, resName);
            return null;
        }
        foreach (string sub in Directory.GetDirectories(dir))
        {
            string name = Path.GetFileName(sub);
            string c = dir + "/" + name;
            if (name == resName)
                return c;
            if (Directory.Exists(c) && GetLinkMultiplePath(c, resName) is { } found)
                return found;
        }
        Log.Error("GetLinkMultiplePath not find path. \n dir: {0} \n resName: {1}", dir, resName);
        return null;
    }

    private static string Text(byte[]? bytes) => bytes == null ? "" : Encoding.UTF8.GetString(bytes);

    private static int Part(string text) => Version.ToInt(text.Trim());
}

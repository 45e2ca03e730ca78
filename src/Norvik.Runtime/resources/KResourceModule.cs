using Norvik.Lua;
using Norvik.Engine;
using Norvik.Engine.Assets;

namespace Norvik;

/// <summary>
/// The two roots every relative file path is looked up in (the document directory and the in-app data),
/// their URL forms per platform, and the raw readers. One instance; all state is static.
/// </summary>
[LuaExposed]
public sealed partial class KResourceModule
{
    public const string PlatformName_Mac = "MacOS";
    public const string PlatformName_iOS = "iOS";
    public const string PlatformName_Android = "Android";
    public const string PlatformName_Windows = "Windows";

    private static readonly object Gate = new();
    private static KResourceModule? _instance;

    /// <summary>Whether ordinary lookups consult the document directory; set by the file search strategy.</summary>
    public static bool UseDocFiles { get; internal set; } = true;
    public static bool simulateGameUpdate { get; private set; }
    public static string ProductPathWithProtocol { get; private set; } = "";
    public static string ProductPath { get; private set; } = "";
    public static string BundlesPathRelative { get; private set; } = "";
    public static string ApplicationPath { get; private set; } = "";
    public static string DocumentPathWithProtocol { get; private set; } = "";

    /// <summary>The persistent data directory with a trailing "/", computed on each read.</summary>
    public static string DocumentPath => string.Format("{0}/", GetAppDataPath());

    public static string BundlesDirName => "Bundles";
    public static string BundlesBuildRelPath => "Product/Bundles";
    public static string ProductRelPath => "Product";
    public static string ToolsPath => "Tools";

    /// <summary>Runtime platform names of the engine, mapped to build platform names below.</summary>
    public const string RuntimeAndroid = "Android";
    public const string RuntimeiPhone = "IPhonePlayer";
    public const string RuntimeOSXPlayer = "OSXPlayer";
    public const string RuntimeOSXEditor = "OSXEditor";
    public const string RuntimeWindowsPlayer = "WindowsPlayer";
    public const string RuntimeWindowsEditor = "WindowsEditor";

    /// <summary>True when the program runs as the authoring editor (reads straight from the project tree).</summary>
    public static bool IsEditor => Application.IsEditor;

    /// <summary>The editor's active build target: the build platform name used inside the editor.</summary>
    public static string EditorBuildTarget { get; set; } = PlatformName_Android;

    /// <summary>
    /// The content project of editor mode: the nearest folder at or above the script folder that holds
    /// Assets/BundleResources (the script folder itself when none does).
    /// </summary>
    public static string EditorProjectPath
    {
        get
        {
            string? folder = EditorScripts.Folder;
            for (var dir = folder == null ? null : new DirectoryInfo(folder); dir != null; dir = dir.Parent)
                if (Directory.Exists(Path.Combine(dir.FullName, "Assets", "BundleResources")))
                    return dir.FullName;
            return folder ?? ".";
        }
    }

    public static string BuildPlatformName => GetBuildPlatformName();

    private KResourceModule()
    {
        InitResourcePath();
#if DEBUG
        Log.Info("ResourceManager ApplicationPath: {0}", ApplicationPath);
        Log.Info("ResourceManager ProductPathWithProtocol: {0}", ProductPathWithProtocol);
        Log.Info("ResourceManager ProductPathWithoutProtocol: {0}", ProductPath);
        Log.Info("ResourceManager DocumentResourcesPath: {0}", DocumentPathWithProtocol);
        Log.Info(new string('=', 80));
#endif
    }

    /// <summary>The single instance; the first call stores the flag and computes the roots.</summary>
    public static KResourceModule Instance(bool isSimulateGameUpdate)
    {
        lock (Gate)
        {
            if (_instance == null)
            {
                simulateGameUpdate = isSimulateGameUpdate;
                _instance = new KResourceModule();
            }
            return _instance;
        }
    }

    /// <summary>Forgets the instance so tests can compute the roots again for another platform.</summary>
    internal static void ResetForTests()
    {
        lock (Gate)
        {
            _instance = null;
            UseDocFiles = true;
            simulateGameUpdate = false;
        }
    }

    public static string GetAppDataPath() => Application.PersistentDataPath;

    public static bool GetIsSimulateHotUpdate() => simulateGameUpdate;

    public static string GetFileProtocol() =>
        Application.Platform is RuntimeWindowsEditor or RuntimeWindowsPlayer ? "file:///" : "file://";

    public static string GetBuildPlatformName()
    {
        if (IsEditor)
        {
            if (EditorBuildTarget is PlatformName_Android or PlatformName_iOS or PlatformName_Mac or PlatformName_Windows)
                return EditorBuildTarget;
            AssertFailed();
            return PlatformName_Windows;
        }
        switch (Application.Platform)
        {
            case RuntimeAndroid:
                return PlatformName_Android;
            case RuntimeiPhone:
                return PlatformName_iOS;
            case RuntimeOSXPlayer:
                return PlatformName_Mac;
            case RuntimeWindowsPlayer:
                return PlatformName_Windows;
            default:
                AssertFailed();
                return PlatformName_Windows;
        }
    }

    public static void InitResourcePath()
    {
        string p = GetFileProtocol();
        BundlesPathRelative = BundlesDirName + "/" + GetBuildPlatformName() + "/";
        DocumentPathWithProtocol = p + DocumentPath;
        string inApp = Application.StreamingAssetsPath;
        switch (Application.Platform)
        {
            case RuntimeOSXEditor or RuntimeOSXPlayer or RuntimeWindowsPlayer or RuntimeWindowsEditor:
                string s = inApp.Replace('\\', '/');
                ApplicationPath = p + GetAppDataPath();
                ProductPathWithProtocol = p + s + "/";
                ProductPath = s + "/";
                break;
            case RuntimeiPhone:
                ApplicationPath = EscapeUrl(p + inApp);
                ProductPathWithProtocol = ApplicationPath + "/";
                ProductPath = inApp + "/";
                break;
            case RuntimeAndroid:
                ApplicationPath = PackageFiles.JarPrefix + p + inApp + "!/assets";
                ProductPathWithProtocol = ApplicationPath + "/";
                ProductPath = inApp + PackageFiles.AssetsSeparator;
                break;
            default:
                AssertFailed();
                break;
        }
    }

    private static string EscapeUrl(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.AbsoluteUri : url;

    internal static bool IsAndroid => Application.Platform == RuntimeAndroid;

    private static void AssertFailed()
    {
        Log.Error("Assert Failed! " + Environment.StackTrace);
        throw new InvalidOperationException("Assert Failed! unsupported platform " + Application.Platform);
    }
}

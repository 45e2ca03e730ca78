using Norvik.Engine;
using Norvik.Engine.Assets;

namespace Norvik;

/// <summary>
/// The two roots every relative file path is looked up in (the document directory and the in-app data),
/// their URL forms per platform, and the raw readers. One instance; all state is static.
/// </summary>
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

    /// <summary>True when the program runs as the authoring editor (reads straight from the project tree).</summary>
    public static bool IsEditor { get; set; }

    /// <summary>The content project the editor reads from (its Assets/ folder is below it).</summary>
    public static string EditorProjectPath { get; set; } = ".";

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
        Application.Platform == PlatformName_Windows ? "file:///" : "file://";

    public static string GetBuildPlatformName()
    {
        switch (Application.Platform)
        {
            case PlatformName_Android or PlatformName_iOS or PlatformName_Mac or PlatformName_Windows:
                return Application.Platform;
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
            case PlatformName_Mac or PlatformName_Windows:
                string s = inApp.Replace('\\', '/');
                ApplicationPath = p + GetAppDataPath();
                ProductPathWithProtocol = p + s + "/";
                ProductPath = s + "/";
                break;
            case PlatformName_iOS:
                ApplicationPath = EscapeUrl(p + inApp);
                ProductPathWithProtocol = ApplicationPath + "/";
                ProductPath = inApp + "/";
                break;
            case PlatformName_Android:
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

    private static bool IsAndroid => Application.Platform == PlatformName_Android;

    private static void AssertFailed()
    {
        Log.Error("Assert Failed! " + Environment.StackTrace);
        throw new InvalidOperationException("Assert Failed! unsupported platform " + Application.Platform);
    }
}

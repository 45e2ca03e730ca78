using System.Collections;
using Norvik.Engine;
using Norvik.Lua;

namespace Norvik;

/// <summary>
/// The in-game web view, a component exposed to scripts. <see cref="Url"/> is either an http(s)
/// address or the relative path of a page shipped in the in-app data: such a page is copied with
/// its image and script next to it into the document directory and opened from there.
/// </summary>
[LuaExposed]
public sealed class InGameWebView : Component
{
    public const string WebViewObjectName = "WebViewObject";
    private const string UserAgentScript = "window.norvik.postMessage('ua=' + navigator.userAgent)";
    private static readonly string[] PageExtensions = [".jpg", ".js", ".html"];

    /// <summary>Makes the web-view plug-in of this build; null leaves the web view without one (nothing is shown).</summary>
    public static Func<IWebViewPlugin>? PluginFactory { get; set; }

    public static InGameWebView? Instance { get; private set; }

    public string Url { get; set; } = "";

    /// <summary>The plug-in created at start-up.</summary>
    public IWebViewPlugin? WebView { get; private set; }

    public override void Start() => CreateWebView();

    public void SetUrl(string url) => Url = url;

    public void OpenUrl(bool isFullScreen)
    {
        if (isFullScreen)
            WebView?.SetMargins(0, 0, 0, 0);
        else
            WebView?.SetMargins(0, 80, 0, 120);
        if (SceneObject.Find(WebViewObjectName) is null)
            CreateWebView();
        StartTask(LoadUrl());
    }

    public void GoBack() => WebView?.GoBack();

    public void GoForward() => WebView?.GoForward();

    public void Reload() => WebView?.Reload();

    /// <summary>Hides the web view; it stays loaded for the next opening.</summary>
    public void Close() => WebView?.SetVisibility(false);

    /// <summary>
    /// The document-directory path of a shipped page, or null when the name would lead out of the
    /// in-app data or the document directory.
    /// </summary>
    public static string? LocalPagePath(string relativePath)
    {
        if (relativePath.Length == 0 || Path.IsPathRooted(relativePath) || relativePath.Contains(':', StringComparison.Ordinal))
            return null;
        var document = Path.GetFullPath(Application.PersistentDataPath);
        var target = Path.GetFullPath(Path.Combine(document, relativePath));
        var inside = target.StartsWith(Path.TrimEndingDirectorySeparator(document) + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        return inside && !relativePath.Replace('\\', '/').Split('/').Contains("..") ? target : null;
    }

    /// <summary>An address with every blank written as "%20".</summary>
    public static string WithEscapedBlanks(string address) => address.Replace(" ", "%20", StringComparison.Ordinal);

    private void CreateWebView()
    {
        Instance = this;
        _ = new SceneObject(WebViewObjectName);
        WebView = PluginFactory?.Invoke();
        WebView?.Init(new WebViewCallbacks(
                text => Log.Info("CallFromJS[" + text + "]"),
                text => Log.Info("CallOnError[" + text + "]"),
                text => Log.Info("CallOnStarted[" + text + "]"),
                text => Log.Info("CallOnHooked[" + text + "]"),
                text =>
                {
                    Log.Info("CallOnLoaded[" + text + "]");
                    WebView?.EvaluateJS(UserAgentScript);
                }),
            transparent: false, zoom: true, userAgent: "", androidForceDarkMode: 0, enableWKWebView: true, wkContentMode: 0);
        WebView?.SetVisibility(false);
    }

    private IEnumerator LoadUrl()
    {
        WebView?.SetMargins(0, 80, 0, 120);
        WebView?.SetTextZoom(100);
        WebView?.SetVisibility(true);
        if (Url.StartsWith("http", StringComparison.Ordinal))
        {
            WebView?.LoadURL(WithEscapedBlanks(Url));
            yield break;
        }
        string? page = null;
        foreach (var extension in PageExtensions)
        {
            var relative = Url.Replace(".html", extension, StringComparison.Ordinal);
            var target = LocalPagePath(relative);
            if (target is null)
            {
                Log.Warning("web view: '{0}' is not a page inside the game's data; not opened", relative);
                yield break;
            }
            CopyShippedFile(relative, target);
            page = target;
            yield return null;
        }
        WebView?.LoadURL(WithEscapedBlanks("file://" + page!.Replace('\\', '/')));
    }

    private static void CopyShippedFile(string relative, string target)
    {
        var bytes = ContentFiles.ReadInAppBytes(relative);
        if (bytes is null)
        {
            Log.Warning("web view: the game's data has no '{0}'", relative);
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllBytes(target, bytes);
    }
}

/*
 * Checks how InGameWebView drives its web view plug-in, and how SystemBrowserWebView reports a
 * launch. The constructor installs a factory that returns a recording plug-in, adds the component
 * and steps a frame, which leaves two calls on record: Init and SetVisibility(False). Later tests
 * count from there, which is why they skip two entries or read index 2. Opening a page takes
 * effect over the following frames, so each test steps the engine before it looks at the calls or
 * the copied files.
 */
using Norvik.Engine;

namespace Norvik.Services.Tests;

public sealed class WebViewTests : ServiceWorld
{
    private readonly RecordingWebView _plugin = new();
    private readonly InGameWebView _view;

    public WebViewTests()
    {
        // Must be set before the component starts, because start-up already initializes the
        // plug-in. The same recorder is returned each time, so calls from a re-created view land
        // in one list.
        InGameWebView.PluginFactory = () => _plugin;
        _view = new SceneObject("InGameWebView").AddComponent<InGameWebView>();
        Host.Step(1.0 / 60);
    }

    [Fact]
    public void Start_up_creates_the_hidden_web_view_with_its_callbacks_logging()
    {
        Assert.Same(_view, InGameWebView.Instance);
        Assert.NotNull(SceneObject.Find(InGameWebView.WebViewObjectName));
        Assert.Equal(["Init", "SetVisibility(False)"], _plugin.Calls);

        _plugin.Callbacks!.Started("https://a");
        _plugin.Callbacks.Error("boom");
        _plugin.Callbacks.PageMessage("ua=x");
        _plugin.Callbacks.Hooked("h");
        _plugin.Callbacks.Loaded("https://a");
        foreach (var line in new[] { "CallOnStarted[https://a]", "CallOnError[boom]", "CallFromJS[ua=x]", "CallOnHooked[h]", "CallOnLoaded[https://a]" })
            Assert.Contains(Logs, l => l.Contains(line, StringComparison.Ordinal));
        // After the callbacks the newest call is a script evaluation; only its start is compared,
        // so the script text may change.
        Assert.StartsWith("EvaluateJS(", _plugin.Calls[^1]);
    }

    [Fact]
    public void A_web_address_loads_with_every_blank_as_percent_20_and_the_page_margins()
    {
        _view.SetUrl("https://news.thornhold.test/season one/notes.html");

        _view.OpenUrl(true);
        Host.Step(1.0 / 60);

        // Skips the two start-up calls. Opening with true puts a zero-margin call first; with
        // false, as in the next test, the page margins of 80 and 120 come at once. The view is
        // shown before the address loads.
        Assert.Equal(["SetMargins(0,0,0,0)", "SetMargins(0,80,0,120)", "SetTextZoom(100)", "SetVisibility(True)",
            "LoadURL(https://news.thornhold.test/season%20one/notes.html)"], _plugin.Calls.Skip(2));
    }

    [Fact]
    public void A_shipped_page_is_copied_with_its_image_and_script_and_opened_from_the_document_directory()
    {
        var folder = Path.Combine(Application.StreamingAssetsPath, "web", "news page");
        Directory.CreateDirectory(folder);
        // The three files share the page's base name, which is how the image and script belonging
        // to a page are found.
        foreach (var ext in new[] { ".jpg", ".js", ".html" })
            File.WriteAllText(Path.Combine(folder, "index" + ext), "content of " + ext);
        _view.Url = "web/news page/index.html";

        _view.OpenUrl(false);
        // Gives the copying several frames to finish before the files and the last call are
        // checked.
        for (int i = 0; i < 5; i++)
            Host.Step(1.0 / 60);

        foreach (var ext in new[] { ".jpg", ".js", ".html" })
            Assert.Equal("content of " + ext, File.ReadAllText(Path.Combine(Application.PersistentDataPath, "web", "news page", "index" + ext)));
        // The blank stays in the folder name on disk but is encoded in the address: "news page"
        // becomes "news%20page".
        var expected = "LoadURL(file://" + Path.Combine(Application.PersistentDataPath, "web", "news page", "index.html").Replace(" ", "%20") + ")";
        Assert.Equal(expected, _plugin.Calls[^1]);
        Assert.Equal("SetMargins(0,80,0,120)", _plugin.Calls[2]);
    }

    /// <summary>
    /// Each name ends in ".html", so the extension alone must not let it through.
    /// "web/../../outside.html" goes down one folder and up two, ending one level above the root;
    /// the others climb directly, start at the file system root or carry a scheme.
    /// </summary>
    [Theory]
    [InlineData("../outside/index.html")]
    [InlineData("web/../../outside.html")]
    [InlineData("/etc/passwd.html")]
    [InlineData("javascript:alert(1).html")]
    [InlineData("file:///etc/hosts.html")]
    public void A_name_that_leaves_the_game_data_is_refused(string url)
    {
        _view.Url = url;

        _view.OpenUrl(false);
        // Steps as many frames as a successful copy is given, so a late LoadURL would still be
        // caught.
        for (int i = 0; i < 5; i++)
            Host.Step(1.0 / 60);

        Assert.DoesNotContain(_plugin.Calls, c => c.StartsWith("LoadURL", StringComparison.Ordinal));
        Assert.Contains(Logs, l => l.Contains("is not a page inside the game's data", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_page_file_is_logged_and_the_rest_still_copies()
    {
        var folder = Path.Combine(Application.StreamingAssetsPath, "web");
        Directory.CreateDirectory(folder);
        // Only the page itself exists; its image and script are missing, yet the page must still
        // be copied.
        File.WriteAllText(Path.Combine(folder, "only.html"), "<p>");
        _view.Url = "web/only.html";

        _view.OpenUrl(false);
        for (int i = 0; i < 5; i++)
            Host.Step(1.0 / 60);

        Assert.Contains(Logs, l => l.Contains("the game's data has no 'web/only.jpg'", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(Application.PersistentDataPath, "web", "only.html")));
    }

    [Fact]
    public void Close_hides_and_a_destroyed_holder_is_made_again_on_the_next_opening()
    {
        _view.Close();
        // Removes the holder object behind the view's back, so the next opening has to notice and
        // build a new one.
        SceneObject.DestroyImmediate(SceneObject.Find(InGameWebView.WebViewObjectName)!);
        _view.Url = "https://a.test";

        _view.OpenUrl(false);
        Host.Step(1.0 / 60);

        Assert.Equal("SetVisibility(False)", _plugin.Calls[2]);
        Assert.NotNull(SceneObject.Find(InGameWebView.WebViewObjectName));
        // One Init comes from start-up and one from the re-created holder.
        Assert.Equal(2, _plugin.Calls.Count(c => c == "Init"));
    }

    [Theory]
    [InlineData("https://a.test/x", true)]
    [InlineData("http://a.test/x", true)]
    [InlineData("ftp://a.test/x", false)]
    [InlineData("file:///etc/hosts", false)]
    public void The_system_browser_plugin_raises_only_what_a_launch_can_tell(string url, bool accepted)
    {
        var launched = new List<string>();
        // The delegate's result says whether the launch worked. Here it is true for addresses
        // starting with "http", so the ftp and file rows take the error path.
        var browser = new SystemBrowserWebView(u => { launched.Add(u); return u.StartsWith("http", StringComparison.Ordinal); });
        var seen = new List<string>();
        // The callbacks are positional: page message, error, started, hooked, loaded.
        browser.Init(new WebViewCallbacks(t => seen.Add("js " + t), t => seen.Add("error " + t), t => seen.Add("started " + t),
            t => seen.Add("hooked " + t), t => seen.Add("loaded " + t)), false, true, "", 0, true, 0);

        browser.LoadURL(url);

        Assert.Equal([url], launched);
        // Exactly one callback is expected. Even an accepted address raises no "loaded", since a
        // launch does not show whether the page arrived.
        Assert.Equal([(accepted ? "started " : "error ") + url], seen);
    }

    public override void Dispose()
    {
        InGameWebView.PluginFactory = null;
        base.Dispose();
    }

    /// <summary>
    /// Writes each call as text, which the tests compare literally, so changing a format here
    /// breaks their expectations. Init is recorded without its arguments.
    /// </summary>
    private sealed class RecordingWebView : IWebViewPlugin
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Null until Init has run.
        /// </summary>
        public WebViewCallbacks? Callbacks { get; private set; }

        public void Init(WebViewCallbacks callbacks, bool transparent, bool zoom, string userAgent, int androidForceDarkMode,
            bool enableWKWebView, int wkContentMode)
        {
            Callbacks = callbacks;
            Calls.Add("Init");
        }

        public void SetMargins(int left, int top, int right, int bottom) => Calls.Add($"SetMargins({left},{top},{right},{bottom})");

        public void SetTextZoom(int percent) => Calls.Add($"SetTextZoom({percent})");

        public void SetVisibility(bool visible) => Calls.Add($"SetVisibility({visible})");

        public void LoadURL(string url) => Calls.Add($"LoadURL({url})");

        public void EvaluateJS(string script) => Calls.Add($"EvaluateJS({script})");

        public void GoBack() => Calls.Add("GoBack");

        public void GoForward() => Calls.Add("GoForward");

        public void Reload() => Calls.Add("Reload");
    }
}

namespace Norvik;

/// <summary>
/// The web view of the desktop build: pages open in the system browser. The browser reports nothing
/// back, so of the page callbacks only "started" (the browser took the address) and "error" (it
/// could not be started) are raised; margins, zoom and visibility belong to the browser's window.
/// </summary>
public sealed class SystemBrowserWebView(Func<string, bool> launch) : IWebViewPlugin
{
    private WebViewCallbacks? _callbacks;

    public void Init(WebViewCallbacks callbacks, bool transparent, bool zoom, string userAgent, int androidForceDarkMode,
        bool enableWKWebView, int wkContentMode) => _callbacks = callbacks;

    public void LoadURL(string url)
    {
        if (launch(url))
            _callbacks?.Started(url);
        else
            _callbacks?.Error(url);
    }

    public void SetMargins(int left, int top, int right, int bottom)
    {
    }

    public void SetTextZoom(int percent)
    {
    }

    public void SetVisibility(bool visible)
    {
    }

    public void EvaluateJS(string script)
    {
    }

    public void GoBack()
    {
    }

    public void GoForward()
    {
    }

    public void Reload()
    {
    }
}

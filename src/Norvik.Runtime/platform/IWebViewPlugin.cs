namespace Norvik;

/// <summary>The page callbacks a web view raises, each with the text it reports.</summary>
public sealed record WebViewCallbacks(
    Action<string> PageMessage, Action<string> Error, Action<string> Started, Action<string> Hooked, Action<string> Loaded);

/// <summary>The web-view plug-in as the game drives it.</summary>
public interface IWebViewPlugin
{
    void Init(WebViewCallbacks callbacks, bool transparent, bool zoom, string userAgent, int androidForceDarkMode,
        bool enableWKWebView, int wkContentMode);

    void SetMargins(int left, int top, int right, int bottom);

    void SetTextZoom(int percent);

    void SetVisibility(bool visible);

    void LoadURL(string url);

    void EvaluateJS(string script);

    void GoBack();

    void GoForward();

    void Reload();
}

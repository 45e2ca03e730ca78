using System.ComponentModel;
using System.Diagnostics;
using Norvik.Engine;

namespace Norvik.Player;

/// <summary>
/// Opens web pages for <see cref="Application.OpenURL"/> with the desktop's browser (xdg-open). Only
/// absolute http and https addresses are passed on, as one argument and without a shell, so a text
/// from a server or a script cannot start other programs or open local files.
/// </summary>
public static class DesktopBrowser
{
    private const string Opener = "xdg-open";

    public static void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            EngineLog.Warning($"OpenURL: only http and https addresses are opened, not '{url}'");
            return;
        }
        try
        {
            var start = new ProcessStartInfo(Opener) { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(start)?.Dispose();
        }
        catch (Win32Exception e)
        {
            EngineLog.Warning($"OpenURL: {Opener} is not available ({e.Message})");
        }
    }
}

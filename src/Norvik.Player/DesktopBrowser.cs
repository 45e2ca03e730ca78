using System.ComponentModel;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Norvik.Engine;

namespace Norvik.Player;

/// <summary>
/// Opens web pages with the desktop's browser (xdg-open), as one argument and without a shell.
/// <see cref="Open"/> (for <see cref="Application.OpenURL"/>) passes on absolute http and https
/// addresses only, so a text from a server or a script cannot start other programs or open local
/// files; <see cref="OpenPage"/> (the in-game web view) also opens file addresses of pages that the
/// game copied into its document directory.
/// </summary>
public static class DesktopBrowser
{
    private const string Opener = "xdg-open";

    public static void Open(string url)
    {
        if (!IsWebAddress(url, out var uri))
        {
            EngineLog.Warning($"OpenURL: only http and https addresses are opened, not '{url}'");
            return;
        }
        Launch(uri);
    }

    /// <summary>Opens an http(s) address or a page inside the document directory; false when refused or not started.</summary>
    public static bool OpenPage(string url)
    {
        if (IsWebAddress(url, out var uri) || IsDocumentPage(uri))
            return Launch(uri!);
        EngineLog.Warning($"web view: only http and https addresses and pages in the document directory are opened, not '{url}'");
        return false;
    }

    private static bool IsWebAddress(string url, [NotNullWhen(true)] out Uri? uri) =>
        Uri.TryCreate(url, UriKind.Absolute, out uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static bool IsDocumentPage(Uri? uri)
    {
        if (uri is not { IsFile: true })
            return false;
        var document = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Application.PersistentDataPath)) + Path.DirectorySeparatorChar;
        var path = Path.GetFullPath(uri.LocalPath);
        return path.StartsWith(document, StringComparison.Ordinal) && File.Exists(path);
    }

    private static bool Launch(Uri uri)
    {
        try
        {
            var start = new ProcessStartInfo(Opener) { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(start)?.Dispose();
            return true;
        }
        catch (Win32Exception e)
        {
            EngineLog.Warning($"OpenURL: {Opener} is not available ({e.Message})");
            return false;
        }
    }
}

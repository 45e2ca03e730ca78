using Norvik.Engine;
using Norvik.Engine.UI;

namespace Norvik;

/// <summary>Texture utilities for the scripts: avatars from disk, pictures by URL, a screen capture, and the UI's language string table.</summary>
public sealed partial class ResMgr
{
    public readonly Dictionary<string, NTexture> urlTextureList = [];
    public readonly Dictionary<string, NTexture> avatarFile = [];
    public Texture2D? temp;
    public int width = 150;
    public int height = 150;

    /// <summary>Fetches the bytes of a URL (GET, standard certificate checks); null on failure. Replaced in tests.</summary>
    public static Func<string, Task<byte[]?>> FetchBytes { get; set; } = DefaultFetch;

    private static async Task<byte[]?> DefaultFetch(string url)
    {
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        try
        {
            return await client.GetByteArrayAsync(url).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException)
        {
            UIServices.LogWarning("DownloadImage " + url + ": " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Frame task: downloads the picture once per key. A failed request or decode still stores a texture
    /// (a 2×2 placeholder), so the key never stays empty.
    /// </summary>
    public System.Collections.IEnumerator DownloadImage(string userId, string url)
    {
        if (urlTextureList.ContainsKey(userId))
            yield break;
        var request = FetchBytes(url);
        while (!request.IsCompleted)
            yield return null;
        var bytes = request.IsCompletedSuccessfully ? request.Result : null;
        var texture = (bytes == null ? null : NTexture.From(bytes)) ?? new NTexture(PixelTexture.Solid(2, 2, UIColor.White));
        urlTextureList.TryAdd(userId, texture);
    }

    /// <summary>The picture stored under the key; a key never stored is a caller error.</summary>
    public NTexture GetImage(string key) => urlTextureList[key];

    /// <summary>A picture file decoded once and kept; null (and a log line) when it is missing, empty or not an image.</summary>
    public NTexture? GetTexture2DByFullPath(string fullPath)
    {
        if (!avatarFile.ContainsKey(fullPath))
        {
            if (!File.Exists(fullPath) || new FileInfo(fullPath).Length == 0)
                return null;
            if (NTexture.From(File.ReadAllBytes(fullPath)) is { } texture)
                avatarFile[fullPath] = texture;
        }
        if (avatarFile.TryGetValue(fullPath, out var found))
            return found;
        EngineLog.Info("图片尚未加载");
        return null;
    }

    /// <summary>Frame task: at the end of the frame, the whole screen as a texture of the screen's size (kept as <see cref="temp"/>).</summary>
    public System.Collections.IEnumerator ScreenShootToTex2d()
    {
        yield return WaitForEndOfFrame.Instance;
        if (EngineHost.Current?.Renderer is not { } renderer)
            yield break;
        Image? shot = null;
        renderer.CaptureNextFrame(image => shot = image);
        while (shot == null)
            yield return null;
        temp = new Texture2D(shot, "screenshot");
    }

    public Texture2D? GetScreenShot() => temp;

    public void SetLanguage(string language) => ChangeLanguage("i18n/i18n_" + language);

    /// <summary>Installs the string table at the path as the UI's strings source.</summary>
    public void ChangeLanguage(string path)
    {
        var asset = GetTextAsset(path);
        if (asset == null)
        {
            Log.Error("ChangeLanguage: no string table at {0}", path);
            return;
        }
        StringTable.SetStringsSource(StringTable.Parse(asset.Text));
    }
}

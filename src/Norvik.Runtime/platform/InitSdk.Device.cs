using Norvik.Engine;

namespace Norvik;

#pragma warning disable CA1707, IDE1006 // the operation and parameter names are those the scripts know

public sealed partial class InitSdk
{
    private static Dictionary<string, string>? _convertedImg;

    /// <summary>File name → base64 data of the pictures written by <see cref="Base64ToImg"/>.</summary>
    public static Dictionary<string, string>? convertedImg => _convertedImg;

    /// <summary>The country code of the activity's locale.</summary>
    public static string GetCountry() => Activity.GetLocaleCountry();

    public static void OpenBrowser(string url) => Application.OpenURL(url);

    public static void SelectPic(bool isCamera) => Sdk.selectPic(isCamera);

    /// <summary>
    /// Writes a base64 picture to "Avatar/" + name + ".jpg" in the document directory and returns that path.
    /// The name is one file name: a text that would leave the folder is refused (null).
    /// </summary>
    public static string? Base64ToImg(string data, string imgFileName)
    {
        string fileName = imgFileName + ".jpg";
        if (fileName != Path.GetFileName(fileName) || fileName.Contains('\\'))
        {
            Log.Error("Base64ToImg: not a plain file name: " + imgFileName);
            return null;
        }
        var directory = Path.Combine(Application.PersistentDataPath, "Avatar") + "/";
        Directory.CreateDirectory(directory);
        _convertedImg ??= new Dictionary<string, string>(StringComparer.Ordinal);
        var bytes = Convert.FromBase64String(data);
        var path = Path.Combine(directory, fileName);
        _convertedImg[fileName] = data;
        Util.WriteFile(path, bytes, false);
        return path;
    }

    public static bool isInstallApp(string scheme)
    {
        Log.Info("isInstallApp =====>" + scheme);
        return false;
    }

    public static void openDMA(string userProtocol, string privateProtocol, bool needSecondaryPopup) => Sdk.openDMA(userProtocol, privateProtocol, needSecondaryPopup);

    public static void QRCodeScan(int app_id, string role_id, string role_name) => Sdk.QRCodeScan(app_id, role_id, role_name);

    public static void NativeShare(string path) => Sdk.NativeShare(path);

    /// <summary>Asks for the push token; it arrives later at the dispatcher.</summary>
    public static void GetFireBaseToken() => Sdk.getFireBaseToken();

    public static void SaveEmailToFirebase(string email) { }

    public static void SaveScoreToGameCenter(string identifier, long score) { }

    public static void SaveAchievementToGameCenter(string identifier, double percentComplete) { }
}

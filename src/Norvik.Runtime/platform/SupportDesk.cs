using System.Text;
using Norvik.Engine;

namespace Norvik;

/// <summary>
/// The customer-support service of this build: its pages open in the system browser, at the
/// support domain of the build settings, with the page's arguments (entrance, welcome text, FAQ or
/// section, language, the player's data) in the address. The application key never leaves the
/// device in an address; the application id is masked in the log.
/// </summary>
public static class SupportDesk
{
    /// <summary>Whether the facade started the service with the build's credentials (calls before are passed on all the same).</summary>
    public static bool IsStarted { get; private set; }

    /// <summary>The push token the service sends its messages to, with its platform.</summary>
    public static (string Token, string Platform) PushToken { get; private set; } = ("", "");

    public static string Language { get; private set; } = "";

    public static string UserName { get; private set; } = "";

    public static string UserId { get; private set; } = "";

    public static string ServerId { get; private set; } = "";

    public static string UserTags { get; private set; } = "";

    /// <summary>Start-up with the build's application key, domain and application id (once, by the facade).</summary>
    public static void Start(SdkSettings settings)
    {
        IsStarted = true;
        Log.Info("support: {0}, application {1}, key {2}", settings.SupportDomain.Length == 0 ? "(no domain)" : settings.SupportDomain,
            SdkSettings.Mask(settings.SupportAppId), SdkSettings.Mask(settings.SupportAppKey));
    }

    public static void SetPushToken(string token, string platform) => PushToken = (token ?? "", platform);

    public static void SetLanguage(string language) => Language = language ?? "";

    public static void SetCustomer(string userName, string userId, string serverId, string tags)
    {
        UserName = userName ?? "";
        UserId = userId ?? "";
        ServerId = serverId ?? "";
        UserTags = tags ?? "";
    }

    /// <summary>The support screen at an entrance, with an optional welcome text.</summary>
    public static void OpenEntrance(string entranceId, string welcome) =>
        Open("conversation", ("entrance", entranceId), ("welcome", welcome));

    /// <summary>One FAQ, with the conversation entry offered on its page.</summary>
    public static void OpenFaq(string faqId, string welcome) =>
        Open("faq", ("faq", faqId), ("welcome", welcome), ("conversation", "always"));

    /// <summary>The address of a support page (tests read it without opening anything).</summary>
    public static string PageAddress(string page, params (string Name, string Value)[] arguments)
    {
        var query = new StringBuilder();
        var all = arguments.Concat(
        [
            ("app", SdkSettings.Current.SupportAppId), ("lang", Language), ("user_name", UserName),
            ("user_id", UserId), ("server_id", ServerId), ("tags", UserTags),
        ]);
        foreach (var (name, value) in all)
        {
            if (string.IsNullOrEmpty(value))
                continue;
            query.Append(query.Length == 0 ? '?' : '&').Append(name).Append('=').Append(Uri.EscapeDataString(value));
        }
        return "https://" + SdkSettings.Current.SupportDomain + "/support/" + page + query;
    }

    private static void Open(string page, params (string Name, string Value)[] arguments)
    {
        if (SdkSettings.Current.SupportDomain.Length == 0)
        {
            Log.Warning("support: no \"supportDomain\" in this build's {0}; the support page cannot open", SdkSettings.FileName);
            return;
        }
        var address = PageAddress(page, arguments);
        Application.OpenURL(address, SdkSettings.Current.Redact(address));
    }
}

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
    public static string Language { get; private set; } = "";

    public static string UserName { get; private set; } = "";

    public static string UserId { get; private set; } = "";

    public static string ServerId { get; private set; } = "";

    public static string UserTags { get; private set; } = "";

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
            ("app", ServiceSettings.SupportAppId), ("lang", Language), ("user_name", UserName),
            ("user_id", UserId), ("server_id", ServerId), ("tags", UserTags),
        ]);
        foreach (var (name, value) in all)
        {
            if (string.IsNullOrEmpty(value))
                continue;
            query.Append(query.Length == 0 ? '?' : '&').Append(name).Append('=').Append(Uri.EscapeDataString(value));
        }
        return "https://" + ServiceSettings.SupportDomain + "/support/" + page + query;
    }

    private static void Open(string page, params (string Name, string Value)[] arguments)
    {
        if (ServiceSettings.SupportDomain.Length == 0)
        {
            Log.Warning("support: no \"{0}\" in this build's settings; the support page cannot open", ServiceSettings.SupportDomainKey);
            return;
        }
        var address = PageAddress(page, arguments);
        Application.OpenURL(address, ServiceSettings.Scrub(address));
    }
}

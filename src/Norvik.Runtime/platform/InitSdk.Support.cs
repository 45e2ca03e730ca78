namespace Norvik;

/// <summary>Customer support and crash reporting, as the scripts reach them through the facade.</summary>
public sealed partial class InitSdk
{
#pragma warning disable CA2211, IDE1006 // script-readable state of the facade, under the name the scripts know
    /// <summary>The support entrance that the FAQ and conversation pages open at.</summary>
    public static string aiHelpEntranceId = "E002";
#pragma warning restore CA2211, IDE1006

    public static void SetAIHelpLan(string lan)
    {
        Log.Info("==================AIHelp:Language================");
        SupportDesk.SetLanguage(lan);
    }

    public static void SetCustomerInfo(string userName, string userId, string serverId, string vipTag)
    {
        Log.Info("==================AIHelp:SetCustomerInfo================");
        SupportDesk.SetCustomer(userName, userId, serverId, vipTag);
    }

    public static void ShowFAQs(string userName, string userId, string serverId, string welcome)
    {
        Log.Info("==================AIHelp:FAQs================");
        SupportDesk.OpenEntrance(aiHelpEntranceId, welcome);
    }

    public static void ShowConversation(string userId, string serverId, string welcome)
    {
        Log.Info("==================AIHelp:ShowConversation================");
        SupportDesk.OpenEntrance(aiHelpEntranceId, welcome);
    }

    public static void ShowConversationNew(string entranceId, string welcome)
    {
        Log.Info("==================AIHelp:ShowConversationNew================");
        SupportDesk.OpenEntrance(entranceId, welcome);
    }

    public static void ShowEntranceFAQ(string EntranceId)
    {
        Log.Info("==================AIHelp:ShowEntranceFAQ================");
        SupportDesk.OpenEntrance(EntranceId, "");
    }

    public static void ShowSingleFAQ(string userName, string userId, string serverId, string faqID, string welcome)
    {
        Log.Info("==================AIHelp:SingleFAQs================");
        SupportDesk.OpenFaq(faqID, welcome);
    }

    public static void ShowFAQSection(string userName, string userId, string serverId, string sectionID, string welcome) =>
        Log.Info("==================AIHelp:FAQSection================");

    /// <summary>The publisher SDK's own chat module, at an entry.</summary>
    public static void JumpToMoudle(string entryCode)
    {
        Log.Info("0==================Initsdk:JumpToMoudle ================>" + entryCode);
        Sdk.JumpToMoudle(entryCode);
    }

    /// <summary>Asks for the number of unread support messages; it arrives as the dispatcher's "OnUnReadMessage".</summary>
    public static void QueryUnreadMessageNumber()
    {
        Log.Info("==================Initsdk:QueryUnreadMessageNumber================");
        Sdk.queryUnreadMessageNumber();
    }

    /// <summary>The crash service's user and version on the native side; production stages only.</summary>
    public static void InitBuglyInfo(string userId, string appVersion)
    {
        if (!GateConfig.IsProduction())
            return;
        Log.Info("==================Bugly:InitBuglyInfo================");
        CallActivity("initBuglyInfo", userId, appVersion);
    }

    static partial void InitSupportSdk() => SupportDesk.Start(SdkSettings.Current);

    /// <summary>Ends the process with a fatal-error crash, recorded by the crash reporter when it is on.</summary>
    public static void ForceCrash() => BuglyTool.Instance.ForceCrash();
}

/*
 * Passes account operations from the scripts to the publisher SDK singleton: login, binding,
 * identity queries, role updates and phone verification. Most methods are one-step forwards that
 * hold no state here. Operations such as login return nothing, so their outcome has to come
 * through the SDK's listener, while the binding and id queries return the SDK's value directly.
 * Login alone does extra work first, sending analytics that in the Taiwan stages read the
 * advertising id through GetAdId.
 */
using Norvik.Engine;

namespace Norvik;

#pragma warning disable CA1707, IDE1006 // the operation and parameter names are those the scripts know

public sealed partial class InitSdk
{
    /// <summary>Logs in through the SDK's channel, after the login-start funnel; the answer arrives at the dispatcher.</summary>
    public static void Login(string channel)
    {
        // Runs synchronously before the SDK call, so the start of the funnel is reported even when
        // the login then fails. An exception raised in it would leave Sdk.login uncalled.
        LoginBeginFunnel();
        Sdk.login(channel);
    }

    public static void LoginNewAccount() => Sdk.loginNewAccount();
    public static void VerifyAccount(string channel) => Sdk.verifyAccount(channel);
    public static void EnterGame(string channel) => Sdk.enterGame(channel);
    public static void DeleteAccount() => Sdk.deleteAccount();
    public static void Bind(string channel) => Sdk.bind(channel);
    public static void Unbind(string channel) => Sdk.unbind(channel);
    public static bool IsBindVK() => Sdk.isBindVK();
    public static bool IsBindGoogle() => Sdk.isBindGoogle();
    public static bool IsBindGpg() => Sdk.isBindGPG();
    public static bool IsBindFacebook() => Sdk.isBindFacebook();
    public static bool IsBindThird(string channel) => Sdk.isBindThird(channel);
    public static string UserId() => Sdk.userId();
    public static string GetDeviceId() => Sdk.getDeviceId();
    public static string GetAppsflyID() => Sdk.getAppsflyerID();
    public static string GetOpenAppUrl() => Sdk.getOpenAppUrl();

    /// <summary>The SDK's advertising id; any failure of the native call yields "".</summary>
    public static string GetAdId()
    {
        // In the Taiwan stages the login funnel calls this while building its Adjust type 1
        // parameters. Without the catch, a failing id lookup would stop Login before it reached
        // the SDK.
        try
        {
            return Sdk.getAdId();
        }
        catch (Exception e)
        {
            Log.Warning("GetAdId: " + e.Message);
            return "";
        }
    }

    public static void UpdateCustomUserInfo(string languageCode, string sdkAccountId, string cpAccountId, string playerId, string serverId, string nickName, string headBase64)
    {
        Log.Info("==================Initsdk:UpdateCustomUserInfo ================>");
        // The scripts supply seven values; the device identifier is added here as the eighth.
        Sdk.UpdateRoleInfo(languageCode, sdkAccountId, cpAccountId, playerId, serverId, nickName, headBase64, DeviceInfo.UniqueIdentifier);
    }

    /// <summary>Opens the regional publisher's phone verification for the account (host and key are build settings).</summary>
    public static void StartAuthRealName(string accId) => Sdk.StartAuthRealName(PhoneVerifyUrl(accId));

    /// <summary>The phone-verification page address for an account id.</summary>
    public static string PhoneVerifyUrl(string accId) =>
        SdkSettings.Current.PhoneVerifyHost + "/v1/verify_phone?api_key=" + SdkSettings.Current.PhoneVerifyApiKey + "&copub_user_id&game_user_id=" + accId;

    public static void LdLogin()
    {
        Log.Info("LdLogin  =====");
        Sdk.LdLogin();
    }

    public static void LdReportCpLogin(string userId)
    {
        Log.Info("LdReportCpLogin  ==>" + userId);
        Sdk.LdReportCpLogin(userId);
    }

    public static void LdUpdateRoleInfo(string server_id, string server_name, string role_id, string role_name, string role_type, string level, string money, string partyname, int powerNum, int vipLevel)
    {
        Log.Info("LdUpdateRoleInfo =====");
        // Arguments go by position: eight strings, then powerNum and vipLevel. Two swapped strings
        // would still compile.
        Sdk.LdUpdateRoleInfo(server_id, server_name, role_id, role_name, role_type, level, money, partyname, powerNum, vipLevel);
    }

    public static void requestIDFA()
    {
        Log.Info("---------requestIDFA--------");
        Sdk.requestIDFA();
    }
}

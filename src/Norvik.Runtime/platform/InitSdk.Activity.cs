/*
 * Forwards login, reporting, recharge, binding and permission requests to methods of the current
 * activity, chosen by name at run time. Every request goes through CallActivity, which uses the
 * activity cached by the facade and throws InvalidOperationException when there is none. Nothing
 * is returned to the caller.
 */
namespace Norvik;

#pragma warning disable CA1707, IDE1006 // the operation and parameter names are those the scripts know

public sealed partial class InitSdk
{
    public static void AutoLogin() => CallActivity("autoLogin");
    public static void GusetLogin() => CallActivity("gusetLogin");
    public static void SqSDKLogin(string type) => CallActivity("sqSDKLogin", type);
    public static void StartSDKLoginView() => CallActivity("startSDKLoginView");
    public static void ExitLogin() => CallActivity("exitLogin");
    public static void RequestSDKUserProfile() => CallActivity("requestSDKUserProfile");
    public static void ReportServerCode(string serverId, string roleId, string roleName) => CallActivity("reportServerCode", serverId, roleId, roleName);
    public static void ReportRoleLevel(string level) => CallActivity("reportRoleLevel", level);

    /// <summary>
    /// The seven values reach the activity in exactly this order, all as strings.
    /// </summary>
    public static void RequestSDKRcharge(string roleId, string roleName, string roleLevel, string serverId, string productId, string orderId, string expand) =>
        CallActivity("requestSDKRcharge", roleId, roleName, roleLevel, serverId, productId, orderId, expand);

    public static void BindPlatform(string type) => CallActivity("BindPlatform", type);
    public static void UnbindPlatform(string type) => CallActivity("UnbindPlatform", type);

    /// <summary>Asks whether storage may be read; the answer arrives at the dispatcher ("CheckPermission").</summary>
    public static void CheckStoragePermission() => CallActivity("canAccessStorage");
    public static void RequestStorage() => CallActivity("requestStorage");
    public static void CheckCameraPermission() => CallActivity("canAccessCamera");

    /// <summary>Asks the store channel, only in the Flexion stages; the answer arrives at the dispatcher ("OnGetChannel").</summary>
    public static void GetChannel()
    {
        // The stage comes from GateConfig here, not from the Stage field. The match is
        // case-sensitive, and in other stages no call is made, so no answer follows.
        if (GateConfig.GetStage().Contains("Flexion", StringComparison.Ordinal))
            CallActivity("getChannel");
    }

    /// <summary>
    /// The compiler cannot check method against the activity, so keep each string's spelling and
    /// casing. Without further arguments, args is an empty array, not null. The debug line is
    /// written only after the call returns.
    /// </summary>
    private static void CallActivity(string method, params object?[] args)
    {
        Activity.Call(method, args);
        Log.Debug("InitSdk: activity " + method);
    }
}

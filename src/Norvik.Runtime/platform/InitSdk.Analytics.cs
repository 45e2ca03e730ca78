using System.Globalization;
using System.Text.Json.Nodes;
using Norvik.Engine;
using Norvik.Lua;

namespace Norvik;

#pragma warning disable CA1707, IDE1006 // the operation and parameter names are those the scripts know

/// <summary>
/// Analytics through the SDK's channels (attribution, Firebase, TT, Adjust), the Huawei store's events
/// on the activity, and the game-event report to the gate. Adjust sends only in the Taiwan stages.
/// </summary>
public sealed partial class InitSdk
{
    public const string LoginProcessEvent = "login_process";

    public static void AFEvent(string eventName, string key, string values)
    {
        Log.Info("AFEvent: " + eventName + " key: " + key + " value: " + values);
        Sdk.trackEvent(eventName, key, values);
    }

    /// <summary>An attribution event with the cached attribute {"device_id": ...}, built on first use.</summary>
    public static void AfEventMore(string eventname)
    {
        if (string.IsNullOrEmpty(afeventmoreattribute))
            afeventmoreattribute = new JsonObject { ["device_id"] = DeviceInfo.UniqueIdentifier }.ToJsonString();
        AFEventMoreAttribute(eventname, afeventmoreattribute);
    }

    public static void AFEventMoreAttribute(string eventName, string eventstr)
    {
        Log.Info("AFEvent: " + eventName + " eventstr: " + eventstr);
        Sdk.trackEventMoreAttribute(eventName, eventstr);
    }

    public static void FirebaseEvent(string eventName, string key, string values)
    {
        Log.Info("FirebaseEvent: " + eventName + " key: " + key + " value: " + values);
        Sdk.firebaseEvent(eventName, key, values);
    }

    public static void FirebaseEventMoreAttribute(string eventName, string eventstr)
    {
        Log.Info("FirebaseEvent: " + eventName + " eventstr: " + eventstr);
        Sdk.firebaseEventMoreAttribute(eventName, eventstr);
    }

    /// <summary>An attribution event (aftype 2: with the device attribute; 1: with key and values; other: none), then always the Firebase event.</summary>
    public static void AFEventAndFirebaseEvent(string eventName, string key, string values, int aftype)
    {
        if (aftype == 2)
            AfEventMore(eventName);
        else if (aftype == 1)
            AFEvent(eventName, key, values);
        FirebaseEvent(eventName, key, values);
    }

    /// <summary>A step of the "login_process" funnel, with the failure's address, parameters, code and description.</summary>
    public static void AFNetErrorEvent(string step, string roleid, string serverid, string accountid,
        string failed_url, string failed_url_parameter, string failed_code, string failed_description)
    {
        var attribute = new JsonObject
        {
            ["role_id"] = roleid,
            ["user_sever_id"] = serverid,
            ["account_id"] = accountid,
            ["device_id"] = DeviceInfo.UniqueIdentifier,
            ["device_os"] = Util.GetDeviceOS().ToUpperInvariant(),
            ["step"] = step,
            ["failed_url"] = failed_url,
            ["failed_url_parameter"] = failed_url_parameter,
            ["failed_code"] = failed_code,
            ["failed_description"] = failed_description,
        };
        AFEventMoreAttribute(LoginProcessEvent, attribute.ToJsonString());
    }

    public static void TrackTTEvent(string eventName, string eventParams)
    {
        Log.Info("trackTTEvent: " + eventName + " eventstr: " + eventParams);
        Sdk.trackTTEvent(eventName, eventParams);
    }

    /// <summary>The Android or iOS token of an event in the token table; "" for an event the table lacks.</summary>
    public static string GetAdjustToken(string eventName, bool isAndroid) =>
        AdjustTable?["adjust"]?[eventName]?[isAndroid ? "android_token" : "ios_token"]?.GetValue<string>() ?? "";

    /// <summary>An Adjust event (Taiwan stages only) with the parameters of its type: 1 device and ad ids, 2 account, 3 account and role, else none.</summary>
    public static void AddAdjustEvent(string eventToken, int eventType, string account_id, string role_id)
    {
        if (!IsAdjustStage())
            return;
        string parameters = eventType switch
        {
            1 => new JsonObject { ["device_id"] = Util.GetDeviceId(), ["advertising_id"] = GetAdId() }.ToJsonString(),
            2 => new JsonObject { ["account_id"] = account_id }.ToJsonString(),
            3 => new JsonObject { ["account_id"] = account_id, ["role_id"] = role_id }.ToJsonString(),
            _ => "",
        };
        Sdk.AdJustEvent(eventToken, parameters);
        Log.Info("AddAdjustEvent token: {0} type: {1} params: {2}", eventToken ?? "null", eventType, parameters);
    }

    /// <summary>An Adjust purchase (Taiwan stages only) with revenue, product, currency and order.</summary>
    public static void AddAdJustPurchaseEvent(string eventToken, string cp_product_id, string orderId, string currencyCode, double price)
    {
        if (!IsAdjustStage())
            return;
        var parameters = new JsonObject
        {
            ["af_revenue"] = price,
            ["af_content_id"] = cp_product_id,
            ["af_currency"] = currencyCode,
            ["af_order_id"] = orderId,
        }.ToJsonString();
        Sdk.AdJustPurchase(eventToken, parameters, price, currencyCode, orderId);
        Log.Info("AddAdJustPurchaseEvent token: {0} params: {1} product: {2} price: {3} currency: {4} order: {5}",
            eventToken ?? "null", parameters, cp_product_id ?? "null", price.ToString(CultureInfo.InvariantCulture), currencyCode ?? "null", orderId ?? "null");
    }

    public static void huaweiReportEvent(string eventName, string paramStr)
    {
        Log.Info("huaweiReportEvent");
        Activity.Call("ReportHwEvent", eventName, paramStr);
    }

    /// <summary>Raised with each game event as it is posted (event, key, value): the debugger's and the tests' view of the funnel.</summary>
    [LuaHidden]
    public static event Action<string, string, string>? GameEventReported;

    /// <summary>Reports a game event to the gate's "/auth/reportevent"; the answer is ignored and nothing is retried.</summary>
    public static void TrackGameEvent(string eventName, string key, string value, string player_id, string server_id)
    {
        GameEventReported?.Invoke(eventName, key, value);
        var gate = GateConfig.GateUrl();
        if (string.IsNullOrEmpty(gate))
        {
            Log.Info("Report Event: " + eventName + " not sent: no gate configured");
            return;
        }
        var network = NetworkManager.Instance;
        if (network == null)
        {
            Log.Warning("Report Event: " + eventName + " not sent: no network manager");
            return;
        }
        var body = new JsonObject
        {
            ["device_id"] = DeviceInfo.UniqueIdentifier,
            ["app_version"] = LocalVersion,
            ["pkg_version"] = PkgVersion,
            ["player_id"] = player_id,
            ["server_id"] = server_id,
            ["event"] = eventName,
            ["key"] = key,
            ["value"] = value,
        };
        network.PostJson(gate + "/auth/reportevent", body.ToJsonString(), (_, _) => Log.Info("Report Event: " + eventName), 5);
    }

    /// <summary>The login-start funnel: attribution with the device attribute, the funnel step, Firebase "login", Adjust type 1.</summary>
    private static void LoginBeginFunnel()
    {
        AfEventMore("login_sdk_begin");
        AFNetErrorEvent("1_login_sdk_begin", "", "", "", "", "", "", "");
        FirebaseEvent("login", "", "");
        AddAdjustEvent(GetAdjustToken("login_sdk_begin", Util.GetPlatformStr() == "ANDROID"), 1, "", "");
    }

    private static bool IsAdjustStage()
    {
        ReadStageFile();
        return Stage is "release_tw" or "production_tw";
    }
}

using System.Collections.Concurrent;
using System.Globalization;
using Norvik;
using Norvik.Engine;

namespace norviksdk;

/// <summary>
/// The desktop build's stand-in for the activity and the publisher's SDK behind it. It takes every
/// named call; typed calls answer at once, and the operations a phone answers later (start-up, login,
/// binding, payment, product queries, ads, permissions) are answered after the chosen delay, as the
/// native SDK does: a method name with at most one text, sent by name to the listener's scene object
/// (delivered on the main thread). Outcomes come from <see cref="IOutcomeSource"/>; analytics calls go
/// to the development server's event store.
/// </summary>
public sealed partial class DesktopActivity(IOutcomeSource outcomes, AnalyticsForwarder? analytics = null) : IActivity
{
    private readonly ConcurrentDictionary<string, bool> _bound = new(StringComparer.Ordinal);
    /// <summary>The scene object the answers go to, as the SDK was told by "setReceiverObjectName".</summary>
    private volatile string? _receiver;
    private volatile string _account = "";
    private volatile bool _adLoaded;

    public void Call(string methodName, params object?[] args)
    {
        Log.Debug("desktop SDK: " + Describe(methodName, args));
        if (AnalyticsChannel(methodName) is { } channel)
        {
            ForwardAnalytics(channel, args);
            return;
        }
        switch (methodName)
        {
            case "setReceiverObjectName":
                _receiver = Text(args, 0);
                break;
            case "jumpToEntry":
                // The SDK's chat module is the support service's pages here.
                SupportDesk.OpenEntrance(Text(args, 0), "");
                break;
            case "queryUnreadMessageNumber":
                // The support pages keep their conversations in the browser: nothing waits unread in the game.
                Send(new Reply(nameof(NorvikSDKEventHandler.norUnReadMessage), "0"));
                break;
            default:
                Answer(methodName, args);
                break;
        }
    }

    public T Call<T>(string methodName, params object?[] args)
    {
        Log.Debug("desktop SDK: " + Describe(methodName, args));
        object result = methodName switch
        {
            "getUserId" => _account,
            "getDeviceID" => DeviceInfo.UniqueIdentifier,
            "getAdId" => Application.AdvertisingIdentifier,
            "getAppsFlyerId" => "desktop-" + DeviceInfo.UniqueIdentifier[..8],
            "requestDeviceManuf" => "Norvik",
            "requestDeviceModel" => DeviceInfo.Model,
            "requestDeviceLanguage" => CultureInfo.CurrentUICulture.TwoLetterISOLanguageName,
            "getSDKVersion" => "desktop-1",
            "getOpenByUrl" => "",
            "getConfigValue" => "",
            "isWindowsPlatForm" => false,
            "requestIsBindFaceBook" => _bound.ContainsKey(NorvikSDK.FACEBOOK),
            "requestIsBindGoogle" => _bound.ContainsKey(NorvikSDK.GOOGLE),
            "requestIsBindGPG" => _bound.ContainsKey(NorvikSDK.GPG),
            "requestIsBindVK" => _bound.ContainsKey(NorvikSDK.VK),
            "requestIsBind" => _bound.ContainsKey(Text(args, 0)),
            "isReady" => _adLoaded,
            "copy" => true,
            _ => typeof(T) == typeof(bool) ? false : "",
        };
        return (T)result;
    }

    public string GetLocaleCountry()
    {
        var country = RegionInfo.CurrentRegion.TwoLetterISORegionName;
        return country == "IV" ? "" : country;
    }

    /// <summary>The analytics channel of a method, or null when it is not an analytics call.</summary>
    private static string? AnalyticsChannel(string methodName) => methodName switch
    {
        "trackEvent" => "attribution",
        "requestFireBaseEvent" => "firebase",
        "norTrackTTEvent" => "tt",
        "adjustEvent" or "ajPurchase" => "adjust",
        "ReportHwEvent" => "huawei",
        "reportEventData" => "data",
        _ => null,
    };

    private void ForwardAnalytics(string channel, object?[] args)
    {
        // (event, key, value) or (event, attributes): the attributes stand as the value.
        string key = args.Length > 2 ? Text(args, 1) : "";
        string value = args.Length > 2 ? string.Join(",", args.Skip(2).Select(Show)) : Text(args, 1);
        analytics?.Forward(new AnalyticsEvent(channel, Text(args, 0), key, value, DeviceInfo.UniqueIdentifier));
    }

    /// <summary>The call as logs show it, with the build's secrets masked.</summary>
    private static string Describe(string methodName, object?[] args) =>
        SdkSettings.Current.Redact(methodName + "(" + string.Join(", ", args.Select(Show)) + ")");

    private static string Show(object? value) => value switch
    {
        null => "",
        bool flag => flag ? "true" : "false",
        IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private static string Text(object?[] args, int index) => index < args.Length ? Show(args[index]) : "";
}

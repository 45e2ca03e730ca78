/*
 * Turns the native SDK's answers into log lines, login analytics and script events. Most handlers
 * pass their text to HeaderAndRaise or Traced, which log it and call Raise on the matching slot of
 * _events; those without a text, or with extra work, do these steps themselves. Calls come in
 * directly by method name, or through NorNativeBack, which looks up a public method taking one
 * string and hands it the whole JSON text. Renaming a handler or changing its parameters therefore
 * breaks callers the compiler can't see.
 */
using System.Text.Json.Nodes;
using Norvik.Engine;

namespace Norvik;

#pragma warning disable CA1707, IDE1006 // the handler names are those the native SDK calls by name

public sealed partial class NorvikSDKEventHandler
{
    /// <summary>
    /// Takes no argument, so NorNativeBack can't reach it, as that looks only for methods with one
    /// string. Subscribers get a fixed text.
    /// </summary>
    public override void onInitSuccess()
    {
        Header("Init Success!");
        Raise(PlatformEvent.OnInitSuccess, "Init Succeess!", "OnInitSuccess注册失败！");
    }

    /// <summary>
    /// Only logged: PlatformEvent slots are left alone, so scripts hear nothing of a failed start
    /// from here.
    /// </summary>
    public override void onInitFailed() => Header("Init Failed!");

    /// <summary>Login success: the funnel's end step, then the advertising id (asked only when someone listens) and the event.</summary>
    public override void onLoginSuccess(string msg)
    {
        Header("Login Success!");
        Log.Info(msg);
        // Both analytics calls come before the subscriber check, so a login counts in the funnel
        // even when no script listens.
        InitSdk.AFNetErrorEvent("10_login_sdk_end", "", "", "", "", "", "", "");
        InitSdk.AddAdjustEvent(InitSdk.GetAdjustToken("login_sdk_end", Util.GetPlatformStr() == "ANDROID"), 0, "", "");
        // Checked before the id request rather than left to the final Raise, because without a
        // login listener the request must not start.
        if (!HasSubscriber(PlatformEvent.OnLoginSuccess))
        {
            Log.Warning("OnLoginSuccess注册失败！");
            return;
        }
        // The id comes through a callback, so the login event below doesn't wait for it. Scripts
        // must not count on having the id when OnLoginSuccess fires.
        Application.RequestAdvertisingIdentifierAsync((identifier, _, _) =>
        {
            Log.Info("======##################==============ADID是：" + identifier);
            Raise(PlatformEvent.OnReceiveAdId, identifier, "OnReceiveAdId注册失败！");
        });
        // No warning text is needed, as the missing subscriber was reported above. If the last one
        // unsubscribes in between, the call is silent.
        Raise(PlatformEvent.OnLoginSuccess, msg, null);
    }

    public override void onLoginFailed(string errMsg)
    {
        Header("Login Failed!");
        Log.Info(errMsg);
        InitSdk.AFNetErrorEvent("5_login_sdk_fail", "", "", "", "", "", "", "");
        Raise(PlatformEvent.OnLoginFailed, errMsg, "OnLoginFailed注册失败！");
    }

    /// <summary>
    /// Reports the same funnel step as onLoginFailed, so analytics count a cancelled login as a
    /// failed one; only the events tell them apart.
    /// </summary>
    public override void cancelLogin()
    {
        Header("Login Cancel!");
        InitSdk.AFNetErrorEvent("5_login_sdk_fail", "", "", "", "", "", "", "");
        Raise(PlatformEvent.OnLoginCancle, "OnLoginCancle注册失败！");
    }

    public override void onBindSuccess(string msg) => HeaderAndRaise("Bind Success!", msg, PlatformEvent.OnBindSuccess, "OnBindSuccess注册失败！");
    public override void onBindFailed(string msg) => HeaderAndRaise("Bind Failed!", msg, PlatformEvent.OnBindFailed, "OnBindFailed注册失败！");

    public override void onBindCancel()
    {
        Header("Bind Cancel!");
        Raise(PlatformEvent.OnBindCancle, "OnBindCancle注册失败！");
    }

    public override void unBindFailed(string msg) => HeaderAndRaise("UnBind Failed!", msg, PlatformEvent.OnUnbindFailed, "OnUnbindFailed注册失败！");
    public override void unBindSuccess(string msg) => HeaderAndRaise("UnBind Success!", msg, PlatformEvent.OnUnbindSuccess, "OnUnbindSuccess注册失败！");

    public override void unBindCancel()
    {
        Header("Unbind Cancel!");
        Raise(PlatformEvent.OnUnbindCancle, "OnUnbindCancle注册失败！");
    }

    public override void onPaySuccess(string payResult) => HeaderAndRaise("Pay Success!", payResult, PlatformEvent.OnPaySuccess, "OnPaySuccess注册失败！");
    public override void onPayFailed(string payResult) => HeaderAndRaise("Pay Failed!", payResult, PlatformEvent.OnPayFailed, "OnPayFailed注册失败！");

    public override void onPayCancel()
    {
        Header("Pay Cancel!");
        // The empty text selects the Raise overload for Action<string>. Without it the call would
        // still compile, but would look for an Action, find none and log the warning despite
        // subscribers.
        Raise(PlatformEvent.OnPayCancel, "", "OnPayCancel注册失败！");
    }

    public override void onSkuSuccess(string skuDetail) => HeaderAndRaise("Sku Success!", skuDetail, PlatformEvent.OnSkuSuccess, "OnSkuSuccess注册失败！");
    public override void onSkuFailed(string msg) => HeaderAndRaise("SkuSuccess Failed!", msg, PlatformEvent.OnSkuFailed, "OnSkuFailed注册失败！");
    public override void onLd_SkuSuccess(string result) => HeaderAndRaise("onLd_SkuSuccess!", result, PlatformEvent.OnLdSkuSuccess, "onLd_SkuSuccess注册失败！");
    public override void onLd_SkuFailed(string result) => HeaderAndRaise("onLd_SkuFailed Failed!", result, PlatformEvent.OnLdSkuFailed, "onLd_SkuFailed注册失败！");
    public override void onLD_PaySuccess(string result) => HeaderAndRaise("onLD_PaySuccess!", result, PlatformEvent.OnLdPaySuccess, "onLD_PaySuccess注册失败！");
    public override void onLD_PayFailed(string result) => HeaderAndRaise("onLD_PayFailed!", result, PlatformEvent.OnLdPayFailed, "onLD_PayFailed注册失败！");
    public override void onLD_PayCancel(string result) => HeaderAndRaise("onLD_PayCancel!", result, PlatformEvent.OnLdPayCancel, "onLD_PayCancel注册失败！");

    /// <summary>The push token goes to the customer-support SDK (platform Firebase); no event.</summary>
    public override void fireBaseMsgToken(string msg) => SetSupportPushToken(msg);

    /// <summary>Hands a push token to the customer-support SDK; implemented where that SDK is.</summary>
    static partial void SetSupportPushToken(string token);

    public override void onRewardAdLoadStateChanged(string msg) =>
        HeaderAndRaise("RewardAdLoadStateChanged!", msg, PlatformEvent.OnRewardAdLoadStateChanged, "OnRewardAdLoadStateChanged注册失败！");

    public override void onRewardAdPlayStateChanged(string msg) =>
        HeaderAndRaise("RewardAdPlayStateChanged!", msg, PlatformEvent.OnRewardAdPlayStateChanged, "OnRewardAdPlayStateChanged注册失败！");

    /// <summary>
    /// Passing null for the warning means a result without a subscriber leaves only the traced line
    /// in the log.
    /// </summary>
    public override void verifyResult(string result) => Traced("VerifyResult", result, PlatformEvent.OnVerifyResult, null);

    public override void verifyCancel(string msg)
    {
        Log.Info("========NorvikSDKEvent:verifyCancel========");
        Raise(PlatformEvent.OnVerifyCancel, "OnVerifyCancel注册失败！");
    }

    /// <summary>The head picture: the text of member "data" of the JSON answer (an object or array as its JSON text).</summary>
    public override void simpleHead(string imageResource)
    {
        // {"data":"abc"} gives abc, {"data":5} gives 5 and {"data":{"a":1}} gives {"a":1}. A
        // missing or null member, or an answer that isn't an object, gives an empty text. Text
        // that isn't JSON makes Parse throw, and no event is raised.
        string data = (JsonNode.Parse(imageResource) as JsonObject)?["data"] switch
        {
            JsonValue value when value.TryGetValue(out string? text) => text,
            null => "",
            var node => node.ToJsonString(),
        };
        Traced("SimpleHead", data, PlatformEvent.OnSimpleHeadReceive, "onSimpleHeadReceive注册失败！");
    }

    public override void bindInfo(string bindinfo) => Log.Info("========NorvikSDKEvent:bindInfo:========" + bindinfo);

    /// <summary>
    /// The SDK passes no detail here, so subscribers get a fixed text and the event itself is the
    /// news.
    /// </summary>
    public override void deleteAccountResult()
    {
        Header("Delete Account Success!");
        Raise(PlatformEvent.OnDeleteAccountResult, "Delete Account  Succeess!", "OnDeleteAccountResult注册失败！");
    }

    public override void closeAuthRealNameUrl(string result)
    {
        Header("OnCloseAuthRealName Success!");
        Raise(PlatformEvent.OnCloseAuthRealName, result, "OnCloseAuthRealName注册失败！");
    }

    /// <summary>
    /// Not an override of the listener base, so it is reached by its name; keep it public with one
    /// string parameter.
    /// </summary>
    public void norUnReadMessage(string msg)
    {
        Header("OnUnReadMessage!");
        Raise(PlatformEvent.OnUnReadMessage, msg, "OnUnReadMessage注册失败！");
    }

    public override void onNorSubFailed(string result) => HeaderAndRaise("OnNorSubFailed Failed!", result, PlatformEvent.OnNorSubFailed, "OnNorSubFailed注册失败！");
    public override void onNorSubSuccess(string result) => HeaderAndRaise("OnNorSubSuccess!", result, PlatformEvent.OnNorSubSuccess, "OnNorSubSuccess注册失败！");
    public override void dma_auth_result(string result) => HeaderAndRaise("dma_auth_result!", result, PlatformEvent.OnDmaAuthResult, "OnDmaAuthResult注册失败！");
    public override void onNorReceiveIDFA(string result) => HeaderAndRaise("onNorReceiveIDFA!", result, PlatformEvent.OnNorReceiveIDFA, "OnNorReceiveIDFA！");

    public override void onSaveScoreToGameCenterSuccess(string result) => Log.Info("onSaveScoreToGameCenterSuccess 成功！");
    public override void onSaveScoreToGameCenterFail(string result) => Log.Info("onSaveScoreToGameCenterFail 失败！");
    public override void onSaveAchievmentToGameCenterSuccess(string result) => Log.Info("onSaveAchievmentToGameCenterSuccess 成功！");
    public override void onSaveAchievmentToGameCenterFail(string result) => Log.Info("onSaveAchievmentToGameCenterFail 失败！");

    /// <summary>
    /// The answer stays text and isn't turned into a bool here; subscribers must interpret it
    /// themselves.
    /// </summary>
    public void CheckPermission(string hasPermission) => Traced("CheckPermission", hasPermission, PlatformEvent.OnCheckPermission, "OnCheckPermission注册失败！");

    public void CheckCameraPermission(string hasPermission) => Traced("CheckCameraPermission", hasPermission, PlatformEvent.OnCheckCameraPermission, "OnCheckCameraPermission注册失败！");

    public void PermissionRequestSuccess(string type) => Traced("PermissionRequestSuccess", type, PlatformEvent.OnRequestPermissionSuccess, "OnRequestPermissionSuccess注册失败！");

    public void PermissionRequestFail(string type) => Traced("PermissionRequestFail", type, PlatformEvent.OnRequestPermissionFail, "OnRequestPermissionFail注册失败！");

    public void NewMessageArrived(string s) => Traced("NewMessageArrived", s, PlatformEvent.OnReceiveNewCSMessage, null);

    public void OnFireBaseTokenReceived(string token)
    {
        Log.Info("========NorvikSDKEvent:FirebaseMsgTokenReceived:========" + token);
        // Customer support gets the token first, whether or not a script subscribes to the event
        // raised next.
        fireBaseMsgToken(token);
        Raise(PlatformEvent.OnFireBaseMsgTokenReceive, token, "OnFireBaseMsgTokenReceive注册失败！");
    }

    public void OnGetChannel(string channel)
    {
        Log.Info("Got Channel: " + channel);
        // Stored before the event so that a subscriber reading GetStoreChannel already sees this
        // channel. It is kept even when nobody listens.
        InitSdk.storeChannel = channel;
        Raise(PlatformEvent.OnGetChannelSuccess, channel, null);
    }

    public void onNorCheckOrderResult(string msg)
    {
        Header("onNorCheckOrderResult!");
        Raise(PlatformEvent.OnNorCheckOrderResult, msg, "OnNorCheckOrderResult注册失败！");
    }

    public override void OnStorefrontInfoResult(string result)
    {
        Header("OnStorefrontInfoResult!");
        Raise(PlatformEvent.OnGetStorefrontInfoResult, result, "OnGetStorefrontInfoResult注册失败！");
    }

    /// <summary>Logs the call's name with its text on one line and raises the event.</summary>
    private void Traced(string name, string text, PlatformEvent e, string? whenNone)
    {
        Log.Info("========NorvikSDKEvent:" + name + ":========" + text);
        Raise(e, text, whenNone);
    }

    /// <summary>
    /// Writes the header and the text as two log lines before raising, so the answer is on record
    /// even if a callback throws. Unlike Traced it requires a warning text, so a missing subscriber
    /// is reported.
    /// </summary>
    private void HeaderAndRaise(string header, string text, PlatformEvent e, string whenNone)
    {
        Header(header);
        Log.Info(text);
        Raise(e, text, whenNone);
    }
}

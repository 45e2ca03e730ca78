/*
 * Exposes the platform answers as C# events without giving them fields of their own. Each accessor
 * pair passes the callback to Subscribe or Unsubscribe with one PlatformEvent value, which picks
 * the slot in the shared _events array where the combined delegate lives. The handlers later fire
 * that slot through Raise, and UnRegisterAllDelegate empties the whole array at once. The delegate
 * type declared here must fit the Raise overload its handler uses: the overload with a text only
 * matches Action<string>, the one without only Action, and a mismatch is treated as if nobody had
 * subscribed.
 */
namespace Norvik;

public sealed partial class NorvikSDKEventHandler
{
    /// <summary>
    /// Adding goes through Delegate.Combine, so the same callback added twice runs twice, and one
    /// removal takes away only its last occurrence. Removing the last callback leaves null in the
    /// slot, which Raise takes as no subscriber.
    /// </summary>
    public event Action<string>? OnInitSuccess { add => Subscribe(PlatformEvent.OnInitSuccess, value); remove => Unsubscribe(PlatformEvent.OnInitSuccess, value); }
    /// <summary>
    /// A subscriber here also switches on the advertising id request: onLoginSuccess returns early
    /// when this slot is empty, so OnReceiveAdId stays silent too.
    /// </summary>
    public event Action<string>? OnLoginSuccess { add => Subscribe(PlatformEvent.OnLoginSuccess, value); remove => Unsubscribe(PlatformEvent.OnLoginSuccess, value); }
    public event Action<string>? OnLoginFailed { add => Subscribe(PlatformEvent.OnLoginFailed, value); remove => Unsubscribe(PlatformEvent.OnLoginFailed, value); }
    /// <summary>
    /// Carries no text, so cancelLogin raises it through the two-argument Raise. Changing it to
    /// Action&lt;string&gt; means changing that call as well.
    /// </summary>
    public event Action? OnLoginCancle { add => Subscribe(PlatformEvent.OnLoginCancle, value); remove => Unsubscribe(PlatformEvent.OnLoginCancle, value); }
    public event Action<string>? OnBindSuccess { add => Subscribe(PlatformEvent.OnBindSuccess, value); remove => Unsubscribe(PlatformEvent.OnBindSuccess, value); }
    public event Action<string>? OnBindFailed { add => Subscribe(PlatformEvent.OnBindFailed, value); remove => Unsubscribe(PlatformEvent.OnBindFailed, value); }
    public event Action? OnBindCancle { add => Subscribe(PlatformEvent.OnBindCancle, value); remove => Unsubscribe(PlatformEvent.OnBindCancle, value); }
    public event Action<string>? OnUnbindSuccess { add => Subscribe(PlatformEvent.OnUnbindSuccess, value); remove => Unsubscribe(PlatformEvent.OnUnbindSuccess, value); }
    public event Action? OnUnbindCancle { add => Subscribe(PlatformEvent.OnUnbindCancle, value); remove => Unsubscribe(PlatformEvent.OnUnbindCancle, value); }
    public event Action<string>? OnUnbindFailed { add => Subscribe(PlatformEvent.OnUnbindFailed, value); remove => Unsubscribe(PlatformEvent.OnUnbindFailed, value); }
    /// <summary>
    /// Raised from the callback of the advertising id request that onLoginSuccess starts, so
    /// subscribe before login completes. It can arrive after OnLoginSuccess.
    /// </summary>
    public event Action<string>? OnReceiveAdId { add => Subscribe(PlatformEvent.OnReceiveAdId, value); remove => Unsubscribe(PlatformEvent.OnReceiveAdId, value); }
    public event Action<string>? OnSkuSuccess { add => Subscribe(PlatformEvent.OnSkuSuccess, value); remove => Unsubscribe(PlatformEvent.OnSkuSuccess, value); }
    public event Action<string>? OnSkuFailed { add => Subscribe(PlatformEvent.OnSkuFailed, value); remove => Unsubscribe(PlatformEvent.OnSkuFailed, value); }
    public event Action<string>? OnPaySuccess { add => Subscribe(PlatformEvent.OnPaySuccess, value); remove => Unsubscribe(PlatformEvent.OnPaySuccess, value); }
    public event Action<string>? OnPayFailed { add => Subscribe(PlatformEvent.OnPayFailed, value); remove => Unsubscribe(PlatformEvent.OnPayFailed, value); }
    /// <summary>
    /// Unlike the login, bind and unbind cancellations this one takes a text; onPayCancel passes an
    /// empty string.
    /// </summary>
    public event Action<string>? OnPayCancel { add => Subscribe(PlatformEvent.OnPayCancel, value); remove => Unsubscribe(PlatformEvent.OnPayCancel, value); }
    public event Action<string>? OnLdSkuSuccess { add => Subscribe(PlatformEvent.OnLdSkuSuccess, value); remove => Unsubscribe(PlatformEvent.OnLdSkuSuccess, value); }
    public event Action<string>? OnLdSkuFailed { add => Subscribe(PlatformEvent.OnLdSkuFailed, value); remove => Unsubscribe(PlatformEvent.OnLdSkuFailed, value); }
    public event Action<string>? OnLdPaySuccess { add => Subscribe(PlatformEvent.OnLdPaySuccess, value); remove => Unsubscribe(PlatformEvent.OnLdPaySuccess, value); }
    public event Action<string>? OnLdPayFailed { add => Subscribe(PlatformEvent.OnLdPayFailed, value); remove => Unsubscribe(PlatformEvent.OnLdPayFailed, value); }
    /// <summary>
    /// Here the text is the result handed to onLD_PayCancel, not the fixed empty string that
    /// OnPayCancel gets.
    /// </summary>
    public event Action<string>? OnLdPayCancel { add => Subscribe(PlatformEvent.OnLdPayCancel, value); remove => Unsubscribe(PlatformEvent.OnLdPayCancel, value); }
    /// <summary>
    /// Raised by NewMessageArrived. A message that arrives with no subscriber is logged but gives
    /// no registration warning.
    /// </summary>
    public event Action<string>? OnReceiveNewCSMessage { add => Subscribe(PlatformEvent.OnReceiveNewCSMessage, value); remove => Unsubscribe(PlatformEvent.OnReceiveNewCSMessage, value); }
    public event Action<string>? OnVerifyResult { add => Subscribe(PlatformEvent.OnVerifyResult, value); remove => Unsubscribe(PlatformEvent.OnVerifyResult, value); }
    /// <summary>
    /// verifyCancel receives a message from the SDK, but the event has no argument, so subscribers
    /// don't see it.
    /// </summary>
    public event Action? OnVerifyCancel { add => Subscribe(PlatformEvent.OnVerifyCancel, value); remove => Unsubscribe(PlatformEvent.OnVerifyCancel, value); }
    /// <summary>
    /// Raised by OnFireBaseTokenReceived once the token has gone to customer support. A direct call
    /// to fireBaseMsgToken sets the support token without raising this.
    /// </summary>
    public event Action<string>? OnFireBaseMsgTokenReceive { add => Subscribe(PlatformEvent.OnFireBaseMsgTokenReceive, value); remove => Unsubscribe(PlatformEvent.OnFireBaseMsgTokenReceive, value); }
    /// <summary>
    /// Subscribers get the "data" member that simpleHead takes out of the JSON answer, or an empty
    /// text when it is missing, not the whole answer.
    /// </summary>
    public event Action<string>? OnSimpleHeadReceive { add => Subscribe(PlatformEvent.OnSimpleHeadReceive, value); remove => Unsubscribe(PlatformEvent.OnSimpleHeadReceive, value); }
    /// <summary>
    /// The text is the type that PermissionRequestSuccess received, passed on unchanged;
    /// OnRequestPermissionFail works the same way for a refusal.
    /// </summary>
    public event Action<string>? OnRequestPermissionSuccess { add => Subscribe(PlatformEvent.OnRequestPermissionSuccess, value); remove => Unsubscribe(PlatformEvent.OnRequestPermissionSuccess, value); }
    public event Action<string>? OnRequestPermissionFail { add => Subscribe(PlatformEvent.OnRequestPermissionFail, value); remove => Unsubscribe(PlatformEvent.OnRequestPermissionFail, value); }
    public event Action<string>? OnCheckPermission { add => Subscribe(PlatformEvent.OnCheckPermission, value); remove => Unsubscribe(PlatformEvent.OnCheckPermission, value); }
    public event Action<string>? OnRewardAdLoadStateChanged { add => Subscribe(PlatformEvent.OnRewardAdLoadStateChanged, value); remove => Unsubscribe(PlatformEvent.OnRewardAdLoadStateChanged, value); }
    public event Action<string>? OnRewardAdPlayStateChanged { add => Subscribe(PlatformEvent.OnRewardAdPlayStateChanged, value); remove => Unsubscribe(PlatformEvent.OnRewardAdPlayStateChanged, value); }
    /// <summary>
    /// InitSdk.storeChannel already holds the new channel when this fires, so a subscriber may call
    /// GetStoreChannel and get the same value.
    /// </summary>
    public event Action<string>? OnGetChannelSuccess { add => Subscribe(PlatformEvent.OnGetChannelSuccess, value); remove => Unsubscribe(PlatformEvent.OnGetChannelSuccess, value); }
    /// <summary>
    /// The text is a fixed message from deleteAccountResult, not a result from the SDK, so it holds
    /// nothing to parse.
    /// </summary>
    public event Action<string>? OnDeleteAccountResult { add => Subscribe(PlatformEvent.OnDeleteAccountResult, value); remove => Unsubscribe(PlatformEvent.OnDeleteAccountResult, value); }
    public event Action<string>? OnCheckCameraPermission { add => Subscribe(PlatformEvent.OnCheckCameraPermission, value); remove => Unsubscribe(PlatformEvent.OnCheckCameraPermission, value); }
    public event Action<string>? OnNorSubSuccess { add => Subscribe(PlatformEvent.OnNorSubSuccess, value); remove => Unsubscribe(PlatformEvent.OnNorSubSuccess, value); }
    public event Action<string>? OnNorSubFailed { add => Subscribe(PlatformEvent.OnNorSubFailed, value); remove => Unsubscribe(PlatformEvent.OnNorSubFailed, value); }
    public event Action<string>? OnSaveScoreToGameCenterSuccess { add => Subscribe(PlatformEvent.OnSaveScoreToGameCenterSuccess, value); remove => Unsubscribe(PlatformEvent.OnSaveScoreToGameCenterSuccess, value); }
    public event Action<string>? OnSaveScoreToGameCenterFail { add => Subscribe(PlatformEvent.OnSaveScoreToGameCenterFail, value); remove => Unsubscribe(PlatformEvent.OnSaveScoreToGameCenterFail, value); }
    public event Action<string>? OnSaveAchievmentToGameCenterSuccess { add => Subscribe(PlatformEvent.OnSaveAchievmentToGameCenterSuccess, value); remove => Unsubscribe(PlatformEvent.OnSaveAchievmentToGameCenterSuccess, value); }
    public event Action<string>? OnSaveAchievmentToGameCenterFail { add => Subscribe(PlatformEvent.OnSaveAchievmentToGameCenterFail, value); remove => Unsubscribe(PlatformEvent.OnSaveAchievmentToGameCenterFail, value); }
    public event Action<string>? OnCloseAuthRealName { add => Subscribe(PlatformEvent.OnCloseAuthRealName, value); remove => Unsubscribe(PlatformEvent.OnCloseAuthRealName, value); }
    public event Action<string>? OnUnReadMessage { add => Subscribe(PlatformEvent.OnUnReadMessage, value); remove => Unsubscribe(PlatformEvent.OnUnReadMessage, value); }
    public event Action<string>? OnDmaAuthResult { add => Subscribe(PlatformEvent.OnDmaAuthResult, value); remove => Unsubscribe(PlatformEvent.OnDmaAuthResult, value); }
    public event Action<string>? OnNorReceiveIDFA { add => Subscribe(PlatformEvent.OnNorReceiveIDFA, value); remove => Unsubscribe(PlatformEvent.OnNorReceiveIDFA, value); }
    public event Action<string>? OnNorCheckOrderResult { add => Subscribe(PlatformEvent.OnNorCheckOrderResult, value); remove => Unsubscribe(PlatformEvent.OnNorCheckOrderResult, value); }
    /// <summary>
    /// Raised by OnStorefrontInfoResult. The handler and event names differ, and "event_name" in
    /// NorNativeBack must use the handler's.
    /// </summary>
    public event Action<string>? OnGetStorefrontInfoResult { add => Subscribe(PlatformEvent.OnGetStorefrontInfoResult, value); remove => Unsubscribe(PlatformEvent.OnGetStorefrontInfoResult, value); }
}

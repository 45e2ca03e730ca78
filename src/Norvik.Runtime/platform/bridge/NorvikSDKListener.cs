/*
 * Routes messages that the native SDK sends by method name to the game's handlers in two layers:
 * public entry methods that take one text, and abstract callbacks that a concrete component fills
 * in. An entry method runs its callback directly, within the same call, and either hands the text
 * on unchanged or drops it when the callback takes none. No state is kept between messages, and
 * the text is neither parsed nor checked here. NorvikSupportAndroid.setListener sends the SDK the
 * component's name, so register the listener before starting an operation whose answer matters.
 */
using Norvik.Engine;

namespace norviksdk;

#pragma warning disable CA1707, IDE1006 // the method names are those the native SDK calls by name

/// <summary>
/// The receiving end of the native SDK's answers: a component on the scene object whose name the SDK
/// was given, whose public methods it calls by name with at most one text. The entry methods below are
/// the names the SDK uses; each forwards to one of the callbacks, which the concrete listener implements
/// (and which the SDK may call by their own names too).
/// </summary>
public abstract class NorvikSDKListener : Component
{
    /// <summary>
    /// No entry method below forwards here, so the callback is reached only under its own name. The
    /// same holds for verifyResult, verifyCancel, dma_auth_result, onNorSubSuccess and
    /// onNorSubFailed. Renaming one of them breaks callers that use the name as text, and the
    /// compiler cannot report that.
    /// </summary>
    public abstract void NorNativeBack(string result);
    /// <summary>
    /// Shares its name with an entry method that takes a text; only the argument count tells the
    /// two apart. onInitFailed and deleteAccountResult are paired in the same way.
    /// </summary>
    public abstract void onInitSuccess();
    public abstract void onInitFailed();
    public abstract void onLoginSuccess(string msg);
    public abstract void onLoginFailed(string errMsg);
    public abstract void cancelLogin();
    public abstract void onBindSuccess(string msg);
    public abstract void onBindFailed(string msg);
    public abstract void onBindCancel();
    public abstract void unBindFailed(string msg);
    public abstract void unBindSuccess(string msg);
    public abstract void unBindCancel();
    public abstract void onPaySuccess(string payResult);
    public abstract void onPayFailed(string payResult);
    public abstract void onPayCancel();
    public abstract void onSkuSuccess(string skuDetail);
    public abstract void onSkuFailed(string msg);
    public abstract void fireBaseMsgToken(string msg);
    public abstract void onRewardAdLoadStateChanged(string msg);
    public abstract void onRewardAdPlayStateChanged(string msg);
    public abstract void verifyResult(string result);
    public abstract void verifyCancel(string msg);
    public abstract void simpleHead(string imageResource);
    public abstract void bindInfo(string bindinfo);
    public abstract void deleteAccountResult();
    public abstract void onNorSubFailed(string result);
    public abstract void onNorSubSuccess(string result);
    public abstract void onSaveScoreToGameCenterSuccess(string result);
    public abstract void onSaveScoreToGameCenterFail(string result);
    public abstract void onSaveAchievmentToGameCenterSuccess(string result);
    public abstract void onSaveAchievmentToGameCenterFail(string result);
    public abstract void closeAuthRealNameUrl(string result);
    public abstract void dma_auth_result(string result);
    public abstract void onLd_SkuSuccess(string result);
    public abstract void onLd_SkuFailed(string result);
    public abstract void onLD_PaySuccess(string result);
    public abstract void onLD_PayFailed(string result);
    public abstract void onLD_PayCancel(string result);
    public abstract void onNorReceiveIDFA(string result);
    public abstract void OnStorefrontInfoResult(string result);

    /// <summary>
    /// The empty argument list selects the callback without parameters. Passing the text on would
    /// make this method call itself without end.
    /// </summary>
    public void onInitSuccess(string text) => onInitSuccess();
    public void onInitFailed(string text) => onInitFailed();
    public void onNorLoginSuccess(string text) => onLoginSuccess(text);
    public void onNorLoginFailed(string text) => onLoginFailed(text);
    /// <summary>
    /// The text is dropped here because cancelLogin takes none. The entries for cancelled payment,
    /// binding and unbinding do the same.
    /// </summary>
    public void onNorCancelLogin(string text) => cancelLogin();
    public void onNorPaySuccess(string text) => onPaySuccess(text);
    public void onNorPayFailed(string text) => onPayFailed(text);
    public void onNorPayCancel(string text) => onPayCancel();
    /// <summary>
    /// Accepts the message and does nothing with it, as do checkBindStatus, onShareResult and
    /// unReadMessage. None of the four is virtual, so a concrete listener cannot override them to
    /// react.
    /// </summary>
    public void onExitSuccess(string text) { }
    public void onNorBindSuccess(string text) => onBindSuccess(text);
    public void onNorBindFailed(string text) => onBindFailed(text);
    public void onNorBindCancel(string text) => onBindCancel();
    public void checkBindStatus(string text) { }
    public void unbindNorFailed(string text) => unBindFailed(text);
    public void unbindNorSuccess(string text) => unBindSuccess(text);
    public void onNorUnBindCancel(string text) => unBindCancel();
    public void onLDSkuSuccess(string text) => onLd_SkuSuccess(text);
    public void onLDSkuFailed(string text) => onLd_SkuFailed(text);
    public void onLDPaySuccess(string text) => onLD_PaySuccess(text);
    public void onLDPayFailed(string text) => onLD_PayFailed(text);
    /// <summary>
    /// Unlike onNorPayCancel, this cancellation keeps its text, because onLD_PayCancel takes one.
    /// </summary>
    public void onLDPayCancel(string text) => onLD_PayCancel(text);
    public void onNorSkuSuccess(string text) => onSkuSuccess(text);
    public void onNorSkuFailed(string text) => onSkuFailed(text);
    public void fireBaseToken(string text) => fireBaseMsgToken(text);
    public void onShareResult(string text) { }
    public void onRewardLoadStateChanged(string text) => onRewardAdLoadStateChanged(text);
    public void onRewardPlayStateChanged(string text) => onRewardAdPlayStateChanged(text);
    public void customHead(string text) => simpleHead(text);
    public void loadBindInfo(string text) => bindInfo(text);
    /// <summary>
    /// Must call with no argument: that picks the abstract callback, while passing the text would
    /// recurse into this overload.
    /// </summary>
    public void deleteAccountResult(string text) => deleteAccountResult();
    public void closeAuthRealName(string text) => closeAuthRealNameUrl(text);
    public void onNorSaveScoreToGameCenterSuccess(string text) => onSaveScoreToGameCenterSuccess(text);
    public void onNorSaveScoreToGameCenterFail(string text) => onSaveScoreToGameCenterFail(text);
    public void onNorSaveAchievmentToGameCenterSuccess(string text) => onSaveAchievmentToGameCenterSuccess(text);
    public void onNorSaveAchievmentToGameCenterFail(string text) => onSaveAchievmentToGameCenterFail(text);
    public void unReadMessage(string text) { }
    /// <summary>
    /// Differs from its callback only in the case of one letter, which C# treats as two separate
    /// methods. Giving both the same spelling would declare one signature twice.
    /// </summary>
    public void onnorReceiveIDFA(string text) => onNorReceiveIDFA(text);
    public void getStorefrontInfoResult(string text) => OnStorefrontInfoResult(text);
}

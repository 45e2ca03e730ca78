/*
 * Wraps the Android SDK in one lazily created object, so that callers use typed C# methods while
 * the Java side is reached by method name. Apart from the listener registration, operations go
 * through Call, CallText or CallBool, which differ in the result they ask for and share the
 * Activity property as their check that an activity exists. PlayerActivity.currentActivity has to
 * be set before the first getInstance, because the constructor reads it once. Operations such as
 * login and pay return no outcome; NorvikSDKListener has the callbacks for that, and setListener
 * tells the SDK which object receives them.
 */
using Norvik;

namespace norviksdk;

#pragma warning disable CA1707, IDE1006 // the operation and parameter names are the SDK's own

/// <summary>
/// The Android layer: holds the current activity and turns each operation into exactly one call of a
/// named Java method on it, with the arguments boxed. Without an activity every operation (except the
/// listener registration, which logs) raises an error to its caller.
/// </summary>
public sealed class NorvikSupportAndroid
{
    /// <summary>
    /// Null until the first getInstance and never reset afterwards, so the instance and the
    /// activity it captured last as long as the process.
    /// </summary>
    private static NorvikSupportAndroid? _instance;

    /// <summary>
    /// Stays null if there was no activity at construction. Code that must not throw tests this
    /// field; the helpers go through the Activity property instead.
    /// </summary>
    private readonly IActivity? ao;

    private NorvikSupportAndroid()
    {
        // Takes a copy of the reference. Assigning PlayerActivity.currentActivity later does not
        // reach an instance that already exists, so a test has to put its recording activity in
        // place before anything calls getInstance.
        ao = PlayerActivity.currentActivity;
    }

    /// <summary>
    /// Creates the instance on the first call and returns the same one from then on. It succeeds
    /// without an activity too; the lack shows only when an operation is called.
    /// </summary>
    public static NorvikSupportAndroid getInstance() => _instance ??= new NorvikSupportAndroid();

    /// <summary>
    /// Turns a missing activity into an InvalidOperationException with a clear message, raised at
    /// the operation that needed it and before anything is sent.
    /// </summary>
    private IActivity Activity => ao ?? throw new InvalidOperationException("NorvikSupportAndroid: there is no current activity");

    /// <summary>
    /// The array goes on as it is, so its length and the boxed types are what the activity
    /// receives. A null text still counts as one argument: login(null) passes an array holding a
    /// single null, while loginNewAccount() passes an empty array.
    /// </summary>
    private void Call(string method, params object?[] args) => Activity.Call(method, args);

    /// <summary>
    /// Waits for the answer and returns it as text. With a RecordingActivity the answer is looked
    /// up by the Java name, so userId() is set through Results["getUserId"]; with no entry and no
    /// inner activity it is "".
    /// </summary>
    private string CallText(string method, params object?[] args) => Activity.Call<string>(method, args);

    /// <summary>
    /// Works like CallText for yes or no answers. A value placed in RecordingActivity.Results for
    /// such a method must be a bool, since it is cast to the requested type; without an entry or an
    /// inner activity the answer is false.
    /// </summary>
    private bool CallBool(string method, params object?[] args) => Activity.Call<bool>(method, args);

    /// <summary>
    /// Sends the SDK the name of the listener, not the listener itself, and keeps no reference to
    /// it. If the name changes later, the SDK still holds the old one until this is called again. A
    /// null listener or a missing activity is logged and leaves the earlier registration as it was.
    /// </summary>
    public void setListener(NorvikSDKListener? listener)
    {
        if (listener == null)
        {
            Log.Error("set NorvikSDKListener error, listener is null");
            return;
        }
        string name = listener.Name;
        Log.Info(name);
        // Tests the field rather than using the Activity property, which would throw here instead
        // of logging.
        if (ao == null)
        {
            Log.Error("setListener error, current activity is null");
            return;
        }
        ao.Call("setReceiverObjectName", name);
    }

    public void setCountryCode(string country_code_operation) => Call("requestCountryCode", country_code_operation);
    public void isTest(string operation) => Call("requestABServer", operation);
    public void init(string platGameId, string platChannel, bool enablePGS) => Call("requestInit", platGameId, platChannel, enablePGS);
    /// <summary>
    /// The flag travels as text, "1" for true and "2" for false, so isDebug(false) becomes
    /// requestDebug("2"). Passing the bool itself would change the argument type the Java method
    /// receives.
    /// </summary>
    public void isDebug(bool isDebug) => Call("requestDebug", isDebug ? "1" : "2");
    public void setPackName(string packName) => Call("setPackageName", packName);
    /// <summary>
    /// Calls setChatDeviceId, whereas getDeviceId asks getDeviceID. Nothing in this class links the
    /// two, so do not count on reading back the value set here.
    /// </summary>
    public void setDeviceId(string deviceId) => Call("setChatDeviceId", deviceId);

    public void login(string channel) => Call("requestLogin", channel);
    public void loginNewAccount() => Call("requestLoginNewAccount");
    public void verifyAccount(string channel) => Call("verifyAccount", channel);
    public void enterGame(string channel) => Call("enterGame", channel);
    public void needShowLoginLoading(bool showLoading) => Call("needShowLoginLoading", showLoading);
    public void deleteAccount() => Call("deleteAccount");
    public void exit() => Call("requestExit");

    public void bind(string channel) => Call("requestBind", channel);
    public void unbind(string channel) => Call("requestUnBind", channel);
    /// <summary>
    /// Each of these queries asks the activity afresh; no binding state is cached on this side.
    /// </summary>
    public bool isBindFB() => CallBool("requestIsBindFaceBook");
    public bool isBindGoogle() => CallBool("requestIsBindGoogle");
    public bool isBindGPG() => CallBool("requestIsBindGPG");
    public bool isBindVK() => CallBool("requestIsBindVK");
    public bool isBindThird(string channel) => CallBool("requestIsBind", channel);
    public void loadBindInfo(string account_id) => Call("requestBindInfo", account_id);

    public string userId() => CallText("getUserId");
    public string getDeviceId() => CallText("getDeviceID");
    public string getAdId() => CallText("getAdId");
    public string getAppsflyerID() => CallText("getAppsFlyerId");
    public string getDeviceManuf() => CallText("requestDeviceManuf");
    public string getDeviceModel() => CallText("requestDeviceModel");
    public string getDeviceLanguage() => CallText("requestDeviceLanguage");
    public string SDKVersion() => CallText("getSDKVersion");
    public string getOpenByUrl() => CallText("getOpenByUrl");
    public bool isWindowPlatform() => CallBool("isWindowsPlatForm");

    /// <summary>A configuration value of the native side; null for a null or empty key.</summary>
    public string? getConfigValue(string? key) => string.IsNullOrEmpty(key) ? null : CallText("getConfigValue", key);

    public void pay(string goodsId, string cpOrderId, string serverId, string roleId) => Call("requestPay", goodsId, cpOrderId, serverId, roleId);
    public void hwpay(string goodsId, string cpOrderId, string serverId, string roleId) => Call("requestHwPay", goodsId, cpOrderId, serverId, roleId);
    public void BazaarPay(string goodsId, string cpOrderId, string serverId, string roleId) => Call("requestBaZaarPay", goodsId, cpOrderId, serverId, roleId);
    /// <summary>
    /// The goods id goes last here, while the other three payment calls send it first.
    /// iptCoinsPay("g1", "o7", "s2", "r9") arrives as ("o7", "s2", "r9", "g1"). All four are texts,
    /// so the compiler would not notice a wrong order.
    /// </summary>
    public void iptCoinsPay(string goodsId, string cpOrderId, string serverId, string roleId) => Call("iptCoinsPay", cpOrderId, serverId, roleId, goodsId);

    /// <summary>
    /// The price is boxed as a long and must stay one, because the boxed type is part of what the
    /// Java side receives. ActivityCall shows the difference: a price of 499 prints as 499L, while
    /// an int would print as 499.
    /// </summary>
    public void LdPay(string tradeName, string cp_order_id, string product, string cp_user_id, string currencyType, long commodityPrice, string transparentParams) =>
        Call("ldPay", tradeName, cp_order_id, product, cp_user_id, currencyType, commodityPrice, transparentParams);

    public void VerifyFlexionOrder(string parms) => Call("verifyflexionOrder", parms);
    public void loadSkuDetails(string ids) => Call("requestSkuDetails", ids);
    public void loadAllHwSkuInfos(string ids) => Call("requestHwSkuDetails", ids);
    public void loadSubscribeDetail(string ids) => Call("requestSubsDetails", ids);
    public void loadHwSubscribeDetail(string ids) => Call("requestHwSubsDetails", ids);
    public void openSubsCenter(string goodid) => Call("openSubsCenter", goodid);

    public void LdLogin() => Call("ldLogin");
    public void LdReportCpLogin(string user_id) => Call("ldReportCpLogin", user_id);

    /// <summary>
    /// Level and money are texts while powerNum and vipLevel are boxed ints. Changing one of these
    /// types here changes the argument list sent to Java, even though the C# code still compiles.
    /// </summary>
    public void LdUpdateRoleInfo(string server_id, string server_name, string role_id, string role_name, string role_type, string level, string money, string partyname, int powerNum, int vipLevel) =>
        Call("ldUpdateRoleInfo", server_id, server_name, role_id, role_name, role_type, level, money, partyname, powerNum, vipLevel);

    public void LdLoadSkuDetails(string cp_product_id, string curryCode, string product_id) => Call("ldLoadSkuDetails", cp_product_id, curryCode, product_id);
    public void jumpGoogleStore(string packageName) => Call("jumpGooglePlayStore", packageName);

    public void initAdSDK() => Call("requestInitAdSDK");
    public bool isReady(string adunitID) => CallBool("isReady", adunitID);
    public void showAd(string adunitID) => Call("showAd", adunitID);

    /// <summary>
    /// Shares the Java name requestFireBaseEvent with firebaseEventMoreAttribute; three arguments
    /// here against two there keep the calls apart. trackEvent and trackEventMoreAttribute share a
    /// name in the same way, so adding or removing an argument can turn one form into the other.
    /// </summary>
    public void firebaseEvent(string eventName, string key, string values) => Call("requestFireBaseEvent", eventName, key, values);
    public void firebaseEventMoreAttribute(string eventName, string jsonValues) => Call("requestFireBaseEvent", eventName, jsonValues);
    public void trackEvent(string eventName, string eventKey, string eventValue) => Call("trackEvent", eventName, eventKey, eventValue);
    public void trackEventMoreAttribute(string eventName, string eventInfo) => Call("trackEvent", eventName, eventInfo);
    public void trackTTEvent(string eventName, string eventParams) => Call("norTrackTTEvent", eventName, eventParams);
    public void AdJustEvent(string eventToken, string eventParams) => Call("adjustEvent", eventToken, eventParams);

    /// <summary>
    /// The price is sent as a boxed double with its currency code beside it; no rounding or
    /// conversion happens here.
    /// </summary>
    public void AdJustPurchase(string eventToken, string eventParams, double price, string currencyCode, string orderId) =>
        Call("ajPurchase", eventToken, eventParams, price, currencyCode, orderId);

    public void initDataSDK(string baseUrl, string secretId, string appSecret, string aesKey, string distinctId) =>
        Call("initDataSdk", baseUrl, secretId, appSecret, aesKey, distinctId);

    public void dotEvent(string eventName, string eventValue) => Call("reportEventData", eventName, eventValue);

    /// <summary>
    /// Uses the same text coding as isDebug: "1" when isCamera is true, "2" when it is false.
    /// selectCustomImage codes its flag likewise but sends width and height as ints.
    /// </summary>
    public void selectImage(bool isCamera) => Call("selectImage", isCamera ? "1" : "2");
    public void selectCustomImage(bool isCamera, int width, int height) => Call("selectCustomImage", isCamera ? "1" : "2", width, height);
    public bool copyData(string content) => CallBool("copy", content);
    public void showMsg(string msg) => Call("showMsg", msg);
    public void uploadFile(string filePath) => Call("uploadFile", filePath);
    public void callSDKShare(string imgUrl) => Call("requestCallSDKShare", imgUrl);
    public void sharepic(string path) => Call("sharePic", path);
    /// <summary>
    /// Differs from Share only in the case of the first letter, and both call the Java method
    /// "share". The arguments separate them: an int and two texts here, a text, an int and two more
    /// texts there.
    /// </summary>
    public void share(int activityId, string serverId, string roleId) => Call("share", activityId, serverId, roleId);
    public void Share(string shareChannels, int shareType, string sharePath, string shareText) => Call("share", shareChannels, shareType, sharePath, shareText);
    public void shareAttribution(string serverId, string roleId) => Call("uploadShareParams", serverId, roleId);

    /// <summary>
    /// The margins go in the order top, left, right, bottom. All four are ints, so swapped values
    /// compile and only show up on the screen.
    /// </summary>
    public void showForum(int topMargin, int marginLeft, int marginRight, int marginBottom, string url) =>
        Call("showCommunity", topMargin, marginLeft, marginRight, marginBottom, url);

    public void closeForum() => Call("dismissCommunity");
    public void openQuesitonWeb() => Call("requestOpenWebView");
    public void loadQuestionData(string queJson) => Call("loadQuestionData", queJson);
    public void networkDiagnostics(string url) => Call("networkdiagnostics", url);
    public void StartAuthRealName(string url) => Call("startAuthRealName", url);
    public void getFireBaseToken() => Call("getFireBaseToken");
    /// <summary>
    /// The Java names in this class are plain text to the compiler, so a changed letter still
    /// builds and fails only when the call is made. Keep each spelling as it stands, even where it
    /// differs from the C# name, as it does here.
    /// </summary>
    public void requestPermission(string permission, int requestcode) => Call("requestPermisson", permission, requestcode);
    public void showAlbumPermissonDialog() => Call("showPermissonDialog");
    public void openMDA(string userProtocolUrl, string privateProtocolUrl, bool needSecondaryPopup) => Call("openMDA", userProtocolUrl, privateProtocolUrl, needSecondaryPopup);
    public void needShowDMA() => Call("requestNeedShowDMA");

    /// <summary>
    /// Four flags in a row are matched by position alone. Named arguments at the call site guard
    /// against swapping two of them.
    /// </summary>
    public void setProtocolState(bool analytice_storage, bool ad_storage, bool ad_user_data, bool ad_presonalization) =>
        Call("setProtocolState", analytice_storage, ad_storage, ad_user_data, ad_presonalization);

    public void QRCodeScan(int app_id, string role_id, string role_name) => Call("qrCodeScan", app_id, role_id, role_name);

    public void BindEmail(string account, string email, string password, string code) => Call("bindEmail", account, email, password, code);
    public void unBindEmail(string auth_token) => Call("unBindEmail", auth_token);
    public void getEmailCode(string email, string language) => Call("getEmailCode", email, language);
    public void verifyEmailCode(string email, string code) => Call("verifyEmailCode", email, code);
    public void checkBindEmailStatus(string account_id) => Call("checkBindEmailStatus", account_id);
    public void checkBindAccountStatus(string email) => Call("checkBindAccountStatus", email);
    public void loginByEmail(string email, string password) => Call("requestEmailLogin", email, password);
    public void updatePwdbyEmail(string auth_token, string password) => Call("requestUpdatePwd", auth_token, password);

    public void initConfig(int environmentType, string publicKey, string signKey) => Call("initConfig", environmentType, publicKey, signKey);
    public void JumpToMoudle(string moudle) => Call("jumpToEntry", moudle);

    /// <summary>
    /// Eight texts are passed in declaration order and matched by position, so a new or moved
    /// parameter has to change in the signature and in the call together.
    /// </summary>
    public void UpdateRoleInfo(string languageCode, string sdkAccountId, string cpAccountId, string playerId, string serverId, string nickName, string headBase64, string device_id) =>
        Call("updateUserInfo", languageCode, sdkAccountId, cpAccountId, playerId, serverId, nickName, headBase64, device_id);

    public void queryUnreadMessageNumber() => Call("queryUnreadMessageNumber");
    public void supportASTC(bool supported) => Call("supportASTC", supported);
}

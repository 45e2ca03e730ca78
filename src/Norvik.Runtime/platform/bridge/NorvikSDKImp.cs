namespace norviksdk;

#pragma warning disable CA1707, IDE1006, CA1822 // the operation and parameter names are the SDK's own; an instance layer by design

/// <summary>
/// The platform layer under <see cref="NorvikSDK"/>. This system runs the Android form: every operation
/// goes to <see cref="NorvikSupportAndroid"/>; those that only other platforms have do nothing here.
/// </summary>
public sealed class NorvikSDKImp
{
    private static NorvikSDKImp? _instance;

    private NorvikSDKImp()
    {
    }

    public static NorvikSDKImp getInstance() => _instance ??= new NorvikSDKImp();

    private static NorvikSupportAndroid Android => NorvikSupportAndroid.getInstance();

    public void setListener(NorvikSDKListener? listener) => Android.setListener(listener);
    public void setCountryCode(string country_code_operation) => Android.setCountryCode(country_code_operation);
    public void setTest(string operation) => Android.isTest(operation);
    public void init(string platGameId, string platChannel, bool enablePGS) => Android.init(platGameId, platChannel, enablePGS);
    public void isDebug(bool isDebug) => Android.isDebug(isDebug);
    public void setPackName(string packName) => Android.setPackName(packName);
    public void setDeviceId(string deviceId) => Android.setDeviceId(deviceId);

    public void login(string channel) => Android.login(channel);
    public void loginNewAccount() => Android.loginNewAccount();
    public void verifyAccount(string channel) => Android.verifyAccount(channel);
    public void enterGame(string channel) => Android.enterGame(channel);
    public void needShowLoginLoading(bool showLoading) => Android.needShowLoginLoading(showLoading);
    public void deleteAccount() => Android.deleteAccount();
    public void exit() => Android.exit();

    public void bind(string channel) => Android.bind(channel);
    public void unbind(string channel) => Android.unbind(channel);
    public bool isBindFB() => Android.isBindFB();
    public bool isBindGoogle() => Android.isBindGoogle();
    public bool isBindGPG() => Android.isBindGPG();
    public bool isBindVK() => Android.isBindVK();
    public bool isBindThird(string channel) => Android.isBindThird(channel);
    public void loadBindInfo(string account_id) => Android.loadBindInfo(account_id);

    public string userId() => Android.userId();
    public string getDeviceId() => Android.getDeviceId();
    public string getAdId() => Android.getAdId();
    public string getAppsflyerID() => Android.getAppsflyerID();
    public string getDeviceManuf() => Android.getDeviceManuf();
    public string getDeviceModel() => Android.getDeviceModel();
    public string getDeviceLanguage() => Android.getDeviceLanguage();
    public string SDKVersion() => Android.SDKVersion();
    public string getOpenByUrl() => Android.getOpenByUrl();
    public bool isWindowPlatform() => Android.isWindowPlatform();

    public void pay(string goodsId, string cpOrderId, string serverId, string roleId) => Android.pay(goodsId, cpOrderId, serverId, roleId);
    public void hwpay(string goodsId, string cpOrderId, string serverId, string roleId) => Android.hwpay(goodsId, cpOrderId, serverId, roleId);
    public void BazaarPay(string goodsId, string cpOrderId, string serverId, string roleId) => Android.BazaarPay(goodsId, cpOrderId, serverId, roleId);
    public void iptCoinsPay(string goodsId, string cpOrderId, string serverId, string roleId) => Android.iptCoinsPay(goodsId, cpOrderId, serverId, roleId);

    public void LdPay(string tradeName, string cp_order_id, string product, string cp_user_id, string currencyType, long commodityPrice, string transparentParams) =>
        Android.LdPay(tradeName, cp_order_id, product, cp_user_id, currencyType, commodityPrice, transparentParams);

    public void VerifyFlexionOrder(string parms) => Android.VerifyFlexionOrder(parms);
    public void loadSkuDetails(string ids) => Android.loadSkuDetails(ids);
    public void loadAllHwSkuInfos(string ids) => Android.loadAllHwSkuInfos(ids);
    public void loadSubscribeDetail(string ids) => Android.loadSubscribeDetail(ids);
    public void loadHwSubscribeDetail(string ids) => Android.loadHwSubscribeDetail(ids);
    public void openSubsCenter(string goodid) => Android.openSubsCenter(goodid);

    public void LdLogin() => Android.LdLogin();
    public void LdReportCpLogin(string user_id) => Android.LdReportCpLogin(user_id);

    public void LdUpdateRoleInfo(string server_id, string server_name, string role_id, string role_name, string role_type, string level, string money, string partyname, int powerNum, int vipLevel) =>
        Android.LdUpdateRoleInfo(server_id, server_name, role_id, role_name, role_type, level, money, partyname, powerNum, vipLevel);

    public void LdLoadSkuDetails(string cp_product_id, string curryCode, string product_id) => Android.LdLoadSkuDetails(cp_product_id, curryCode, product_id);
    public void jumpGoogleStore(string packageName) => Android.jumpGoogleStore(packageName);

    public void initAdSDK() => Android.initAdSDK();
    public bool isReady(string adunitID) => Android.isReady(adunitID);
    public void showAd(string adunitID) => Android.showAd(adunitID);

    public void firebaseEvent(string eventName, string key, string values) => Android.firebaseEvent(eventName, key, values);
    public void firebaseEventMoreAttribute(string eventName, string jsonValues) => Android.firebaseEventMoreAttribute(eventName, jsonValues);
    public void trackEvent(string eventName, string eventKey, string eventValue) => Android.trackEvent(eventName, eventKey, eventValue);
    public void trackEventMoreAttribute(string eventName, string eventInfo) => Android.trackEventMoreAttribute(eventName, eventInfo);
    public void trackTTEvent(string eventName, string eventParams) => Android.trackTTEvent(eventName, eventParams);
    public void AdJustEvent(string eventToken, string eventParams) => Android.AdJustEvent(eventToken, eventParams);

    public void AdJustPurchase(string eventToken, string eventParams, double price, string currencyCode, string orderId) =>
        Android.AdJustPurchase(eventToken, eventParams, price, currencyCode, orderId);

    public void initDataSDK(string baseUrl, string secretId, string appSecret, string aesKey, string distinctId) =>
        Android.initDataSDK(baseUrl, secretId, appSecret, aesKey, distinctId);

    public void dotEvent(string eventName, string eventValue) => Android.dotEvent(eventName, eventValue);

    public void selectImage(bool isCamera) => Android.selectImage(isCamera);
    public void selectCustomImage(bool isCamera, int width, int height) => Android.selectCustomImage(isCamera, width, height);
    public bool copyData(string content) => Android.copyData(content);
    public void showMsg(string msg) => Android.showMsg(msg);
    public void uploadFile(string filePath) => Android.uploadFile(filePath);
    public void callSDKShare(string imgUrl) => Android.callSDKShare(imgUrl);
    public void nativeshare(string path) => Android.sharepic(path);
    public void share(int activityId, string serverId, string roleId) => Android.share(activityId, serverId, roleId);
    public void Share(string shareChannels, int shareType, string sharePath, string shareText) => Android.Share(shareChannels, shareType, sharePath, shareText);
    public void shareAttribution(string serverId, string roleId) => Android.shareAttribution(serverId, roleId);

    public void showForum(int topMargin, int marginLeft, int marginRight, int marginBottom, string url) =>
        Android.showForum(topMargin, marginLeft, marginRight, marginBottom, url);

    public void closeForum() => Android.closeForum();
    public void openQuesitonWeb() => Android.openQuesitonWeb();
    public void loadQuestionData(string queJson) => Android.loadQuestionData(queJson);
    public void networkDiagnostics(string url) => Android.networkDiagnostics(url);
    public void StartAuthRealName(string url) => Android.StartAuthRealName(url);
    public void getFireBaseToken() => Android.getFireBaseToken();
    public void requestPermission(string permission, int requestcode) => Android.requestPermission(permission, requestcode);
    public void showAlbumPermissonDialog() => Android.showAlbumPermissonDialog();
    public void openMDA(string userProtocolUrl, string privateProtocolUrl, bool needSecondaryPopup) => Android.openMDA(userProtocolUrl, privateProtocolUrl, needSecondaryPopup);
    public void needShowDMA() => Android.needShowDMA();

    public void setProtocolState(bool analytice_storage, bool ad_storage, bool ad_user_data, bool ad_presonalization) =>
        Android.setProtocolState(analytice_storage, ad_storage, ad_user_data, ad_presonalization);

    public void QRCodeScan(int app_id, string role_id, string role_name) => Android.QRCodeScan(app_id, role_id, role_name);

    public void BindEmail(string account, string email, string password, string code) => Android.BindEmail(account, email, password, code);
    public void unBindEmail(string auth_token) => Android.unBindEmail(auth_token);
    public void getEmailCode(string email, string language) => Android.getEmailCode(email, language);
    public void verifyEmailCode(string email, string code) => Android.verifyEmailCode(email, code);
    public void checkBindEmailStatus(string account_id) => Android.checkBindEmailStatus(account_id);
    public void checkBindAccountStatus(string email) => Android.checkBindAccountStatus(email);
    public void loginByEmail(string email, string password) => Android.loginByEmail(email, password);
    public void updatePwdbyEmail(string auth_token, string password) => Android.updatePwdbyEmail(auth_token, password);

    public void initConfig(int environmentType, string publicKey, string signKey) => Android.initConfig(environmentType, publicKey, signKey);
    public void JumpToMoudle(string moudle) => Android.JumpToMoudle(moudle);

    public void UpdateRoleInfo(string languageCode, string sdkAccountId, string cpAccountId, string playerId, string serverId, string nickName, string headBase64, string device_id) =>
        Android.UpdateRoleInfo(languageCode, sdkAccountId, cpAccountId, playerId, serverId, nickName, headBase64, device_id);

    public void queryUnreadMessageNumber() => Android.queryUnreadMessageNumber();
    public void checkDeviceSupportASTC(bool supported) => Android.supportASTC(supported);

    // Operations of other platforms: nothing happens on this one.
    public bool openURL(string url) => false;
    public bool isInstallApp(string scheme) => false;
    public string SDKGetCountry() => "";
    public void set_ios_af_params(string af_dev_key, string af_app_id) { }
    public void initStoreKitConversion(string configString) { }
    public void changeStoreKitConversion(string type, string value) { }
    public void saveEmailToFirebase(string email) { }
    public void saveScoreToGameCenter(string identifier, long score) { }
    public void saveAchievmentToGameCenter(string identifier, double percentComplete) { }
    public void requestIDFA() { }
    public void GetStorefrontInfo() { }
}

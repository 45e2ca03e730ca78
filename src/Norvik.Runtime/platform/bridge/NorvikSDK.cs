using Norvik.Engine;
using Norvik.Lua;

namespace norviksdk;

#pragma warning disable CA1707, IDE1006, CA1822 // the operation, constant and parameter names are the SDK's own; an instance interface by design

/// <summary>
/// The publisher's SDK as the facade, the analytics operations and the scripts see it, on every
/// platform. Each operation goes through <see cref="NorvikSDKImp"/> to the Android layer, which makes
/// one named call on the activity; answers come back by name to the listener (<see cref="NorvikSDKListener"/>).
/// </summary>
[LuaExposed]
public sealed partial class NorvikSDK
{
    private static NorvikSDK? _instance;

    private NorvikSDK()
    {
    }

    public static NorvikSDK getInstance() => _instance ??= new NorvikSDK();

    private static NorvikSDKImp Imp => NorvikSDKImp.getInstance();

    public void setListener(NorvikSDKListener? listener) => Imp.setListener(listener);

    /// <summary>Three native calls, always in this order: country code, operation mode, then the initialisation itself.</summary>
    public void init(string platGameId, string platChannel, string operation, string country_code_operation, bool enablePGS)
    {
        Imp.setCountryCode(country_code_operation);
        Imp.setTest(operation);
        Imp.init(platGameId, platChannel, enablePGS);
    }

    public void setOperation(string operation) => Imp.setTest(operation);
    public void setDebug(bool isDebug) => Imp.isDebug(isDebug);
    public void setPackName(string packName) => Imp.setPackName(packName);
    public void setDeviceId(string deviceId) => Imp.setDeviceId(deviceId);

    public void login(string channel) => Imp.login(channel);
    public void loginNewAccount() => Imp.loginNewAccount();
    public void verifyAccount(string channel) => Imp.verifyAccount(channel);
    public void enterGame(string channel) => Imp.enterGame(channel);
    public void needShowLoginLoading(bool showLoading) => Imp.needShowLoginLoading(showLoading);
    public void deleteAccount() => Imp.deleteAccount();

    public void bind(string channel) => Imp.bind(channel);
    public void unbind(string channel) => Imp.unbind(channel);
    public bool isBindFacebook() => Imp.isBindFB();
    public bool isBindGoogle() => Imp.isBindGoogle();
    public bool isBindGPG() => Imp.isBindGPG();
    public bool isBindVK() => Imp.isBindVK();
    public bool isBindThird(string channel) => Imp.isBindThird(channel);
    public void loadBindInfo(string account_id) => Imp.loadBindInfo(account_id);

    public string userId() => Imp.userId();
    public string getDeviceId() => Imp.getDeviceId();
    public string getAdId() => Imp.getAdId();
    public string getAppsflyerID() => Imp.getAppsflyerID();
    public string getDeviceManuf() => Imp.getDeviceManuf();
    public string getDeviceModel() => Imp.getDeviceModel();
    public string getDeviceLanguage() => Imp.getDeviceLanguage();
    public string SDKVersion() => Imp.SDKVersion();
    public string getOpenAppUrl() => Imp.getOpenByUrl();
    public bool isWindowPlatform() => Imp.isWindowPlatform();

    public void pay(string goodsId, string cpOrderId, string serverId, string roleId) => Imp.pay(goodsId, cpOrderId, serverId, roleId);
    public void Hwpay(string goodsId, string cpOrderId, string serverId, string roleId) => Imp.hwpay(goodsId, cpOrderId, serverId, roleId);
    public void BazaarPay(string goodsId, string cpOrderId, string serverId, string roleId) => Imp.BazaarPay(goodsId, cpOrderId, serverId, roleId);

    /// <summary>The store's native call takes the goods id last.</summary>
    public void iptCoinsPay(string goodsId, string cpOrderId, string serverId, string roleId) => Imp.iptCoinsPay(goodsId, cpOrderId, serverId, roleId);

    public void LdPay(string tradeName, string cp_order_id, string product, string cp_user_id, string currencyType, long commodityPrice, string transparentParams) =>
        Imp.LdPay(tradeName, cp_order_id, product, cp_user_id, currencyType, commodityPrice, transparentParams);

    public void VerifyFlexionOrder(string parms) => Imp.VerifyFlexionOrder(parms);
    public void loadAllSkuDetails(string ids) => Imp.loadSkuDetails(ids);
    public void loadAllHwSkuInfos(string ids) => Imp.loadAllHwSkuInfos(ids);
    public void loadSubscribeDetail(string ids) => Imp.loadSubscribeDetail(ids);
    public void loadHwSubscribeDetail(string ids) => Imp.loadHwSubscribeDetail(ids);
    public void openSubsCenter(string goodid) => Imp.openSubsCenter(goodid);

    public void LdLogin() => Imp.LdLogin();
    public void LdReportCpLogin(string user_id) => Imp.LdReportCpLogin(user_id);

    public void LdUpdateRoleInfo(string server_id, string server_name, string role_id, string role_name, string role_type, string level, string money, string partyname, int powerNum, int vipLevel) =>
        Imp.LdUpdateRoleInfo(server_id, server_name, role_id, role_name, role_type, level, money, partyname, powerNum, vipLevel);

    public void LdLoadSkuDetails(string cp_product_id, string curryCode, string product_id) => Imp.LdLoadSkuDetails(cp_product_id, curryCode, product_id);
    public void JumpStore(string packageName) => Imp.jumpGoogleStore(packageName);

    public void initAdSDK() => Imp.initAdSDK();
    public bool isReady(string adunitID) => Imp.isReady(adunitID);
    public void showAd(string adunitID) => Imp.showAd(adunitID);

    public void firebaseEvent(string eventName, string key, string values) => Imp.firebaseEvent(eventName, key, values);
    public void firebaseEventMoreAttribute(string eventName, string jsonValues) => Imp.firebaseEventMoreAttribute(eventName, jsonValues);
    public void trackEvent(string eventName, string eventKey, string eventValue) => Imp.trackEvent(eventName, eventKey, eventValue);
    public void trackEventMoreAttribute(string eventName, string eventInfo) => Imp.trackEventMoreAttribute(eventName, eventInfo);
    public void trackTTEvent(string eventName, string eventParams) => Imp.trackTTEvent(eventName, eventParams);
    public void AdJustEvent(string eventToken, string eventParams) => Imp.AdJustEvent(eventToken, eventParams);

    public void AdJustPurchase(string eventToken, string eventParams, double price, string currencyCode, string orderId) =>
        Imp.AdJustPurchase(eventToken, eventParams, price, currencyCode, orderId);

    public void initDataSDK(string baseUrl, string secretId, string appSecret, string aesKey, string distinctId) =>
        Imp.initDataSDK(baseUrl, secretId, appSecret, aesKey, distinctId);

    public void reportEventData(string eventName, string eventValue) => Imp.dotEvent(eventName, eventValue);

    public void selectPic(bool isCamera) => Imp.selectImage(isCamera);
    public void selectCustomPic(bool isCamera, int width, int height) => Imp.selectCustomImage(isCamera, width, height);
    public bool copyData(string content) => Imp.copyData(content);
    public void showToast(string msg) => Imp.showMsg(msg);
    public void uploadFile(string filePath) => Imp.uploadFile(filePath);
    public void callSDKShare(string imgUrl) => Imp.callSDKShare(imgUrl);
    public void NativeShare(string path) => Imp.nativeshare(path);
    public void share(int activityId, string serverId, string roleId) => Imp.share(activityId, serverId, roleId);
    public void Share(string shareChannels, int shareType, string sharePath, string shareText) => Imp.Share(shareChannels, shareType, sharePath, shareText);
    public void shareAttribution(string serverId, string roleId) => Imp.shareAttribution(serverId, roleId);

    public void showForum(int topMargin, int marginLeft, int marginRight, int marginBottom, string url) =>
        Imp.showForum(topMargin, marginLeft, marginRight, marginBottom, url);

    public void closeForum() => Imp.closeForum();
    public void openQuesitonWeb() => Imp.openQuesitonWeb();
    public void loadQuestionData(string queJson) => Imp.loadQuestionData(queJson);
    public void networkDiagnostics(string url) => Imp.networkDiagnostics(url);
    public void StartAuthRealName(string url) => Imp.StartAuthRealName(url);
    public void getFireBaseToken() => Imp.getFireBaseToken();
    public void requestPermission(string permission, int requestcode) => Imp.requestPermission(permission, requestcode);
    public void showAlbumPermissonDialog() => Imp.showAlbumPermissonDialog();
    public void openDMA(string userProtocolUrl, string privateProtocolUrl, bool needSecondaryPopup) => Imp.openMDA(userProtocolUrl, privateProtocolUrl, needSecondaryPopup);
    public void needShowDMA() => Imp.needShowDMA();

    public void setProtocolState(bool analytice_storage, bool ad_storage, bool ad_user_data, bool ad_presonalization) =>
        Imp.setProtocolState(analytice_storage, ad_storage, ad_user_data, ad_presonalization);

    public void QRCodeScan(int app_id, string role_id, string role_name) => Imp.QRCodeScan(app_id, role_id, role_name);

    public void BindEmail(string account, string email, string password, string code) => Imp.BindEmail(account, email, password, code);
    public void unBindEmail(string auth_token) => Imp.unBindEmail(auth_token);
    public void getEmailCode(string email, string language) => Imp.getEmailCode(email, language);
    public void verifyEmailCode(string email, string code) => Imp.verifyEmailCode(email, code);
    public void checkBindEmailStatus(string account_id) => Imp.checkBindEmailStatus(account_id);
    public void checkBindAccountStatus(string email) => Imp.checkBindAccountStatus(email);
    public void loginByEmail(string email, string password) => Imp.loginByEmail(email, password);
    public void updatePwdbyEmail(string auth_token, string password) => Imp.updatePwdbyEmail(auth_token, password);

    public void InitChatSDK(int environmentType, string publicKey, string signKey) => Imp.initConfig(environmentType, publicKey, signKey);
    public void JumpToMoudle(string moudle) => Imp.JumpToMoudle(moudle);

    public void UpdateRoleInfo(string languageCode, string sdkAccountId, string cpAccountId, string playerId, string serverId, string nickName, string headBase64, string device_id) =>
        Imp.UpdateRoleInfo(languageCode, sdkAccountId, cpAccountId, playerId, serverId, nickName, headBase64, device_id);

    public void queryUnreadMessageNumber() => Imp.queryUnreadMessageNumber();

    /// <summary>Tells the native side whether the GPU samples every ASTC block size.</summary>
    public void checkDeviceSupportASTC() => Imp.checkDeviceSupportASTC(ISSupportASTC());

    /// <summary>The ASTC RGB formats 4×4 to 12×12 (the engine's format numbers 48 to 53), asked in order until one is missing.</summary>
    public bool ISSupportASTC()
    {
        for (int format = AstcRgb4x4; format <= AstcRgb12x12; format++)
        {
            if (!DeviceInfo.SupportsTextureFormat(format))
                return false;
        }
        return true;
    }

    private const int AstcRgb4x4 = 48;
    private const int AstcRgb12x12 = 53;

    public bool openURL(string url) => Imp.openURL(url);
    public bool isInstallApp(string scheme) => Imp.isInstallApp(scheme);
    public string SDKGetCountry() => Imp.SDKGetCountry();
    public void set_ios_af_params(string af_dev_key, string af_app_id) => Imp.set_ios_af_params(af_dev_key, af_app_id);
    public void initStoreKitConversion(string configString) => Imp.initStoreKitConversion(configString);
    public void changeStoreKitConversion(string type, string value) => Imp.changeStoreKitConversion(type, value);
    public void saveEmailToFirebase(string email) => Imp.saveEmailToFirebase(email);
    public void saveScoreToGameCenter(string identifier, long score) => Imp.saveScoreToGameCenter(identifier, score);
    public void saveAchievmentToGameCenter(string identifier, double percentComplete) => Imp.saveAchievmentToGameCenter(identifier, percentComplete);
    public void requestIDFA() => Imp.requestIDFA();
    public void GetStorefrontInfo() => Imp.GetStorefrontInfo();
}

/*
 * Pins the Java method name, argument order and boxed argument types behind the SDK's C#
 * operations. A table pairs operations with the calls they must make, and one theory runs a row's
 * action and compares the result with what the activity recorded. The remaining tests cover
 * returned answers, the ASTC query loop, listener registration, a missing activity, native
 * failures and singleton lifetime. The current activity and the texture support hook are static,
 * so the tests that change them restore them in a finally block.
 */
using norviksdk;

namespace Norvik.Platform.Tests;

/// <summary>Every SDK operation is exactly one named call on the activity, with its arguments boxed as the Java side expects (L: long, d: double).</summary>
public sealed class BridgeTests : PlatformWorld
{
    /// <summary>
    /// Asks for the singleton at each use, so the table's lambdas resolve it when a row runs, not
    /// when the table is built.
    /// </summary>
    private static NorvikSDK Sdk => NorvikSDK.getInstance();

    /// <summary>
    /// A row holds a label, the action and the calls expected in order. init makes three calls,
    /// with country and server set before requestInit. The flags of setDebug and selectPic become
    /// "1" for true and "2" for false. iptCoinsPay moves the goods id from first to last, unlike
    /// pay, so argument orders cannot be assumed to match. LdPay sends its 499 as a Java long
    /// (499L), whereas LdUpdateRoleInfo sends 5000 and 3 as ints. An empty list requires that no
    /// call is made.
    /// </summary>
    public static TheoryData<string, Action, string[]> Operations => new()
    {
        { "init", () => Sdk.init("g1", "1", NorvikSDK.FORMAL, "TW", false), ["requestCountryCode(\"TW\")", "requestABServer(\"formal\")", "requestInit(\"g1\", \"1\", false)"] },
        { "init, empty operation", () => Sdk.init("g1", "1", "", "", true), ["requestCountryCode(\"\")", "requestABServer(\"\")", "requestInit(\"g1\", \"1\", true)"] },
        { "setOperation", () => Sdk.setOperation("Beta"), ["requestABServer(\"Beta\")"] },
        { "setDebug true", () => Sdk.setDebug(true), ["requestDebug(\"1\")"] },
        { "setDebug false", () => Sdk.setDebug(false), ["requestDebug(\"2\")"] },
        { "setPackName", () => Sdk.setPackName("com.x"), ["setPackageName(\"com.x\")"] },
        { "setDeviceId", () => Sdk.setDeviceId("d"), ["setChatDeviceId(\"d\")"] },
        { "login", () => Sdk.login("google"), ["requestLogin(\"google\")"] },
        { "loginNewAccount", () => Sdk.loginNewAccount(), ["requestLoginNewAccount()"] },
        { "verifyAccount", () => Sdk.verifyAccount("vk"), ["verifyAccount(\"vk\")"] },
        { "enterGame", () => Sdk.enterGame("vk"), ["enterGame(\"vk\")"] },
        { "needShowLoginLoading", () => Sdk.needShowLoginLoading(true), ["needShowLoginLoading(true)"] },
        { "deleteAccount", () => Sdk.deleteAccount(), ["deleteAccount()"] },
        { "bind", () => Sdk.bind("line"), ["requestBind(\"line\")"] },
        { "unbind", () => Sdk.unbind("line"), ["requestUnBind(\"line\")"] },
        { "isBindFacebook", () => Sdk.isBindFacebook(), ["requestIsBindFaceBook()"] },
        { "isBindGoogle", () => Sdk.isBindGoogle(), ["requestIsBindGoogle()"] },
        { "isBindGPG", () => Sdk.isBindGPG(), ["requestIsBindGPG()"] },
        { "isBindVK", () => Sdk.isBindVK(), ["requestIsBindVK()"] },
        { "isBindThird", () => Sdk.isBindThird("apple"), ["requestIsBind(\"apple\")"] },
        { "loadBindInfo", () => Sdk.loadBindInfo("a1"), ["requestBindInfo(\"a1\")"] },
        { "userId", () => Sdk.userId(), ["getUserId()"] },
        { "getDeviceId", () => Sdk.getDeviceId(), ["getDeviceID()"] },
        { "getAdId", () => Sdk.getAdId(), ["getAdId()"] },
        { "getAppsflyerID", () => Sdk.getAppsflyerID(), ["getAppsFlyerId()"] },
        { "getDeviceManuf", () => Sdk.getDeviceManuf(), ["requestDeviceManuf()"] },
        { "getDeviceModel", () => Sdk.getDeviceModel(), ["requestDeviceModel()"] },
        { "getDeviceLanguage", () => Sdk.getDeviceLanguage(), ["requestDeviceLanguage()"] },
        { "SDKVersion", () => Sdk.SDKVersion(), ["getSDKVersion()"] },
        { "getOpenAppUrl", () => Sdk.getOpenAppUrl(), ["getOpenByUrl()"] },
        { "isWindowPlatform", () => Sdk.isWindowPlatform(), ["isWindowsPlatForm()"] },
        { "pay", () => Sdk.pay("g", "o", "s", "r"), ["requestPay(\"g\", \"o\", \"s\", \"r\")"] },
        { "Hwpay", () => Sdk.Hwpay("g", "o", "s", "r"), ["requestHwPay(\"g\", \"o\", \"s\", \"r\")"] },
        { "BazaarPay", () => Sdk.BazaarPay("g", "o", "s", "r"), ["requestBaZaarPay(\"g\", \"o\", \"s\", \"r\")"] },
        { "iptCoinsPay: goods id last", () => Sdk.iptCoinsPay("g", "o", "s", "r"), ["iptCoinsPay(\"o\", \"s\", \"r\", \"g\")"] },
        { "LdPay", () => Sdk.LdPay("t", "o", "p", "u", "USD", 499, "x"), ["ldPay(\"t\", \"o\", \"p\", \"u\", \"USD\", 499L, \"x\")"] },
        { "VerifyFlexionOrder", () => Sdk.VerifyFlexionOrder("p"), ["verifyflexionOrder(\"p\")"] },
        { "loadAllSkuDetails", () => Sdk.loadAllSkuDetails("a,b"), ["requestSkuDetails(\"a,b\")"] },
        { "loadAllHwSkuInfos", () => Sdk.loadAllHwSkuInfos("a"), ["requestHwSkuDetails(\"a\")"] },
        { "loadSubscribeDetail", () => Sdk.loadSubscribeDetail("a"), ["requestSubsDetails(\"a\")"] },
        { "loadHwSubscribeDetail", () => Sdk.loadHwSubscribeDetail("a"), ["requestHwSubsDetails(\"a\")"] },
        { "openSubsCenter", () => Sdk.openSubsCenter("a"), ["openSubsCenter(\"a\")"] },
        { "LdLogin", () => Sdk.LdLogin(), ["ldLogin()"] },
        { "LdReportCpLogin", () => Sdk.LdReportCpLogin("u"), ["ldReportCpLogin(\"u\")"] },
        { "LdUpdateRoleInfo", () => Sdk.LdUpdateRoleInfo("1", "s", "r", "n", "t", "9", "100", "p", 5000, 3),
            ["ldUpdateRoleInfo(\"1\", \"s\", \"r\", \"n\", \"t\", \"9\", \"100\", \"p\", 5000, 3)"] },
        { "LdLoadSkuDetails", () => Sdk.LdLoadSkuDetails("c", "USD", "p"), ["ldLoadSkuDetails(\"c\", \"USD\", \"p\")"] },
        { "JumpStore", () => Sdk.JumpStore("com.x"), ["jumpGooglePlayStore(\"com.x\")"] },
        { "initAdSDK", () => Sdk.initAdSDK(), ["requestInitAdSDK()"] },
        { "isReady", () => Sdk.isReady("u1"), ["isReady(\"u1\")"] },
        { "showAd", () => Sdk.showAd("u1"), ["showAd(\"u1\")"] },
        { "firebaseEvent", () => Sdk.firebaseEvent("e", "k", "v"), ["requestFireBaseEvent(\"e\", \"k\", \"v\")"] },
        { "firebaseEventMoreAttribute", () => Sdk.firebaseEventMoreAttribute("e", "{}"), ["requestFireBaseEvent(\"e\", \"{}\")"] },
        { "trackEvent", () => Sdk.trackEvent("e", "k", "v"), ["trackEvent(\"e\", \"k\", \"v\")"] },
        { "trackEventMoreAttribute", () => Sdk.trackEventMoreAttribute("e", "{}"), ["trackEvent(\"e\", \"{}\")"] },
        { "trackTTEvent", () => Sdk.trackTTEvent("e", "{}"), ["norTrackTTEvent(\"e\", \"{}\")"] },
        { "AdJustEvent", () => Sdk.AdJustEvent("t", ""), ["adjustEvent(\"t\", \"\")"] },
        { "AdJustPurchase", () => Sdk.AdJustPurchase("t", "{}", 4.99, "USD", "o"), ["ajPurchase(\"t\", \"{}\", 4.99d, \"USD\", \"o\")"] },
        { "initDataSDK", () => Sdk.initDataSDK("u", "s", "a", "k", "d"), ["initDataSdk(\"u\", \"s\", \"a\", \"k\", \"d\")"] },
        { "reportEventData", () => Sdk.reportEventData("e", "v"), ["reportEventData(\"e\", \"v\")"] },
        { "selectPic camera", () => Sdk.selectPic(true), ["selectImage(\"1\")"] },
        { "selectPic album", () => Sdk.selectPic(false), ["selectImage(\"2\")"] },
        { "selectCustomPic", () => Sdk.selectCustomPic(false, 128, 64), ["selectCustomImage(\"2\", 128, 64)"] },
        { "copyData", () => Sdk.copyData("c"), ["copy(\"c\")"] },
        { "showToast", () => Sdk.showToast("m"), ["showMsg(\"m\")"] },
        { "uploadFile", () => Sdk.uploadFile("/f"), ["uploadFile(\"/f\")"] },
        { "callSDKShare", () => Sdk.callSDKShare("i"), ["requestCallSDKShare(\"i\")"] },
        { "NativeShare", () => Sdk.NativeShare("/p.png"), ["sharePic(\"/p.png\")"] },
        { "share", () => Sdk.share(7, "s", "r"), ["share(7, \"s\", \"r\")"] },
        { "Share", () => Sdk.Share("fb", 2, "/p", "t"), ["share(\"fb\", 2, \"/p\", \"t\")"] },
        { "shareAttribution", () => Sdk.shareAttribution("s", "r"), ["uploadShareParams(\"s\", \"r\")"] },
        { "showForum", () => Sdk.showForum(1, 2, 3, 4, "u"), ["showCommunity(1, 2, 3, 4, \"u\")"] },
        { "closeForum", () => Sdk.closeForum(), ["dismissCommunity()"] },
        { "openQuesitonWeb", () => Sdk.openQuesitonWeb(), ["requestOpenWebView()"] },
        { "loadQuestionData", () => Sdk.loadQuestionData("{}"), ["loadQuestionData(\"{}\")"] },
        { "networkDiagnostics", () => Sdk.networkDiagnostics("u"), ["networkdiagnostics(\"u\")"] },
        { "StartAuthRealName", () => Sdk.StartAuthRealName("u"), ["startAuthRealName(\"u\")"] },
        { "getFireBaseToken", () => Sdk.getFireBaseToken(), ["getFireBaseToken()"] },
        { "requestPermission", () => Sdk.requestPermission("camera", 3), ["requestPermisson(\"camera\", 3)"] },
        { "showAlbumPermissonDialog", () => Sdk.showAlbumPermissonDialog(), ["showPermissonDialog()"] },
        { "openDMA", () => Sdk.openDMA("u", "p", true), ["openMDA(\"u\", \"p\", true)"] },
        { "needShowDMA", () => Sdk.needShowDMA(), ["requestNeedShowDMA()"] },
        { "setProtocolState", () => Sdk.setProtocolState(true, false, true, false), ["setProtocolState(true, false, true, false)"] },
        { "QRCodeScan", () => Sdk.QRCodeScan(12, "r", "n"), ["qrCodeScan(12, \"r\", \"n\")"] },
        { "BindEmail", () => Sdk.BindEmail("a", "e", "p", "c"), ["bindEmail(\"a\", \"e\", \"p\", \"c\")"] },
        { "unBindEmail", () => Sdk.unBindEmail("t"), ["unBindEmail(\"t\")"] },
        { "getEmailCode", () => Sdk.getEmailCode("e", "en"), ["getEmailCode(\"e\", \"en\")"] },
        { "verifyEmailCode", () => Sdk.verifyEmailCode("e", "c"), ["verifyEmailCode(\"e\", \"c\")"] },
        { "checkBindEmailStatus", () => Sdk.checkBindEmailStatus("a"), ["checkBindEmailStatus(\"a\")"] },
        { "checkBindAccountStatus", () => Sdk.checkBindAccountStatus("e"), ["checkBindAccountStatus(\"e\")"] },
        { "loginByEmail", () => Sdk.loginByEmail("e", "p"), ["requestEmailLogin(\"e\", \"p\")"] },
        { "updatePwdbyEmail", () => Sdk.updatePwdbyEmail("t", "p"), ["requestUpdatePwd(\"t\", \"p\")"] },
        { "InitChatSDK", () => Sdk.InitChatSDK(1, "pk", "sk"), ["initConfig(1, \"pk\", \"sk\")"] },
        { "JumpToMoudle", () => Sdk.JumpToMoudle("faq"), ["jumpToEntry(\"faq\")"] },
        { "UpdateRoleInfo", () => Sdk.UpdateRoleInfo("en", "a", "c", "p", "s", "n", "h", "d"),
            ["updateUserInfo(\"en\", \"a\", \"c\", \"p\", \"s\", \"n\", \"h\", \"d\")"] },
        { "queryUnreadMessageNumber", () => Sdk.queryUnreadMessageNumber(), ["queryUnreadMessageNumber()"] },
        { "checkDeviceSupportASTC", () => Sdk.checkDeviceSupportASTC(), ["supportASTC(false)"] },
        { "exit (platform layer)", () => NorvikSDKImp.getInstance().exit(), ["requestExit()"] },
        { "getConfigValue (Android layer)", () => NorvikSupportAndroid.getInstance().getConfigValue("k"), ["getConfigValue(\"k\")"] },
        { "getConfigValue of an empty key: no call", () => Assert.Null(NorvikSupportAndroid.getInstance().getConfigValue("")), [] },
        { "openURL: nothing on this platform", () => Assert.False(Sdk.openURL("u")), [] },
        { "isInstallApp", () => Assert.False(Sdk.isInstallApp("s")), [] },
        { "SDKGetCountry", () => Assert.Equal("", Sdk.SDKGetCountry()), [] },
        { "iOS and store-kit operations", () =>
            {
                // These eight operations must return without throwing and without reaching the
                // activity. One row runs them together, so a call recorded by any of them fails
                // the row.
                Sdk.set_ios_af_params("k", "a");
                Sdk.initStoreKitConversion("c");
                Sdk.changeStoreKitConversion("t", "v");
                Sdk.saveEmailToFirebase("e");
                Sdk.saveScoreToGameCenter("i", 1);
                Sdk.saveAchievmentToGameCenter("i", 0.5);
                Sdk.requestIDFA();
                Sdk.GetStorefrontInfo();
            }, [] },
        { "ISSupportASTC asks the engine only", () => Assert.False(Sdk.ISSupportASTC()), [] },
    };

    [Theory, MemberData(nameof(Operations))]
    public void EachOperationIsItsNamedCall(string operation, Action call, string[] expected)
    {
        call();
        // Calls are compared as rendered text, so a value boxed as int where a long is due shows
        // up as 499 instead of 499L. SequenceEqual also fails on an extra, missing or reordered
        // call. The label takes no part in the check and only names the failing row.
        Assert.True(expected.SequenceEqual(Calls), $"{operation}: {string.Join("; ", Calls)}");
    }

    [Fact]
    public void TypedCallsReturnTheActivitysAnswer()
    {
        // Answers are keyed by the native method name, which can differ from the C# one:
        // isBindGoogle reads requestIsBindGoogle. One string and one bool show that the answer
        // comes back in its own type.
        Activity.Results["getUserId"] = "u-7";
        Activity.Results["requestIsBindGoogle"] = true;
        Assert.Equal("u-7", Sdk.userId());
        Assert.True(Sdk.isBindGoogle());
    }

    /// <summary>
    /// The support hook accepts formats up to lastSupported, and the queries start at 48. With 53,
    /// formats 48 to 53 pass, giving six queries and true. With 52, the sixth query, for 53, is
    /// refused. With 47, the first query is refused and ends the search, so only one is asked.
    /// </summary>
    [Theory]
    [InlineData(53, true, 6)]
    [InlineData(52, false, 6)]
    [InlineData(47, false, 1)]
    public void AstcNeedsEveryBlockSizeAskedInOrder(int lastSupported, bool expected, int asked)
    {
        var queries = new List<int>();
        // The hook is static, so the SDK's queries land in this lambda. It notes a format before
        // answering, which keeps the refused one in the list too.
        Engine.DeviceInfo.TextureFormatSupport = format =>
        {
            queries.Add(format);
            return format <= lastSupported;
        };
        try
        {
            Assert.Equal(expected, Sdk.ISSupportASTC());
            // The second argument of Range is a count: Range(48, 6) is 48 to 53. Comparing the
            // sequences also checks the order and that nothing is asked after a refusal.
            Assert.Equal(Enumerable.Range(48, asked), queries);
        }
        finally
        {
            // The ISSupportASTC row of the table expects false, so leaving the test's lambda in
            // place would make that row depend on test order.
            Engine.DeviceInfo.TextureFormatSupport = _ => false;
        }
    }

    [Fact]
    public void RegistrationNamesTheListenersObjectAndRefusesNone()
    {
        Sdk.setListener(NorvikSDKEventHandler.Instance);
        // A null listener only logs an error and adds no second call, so the list below still has
        // one entry.
        Sdk.setListener(null);
        Assert.Equal(["setReceiverObjectName(\"NorvikSDKEventHandler\")"], Calls);
        Assert.Contains(Errors, l => l.Contains("set NorvikSDKListener error, listener is null"));
    }

    [Fact]
    public void WithoutAnActivityRegistrationIsRefusedAndOperationsFail()
    {
        // The static is cleared only while the layer is constructed. Reflection reaches the
        // non-public constructor, because getInstance would return the shared layer.
        PlayerActivity.currentActivity = null;
        NorvikSupportAndroid android;
        try
        {
            // A layer made while the player class holds no activity (the process's singleton has one).
            android = (NorvikSupportAndroid)Activator.CreateInstance(typeof(NorvikSupportAndroid), nonPublic: true)!;
        }
        finally
        {
            // Put back even if construction throws, since the static outlives this test.
            PlayerActivity.currentActivity = Activity;
        }
        // The activity is current again by now, yet registration is still refused: the layer keeps
        // what it found when it was constructed. Registration reports this as a logged error,
        // while an operation such as login throws.
        android.setListener(NorvikSDKEventHandler.Instance);
        Assert.Contains(Errors, l => l.Contains("setListener error, current activity is null"));
        Assert.Throws<InvalidOperationException>(() => android.login("tourist"));
        // With the activity current again, an empty list shows that neither attempt fell back to
        // it.
        Assert.Empty(Calls);
    }

    [Fact]
    public void AFailingNativeCallReachesTheCaller()
    {
        // An exception stored as a result is thrown when that native method is called.
        // Assert.Throws accepts only the exact type, so wrapping the exception on its way to the
        // caller, or swallowing it and returning a default, would fail here.
        Activity.Results["getUserId"] = new InvalidOperationException("no such method");
        Assert.Throws<InvalidOperationException>(() => Sdk.userId());
    }

    [Fact]
    public void TheChinaSingletonsAreComponentsMadeOnce()
    {
        var china = NorvikSDKChina.getInstance();
        Assert.Same(china, NorvikSDKChina.getInstance());
        Assert.Same(NorvikSDKImpChina.getInstance(), NorvikSDKImpChina.getInstance());
        // DestroyImmediate removes the component at once, so no frame has to run before the next
        // getInstance. That call must notice the destroyed component and make a replacement
        // instead of handing it back.
        Engine.SceneObject.DestroyImmediate(china.SceneObject);
        Assert.NotSame(china, NorvikSDKChina.getInstance());
    }
}

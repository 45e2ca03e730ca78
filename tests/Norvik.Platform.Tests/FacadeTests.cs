/*
 * Calls the static operations of InitSdk and compares what the recording activity of PlatformWorld
 * received, written as text such as requestBind("facebook"). Two tables supply theory cases:
 * Operations pairs a call with the exact list it must send, and Stages pairs a stage name with the
 * calls Init makes. The other tests look at work the facade does itself, through its static
 * fields, files in the test's own folder, the log or the Lua machine. Static fields outlive a
 * test, so a test that depends on one the base constructor leaves alone has to set it first.
 */
using System.Text.Json.Nodes;
using Norvik.Engine;

namespace Norvik.Platform.Tests;

/// <summary>The facade's operations: what each sends to the activity, and its own work (stage init, native entry, build parameters, pictures).</summary>
public sealed class FacadeTests : PlatformWorld
{
    /// <summary>
    /// Each row holds a label for the failure message, the call to make, and the calls the activity
    /// must receive, in order; an empty array means that nothing may be sent. Strings are printed
    /// in quotes, an int bare and a long with a suffix, so 9_000_000_000 becomes 9000000000L. The
    /// expected texts, the device id among them, are computed when the table is built, while the
    /// Action runs inside the test. StartAuthRealName expects an address without host or key
    /// because its test has written no SDK settings.
    /// </summary>
    public static TheoryData<string, Action, string[]> Operations => new()
    {
        { "LoginNewAccount", InitSdk.LoginNewAccount, ["requestLoginNewAccount()"] },
        { "VerifyAccount", () => InitSdk.VerifyAccount("google"), ["verifyAccount(\"google\")"] },
        { "EnterGame", () => InitSdk.EnterGame("google"), ["enterGame(\"google\")"] },
        { "DeleteAccount", InitSdk.DeleteAccount, ["deleteAccount()"] },
        { "Bind", () => InitSdk.Bind("facebook"), ["requestBind(\"facebook\")"] },
        { "Unbind", () => InitSdk.Unbind("facebook"), ["requestUnBind(\"facebook\")"] },
        { "IsBindVK", () => InitSdk.IsBindVK(), ["requestIsBindVK()"] },
        { "IsBindGoogle", () => InitSdk.IsBindGoogle(), ["requestIsBindGoogle()"] },
        { "IsBindGpg", () => InitSdk.IsBindGpg(), ["requestIsBindGPG()"] },
        { "IsBindFacebook", () => InitSdk.IsBindFacebook(), ["requestIsBindFaceBook()"] },
        { "IsBindThird", () => InitSdk.IsBindThird("line"), ["requestIsBind(\"line\")"] },
        { "UserId", () => InitSdk.UserId(), ["getUserId()"] },
        { "GetDeviceId", () => InitSdk.GetDeviceId(), ["getDeviceID()"] },
        { "GetAppsflyID", () => InitSdk.GetAppsflyID(), ["getAppsFlyerId()"] },
        { "GetOpenAppUrl", () => InitSdk.GetOpenAppUrl(), ["getOpenByUrl()"] },
        { "GetAdId", () => InitSdk.GetAdId(), ["getAdId()"] },
        { "UpdateCustomUserInfo: the device id last", () => InitSdk.UpdateCustomUserInfo("en", "a", "c", "p", "s", "n", "h"),
            ["updateUserInfo(\"en\", \"a\", \"c\", \"p\", \"s\", \"n\", \"h\", \"" + DeviceInfo.UniqueIdentifier + "\")"] },
        { "StartAuthRealName", () => InitSdk.StartAuthRealName("acc 1"), ["startAuthRealName(\"/v1/verify_phone?api_key=&copub_user_id&game_user_id=acc 1\")"] },
        { "LdLogin", InitSdk.LdLogin, ["ldLogin()"] },
        { "LdReportCpLogin", () => InitSdk.LdReportCpLogin("u"), ["ldReportCpLogin(\"u\")"] },
        { "LdUpdateRoleInfo", () => InitSdk.LdUpdateRoleInfo("1", "s", "r", "n", "t", "9", "100", "p", 5000, 3),
            ["ldUpdateRoleInfo(\"1\", \"s\", \"r\", \"n\", \"t\", \"9\", \"100\", \"p\", 5000, 3)"] },
        { "requestIDFA: nothing on this platform", InitSdk.requestIDFA, [] },
        { "Pay", () => InitSdk.Pay("g", "o", "s", "r"), ["requestPay(\"g\", \"o\", \"s\", \"r\")"] },
        { "HwPay", () => InitSdk.HwPay("g", "o", "s", "r"), ["requestHwPay(\"g\", \"o\", \"s\", \"r\")"] },
        { "LdPay", () => InitSdk.LdPay("t", "o", "p", "u", "USD", 9_000_000_000, "x"), ["ldPay(\"t\", \"o\", \"p\", \"u\", \"USD\", 9000000000L, \"x\")"] },
        { "LoadAllSkuDetails", () => InitSdk.LoadAllSkuDetails("a"), ["requestSkuDetails(\"a\")"] },
        { "LoadAllHwSkuDetails", () => InitSdk.LoadAllHwSkuDetails("a"), ["requestHwSkuDetails(\"a\")"] },
        { "LoadHwSubscribeDetail", () => InitSdk.LoadHwSubscribeDetail("a"), ["requestHwSubsDetails(\"a\")"] },
        { "LoadSubscribeDetail", () => InitSdk.LoadSubscribeDetail("a"), ["requestSubsDetails(\"a\")"] },
        { "LoadSubHwscribeDetail: the same query", () => InitSdk.LoadSubHwscribeDetail("a"), ["requestSubsDetails(\"a\")"] },
        { "LdLoadSkuDetails", () => InitSdk.LdLoadSkuDetails("c", "USD", "p"), ["ldLoadSkuDetails(\"c\", \"USD\", \"p\")"] },
        { "ChangeStoreKitConversion", () => InitSdk.ChangeStoreKitConversion("t", "v"), [] },
        { "GetStorefrontInfo", InitSdk.GetStorefrontInfo, [] },
        { "JumpStore", () => { InitSdk.norvikSDKInstance = norviksdk.NorvikSDK.getInstance(); InitSdk.JumpStore("com.x"); }, ["jumpGooglePlayStore(\"com.x\")"] },
        { "InitAdSDK", InitSdk.InitAdSDK, ["requestInitAdSDK()"] },
        { "IsAdReady", () => InitSdk.IsAdReady("u"), ["isReady(\"u\")"] },
        { "ShowAd", () => InitSdk.ShowAd("u"), ["showAd(\"u\")"] },
        { "SelectPic", () => InitSdk.SelectPic(true), ["selectImage(\"1\")"] },
        { "isInstallApp", () => Assert.False(InitSdk.isInstallApp("x")), [] },
        { "openDMA", () => InitSdk.openDMA("u", "p", false), ["openMDA(\"u\", \"p\", false)"] },
        { "QRCodeScan", () => InitSdk.QRCodeScan(7, "r", "n"), ["qrCodeScan(7, \"r\", \"n\")"] },
        { "NativeShare", () => InitSdk.NativeShare("/p"), ["sharePic(\"/p\")"] },
        { "GetFireBaseToken", InitSdk.GetFireBaseToken, ["getFireBaseToken()"] },
        { "game-center and Firebase e-mail: nothing", () =>
            {
                // These three share one row because none of them may send anything; if one did,
                // the failure message would list its call.
                InitSdk.SaveEmailToFirebase("e");
                InitSdk.SaveScoreToGameCenter("i", 1);
                InitSdk.SaveAchievementToGameCenter("i", 1);
            }, [] },
        { "AutoLogin", InitSdk.AutoLogin, ["autoLogin()"] },
        { "GusetLogin", InitSdk.GusetLogin, ["gusetLogin()"] },
        { "SqSDKLogin", () => InitSdk.SqSDKLogin("2"), ["sqSDKLogin(\"2\")"] },
        { "StartSDKLoginView", InitSdk.StartSDKLoginView, ["startSDKLoginView()"] },
        { "ExitLogin", InitSdk.ExitLogin, ["exitLogin()"] },
        { "RequestSDKUserProfile", InitSdk.RequestSDKUserProfile, ["requestSDKUserProfile()"] },
        { "ReportServerCode", () => InitSdk.ReportServerCode("s", "r", "n"), ["reportServerCode(\"s\", \"r\", \"n\")"] },
        { "ReportRoleLevel", () => InitSdk.ReportRoleLevel("30"), ["reportRoleLevel(\"30\")"] },
        { "RequestSDKRcharge", () => InitSdk.RequestSDKRcharge("r", "n", "9", "s", "p", "o", "e"),
            ["requestSDKRcharge(\"r\", \"n\", \"9\", \"s\", \"p\", \"o\", \"e\")"] },
        { "BindPlatform", () => InitSdk.BindPlatform("wx"), ["BindPlatform(\"wx\")"] },
        { "UnbindPlatform", () => InitSdk.UnbindPlatform("wx"), ["UnbindPlatform(\"wx\")"] },
        { "CheckStoragePermission", InitSdk.CheckStoragePermission, ["canAccessStorage()"] },
        { "RequestStorage", InitSdk.RequestStorage, ["requestStorage()"] },
        { "CheckCameraPermission", InitSdk.CheckCameraPermission, ["canAccessCamera()"] },
        { "GetChannel outside a Flexion stage: nothing", InitSdk.GetChannel, [] },
        { "huaweiReportEvent", () => InitSdk.huaweiReportEvent("e", "{}"), ["ReportHwEvent(\"e\", \"{}\")"] },
    };

    /// <summary>
    /// A new instance is constructed for each row, so the base constructor empties the record and
    /// the calls of one row cannot show up in the next.
    /// </summary>
    [Theory, MemberData(nameof(Operations))]
    public void EachOperationSendsItsCalls(string operation, Action call, string[] expected)
    {
        call();
        // SequenceEqual makes a missing, extra or reordered call fail, and the message shows the
        // operation next to what was really sent.
        Assert.True(expected.SequenceEqual(Calls), $"{operation}: {string.Join("; ", Calls)}");
    }

    [Fact]
    public void ScriptsReachTheSdkDirectlyThroughTheFacadesField()
    {
        // The script stores the SDK object in the facade's static field and then calls that
        // object's own methods, so no InitSdk method stands between Lua and the SDK. Setting Stage
        // from Lua must change the C# member that is read below.
        Lua("""
            InitSdk.norvikSDKInstance = NorvikSDK.getInstance()
            InitSdk.norvikSDKInstance:iptCoinsPay("gems_60", "o-1", "s1", "r1")
            InitSdk.norvikSDKInstance:BazaarPay("gems_60", "o-2", "s1", "r1")
            InitSdk.Stage = "release_tw"
            """);
        // iptCoinsPay takes the product first but hands it on last: ("gems_60", "o-1", "s1", "r1")
        // arrives as ("o-1", "s1", "r1", "gems_60"). BazaarPay keeps the order it was given.
        Assert.Equal(["iptCoinsPay(\"o-1\", \"s1\", \"r1\", \"gems_60\")", "requestBaZaarPay(\"gems_60\", \"o-2\", \"s1\", \"r1\")"], Calls);
        Assert.Equal("release_tw", InitSdk.Stage);
        Assert.Equal("tourist", Lua("return NorvikSDK.TOURIST"));
    }

    [Fact]
    public void OpenBrowserUsesTheEnginesOpener()
    {
        var opened = new List<string>();
        Application.UrlOpener = opened.Add;
        try
        {
            InitSdk.OpenBrowser("https://example.org/help");
        }
        finally
        {
            // The opener is static and the base Dispose does not clear it, so without this a later
            // test would still write into this list, even after a failure here.
            Application.UrlOpener = null;
        }
        Assert.Equal(["https://example.org/help"], opened);
        Assert.Empty(Calls);
    }

    [Fact]
    public void GetChannelAsksOnlyInFlexionStages()
    {
        // The same call sends nothing under the default stage, which its row in Operations checks;
        // together the two cover both sides of the condition.
        GateConfig.Stage = "release_Flexion";
        InitSdk.GetChannel();
        Assert.Equal(["getChannel()"], Calls);
    }

    [Fact]
    public void AFailingAdIdIsEmpty()
    {
        // An exception stored as the result represents a platform call that fails; GetAdId has to
        // answer with an empty string instead of passing the failure to its caller.
        Activity.Results["getAdId"] = new InvalidOperationException("no such method");
        Assert.Equal("", InitSdk.GetAdId());
    }

    [Fact]
    public void GetCountryIsTheActivitysLocale()
    {
        Activity.Country = "TW";
        Assert.Equal("TW", InitSdk.GetCountry());
    }

    [Fact]
    public void ThePhoneVerificationAddressComesFromTheBuildSettings()
    {
        File.WriteAllText(Path.Combine(AppFolder, SdkSettings.FileName), """{ "phoneVerifyHost": "https://v.example", "phoneVerifyApiKey": "ABCDEFG-123456-abcdefghijklmnop" }""");
        // The base constructor loaded the settings before this file was written, so they have to
        // be read again for the host and key to take effect.
        SdkSettings.Reload();
        Assert.Equal("https://v.example/v1/verify_phone?api_key=ABCDEFG-123456-abcdefghijklmnop&copub_user_id&game_user_id=a&b", InitSdk.PhoneVerifyUrl("a&b"));
    }

    /// <summary>
    /// A null stage means that no stage file is written. "Develop" sends nothing while "develop"
    /// does, so case matters. The server name is "advance" for preRelease, "formal" for the two
    /// production stages and "Release" for the rest. The last argument of requestInit is false for
    /// production_hw alone. The data agent starts for release with the releaseData block and for
    /// production_tw with the productionData block, but not for release_vn or production_hw, so
    /// sharing a prefix with those stages is not enough.
    /// </summary>
    public static TheoryData<string?, string[]> Stages => new()
    {
        { null, [] },
        { "Develop", [] },
        { "develop", ["requestCountryCode(\"US\")", "requestABServer(\"Release\")", "requestInit(\"\", \"1\", true)"] },
        { "preRelease", ["requestCountryCode(\"US\")", "requestABServer(\"advance\")", "requestInit(\"\", \"1\", true)"] },
        { "production_hw", ["requestCountryCode(\"US\")", "requestABServer(\"formal\")", "requestInit(\"\", \"1\", false)"] },
        { "release_vn", ["requestCountryCode(\"US\")", "requestABServer(\"Release\")", "requestInit(\"\", \"1\", true)"] },
        { "release", ["requestCountryCode(\"US\")", "requestABServer(\"Release\")", "requestInit(\"\", \"1\", true)", "initDataSdk(\"https://r\", \"rs\", \"ra\", \"rk\", \"\")"] },
        { "production_tw", ["requestCountryCode(\"US\")", "requestABServer(\"formal\")", "requestInit(\"\", \"1\", true)", "initDataSdk(\"https://p\", \"ps\", \"pa\", \"pk\", \"\")"] },
    };

    [Theory, MemberData(nameof(Stages))]
    public void InitFollowsTheStage(string? stage, string[] expected)
    {
        if (stage != null)
            WriteStage(stage);
        // Both data blocks are present in every case, so a row without initDataSdk shows that the
        // stage, not a missing setting, kept the agent from starting.
        File.WriteAllText(Path.Combine(AppFolder, SdkSettings.FileName), """
            { "releaseData": { "baseUrl": "https://r", "secretId": "rs", "appSecret": "ra", "aesKey": "rk" },
              "productionData": { "baseUrl": "https://p", "secretId": "ps", "appSecret": "pa", "aesKey": "pk" } }
            """);
        SdkSettings.Reload();
        // Init passes the activity's country on, which is why each row that sends anything begins
        // with requestCountryCode("US").
        Activity.Country = "US";
        InitSdk.Init();
        // The device id of the data agent is the SDK's (getDeviceID), asked as the last call before it.
        Assert.Equal(expected, Calls.Where(c => c != "getDeviceID()"));
    }

    [Fact]
    public void JavaCallLuaRoutesByLuaFun()
    {
        // The first handler stores the text it is given and the second the word "init", so the
        // content of calls tells which of the two events was raised.
        Lua("""calls = {} LuaEvent.AddEvent("ClickNotify", function(text) calls[#calls + 1] = text end) LuaEvent.AddEvent("onInitSuccess", function() calls[#calls + 1] = "init" end)""");
        var init = new SceneObject(InitSdk.ObjectName).AddComponent<InitSdk>();
        const string click = """{"luaFun":"ClickNotify","id":3}""";
        // The messages go through the engine by object name, the way the platform side delivers
        // them, and not by a direct call on the component.
        foreach (var text in new[] { """{"luaFun":"NotchHeightInfo","topNotchHeight":44}""", """{"luaFun":"onInitSuccess"}""", click, """{"id":1}""" })
            SceneObject.SendMessageTo(InitSdk.ObjectName, "JavaCallLua", text);

        Assert.Equal(44, InitSdk.topNotchHeight);
        // The notch message names only the top height, and the bottom one must read as 0.
        Assert.Equal(0, InitSdk.bottomNotchHeight);
        // Four messages leave one entry: the notch heights are kept in C#, onInitSuccess does not
        // reach the Lua handler of that name, and the message without luaFun ends as an error
        // line. The entry is the whole JSON text of the click, not just its id.
        Assert.Equal(1L, Lua("return #calls"));
        Assert.Equal(click, Lua("return calls[1]"));
        Assert.Contains(Errors, l => l.Contains("========luaFun id not found ==============={\"id\":1}"));
        Assert.False(init.IsDestroyed);
    }

    [Fact]
    public void JavaCallLuaWithoutJsonIsLoggedByTheDispatch()
    {
        new SceneObject(InitSdk.ObjectName).AddComponent<InitSdk>();
        // Parsing fails inside the component, yet SendMessageTo must return normally and leave an
        // error line; an exception escaping here would fail the test.
        SceneObject.SendMessageTo(InitSdk.ObjectName, "JavaCallLua", "not json");
        Assert.NotEmpty(Errors);
    }

    [Fact]
    public void ANewScreenResolutionResizesTheRootAndReadsTheNotches()
    {
        // The resize acts on the UI root, which needs a stage. The stage is static and is disposed
        // in the finally block, so that it does not remain for the next test.
        Engine.UI.Stage.Instantiate(750, 1334);
        try
        {
            var init = new SceneObject(InitSdk.ObjectName).AddComponent<InitSdk>();
            // The width is read before the change because the message carries newHeight alone: the
            // height must become 900 and the width stay as it was.
            float width = Engine.UI.GRoot.Instance!.Width;
            init.setNewScreenResolution((JsonObject)JsonNode.Parse("""{"newHeight":900,"bottomNotchHeight":20}""")!);
            Assert.Equal(width, Engine.UI.GRoot.Instance!.Width);
            Assert.Equal(900, Engine.UI.GRoot.Instance.Height);
            // The message has no topNotchHeight, which must come out as 0 whatever value the
            // static field held before.
            Assert.Equal((0, 20), (InitSdk.topNotchHeight, InitSdk.bottomNotchHeight));
        }
        finally
        {
            Engine.UI.Stage.Instance?.Dispose();
        }
    }

    /// <summary>
    /// Entries are separated by commas and split at the equals sign. With consoletype=1 followed by
    /// consoletype=0 the first wins and gives "1"; "a=b=c" gives "b", dropping what follows the
    /// second sign; empty entries are passed over; an unknown key or an empty file gives an empty
    /// string.
    /// </summary>
    [Theory]
    [InlineData("channel=dev,consoletype=1,consoletype=0", "consoletype", "1")]
    [InlineData("channel=dev,,trailing=", "missing", "")]
    [InlineData("a=b=c,", "a", "b")]
    [InlineData("", "a", "")]
    public void BuildParametersAreReadOnceFirstKeyWins(string file, string key, string expected)
    {
        // The parsed parameters and the flag that marks them as loaded are static, so both are
        // reset here; otherwise a case would get the answers of the one before it.
        InitSdk.isLoadBuildOtherParams = false;
        InitSdk.BuildOtherParams.Clear();
        File.WriteAllText(Path.Combine(AppFolder, InitSdk.OtherParamFile), file);
        Assert.Equal(expected, InitSdk.GetBuildOtherParamByKey(key));
        // The file now gives the key another value, but the earlier answer must stand because the
        // parameters are already loaded. This holds for a key that was not found too: "missing"
        // stays empty although the file now defines it.
        File.WriteAllText(Path.Combine(AppFolder, InitSdk.OtherParamFile), key + "=changed");
        Assert.Equal(expected, InitSdk.GetBuildOtherParamByKey(key));
    }

    [Fact]
    public void Base64PicturesGoToTheAvatarFolder()
    {
        string path = InitSdk.Base64ToImg(Convert.ToBase64String([1, 2, 3]), "p1")!;
        // The extension is added to the name, and the path is normalised before the comparison, so
        // a differently written path to the same file still passes.
        Assert.Equal(Path.Combine(Application.PersistentDataPath, "Avatar", "p1.jpg"), Path.GetFullPath(path));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        // A second picture under the same name replaces the first, both in the file and in
        // convertedImg, which is keyed by file name with extension and holds the Base64 text.
        InitSdk.Base64ToImg(Convert.ToBase64String([9]), "p1");
        Assert.Equal(Convert.ToBase64String([9]), InitSdk.convertedImg!["p1.jpg"]);
        Assert.Equal([9], File.ReadAllBytes(path));
    }

    /// <summary>
    /// "../escape" would resolve to escape.jpg directly in the persistent data folder, which is
    /// where the test looks for it. "sub/p" would stay below Avatar and is refused all the same, so
    /// the rule is stricter than staying inside the folder.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("sub/p")]
    public void APictureNameThatLeavesTheFolderIsRefused(string name)
    {
        Assert.Null(InitSdk.Base64ToImg(Convert.ToBase64String([1]), name));
        Assert.False(File.Exists(Path.Combine(Application.PersistentDataPath, "escape.jpg")));
    }

    [Fact]
    public void TheComponentRegistersTheDispatcherAndDebugsOutsideProduction()
    {
        new SceneObject(InitSdk.ObjectName).AddComponent<InitSdk>();
        Run();
        // The order counts: debugging is switched on before the receiver is named. The world's
        // stage is "Develop", so the debug call is expected here.
        Assert.Equal(["requestDebug(\"1\")", "setReceiverObjectName(\"NorvikSDKEventHandler\")"], Calls);
        Assert.NotNull(InitSdk.config);
        // The flag selects one of two tokens kept for the same event, and an event without a token
        // gives an empty string, not an exception.
        Assert.Equal("a1b2c3", InitSdk.GetAdjustToken("login_sdk_begin", true));
        Assert.Equal("i1b2c3", InitSdk.GetAdjustToken("login_sdk_begin", false));
        Assert.Equal("", InitSdk.GetAdjustToken("no_such_event", true));
    }
}

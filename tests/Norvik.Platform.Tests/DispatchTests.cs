/*
 * Sends native answers by method name to the dispatcher's scene object and checks the Lua event,
 * argument or log line that results. Touching NorvikSDKEventHandler.Instance creates that object,
 * so the tests do this from C# or Lua before sending; after Dispose a send finds no receiver. The
 * Answers table drives two theories, one with a subscriber and one without. Other tests cover the
 * login funnel, subscriber order, restarts, script errors, sends from another thread and
 * NorNativeBack, which picks a handler from event_name in its JSON.
 */
using Norvik.Engine;

namespace Norvik.Platform.Tests;

/// <summary>
/// The native side's answers reach the dispatcher by name on its scene object, exactly as a phone's
/// do; each raises its script event with its argument, or logs its line when nothing subscribed.
/// </summary>
public sealed class DispatchTests : PlatformWorld
{
    /// <summary>
    /// customHead passes on only the data part: here that is an object, so the script gets
    /// {"url":"h.png"} as JSON text. In the other customHead row data is a string, and the script
    /// gets the bare word plain.
    /// </summary>
    private const string Json = """{"data":{"url":"h.png"},"n":1}""";

    /// <summary>Native name, text sent, event raised, argument the script receives (null: none), line logged without a subscriber.</summary>
    public static TheoryData<string, string, string, string?, string?> Answers => new()
    {
        { "onInitSuccess", "anything", "OnInitSuccess", "Init Succeess!", "OnInitSuccess注册失败！" },
        { "onNorLoginSuccess", "{\"account_id\":\"a\"}", "OnLoginSuccess", "{\"account_id\":\"a\"}", "OnLoginSuccess注册失败！" },
        { "onNorLoginFailed", "down", "OnLoginFailed", "down", "OnLoginFailed注册失败！" },
        { "onNorCancelLogin", "x", "OnLoginCancle", null, "OnLoginCancle注册失败！" },
        { "onNorBindSuccess", "b", "OnBindSuccess", "b", "OnBindSuccess注册失败！" },
        { "onNorBindFailed", "b", "OnBindFailed", "b", "OnBindFailed注册失败！" },
        { "onNorBindCancel", "b", "OnBindCancle", null, "OnBindCancle注册失败！" },
        { "unbindNorFailed", "u", "OnUnbindFailed", "u", "OnUnbindFailed注册失败！" },
        { "unbindNorSuccess", "u", "OnUnbindSuccess", "u", "OnUnbindSuccess注册失败！" },
        { "onNorUnBindCancel", "u", "OnUnbindCancle", null, "OnUnbindCancle注册失败！" },
        { "onNorPaySuccess", "p", "OnPaySuccess", "p", "OnPaySuccess注册失败！" },
        { "onNorPayFailed", "p", "OnPayFailed", "p", "OnPayFailed注册失败！" },
        { "onNorPayCancel", "ignored", "OnPayCancel", "", "OnPayCancel注册失败！" },
        { "onNorSkuSuccess", "[]", "OnSkuSuccess", "[]", "OnSkuSuccess注册失败！" },
        { "onNorSkuFailed", "s", "OnSkuFailed", "s", "OnSkuFailed注册失败！" },
        { "onLDSkuSuccess", "s", "OnLdSkuSuccess", "s", "onLd_SkuSuccess注册失败！" },
        { "onLDSkuFailed", "s", "OnLdSkuFailed", "s", "onLd_SkuFailed注册失败！" },
        { "onLDPaySuccess", "p", "OnLdPaySuccess", "p", "onLD_PaySuccess注册失败！" },
        { "onLDPayFailed", "p", "OnLdPayFailed", "p", "onLD_PayFailed注册失败！" },
        { "onLDPayCancel", "p", "OnLdPayCancel", "p", "onLD_PayCancel注册失败！" },
        { "onRewardLoadStateChanged", "loaded", "OnRewardAdLoadStateChanged", "loaded", "OnRewardAdLoadStateChanged注册失败！" },
        { "onRewardPlayStateChanged", "play_end", "OnRewardAdPlayStateChanged", "play_end", "OnRewardAdPlayStateChanged注册失败！" },
        { "verifyResult", "1", "OnVerifyResult", "1", null },
        { "verifyCancel", "v", "OnVerifyCancel", null, "OnVerifyCancel注册失败！" },
        { "customHead", Json, "OnSimpleHeadReceive", "{\"url\":\"h.png\"}", "onSimpleHeadReceive注册失败！" },
        { "customHead", """{"data":"plain"}""", "OnSimpleHeadReceive", "plain", "onSimpleHeadReceive注册失败！" },
        { "deleteAccountResult", "x", "OnDeleteAccountResult", "Delete Account  Succeess!", "OnDeleteAccountResult注册失败！" },
        { "closeAuthRealName", "c", "OnCloseAuthRealName", "c", "OnCloseAuthRealName注册失败！" },
        { "norUnReadMessage", "3", "OnUnReadMessage", "3", "OnUnReadMessage注册失败！" },
        { "onNorSubFailed", "s", "OnNorSubFailed", "s", "OnNorSubFailed注册失败！" },
        { "onNorSubSuccess", "s", "OnNorSubSuccess", "s", "OnNorSubSuccess注册失败！" },
        { "dma_auth_result", "d", "OnDmaAuthResult", "d", "OnDmaAuthResult注册失败！" },
        { "onnorReceiveIDFA", "i", "OnNorReceiveIDFA", "i", "OnNorReceiveIDFA！" },
        { "CheckPermission", "true", "OnCheckPermission", "true", "OnCheckPermission注册失败！" },
        { "CheckCameraPermission", "false", "OnCheckCameraPermission", "false", "OnCheckCameraPermission注册失败！" },
        { "PermissionRequestSuccess", "storage", "OnRequestPermissionSuccess", "storage", "OnRequestPermissionSuccess注册失败！" },
        { "PermissionRequestFail", "camera", "OnRequestPermissionFail", "camera", "OnRequestPermissionFail注册失败！" },
        { "NewMessageArrived", "hi", "OnReceiveNewCSMessage", "hi", null },
        { "OnFireBaseTokenReceived", "tok", "OnFireBaseMsgTokenReceive", "tok", "OnFireBaseMsgTokenReceive注册失败！" },
        { "OnGetChannel", "store", "OnGetChannelSuccess", "store", null },
        { "onNorCheckOrderResult", "o", "OnNorCheckOrderResult", "o", "OnNorCheckOrderResult注册失败！" },
        { "getStorefrontInfoResult", "f", "OnGetStorefrontInfoResult", "f", "OnGetStorefrontInfoResult注册失败！" },
        { "NorNativeBack", """{"event_name":"onNorLoginFailed","code":7}""", "OnLoginFailed", """{"event_name":"onNorLoginFailed","code":7}""", "OnLoginFailed注册失败！" },
        { "NorNativeBack", """{"event_name":"onInitSuccess"}""", "OnInitSuccess", "Init Succeess!", "OnInitSuccess注册失败！" },
    };

    [Theory, MemberData(nameof(Answers))]
    public void EachAnswerRaisesItsEventInLua(string native, string text, string eventName, string? argument, string? whenNone)
    {
        // The argument is wrapped in a table so that an event raised with nil can be told from one
        // not raised: got is then an empty table, not nil. Naming Instance here also creates the
        // scene object the message is sent to.
        Lua($"got = nil NorvikSDKEventHandler.Instance:add_{eventName}(function(a) got = {{ a }} end)");
        SceneObject.SendMessageTo(NorvikSDKEventHandler.ObjectName, native, text);
        Assert.Equal(true, Lua("return got ~= nil"));
        // Rows that expect null, such as onNorCancelLogin, give nil here even though text was
        // sent. Some handlers replace the text: onInitSuccess passes fixed words and
        // onNorPayCancel an empty string.
        Assert.Equal(argument, Lua("return got[1]"));
        if (whenNone != null)
            Assert.False(Logged(whenNone));
    }

    [Theory, MemberData(nameof(Answers))]
    public void WithoutASubscriberTheLineIsLogged(string native, string text, string eventName, string? argument, string? whenNone)
    {
        // Creates the dispatcher without subscribing anything, so the send has an object to reach.
        _ = NorvikSDKEventHandler.Instance;
        SceneObject.SendMessageTo(NorvikSDKEventHandler.ObjectName, native, text);
        // Rows without a log line pass here but still face the next check: an event with no
        // subscriber must not end in an error.
        Assert.True(whenNone == null || Logged(whenNone), $"{eventName} ({argument}): no '{whenNone}'");
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Some names lie close to ones that do raise events: fireBaseToken against
    /// OnFireBaseTokenReceived, unReadMessage against norUnReadMessage. A null line means that no
    /// missing-subscriber message may appear.
    /// </summary>
    [Theory]
    [InlineData("onInitFailed", "=================SDK EventHandler:Init Failed!===================")]
    [InlineData("loadBindInfo", "========NorvikSDKEvent:bindInfo:========x")]
    [InlineData("onNorSaveScoreToGameCenterSuccess", "onSaveScoreToGameCenterSuccess 成功！")]
    [InlineData("onNorSaveScoreToGameCenterFail", "onSaveScoreToGameCenterFail 失败！")]
    [InlineData("onNorSaveAchievmentToGameCenterSuccess", "onSaveAchievmentToGameCenterSuccess 成功！")]
    [InlineData("onNorSaveAchievmentToGameCenterFail", "onSaveAchievmentToGameCenterFail 失败！")]
    [InlineData("fireBaseToken", null)]
    [InlineData("onExitSuccess", null)]
    [InlineData("checkBindStatus", null)]
    [InlineData("onShareResult", null)]
    [InlineData("unReadMessage", null)]
    public void AnswersWithoutAnEventOnlyLog(string native, string? line)
    {
        // Subscribes to the events these answers might be taken for, so a wrongly wired handler
        // would raise the count. h["add_" .. e] looks the method up by name, and h is passed
        // explicitly because that form supplies no self.
        Lua("""
            raised = 0
            local h = NorvikSDKEventHandler.Instance
            for _, e in ipairs({ "OnInitSuccess", "OnSaveScoreToGameCenterSuccess", "OnSaveScoreToGameCenterFail", "OnFireBaseMsgTokenReceive", "OnUnReadMessage" }) do
              h["add_" .. e](h, function() raised = raised + 1 end)
            end
            h:add_OnSaveAchievmentToGameCenterSuccess(function() raised = raised + 1 end)
            """);
        // Drops lines logged during setup, so the last check sees just this answer's output.
        Logs.Clear();
        // True means the message was received, so a misspelled name cannot pass as a silent
        // handler.
        Assert.True(SceneObject.SendMessageTo(NorvikSDKEventHandler.ObjectName, native, "x"));
        Assert.Equal(0L, Lua("return raised"));
        Assert.True(line == null ? !Logs.Any(l => l.Contains("注册失败")) : Logged(line), string.Join("\n", Logs));
    }

    [Fact]
    public void CallbacksRunInSubscriptionOrderAndCanLeave()
    {
        // first is a global because removal in a later chunk needs the same function. Both
        // callbacks run for "1"; after the removal only the second sees "2", which leaves three
        // entries.
        Lua("""
            order = {}
            local h = NorvikSDKEventHandler.Instance
            first = function(a) order[#order + 1] = "first " .. a end
            h:add_OnPaySuccess(first)
            h:add_OnPaySuccess(function(a) order[#order + 1] = "second " .. a end)
            """);
        SceneObject.SendMessageTo(NorvikSDKEventHandler.ObjectName, "onNorPaySuccess", "1");
        Lua("NorvikSDKEventHandler.Instance:remove_OnPaySuccess(first)");
        SceneObject.SendMessageTo(NorvikSDKEventHandler.ObjectName, "onNorPaySuccess", "2");
        Assert.Equal("first 1,second 1,second 2", Lua("return table.concat(order, ',')"));
    }

    [Fact]
    public void ALoginSuccessReportsTheFunnelAndThenTheAdvertisingId()
    {
        Application.AdvertisingIdentifier = "ad-42";
        Lua("""
            seen = {}
            local h = NorvikSDKEventHandler.Instance
            h:add_OnLoginSuccess(function(a) seen[#seen + 1] = "login" end)
            h:add_OnReceiveAdId(function(a) seen[#seen + 1] = "adid " .. a end)
            """);
        SceneObject.SendMessageTo(NorvikSDKEventHandler.ObjectName, "onNorLoginSuccess", "{}");
        // The login event is raised within the send, but the advertising id is not there yet; it
        // arrives only once frames have run.
        Assert.Equal("login", Lua("return table.concat(seen, ',')"));
        Run(2);
        Assert.Equal("login,adid ad-42", Lua("return table.concat(seen, ',')"));
        Assert.True(Logged("======##################==============ADID是：ad-42"));
        Assert.Contains(Calls, c => c.StartsWith("trackEvent(\"login_process\"", StringComparison.Ordinal) && c.Contains("10_login_sdk_end"));
    }

    [Fact]
    public void ALoginSuccessWithoutSubscriberStillReportsTheFunnelButAsksNoAdId()
    {
        // Nothing subscribes to the login event here. The funnel step is still sent, but after two
        // frames no advertising id line has been logged.
        _ = NorvikSDKEventHandler.Instance;
        SceneObject.SendMessageTo(NorvikSDKEventHandler.ObjectName, "onNorLoginSuccess", "{}");
        Run(2);
        Assert.Contains(Calls, c => c.Contains("10_login_sdk_end"));
        Assert.False(Logged("ADID是"));
    }

    [Theory]
    [InlineData("onNorLoginFailed", "down")]
    [InlineData("onNorCancelLogin", "")]
    public void ALoginFailureOrCancelIsTheFunnelsFailStep(string native, string text)
    {
        _ = NorvikSDKEventHandler.Instance;
        SceneObject.SendMessageTo(NorvikSDKEventHandler.ObjectName, native, text);
        // Failure and cancel share one funnel step, and Assert.Single also fails if it is sent
        // twice.
        Assert.Single(Calls, c => c.StartsWith("trackEvent(\"login_process\"", StringComparison.Ordinal) && c.Contains("5_login_sdk_fail"));
    }

    [Fact]
    public void TheChannelIsStoredWholeThroughNorNativeBack()
    {
        // The handler gets the complete JSON text, not the channel value, so the stored field, its
        // getter and the script all see this same string.
        const string text = """{"event_name":"OnGetChannel","channel":"flexion"}""";
        Lua("got = nil NorvikSDKEventHandler.Instance:add_OnGetChannelSuccess(function(a) got = a end)");
        SceneObject.SendMessageTo(NorvikSDKEventHandler.ObjectName, "NorNativeBack", text);
        Assert.Equal(text, InitSdk.storeChannel);
        Assert.Equal(text, NorvikSDKEventHandler.GetStoreChannel());
        Assert.Equal(text, Lua("return got"));
    }

    /// <summary>
    /// The first five rows are errors: unparsable text, an array, no name, a name that is a number,
    /// and NorNativeBack naming itself, which must not call itself again. The last two log no
    /// error; onPayCancel differs from the working onNorPayCancel and must not raise the event
    /// subscribed below.
    /// </summary>
    [Theory]
    [InlineData("not json", true)]
    [InlineData("[1,2]", true)]
    [InlineData("""{"code":1}""", true)]
    [InlineData("""{"event_name":5}""", true)]
    [InlineData("""{"event_name":"NorNativeBack"}""", true)]
    [InlineData("""{"event_name":"noSuchHandler"}""", false)]
    [InlineData("""{"event_name":"onPayCancel"}""", false)]
    public void NorNativeBackThatNamesNoTextHandlerCallsNothing(string text, bool isError)
    {
        Lua("""
            got = nil
            local h = NorvikSDKEventHandler.Instance
            h:add_OnPayCancel(function(a) got = "cancel" end)
            """);
        SceneObject.SendMessageTo(NorvikSDKEventHandler.ObjectName, "NorNativeBack", text);
        Assert.Equal(isError, Errors.Any());
        Assert.Null(Lua("return got"));
    }

    [Fact]
    public void AfterDisposeAFreshDispatcherHasNoSubscribersAndAnswersMeanwhileAreDropped()
    {
        var first = NorvikSDKEventHandler.Instance;
        Lua("got = nil NorvikSDKEventHandler.Instance:add_OnPaySuccess(function(a) got = a end)");
        // Leaves state on the first dispatcher, so a height of "0" on the second shows that
        // nothing was carried over.
        first.SetKeyboardHeight("310");
        NorvikSDKEventHandler.Dispose();

        // Between Dispose and the next use of Instance no object has this name, so the send
        // returns false and the answer is lost, not queued.
        Assert.False(SceneObject.SendMessageTo(NorvikSDKEventHandler.ObjectName, "onNorPaySuccess", "lost"));
        var second = NorvikSDKEventHandler.Instance;
        Assert.NotSame(first, second);
        Assert.Equal("0", second.GetKeyboardHeight());
        // The Lua callback belonged to the disposed dispatcher, so this answer leaves got at nil
        // and logs the missing-subscriber line.
        SceneObject.SendMessageTo(NorvikSDKEventHandler.ObjectName, "onNorPaySuccess", "p");
        Assert.Null(Lua("return got"));
        Assert.True(Logged("OnPaySuccess注册失败！"));
    }

    [Fact]
    public void ARestartReleasesTheScriptsFunctions()
    {
        Lua("NorvikSDKEventHandler.Instance:add_OnPaySuccess(function(a) end) NorvikSDKEventHandler.Instance:add_OnLoginCancle(function() end)");
        // Dispose drops the subscriptions, and with them the Lua functions they hold, before the
        // machine is replaced. The test fails if the restart logs a leaked reference.
        NorvikSDKEventHandler.Dispose();
        LuaModule.ReCreate();
        Assert.DoesNotContain(Errors, l => l.Contains("Lua reference leaked"));
    }

    [Fact]
    public void AScriptErrorInACallbackIsLoggedByTheDispatchAndStopsLaterCallbacks()
    {
        Lua("""
            later = false
            local h = NorvikSDKEventHandler.Instance
            h:add_OnSkuSuccess(function(a) error("bad product list") end)
            h:add_OnSkuSuccess(function(a) later = true end)
            """);
        // The script error does not escape the send but ends in the error log. Since the first
        // callback failed, the second does not run and later stays false.
        SceneObject.SendMessageTo(NorvikSDKEventHandler.ObjectName, "onNorSkuSuccess", "[]");
        Assert.Contains(Errors, l => l.Contains("bad product list"));
        Assert.Equal(false, Lua("return later"));
    }

    [Fact]
    public void AnAnswerFromAnotherThreadArrivesOnTheMainThreadNextFrame()
    {
        Lua("got = nil NorvikSDKEventHandler.Instance:add_OnBindSuccess(function(a) got = a end)");
        var other = new Thread(() => SceneObject.SendMessageTo(NorvikSDKEventHandler.ObjectName, "onNorBindSuccess", "b"));
        other.Start();
        // Join makes sure the send has finished, so nil afterwards means the answer is waiting for
        // a frame, not that the thread was slow.
        other.Join();
        Assert.Null(Lua("return got"));
        Run();
        Assert.Equal("b", Lua("return got"));
    }
}

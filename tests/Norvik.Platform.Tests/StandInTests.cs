using System.Net;
using System.Text.Json;
using Norvik.DevServer.Gate;
using Norvik.Engine;
using norviksdk;

namespace Norvik.Platform.Tests;

/// <summary>
/// The desktop stand-in answers by name on the listener's scene object, after its delay, as the
/// settings chose; the answers run the dispatcher's code and reach the scripts' events.
/// </summary>
public sealed class StandInTests : PlatformWorld
{
    private string SettingsFile => Path.Combine(AppFolder, "platform.json");

    /// <summary>
    /// The order matters: the settings are on disk and the activity is installed before the InitSdk
    /// component joins the scene and the world runs. Without that component no listener is
    /// registered and answers are dropped.
    /// </summary>
    private void Choose(PlatformOutcomes outcomes)
    {
        File.WriteAllText(SettingsFile, outcomes.ToJson());
        Activity.Inner = new DesktopActivity(new FileOutcomes(SettingsFile));
        new SceneObject(InitSdk.ObjectName).AddComponent<InitSdk>();
        Run();
    }

    /// <summary>Subscribes a Lua recorder to events; "seen" lists "Event:argument" in arrival order.</summary>
    private void Listen(params string[] events)
    {
        // The table starts empty on each call. Each handler has its event name written into its
        // Lua source, and tostring turns a missing argument into "nil", hence "OnLoginCancle:nil"
        // for a cancelled login.
        Lua("seen = {}");
        foreach (var e in events)
            Lua($"NorvikSDKEventHandler.Instance:add_{e}(function(a) seen[#seen + 1] = '{e}:' .. tostring(a) end)");
    }

    /// <summary>
    /// An empty table gives an empty string, which RemoveEmptyEntries turns into an empty list
    /// instead of one blank entry. A payload with a line break in it would count as several
    /// entries.
    /// </summary>
    private List<string> Seen() => ((string)Lua("return table.concat(seen, '\\n')")!).Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();

    /// <summary>
    /// The count is the total since Listen, not the number of new events, so a second wait in the
    /// same test has to ask for a higher number.
    /// </summary>
    private void RunUntilSeen(int count) => RunUntil(() => Seen().Count >= count);

    /// <summary>
    /// Expected texts are only beginnings, because the success JSON goes on after the account id.
    /// The event names must keep the spelling used here, as they become the add_ methods called
    /// from Lua.
    /// </summary>
    public static TheoryData<OutcomeResult, string> LoginOutcomes => new()
    {
        { OutcomeResult.Success, "OnLoginSuccess:{\"channel\":\"google\",\"account_id\":\"acc-9\"," },
        { OutcomeResult.Failure, "OnLoginFailed:account server down" },
        { OutcomeResult.Cancel, "OnLoginCancle:nil" },
    };

    [Theory, MemberData(nameof(LoginOutcomes))]
    public void LoginAnswersAsChosen(OutcomeResult result, string expected)
    {
        // One outcome carries the fields for all three rows; Result alone decides whether the
        // account or the message shows up in the answer.
        Choose(new PlatformOutcomes
        {
            DelaySeconds = 0,
            Login = new Outcome { Result = result, Channel = NorvikSDK.GOOGLE, Account = "acc-9", Message = "account server down" },
        });
        Listen("OnLoginSuccess", "OnLoginFailed", "OnLoginCancle");
        InitSdk.Login(NorvikSDK.TOURIST);
        RunUntilSeen(1);
        Assert.StartsWith(expected, Seen()[0], StringComparison.Ordinal);
        if (result == OutcomeResult.Success)
            Assert.Equal("acc-9", InitSdk.UserId());
    }

    [Fact]
    public void AShopQueriesProductsAndBuysOne()
    {
        Choose(new PlatformOutcomes { DelaySeconds = 0, Pay = new Outcome { Receipt = "r-1" } });
        Listen("OnSkuSuccess", "OnPaySuccess");
        InitSdk.LoadAllSkuDetails("gems_60,gems_700,unknown");
        RunUntilSeen(1);
        var products = JsonDocument.Parse(Seen()[0]["OnSkuSuccess:".Length..]).RootElement;
        Assert.Equal(["gems_60", "gems_700"], products.EnumerateArray().Select(p => p.GetProperty("productId").GetString()));

        InitSdk.Pay("gems_60", "order-1", "s1", "role-1");
        RunUntilSeen(2);
        var paid = JsonDocument.Parse(Seen()[1]["OnPaySuccess:".Length..]).RootElement;
        Assert.Equal("order-1", paid.GetProperty("cp_order_id").GetString());
        Assert.Equal("r-1", paid.GetProperty("receipt").GetString());
    }

    [Theory]
    [InlineData(OutcomeResult.Success, new[] { "loading", "loaded", "play_success", "play_end", "play_close", "loading", "loaded" })]
    [InlineData(OutcomeResult.Failure, new[] { "loading", "load_failed", "play_failed", "loading", "load_failed" })]
    [InlineData(OutcomeResult.Cancel, new[] { "loading", "loaded", "play_close", "loading", "loaded" })]
    public void ARewardedAdWalksItsStates(OutcomeResult result, string[] expected)
    {
        Choose(new PlatformOutcomes { DelaySeconds = 0, Ad = new Outcome { Result = result } });
        Listen("OnRewardAdLoadStateChanged", "OnRewardAdPlayStateChanged");
        InitSdk.InitAdSDK();
        RunUntilSeen(2);
        // Two states have arrived by now, "loading" and its result, so readiness must agree with
        // that result. ShowAd is called even when the load failed, and that call brings the
        // play_failed state.
        Assert.Equal(result != OutcomeResult.Failure, InitSdk.IsAdReady("u1"));
        InitSdk.ShowAd("u1");
        RunUntilSeen(expected.Length);
        // Load and play events share one list in arrival order. The cut is made at the first
        // colon, which ends the event name; the later colons belong to the JSON.
        Assert.Equal(expected, Seen().Select(s => JsonDocument.Parse(s[(s.IndexOf(':') + 1)..]).RootElement.GetProperty("state").GetString()));
    }

    [Fact]
    public void AnAnswerBeforeAnyListenerIsDropped()
    {
        // Choose is not used here because it would add the InitSdk component and with it a
        // listener; the activity is called directly instead.
        File.WriteAllText(SettingsFile, new PlatformOutcomes { DelaySeconds = 0 }.ToJson());
        var activity = new DesktopActivity(new FileOutcomes(SettingsFile));
        activity.Call("requestLogin", "tourist");
        RunUntil(() => Logged("no listener registered; dropping onNorLoginSuccess"));
    }

    [Fact]
    public void ABrokenSettingsFileAnswersWithTheDefaults()
    {
        Choose(new PlatformOutcomes());
        // The file is spoiled after the activity was built with a good one, so the warning can
        // only come from a later read of the file.
        File.WriteAllText(SettingsFile, "{ not json");
        Listen("OnLoginSuccess");
        InitSdk.Login(NorvikSDK.TOURIST);
        RunUntilSeen(1);
        Assert.True(Logged("answering with the defaults"));
    }

    [Fact]
    public void TheBuildsSecretsAreNeverLoggedWhole()
    {
        const string secretId = "UEeCZ1SYX3zNAPLvMeOOEUXMPY8KOQEXEBFoTTWp";
        const string apiKey = "ABCDEFG-123456-abcdefghijklmnop";
        File.WriteAllText(Path.Combine(AppFolder, SdkSettings.FileName), $$"""
            { "releaseData": { "baseUrl": "https://r", "secretId": "{{secretId}}", "appSecret": "00112233445566778899aabbccddeeff", "aesKey": "ffee" },
              "phoneVerifyHost": "https://v", "phoneVerifyApiKey": "{{apiKey}}" }
            """);
        SdkSettings.Reload();
        WriteStage("release");
        Choose(new PlatformOutcomes());
        // The level is opened fully so that the absence check at the end covers the most detailed
        // lines too. It is static, so finally sets it to Info even when a call throws.
        Log.LogLevel = LogLevel.All;
        try
        {
            InitSdk.Init();
            InitSdk.StartAuthRealName("acc");
        }
        finally
        {
            Log.LogLevel = LogLevel.Info;
        }
        // A masked value shows its first four characters, an ellipsis and its length, so the
        // 40-character id ends in (40) and the 31-character key in (31).
        Assert.True(Logged("initDataSdk(https://r, UExB…(40), 0011…(32), ffee…(4), "));
        Assert.True(Logged("startAuthRealName(https://v/v1/verify_phone?api_key=ABCD…(31)&copub_user_id&game_user_id=acc)"));
        Assert.False(Logs.Any(l => l.Contains(secretId) || l.Contains(apiKey) || l.Contains("00112233445566778899aabbccddeeff")));
    }

    [Fact]
    public async Task AnalyticsReachTheDevelopmentServersEventStoreWithTheirChannel()
    {
        var root = Directory.CreateTempSubdirectory("norvik-platform-gate-").FullName;
        File.WriteAllText(Path.Combine(root, "gate.json"), "{}");
        // Port 0 lets the system pick a free port, so the forwarder has to ask the running gate
        // for its address.
        await using var gate = await GateServer.StartAsync(new GateOptions(IPAddress.Loopback, 0, Path.Combine(root, "gate.json"), null, Path.Combine(root, "events.db")));
        using var http = new HttpClient();
        var analytics = new AnalyticsForwarder(http, () => gate.BaseUrl);
        // These lines repeat the steps of Choose, which has no way to pass the analytics forwarder
        // to the activity.
        File.WriteAllText(SettingsFile, new PlatformOutcomes { DelaySeconds = 0, Login = new Outcome { Result = OutcomeResult.Failure } }.ToJson());
        Activity.Inner = new DesktopActivity(new FileOutcomes(SettingsFile), analytics);
        new SceneObject(InitSdk.ObjectName).AddComponent<InitSdk>();
        Run();

        InitSdk.Login(NorvikSDK.TOURIST);
        RunUntil(() => Logged("Login Failed!"));
        // The store is read only after the forwarder is disposed; the test relies on that to have
        // its events delivered.
        await analytics.DisposeAsync();

        // Each event becomes "channel event step". Without a step in its value the last part is
        // empty, which leaves the trailing space in "firebase login ".
        var stored = gate.Events.List(null).Select(e => e.Channel + " " + e.Event + " " + (e.Value.Contains("\"step\"") ? JsonDocument.Parse(e.Value).RootElement.GetProperty("step").GetString() : "")).ToList();
        Assert.Equal(["attribution login_sdk_begin ", "attribution login_process 1_login_sdk_begin", "firebase login ", "attribution login_process 5_login_sdk_fail"], stored);
        Directory.Delete(root, true);
    }
}

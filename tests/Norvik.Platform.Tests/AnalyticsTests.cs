/*
 * Checks which native calls the analytics methods of InitSdk make, with their exact arguments and
 * order. A test invokes one or more channels and then reads what was recorded, either as text
 * through Calls or as method and arguments through Activity.Calls. The Adjust tests write a stage
 * first, because the stage decides whether anything is sent. Game events differ: they need a
 * NetworkManager and leave the native call list empty.
 */
using System.Text.Json.Nodes;
using Norvik.Engine;

namespace Norvik.Platform.Tests;

/// <summary>The analytics channels, the per-stage rules of Adjust, the "login_process" funnel and the game-event report.</summary>
public sealed class AnalyticsTests : PlatformWorld
{
    private static JsonObject Attribute(string call) => (JsonObject)JsonNode.Parse(call[(call.IndexOf(", ", StringComparison.Ordinal) + 3)..^2].Replace("\\\"", "\""))!;

    /// <summary>
    /// Narrows the recorded calls to one native method, so other calls made along the way do not
    /// disturb the comparison.
    /// </summary>
    private static List<string> Method(string prefix) => Calls.Where(c => c.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    [Fact]
    public void TheFunnelAttributeHasAllTenMembersInOrder()
    {
        // The step and seven empty strings are passed in; device id and system are added by the
        // call, which makes the ten members.
        InitSdk.AFNetErrorEvent("5_login_sdk_fail", "", "", "", "", "", "", "");
        var call = Assert.Single(Activity.Calls);
        Assert.Equal("trackEvent", call.Method);
        Assert.Equal(InitSdk.LoginProcessEvent, call.Args[0]);
        var attribute = (JsonObject)JsonNode.Parse((string)call.Args[1]!)!;
        Assert.Equal(["role_id", "user_sever_id", "account_id", "device_id", "device_os", "step", "failed_url", "failed_url_parameter", "failed_code", "failed_description"],
            attribute.Select(m => m.Key));
        Assert.Equal(DeviceInfo.UniqueIdentifier, (string?)attribute["device_id"]);
        Assert.Equal("ANDROID", (string?)attribute["device_os"]);
        Assert.Equal("5_login_sdk_fail", (string?)attribute["step"]);
        // Device id, system and step are filled; the seven others stay empty.
        Assert.Equal(7, attribute.Count(m => (string?)m.Value == ""));
    }

    [Fact]
    public void TheDeviceAttributeIsBuiltOnceAndSentTheSame()
    {
        InitSdk.AfEventMore("a");
        string cached = InitSdk.afeventmoreattribute;
        InitSdk.AfEventMore("b");
        Assert.Equal("{\"device_id\":\"" + DeviceInfo.UniqueIdentifier + "\"}", cached);
        // Rendered calls escape the quotes inside arguments, so both sides are unescaped before
        // they are compared. The attribute saved after the first call must appear in both events.
        Assert.Equal([$"trackEvent(\"a\", \"{cached.Replace("\"", "\\\"")}\")".Replace("\\\"", "\""), $"trackEvent(\"b\", \"{cached}\")"],
            Calls.Select(c => c.Replace("\\\"", "\"")));
    }

    /// <summary>
    /// Attribute arguments must be constants, so {device} marks where the device JSON is put in at
    /// run time. Type 2 sends trackEvent with the device attribute, type 1 with the plain key and
    /// value, and type 0 sends Firebase alone.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { "trackEvent(\"e\", \"{device}\")", "requestFireBaseEvent(\"e\", \"\", \"\")" })]
    [InlineData(1, new[] { "trackEvent(\"e\", \"\", \"\")", "requestFireBaseEvent(\"e\", \"\", \"\")" })]
    [InlineData(0, new[] { "requestFireBaseEvent(\"e\", \"\", \"\")" })]
    public void AttributionAndFirebaseByType(int aftype, string[] expected)
    {
        InitSdk.AFEventAndFirebaseEvent("e", "", "", aftype);
        var device = "{\"device_id\":\"" + DeviceInfo.UniqueIdentifier + "\"}";
        Assert.Equal(expected.Select(e => e.Replace("{device}", device)), Calls);
    }

    [Fact]
    public void TheOtherChannelsSendTheirCalls()
    {
        InitSdk.AFEvent("e", "k", "v");
        InitSdk.AFEventMoreAttribute("e", "{}");
        InitSdk.FirebaseEvent("e", "k", "v");
        InitSdk.FirebaseEventMoreAttribute("e", "{}");
        InitSdk.TrackTTEvent("e", "{}");
        Assert.Equal(["trackEvent(\"e\", \"k\", \"v\")", "trackEvent(\"e\", \"{}\")", "requestFireBaseEvent(\"e\", \"k\", \"v\")",
            "requestFireBaseEvent(\"e\", \"{}\")", "norTrackTTEvent(\"e\", \"{}\")"], Calls);
    }

    /// <summary>
    /// A null expectation means nothing is sent; an empty string means the event goes out without
    /// parameters. In the _tw stages type 2 carries the account, type 3 adds the role, and types 0
    /// and 7 carry nothing.
    /// </summary>
    [Theory]
    [InlineData("production", 0, null)]
    [InlineData("release", 2, null)]
    [InlineData("Develop", 3, null)]
    [InlineData("production_tw", 0, "")]
    [InlineData("release_tw", 2, "{\"account_id\":\"a\"}")]
    [InlineData("release_tw", 3, "{\"account_id\":\"a\",\"role_id\":\"r\"}")]
    [InlineData("production_tw", 7, "")]
    public void AdjustSendsOnlyInTheTaiwanStages(string stage, int eventType, string? parameters)
    {
        WriteStage(stage);
        InitSdk.AddAdjustEvent("tok", eventType, "a", "r");
        Assert.Equal(stage, InitSdk.Stage);
        if (parameters == null)
        {
            Assert.Empty(Calls);
            Assert.False(Logged("AddAdjustEvent"));
            return;
        }
        Assert.Equal([$"adjustEvent(\"tok\", \"{parameters}\")"], Method("adjustEvent"));
    }

    [Fact]
    public void AdjustTypeOneCarriesTheDeviceAndAdvertisingIds()
    {
        WriteStage("release_tw");
        // An exception stored as a result makes the native call fail; the event must still go out,
        // with an empty advertising_id.
        Activity.Results["getAdId"] = new InvalidOperationException("no ad id");
        InitSdk.AddAdjustEvent("tok", 1, "", "");
        var call = Activity.Calls.Single(c => c.Method == "adjustEvent");
        Assert.Equal("{\"device_id\":\"" + DeviceInfo.UniqueIdentifier + "\",\"advertising_id\":\"\"}", call.Args[1]);
    }

    [Theory]
    [InlineData("production", false)]
    [InlineData("production_tw", true)]
    public void AdjustPurchasesFollowTheSameStages(string stage, bool sent)
    {
        WriteStage(stage);
        InitSdk.AddAdJustPurchaseEvent("tok", "gems_60", "o-1", "USD", 0.99);
        // The price travels twice, inside the JSON and as a separate double.
        Assert.Equal(sent ? ["ajPurchase(\"tok\", \"{\"af_revenue\":0.99,\"af_content_id\":\"gems_60\",\"af_currency\":\"USD\",\"af_order_id\":\"o-1\"}\", 0.99d, \"USD\", \"o-1\")"] : [],
            Calls.Select(c => c.Replace("\\\"", "\"")).ToList());
    }

    [Fact]
    public void LoginStartsTheFunnelBeforeTheNativeLogin()
    {
        WriteStage("production_tw");
        InitSdk.Login("tourist");
        // getAdId has no arguments and so shows as its name with a bare colon. requestLogin must
        // come last, after the tracking calls.
        var methods = Activity.Calls.Select(c => c.Method + ":" + c.Args.FirstOrDefault()).ToList();
        Assert.Equal(["trackEvent:login_sdk_begin", "trackEvent:login_process", "requestFireBaseEvent:login", "getAdId:", "adjustEvent:a1b2c3", "requestLogin:tourist"],
            methods.Select(m => m.TrimEnd()).ToList());
        Assert.Contains("1_login_sdk_begin", (string)Activity.Calls[1].Args[1]!);
    }

    [Fact]
    public void AGameEventIsPostedToTheGateAndItsEndLogged()
    {
        Logs.Clear();
        new SceneObject("net").AddComponent<NetworkManager>();
        InitSdk.TrackGameEvent("custom_loss", "launchgame", "1", "p", "s");
        // Waits for the log line that marks the end of the report; no native call may have been
        // made by then.
        RunUntil(() => Logged("Report Event: custom_loss"));
        Assert.Empty(Calls);
    }
}

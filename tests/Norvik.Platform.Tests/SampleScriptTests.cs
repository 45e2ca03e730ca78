/*
 * Loads the Lua script Platform.lua into the test world and feeds it SDK answers by hand. For each
 * test the constructor copies the script under the app folder and requires it; the test then calls
 * a Platform function whose Lua callback stores its result in a global. Answer plays the SDK's
 * part by sending a method name and text to the listener's scene object. The result is read back
 * through Lua, and the calls the script made are read from the activity's record.
 */
using Norvik.Engine;

namespace Norvik.Platform.Tests;

/// <summary>The sample's platform script (Game/Platform) with odd answers of the SDK: bad product lists, payments nobody started.</summary>
public sealed class SampleScriptTests : PlatformWorld
{
    public SampleScriptTests()
    {
        // The copy has to be in place before the require below, and its folder and name mirror the
        // module path 'Game/Platform'.
        var game = Directory.CreateDirectory(Path.Combine(AppFolder, "Game")).FullName;
        File.Copy(Path.Combine(AppContext.BaseDirectory, "samples", "Game", "Platform.lua"), Path.Combine(game, "Platform.lua"));
        Lua("Platform = require('Game/Platform')");
    }

    private static void Answer(string method, string text) => SceneObject.SendMessageTo(NorvikSDKEventHandler.ObjectName, method, text);

    /// <summary>
    /// Each row pairs a raw answer with "count:first id first price|message". In the fourth row the
    /// empty id, the missing id and the missing price drop out, which leaves "1:ok 2.5|"; the 500
    /// good products of the last row are cut to 20.
    /// </summary>
    public static TheoryData<string, string> ProductLists => new()
    {
        { "[]", "nil|the shop has nothing to sell right now" },
        { "not json", "nil|the store's answer is not a product list" },
        { "{\"productId\":\"gems_60\"}", "nil|the shop has nothing to sell right now" },
        { "[{\"productId\":\"\",\"price\":\"1\"},{\"title\":\"no id\",\"price\":\"1\"},{\"productId\":\"gems_60\"},{\"productId\":\"ok\",\"price\":2.5}]", "1:ok 2.5|" },
        { "[" + string.Join(",", Enumerable.Range(1, 500).Select(i => $"{{\"productId\":\"p{i}\",\"price\":\"{i}\"}}")) + "]", "20:p1 1|" },
    };

    [Theory, MemberData(nameof(ProductLists))]
    public void OnlyProductsWithAnIdAndAPriceAreOfferedTwentyAtMost(string answer, string expected)
    {
        // An empty list would raise a Lua error at list[1].id, so the script has to pass nil and a
        // message when no product is left.
        Lua("got = nil Platform.QueryProducts(function(list, message) got = (list and (#list .. ':' .. list[1].id .. ' ' .. list[1].price) or 'nil') .. '|' .. (message or '') end)");
        Answer("onNorSkuSuccess", answer);
        Assert.Equal(expected, Lua("return got"));
        Assert.Equal(["requestSkuDetails(\"gems_60,gems_330,gems_700\")"], Calls);
    }

    [Fact]
    public void APaymentAnswerForAnOrderNeverStartedIsIgnored()
    {
        Lua("done = 0 Platform.Buy({ id = 'gems_60', title = '60 gems' }, 'p', function(outcome) done = done + 1 end)");
        Answer("onNorPaySuccess", """{"cp_order_id":"someone-else","order_id":"x"}""");
        Assert.Equal(0L, Lua("return done"));
        Assert.True(Logged("Platform: a payment answer for an order never started"));

        // The script makes the order id itself, so the test takes it from the recorded requestPay
        // call; Single also fails if a second request was sent.
        string order = (string)Activity.Calls.Single(c => c.Method == "requestPay").Args[1]!;
        Answer("onNorPayFailed", $$"""{"cp_order_id":"{{order}}","message":"card declined"}""");
        // The failure has already ended this order, so a success for the same id must not run the
        // callback again and done stays 1.
        Answer("onNorPaySuccess", $$"""{"cp_order_id":"{{order}}"}""");
        Assert.Equal(1L, Lua("return done"));
    }

    [Fact]
    public void ACancelWithoutOrderTextEndsTheOnlyPurchaseUnderWay()
    {
        Lua("outcome = nil Platform.Buy({ id = 'gems_60', title = '60 gems' }, 'p', function(o) outcome = o end)");
        Answer("onNorPayCancel", "");
        Assert.Equal("cancelled", Lua("return outcome"));
    }

    [Fact]
    public void TheRewardComesOnlyWhenTheAdPlayedToItsEnd()
    {
        Lua("outcome = nil Platform.WatchAd(function(o) outcome = o end)");
        Assert.Equal(["isReady(\"thornhold_reward\")", "requestInitAdSDK()"], Calls);
        Answer("onRewardLoadStateChanged", """{"state":"loaded"}""");
        Assert.Contains("showAd(\"thornhold_reward\")", Calls);
        // Closing without a play_success before it counts as "closed", which earns no reward.
        Answer("onRewardPlayStateChanged", """{"state":"play_close"}""");
        Assert.Equal("closed", Lua("return outcome"));
        // A late state of an ad nobody waits for changes nothing.
        Answer("onRewardPlayStateChanged", """{"state":"play_success"}""");
        Assert.Equal("closed", Lua("return outcome"));
    }
}

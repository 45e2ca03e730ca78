using System.Text.Json;
using Norvik.DevServer.Gate;
using norviksdk;
using static Norvik.Player.Tests.PlayerOutput;

namespace Norvik.Player.Tests;

/// <summary>
/// The sample's platform flows, headless, against the development server the player starts: the
/// login through the SDK stand-in, the shop's purchase and the rewarded ad, with the answers chosen on
/// the server's platform settings or in a --platform file, and their analytics in the server's store.
/// </summary>
[Collection(DevPorts.Collection)]
public sealed class SamplePlatformTests() : TestFolder("norvik-sample-platform-")
{
    private string Play(int frames, params string[] args)
    {
        var (exitCode, output, errors) = PlayerProcess.Run(["--data", Documents, "--headless", "--set", "login=Tester", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), .. args], withDisplay: false);
        Assert.True(exitCode == 0, $"exit {exitCode}: {output} {errors}");
        Assert.DoesNotContain("stack traceback", output + errors);
        return output;
    }

    private string SettingsFile(string name, PlatformOutcomes outcomes)
    {
        var path = Path.Combine(Dir, name);
        File.WriteAllText(path, outcomes.ToJson());
        return path;
    }

    [Fact]
    public void LoginShopAndAdRunThroughTheStandInAndTheirFunnelReachesTheServer()
    {
        // The development server's own platform settings (what its page /_dev/platform edits), made before it starts.
        Directory.CreateDirectory(Path.Combine(Documents, DevServices.FolderName));
        File.WriteAllText(Path.Combine(Documents, DevServices.FolderName, "platform.json"),
            new PlatformOutcomes { DelaySeconds = 0.05, Pay = new Outcome { Receipt = "receipt-77" } }.ToJson());
        var first = Play(220, "--set", "shop=buy", "--set", "ad=watch");
        AssertInOrder(first,
            "完成热更",
            "LoginWindow: log in as Tester through the platform",
            "=================SDK EventHandler:Login Success!===================",
            "LoginWindow: platform login as desktop-tourist (tourist)",
            "Thornhold: connecting to the game server 127.0.0.1:7310",
            "StoreWindow: Wares: 60 gems 0.99 USD, 330 gems 4.99 USD, 700 gems 9.99 USD. Buying 60 gems...",
            "StoreWindow: Bought 60 gems (store order desktop-",
            "Platform: ad play_success",
            "StoreWindow: The herald rewards you with 10 gems.");

        using (var events = new EventStore(Path.Combine(Documents, DevServices.FolderName, "events.db")))
        {
            var analytics = events.List(null).Where(e => e.Channel != EventStore.GateChannel).ToList();
            var steps = analytics.Where(e => e.Event == "login_process").Select(e => JsonDocument.Parse(e.Value).RootElement.GetProperty("step").GetString()).ToList();
            AssertInOrder(string.Join(",", steps), "15_check_update_begin", "45_resource_update_begin", "55_resource_update_end", "1_login_sdk_begin", "10_login_sdk_end");
            Assert.Contains(analytics, e => e is { Channel: "firebase", Event: "login" });
            Assert.Contains(analytics, e => e is { Channel: "attribution", Event: "login_sdk_begin" });
        }

        // The same content again (no update), with the answers from a settings file: the login fails.
        var failing = SettingsFile("failing.json", new PlatformOutcomes { DelaySeconds = 0, Login = new Outcome { Result = OutcomeResult.Failure, Message = "Maintenance until noon" } });
        var second = Play(90, "--platform", failing);
        Assert.Contains("LoginWindow: Login failed: Maintenance until noon", second);
        Assert.DoesNotContain("Thornhold: connecting to the game server", second);

        // A cancelled login says so; then an empty shop and an ad closed early.
        var cancelled = SettingsFile("cancelled.json", new PlatformOutcomes { DelaySeconds = 0, Login = new Outcome { Result = OutcomeResult.Cancel } });
        Assert.Contains("LoginWindow: Login cancelled.", Play(90, "--platform", cancelled));
        var odd = SettingsFile("odd.json", new PlatformOutcomes { DelaySeconds = 0, Sku = new Outcome { Products = [] }, Ad = new Outcome { Result = OutcomeResult.Cancel } });
        AssertInOrder(Play(120, "--platform", odd, "--set", "shop=buy", "--set", "ad=watch"),
            "StoreWindow: The shop is closed: the shop has nothing to sell right now",
            "StoreWindow: The ad was closed before its end: no reward.");
    }
}

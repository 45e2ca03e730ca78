using System.Net;
using System.Net.Sockets;
using Norvik.DevServer.Gate;
using Norvik.Engine;
using Norvik.Testing;
using static Norvik.Player.Tests.PlayerOutput;

namespace Norvik.Player.Tests;

/// <summary>
/// The sample game as a newcomer runs it: the player with its development gate, content host and game
/// server in the same process on the fixed ports of the package's config.json, against a document
/// directory of its own. These tests take turns: they all use those ports.
/// </summary>
[Collection(DevPorts.Collection)]
public sealed class SampleGameRunTests() : TestFolder("norvik-sample-run-")
{
    private (int ExitCode, string Output) Play(params string[] args)
    {
        var (exitCode, output, errors) = PlayerProcess.Run(["--data", Documents, .. args], withDisplay: !args.Contains("--headless"));
        Assert.True(exitCode == 0, $"exit {exitCode}: {output} {errors}");
        Assert.DoesNotContain("[ERROR]", output);
        return (exitCode, output);
    }

    [Fact]
    public void The_first_run_hot_updates_restarts_logs_in_and_talks_to_the_server_and_the_second_enters_at_once()
    {
        // About ten seconds at 35 frames a second: the update, the restart a second later, the login,
        // and the server's first pushes a second after it.
        var (_, first) = Play("--headless", "--set", "login=Tester", "--frames", "350");

        AssertInOrder(first,
            "devserver: gate and content host on http://127.0.0.1:8600 (offering 1.0.1), game server on 127.0.0.1:7310",
            "LocalVersion: 1.0.0, InAppVersion: 1.0.0",
            "正常热更",
            "FinishHotUpdate" + new string('1', 49),
            "进入重启环节",
            "完成热更",
            "LocalVersion: 1.0.1, InAppVersion: 1.0.0",
            "不需要更新",
            "gotoGame!!!!!!",
            "Thornhold: opening the login window (content 1.0.1)",
            "Thornhold: connecting to the game server 127.0.0.1:7310",
            "Net/Network: connected to the game server");
        Assert.Contains("Net/Network: round trip \"ping\" in", first);
        Assert.Contains("protocol loaded: true", first);
        Assert.Contains("Net/Network: welcome Tester: Welcome to the Thornhold, Tester!", first);
        AssertInOrder(first, "Net/Network: chat Herald: ", "devserver: thornhold: Tester says The banners are raised!", "Net/Network: chat Tester: The banners are raised!");
        Assert.Contains("Units: 4 scene objects from templates", first);
        Assert.Equal("1.0.1", File.ReadAllText(Path.Combine(Documents, "version.txt")).Trim());

        var (_, second) = Play("--headless", "--frames", "60");
        Assert.Contains("LocalVersion: 1.0.1, InAppVersion: 1.0.0", second);
        Assert.Contains("不需要更新", second);
        Assert.DoesNotContain("正常热更", second);
        Assert.DoesNotContain("完成热更", second);
        Assert.Contains("Thornhold: opening the login window (content 1.0.1)", second);

        // The gate stored the funnel of both runs (each begins with "launchgame", sent at start-up before
        // anything else): the first with its update, the second without.
        using var events = new EventStore(Path.Combine(Documents, DevServices.FolderName, "events.db"));
        var steps = events.List("custom_loss").Select(e => e.Key).ToList();
        Assert.Equal(2, steps.Count(s => s == "launchgame"));
        var firstRun = steps[..steps.LastIndexOf("launchgame")];
        var secondRun = steps[steps.LastIndexOf("launchgame")..];
        // Each event is its own request, so the gate may store close ones in either order.
        Assert.Subset(firstRun.ToHashSet(), new HashSet<string> { "check_update_begin", "download_version_list", "parse_version_list",
            "generate_download_list", "resource_update_begin", "resource_update_100per", "resource_update_end", "prepare_first_launch_begin", "prepare_first_launch_end" });
        Assert.Equal(["check_update_begin", "check_update_end", "launchgame", "prepare_first_launch_begin", "prepare_first_launch_end"],
            secondRun.Distinct().Order(StringComparer.Ordinal));
        Assert.DoesNotContain(secondRun, s => s.StartsWith("resource_update", StringComparison.Ordinal) || s == "download_version_list");
        Assert.Contains(events.List("connect_gate"), e => e.Key == "127.0.0.1");
        events.Dispose();

        // --reset clears the document directory, so the update is seen again.
        var (_, third) = Play("--headless", "--reset", "--frames", "120");
        Assert.Contains("Document directory cleared: " + Documents, third);
        AssertInOrder(third, "LocalVersion: 1.0.0, InAppVersion: 1.0.0", "正常热更", "完成热更");
    }

    [Fact]
    public void The_back_key_asks_to_quit_through_a_dialog_whose_quit_button_ends_the_game() =>
        PlayerProcess.InWindow(["--data", Documents, "--set", "login=Tester"], "Net/Network: welcome Tester", (player, output, window) =>
        {
            // Sent to this window (other test programs may have windows on the same display), and held
            // across frames, as a person presses a key.
            XDoTool.PressKey(window, "Escape");
            ReadUntil(player, output, "Keys: back key, asking to quit");
            var rest = player.StandardOutput.ReadToEndAsync();
            Thread.Sleep(300); // the dialog is drawn
            // The dialog's "Quit" button: centred dialog, left button, at half the design size.
            XDoTool.Click(window, 120, 365);

            Assert.True(player.WaitForExit(30_000), "the game did not end after the quit button\n" + output);
            output.Append(rest.Result);
            Assert.Equal(0, player.ExitCode);
            Assert.Contains("QuitDialog: quitting", output.ToString());
        });

    [Fact]
    public void Keys_tapped_quicker_than_a_frame_still_reach_the_game() =>
        PlayerProcess.InWindow(["--data", Documents, "--set", "login=Tester"], "Net/Network: welcome Tester", (player, output, window) =>
        {
            // xdotool's "key" presses and releases at once: both land between two frames.
            XDoTool.Run("key", "--window", window, "Escape");
            ReadUntil(player, output, "Keys: back key, asking to quit");
            // A tap in the very next frame would read as the same press held on; a person's next
            // tap comes frames later.
            Thread.Sleep(500);
            XDoTool.Run("key", "--window", window, "Escape");
            ReadUntil(player, output, "Keys: back key, closing the quit dialog");
            Thread.Sleep(500);
            XDoTool.Run("key", "--window", window, "l");
            ReadUntil(player, output, "Thornhold: logging out Tester");
            ReadUntil(player, output, "Thornhold: opening the login window");
        });

    [Fact]
    public void Editor_mode_plays_the_whole_sample_from_its_project_folder()
    {
        var (_, output) = Play("--headless", "--editor", Repository.SampleProject, "--set", "login=Tester", "--frames", "200");
        AssertInOrder(output, "save database 1 builds", "Units: 4 scene objects from templates", "Net/Network: welcome Tester");
        Assert.DoesNotContain("unable to open database", output);
        Assert.DoesNotContain("POST ERROR", output);
    }

    [Fact]
    public void Editor_mode_without_a_gate_sends_no_reports_and_still_opens_its_databases()
    {
        // The project's own in-app data names no gate and holds no bundles: the scripts run, nothing is posted.
        var (_, output, errors) = PlayerProcess.Run(["--data", Documents, "--headless", "--no-dev-server", "--frames", "60",
            "--editor", Repository.SampleProject, "--package", Path.Combine(Repository.SampleProject, "package")], withDisplay: false);
        Assert.Contains("No gate configured in editor mode: entering the game", output);
        Assert.Contains("not sent: no gate configured", output);
        Assert.Contains("save database 1 builds", output);
        Assert.DoesNotContain("POST ERROR", output + errors);
        Assert.DoesNotContain("unable to open database", output + errors);
    }

    [Fact]
    public void Without_the_development_services_the_player_starts_none()
    {
        var (exitCode, output, errors) = PlayerProcess.Run(["--data", Documents, "--headless", "--no-dev-server", "--frames", "5"], withDisplay: false);
        Assert.True(exitCode == 0, $"exit {exitCode}: {output} {errors}");
        Assert.DoesNotContain("devserver:", output);
    }

    [Theory]
    [InlineData(8600, "the development gate and content host")]
    [InlineData(7310, "the development game server")]
    public void A_taken_port_is_named_with_how_to_choose_others_and_nothing_else(int port, string service)
    {
        using var taken = new TcpListener(IPAddress.Loopback, port);
        taken.Start();
        var (exitCode, output, errors) = PlayerProcess.Run(["--data", Documents, "--headless", "--frames", "5"], withDisplay: false);
        Assert.Equal(PlayerProgram.DevServicesExitCode, exitCode);
        Assert.StartsWith($"Norvik.Player: port {port} on loopback, for {service}, is taken", errors);
        Assert.Contains("--no-dev-server", errors);
        Assert.Contains("samples/thornhold/config.json", errors);
        Assert.DoesNotContain(" at ", output + errors);
        Assert.DoesNotContain("Exception", output + errors);
    }

    [Fact]
    public void The_login_window_in_the_real_window_matches_its_reference()
    {
        Assert.True(DisplayProbe.IsAvailable(out string reason), $"This test opens a window: {reason}. Run it under xvfb-run -a (./test.sh does).");
        Play("--headless", "--frames", "150"); // the hot update to 1.0.1; no login
        string shot = Path.Combine(Path.GetTempPath(), $"norvik-login-{Guid.NewGuid():N}.png");

        Play("--frames", "60", "--screenshot", shot);

        var actual = ImageCodec.Decode(File.ReadAllBytes(shot))!;
        var expected = ImageCodec.Decode(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "reference", "login-window.png")))!;
        double share = ImageComparison.DifferentShare(expected, actual);
        Assert.True(share <= ImageComparison.DifferentShareAllowed, $"{share:P2} of the pixels differ from the reference (screenshot kept at {shot})");
        File.Delete(shot);
    }

    [Fact]
    public void The_world_map_after_the_login_matches_its_reference()
    {
        Assert.True(DisplayProbe.IsAvailable(out string reason), $"This test opens a window: {reason}. Run it under xvfb-run -a (./test.sh does).");
        Play("--headless", "--frames", "150"); // the hot update to 1.0.1
        string shot = Path.Combine(Path.GetTempPath(), $"norvik-map-{Guid.NewGuid():N}.png");

        // Enough frames for the login through the platform on a busy machine; what is compared does not move.
        Play("--set", "login=Tester", "--frames", "450", "--fixed-dt", "0.028571428571428571", "--screenshot", shot);

        var actual = ImageCodec.Decode(File.ReadAllBytes(shot))!;
        var expected = ImageCodec.Decode(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "reference", "world-map.png")))!;
        // The parts of the screen that do not move: below the server window and above the badge's sweep
        // (the castle's roofs and towers), and below the marching troops, clear of where their curved
        // patrols swing lowest (houses, trees, the ground). When the login lands varies with the load.
        foreach (var (from, to) in new[] { (232, 300), (510, expected.Height) })
        {
            double share = ImageComparison.DifferentShare(ImageComparison.Rows(expected, from, to), ImageComparison.Rows(actual, from, to));
            Assert.True(share <= ImageComparison.DifferentShareAllowed, $"rows {from}..{to}: {share:P2} of the pixels differ from the reference (screenshot kept at {shot})");
        }
        File.Delete(shot);
    }
}

/// <summary>Tests that use the development services' fixed ports run one at a time.</summary>
[CollectionDefinition(Collection, DisableParallelization = true)]
public sealed class DevPorts
{
    public const string Collection = "development ports";
}

/*
 * Sends notifications from NotifyMgr through the DesktopNotifications plug-in to a
 * FakeNotificationService, over a real but private session bus. A test starts the service before
 * the plug-in, sets LocalNotification.Plugin, and then uses RunUntil to wait for what arrives over
 * the bus. The plug-in reference is static, so Dispose clears it before the bus goes away.
 */
using Norvik.Engine;

namespace Norvik.Services.Tests;

/// <summary>The desktop plug-in against a notification service on a private bus. The engine's calls stay on the test's thread, as on the main thread.</summary>
public sealed class DesktopNotificationTests : ServiceWorld
{
    private readonly PrivateSessionBus _bus = new();
    private readonly NotifyMgr _manager;

    public DesktopNotificationTests()
    {
        _manager = new SceneObject("NotifyMgr").AddComponent<NotifyMgr>();
        // One frame lets the new component start before a test uses it.
        Host.Step(1.0 / 60);
    }

    [Fact]
    public void A_notification_is_shown_at_its_time_and_a_click_reaches_the_scripts_as_ClickNotify()
    {
        using var service = FakeNotificationService.Start(_bus.Address);
        using var plugin = new DesktopNotifications(_bus.Address);
        LocalNotification.Plugin = plugin;
        Lua("clicked = nil; LuaEvent.AddEvent('ClickNotify', function(info) clicked = info end)");

        _manager.SendNotify(3, 300, "The Thornhold", "Your troops are back", "", Color.Red, "", "", "", "troops_back");
        // The delay is 300 ms, so after 100 ms nothing may have arrived.
        Thread.Sleep(100);
        Assert.Empty(service.Notifications);
        RunUntil(() => service.Notifications.Count == 1);

        var shown = service.Notifications[0];
        Assert.Equal(("The Thornhold", "The Thornhold", "Your troops are back"), (shown.App, shown.Summary, shown.Body));
        Assert.Equal("default", shown.Actions[0]);
        service.Click(shown.Id);
        RunUntil(() => Lua("return clicked") is not null);
        Assert.Equal("troops_back", Lua("return clicked"));
    }

    [Fact]
    public void A_cancelled_notification_never_shows_a_reused_id_replaces_and_a_past_time_shows_at_once()
    {
        using var service = FakeNotificationService.Start(_bus.Address);
        using var plugin = new DesktopNotifications(_bus.Address);
        LocalNotification.Plugin = plugin;

        _manager.SendNotify(1, 200, "cancelled", "", "", Color.Red, "", "", "", "a");
        _manager.StopNotify(1);
        _manager.SendNotify(2, 10_000, "first", "", "", Color.Red, "", "", "", "b");
        // Reuses id 2 while "first" still waits for its 10 s, so "first" is dropped. A negative
        // delay counts as already due.
        _manager.SendNotify(2, -5_000, "second", "", "", Color.Red, "", "", "", "c");
        // Waiting for the service alone is not enough: the plug-in must also have handled the
        // reply with the service's id, which "third" needs in order to replace "second".
        RunUntil(() => service.Notifications.Count == 1 && plugin.IsShown(2));
        _manager.SendNotify(2, 0, "third", "", "", Color.Red, "", "", "", "d");
        RunUntil(() => service.Notifications.Count == 2);
        // Outlasts the 200 ms of the cancelled notification, which would have shown by now if it
        // were still pending.
        Thread.Sleep(400);

        Assert.Equal(["second", "third"], service.Notifications.Select(n => n.Summary));
        Assert.Equal(service.Notifications[0].Id, service.Notifications[1].Replaces);
        LocalNotification.ClearNotifications();
        // One close is enough, because "second" and "third" share one id at the service.
        RunUntil(() => service.Closed.Count == 1);
    }

    [Fact]
    public void Without_a_session_bus_the_first_call_says_so_and_the_rest_are_silent()
    {
        using var plugin = new DesktopNotifications("unix:path=/nonexistent/norvik-bus");
        LocalNotification.Plugin = plugin;

        for (int i = 0; i < 3; i++)
            _manager.SendNotify(i, 0, "t", "c", "", Color.Red, "", "", "", "i");
        RunUntil(() => Logs.Any(l => l.Contains("desktop notifications are off", StringComparison.Ordinal)));
        // Leaves time for a second log line to appear, so that the check for exactly one means
        // something.
        Thread.Sleep(200);

        Assert.Single(Logs, l => l.Contains("desktop notifications are off", StringComparison.Ordinal));
    }

    public override void Dispose()
    {
        LocalNotification.Plugin = null;
        _bus.Dispose();
        base.Dispose();
    }
}

/*
 * Checks that notification calls on NotifyMgr and LocalNotification reach the plug-in under the
 * expected method names, with the expected arguments in order. The constructor puts a recording
 * plug-in into the static LocalNotification.Plugin, adds a NotifyMgr to the scene and steps one
 * frame. The tests then call the manager or LocalNotification and read the recorded list, or
 * follow the events that come back into Lua. Since the plug-in slot is static, Dispose empties it
 * before the base class tears the scene down.
 */
using Norvik.Engine;

namespace Norvik.Services.Tests;

public sealed class NotificationCallTests : ServiceWorld
{
    private readonly RecordingNotificationPlugin _plugin = new();
    private readonly NotifyMgr _manager;

    public NotificationCallTests()
    {
        LocalNotification.Plugin = _plugin;
        _manager = new SceneObject("NotifyMgr").AddComponent<NotifyMgr>();
        Host.Step(1.0 / 60);
    }

    [Fact]
    public void SendNotify_builds_the_action_and_schedules_with_fifteen_arguments_in_order()
    {
        _manager.SendNotify(12, 60_000, "The Thornhold", "Your troops are back", "3 of 3", Color.Red, "big", "small", "horn", "back_to_castle");

        Assert.Same(_manager, NotifyMgr.Instance);
        Assert.Equal(
        [
            "action.setIdentifier(back_to_castle)", "action.setTitle(The Thornhold)", "action.setIcon()", "action.setForeground(True)",
            "action.setReceiverObject(NotifyMgr)", "action.setHandlerMethod(OnAction)",
        ], _plugin.Calls.Take(6).Select(c => $"{c.Method}({c.Args[0]})"));
        // The action's six setters take indexes 0 to 5, so the scheduling call is at 6. One more
        // setter on the action would shift it.
        var (method, args) = _plugin.Calls[6];
        Assert.Equal("SetNotification", method);
        // The 60_000 delay arrives unchanged, and 16711680 is 0xFF0000, the red of Color.Red
        // without its alpha. The fifteenth argument is an object the plug-in made, so it is
        // checked by type below.
        Assert.Equal<object?>([12, 60_000L, "The Thornhold", "Your troops are back", "3 of 3", true, "horn", false, false, "big", "small",
            16711680, Application.Identifier, "default"], args[..14]);
        Assert.IsAssignableFrom<INotificationActionObject>(args[14]);
        Assert.Contains(Logs, l => l.Contains("=================Call Java==SetNotification===================", StringComparison.Ordinal));
    }

    public static TheoryData<Action<NotifyMgr>, string, object?[]> StaticCalls => new()
    {
        { m => m.StopNotify(12), "CancelPendingNotification", [12] },
        { m => m.GetImgId("icon_castle"), "GetImgId", ["icon_castle"] },
        { m => m.StartCall(), "CallLuaFun", [] },
        { _ => LocalNotification.ClearNotifications(), "ClearShowingNotifications", [] },
    };

    [Theory]
    [MemberData(nameof(StaticCalls))]
    public void Each_operation_is_one_named_static_call(Action<NotifyMgr> call, string method, object?[] args)
    {
        call(_manager);

        // Single also relies on start-up making no plug-in call of its own.
        var recorded = Assert.Single(_plugin.Calls);
        Assert.Equal(method, recorded.Method);
        Assert.Equal(args, recorded.Args);
    }

    [Fact]
    public void The_image_id_is_the_plugins_answer()
    {
        _plugin.ImageId = 4711;

        Assert.Equal(4711, _manager.GetImgId("icon"));
    }

    [Fact]
    public void The_overload_without_an_id_picks_one_and_counts_the_delay_in_seconds()
    {
        var action = new LocalNotification.Action("info", "title", null);

        int id = LocalNotification.SendNotification(90, "t", "m", "", "", Color.White, true, false, false, "", "", "", "default", action);

        // The action's setters are recorded in the same list, so the scheduling call is picked by
        // name.
        var (_, args) = _plugin.Calls.Single(c => c.Method == "SetNotification");
        Assert.True(id >= 0);
        Assert.Equal(id, args[0]);
        // This overload takes seconds: 90 becomes 90 * 1000 = 90,000.
        Assert.Equal(90_000L, args[1]);
        Assert.Equal(16777215, args[11]);
        Assert.Contains(_plugin.Calls, c => c.Method == "action.setReceiverObject" && (string?)c.Args[0] == "");
    }

    [Fact]
    public void Opening_a_notification_reaches_the_scripts_as_ClickNotify_and_the_token_as_SetToken()
    {
        // Both handlers must be registered before the messages are sent. The globals start as nil,
        // so a lost event shows up as nil.
        Lua("clicked = nil; LuaEvent.AddEvent('ClickNotify', function(info) clicked = info end)");
        Lua("token = nil; LuaEvent.AddEvent('SetToken', function(t) token = t end)");

        // Uses the same object and method names that SendNotify writes into the action.
        SceneObject.SendMessageTo("NotifyMgr", "OnAction", "back_to_castle");
        _manager.SetToken("fcm-token");

        Assert.Equal("back_to_castle", Lua("return clicked"));
        Assert.Equal("fcm-token", Lua("return token"));
    }

    [Fact]
    public void The_iOS_calls_have_no_effect_here_and_no_plugin_makes_every_call_silent()
    {
        _manager.SendIOSNotify("content", "title", 10, false);
        _manager.StopIOSNotify();
        Assert.Empty(_plugin.Calls);

        LocalNotification.Plugin = null;
        _manager.SendNotify(1, 10, "t", "c", "", Color.Red, "", "", "", "i");
        _manager.StopNotify(1);
        // With no plug-in the answer is 0, not the recorder's default of 7.
        Assert.Equal(0, _manager.GetImgId("x"));
    }

    public override void Dispose()
    {
        LocalNotification.Plugin = null;
        base.Dispose();
    }
}

using Norvik.Engine;
using Norvik.Lua;

namespace Norvik;

/// <summary>
/// The scripts' local notifications: a component placed in the first scene. Opening a notification
/// calls <see cref="OnAction"/> on this component's scene object by name, which raises the script
/// event "ClickNotify" with the notification's info text.
/// </summary>
[LuaExposed]
public sealed class NotifyMgr : Component
{
#pragma warning disable CA2211, IDE1006 // script-owned state under the name the scripts know
    public static string hexToken = "";
#pragma warning restore CA2211, IDE1006

    public static NotifyMgr? Instance { get; private set; }

    public override void Start() => Instance = this;

    /// <summary>Schedules notification id delay milliseconds from now; opening it raises "ClickNotify" with info.</summary>
    public void SendNotify(int id, long delay, string title, string content, string subMsg, Color bgColor,
        string bigIcon, string minIcon, string soundName, string info)
    {
        var action = new LocalNotification.Action(info, title, this);
        LocalNotification.SendNotification(id, delay, title, content, subMsg, "", bgColor, true, false, false,
            bigIcon, minIcon, soundName, LocalNotification.DefaultChannel, action);
    }

    public void StopNotify(int id) => LocalNotification.CancelNotification(id);

    public int GetImgId(string img) => LocalNotification.GetImgId(img);

    public void StartCall() => LocalNotification.OpenPanelCallback();

    /// <summary>Called by name by the notification plug-in when the player opens a notification.</summary>
    public void OnAction(string info) => LuaEvent.CallEvent("ClickNotify", info);

    public void SetToken(string token) => LuaEvent.CallEvent("SetToken", token);

    public void SendIOSNotify(string content, string title, long delay, bool isRepeat) =>
        LocalNotificationIOS.SendNotification(content, title, delay, isRepeat);

    public void StopIOSNotify() => LocalNotificationIOS.CancelAll();

    public override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }
}

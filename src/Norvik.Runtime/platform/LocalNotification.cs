using Norvik.Engine;

namespace Norvik;

/// <summary>
/// Local notifications through the notification plug-in (<see cref="Plugin"/>): scheduling,
/// cancelling and clearing, each one named static call on the plug-in's manager class. Without a
/// plug-in every call is silent.
/// </summary>
public static class LocalNotification
{
    public const string DefaultChannel = "default";

    /// <summary>The plug-in that shows the notifications; null on a build without one.</summary>
    public static INotificationPlugin? Plugin { get; set; }

    /// <summary>Schedules notification id delayMs milliseconds from now; returns id.</summary>
    public static int SendNotification(int id, long delayMs, string title, string message, string subMsg, string img, Color bgColor,
        bool sound, bool vibrate, bool lights, string bigIcon, string minIcon, string soundName, string channel, Action action)
    {
        Log.Info("=================Call Java==SetNotification===================");
        if (Plugin is not { } plugin)
            return id;
        var javaAction = plugin.NewAction();
        javaAction.Call("setIdentifier", action.Identifier);
        javaAction.Call("setTitle", action.Title);
        javaAction.Call("setIcon", action.Icon);
        javaAction.Call("setForeground", action.Foreground);
        javaAction.Call("setReceiverObject", action.ReceiverObject);
        javaAction.Call("setHandlerMethod", action.HandlerMethod);
        plugin.CallStatic("SetNotification", id, delayMs, title, message, subMsg, sound, soundName, vibrate, lights,
            bigIcon, minIcon, Rgb(bgColor), Application.Identifier, channel, javaAction);
        return id;
    }

    /// <summary>The same with a random id and the delay in seconds.</summary>
    public static int SendNotification(long delaySeconds, string title, string message, string subMsg, string img, Color bgColor,
        bool sound, bool vibrate, bool lights, string bigIcon, string minIcon, string soundName, string channel, Action action) =>
        SendNotification(Random.Shared.Next(), delaySeconds * 1000, title, message, subMsg, img, bgColor, sound, vibrate, lights,
            bigIcon, minIcon, soundName, channel, action);

    /// <summary>A notification repeated every intervalMs after delayMs.</summary>
    public static int SendRepeatingNotification(int id, long delayMs, long intervalMs, string title, string message, Color bgColor) =>
        SendRepeatingNotification(id, delayMs, intervalMs, title, message, bgColor, true, DefaultChannel);

    public static int SendRepeatingNotification(long delaySeconds, long intervalSeconds, string title, string message, Color bgColor) =>
        SendRepeatingNotification(Random.Shared.Next(), delaySeconds * 1000, intervalSeconds * 1000, title, message, bgColor);

    public static int SendRepeatingNotification(int id, long delayMs, long intervalMs, string title, string message, Color bgColor,
        bool sound, string channel)
    {
        Plugin?.CallStatic("SetRepeatingNotification", id, delayMs, intervalMs, title, message, sound, Rgb(bgColor), Application.Identifier, channel);
        return id;
    }

    public static void CancelNotification(int id) => Plugin?.CallStatic("CancelPendingNotification", id);

    public static int GetImgId(string img) => Plugin?.CallStaticInt("GetImgId", img) ?? 0;

    public static void OpenPanelCallback() => Plugin?.CallStatic("CallLuaFun");

    public static void ClearNotifications() => Plugin?.CallStatic("ClearShowingNotifications");

    public static void CreateChannel(string identifier, string name, string description, Importance importance) =>
        Plugin?.CallStatic("CreateChannel", identifier, name, description, (int)importance);

    /// <summary>The colour as the plug-in takes it: red, green and blue in one number (0xRRGGBB).</summary>
    private static int Rgb(Color color) => color.R8 * 65536 + color.G8 * 256 + color.B8;

    /// <summary>What opening one notification does: a named call with the identifier on a scene object.</summary>
    public sealed class Action
    {
        public Action(string identifier, string title, Component? handler)
        {
            Identifier = identifier;
            Title = title;
            if (handler != null)
            {
                ReceiverObject = handler.SceneObject.Name;
                HandlerMethod = "OnAction";
            }
        }

        public string Identifier { get; set; }

        public string Title { get; set; }

        public string Icon { get; set; } = "";

        public bool Foreground { get; set; } = true;

        /// <summary>The name of the scene object that receives the call.</summary>
        public string ReceiverObject { get; set; } = "";

        public string HandlerMethod { get; set; } = "";
    }

    /// <summary>The importance of a notification channel.</summary>
    public enum Importance
    {
        None = 0,
        Min = 1,
        Low = 2,
        Default = 3,
        High = 4,
        Max = 5,
    }
}

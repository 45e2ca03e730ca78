/*
 * Collects the values the game sets by method name, so that DesktopNotifications can read them
 * when a notification is shown or opened.
 */
namespace Norvik;

/// <summary>The desktop notification service's action object: what its setters were given.</summary>
public sealed class DesktopNotificationAction : INotificationActionObject
{
    public string Identifier { get; private set; } = "";

    public string Title { get; private set; } = "";

    public string Icon { get; private set; } = "";

    public bool Foreground { get; private set; } = true;

    public string ReceiverObject { get; private set; } = "";

    public string HandlerMethod { get; private set; } = "";

    public void Call(string method, object? arg)
    {
        // Null or a non-string argument becomes an empty text. "setForeground" doesn't use this
        // text: a boxed true gives true, while null or the string "true" gives false.
        var text = arg as string ?? "";
        switch (method)
        {
            case "setIdentifier": Identifier = text; break;
            case "setTitle": Title = text; break;
            case "setIcon": Icon = text; break;
            case "setForeground": Foreground = arg is true; break;
            case "setReceiverObject": ReceiverObject = text; break;
            case "setHandlerMethod": HandlerMethod = text; break;
            default: throw new MissingMethodException("notification action", method);
        }
    }
}

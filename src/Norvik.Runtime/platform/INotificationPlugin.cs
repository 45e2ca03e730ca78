namespace Norvik;

/// <summary>
/// The notification plug-in as the game calls it: static methods of its manager class by name, with
/// the arguments in order, and action objects configured through their setters by name.
/// </summary>
public interface INotificationPlugin
{
    void CallStatic(string method, params object?[] args);

    /// <summary>A static method with an integer answer.</summary>
    int CallStaticInt(string method, params object?[] args);

    /// <summary>A new, empty action object of the plug-in.</summary>
    INotificationActionObject NewAction();
}

/// <summary>One action object of the notification plug-in.</summary>
public interface INotificationActionObject
{
    void Call(string method, object? arg);
}

/*
 * Stands in for the notification plug-in by appending each call to one list, which the action
 * objects it hands out share.
 */
namespace Norvik.Services.Tests;

/// <summary>Records every call the game makes on the notification plug-in, in order.</summary>
public sealed class RecordingNotificationPlugin : INotificationPlugin
{
    public List<(string Method, object?[] Args)> Calls { get; } = [];

    public int ImageId { get; set; } = 7;

    public void CallStatic(string method, params object?[] args) => Calls.Add((method, args));

    public int CallStaticInt(string method, params object?[] args)
    {
        Calls.Add((method, args));
        return ImageId;
    }

    public INotificationActionObject NewAction() => new RecordedAction(this);

    private sealed class RecordedAction(RecordingNotificationPlugin plugin) : INotificationActionObject
    {
        /// <summary>
        /// The "action." prefix tells these calls from static ones while keeping their order
        /// relative to each other.
        /// </summary>
        public void Call(string method, object? arg) => plugin.Calls.Add(("action." + method, [arg]));
    }
}

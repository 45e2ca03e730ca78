using System.Collections.Concurrent;
using System.Reflection;

namespace Norvik.Engine;

public sealed partial class SceneObject
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Receivers = new();

    /// <summary>
    /// Calls the method of that name on every component of this object that has one, with the text
    /// argument (or none when the method takes none). Returns whether any component received it.
    /// </summary>
    public bool SendMessage(string methodName, string? arg)
    {
        bool received = false;
        foreach (var component in _components.ToArray())
        {
            if (component.IsDestroyed)
                continue;
            var method = Receivers.GetOrAdd((component.GetType(), methodName), key => FindReceiver(key.Item1, key.Item2));
            if (method is null)
                continue;
            received = true;
            object?[] args = method.GetParameters().Length == 0 ? [] : [arg];
            Component.Guard(() => method.Invoke(component, args));
        }
        if (!received)
            EngineLog.Warning($"SendMessage {methodName} has no receiver on '{Name}'.");
        return received;
    }

    /// <summary>
    /// Delivers a named call with one text argument to the active object of that name. Safe from any
    /// thread: a call from another thread is delivered on the main thread at the start of the next frame.
    /// </summary>
    public static bool SendMessageTo(string objectName, string methodName, string? arg)
    {
        if (!MainThread.IsCurrent)
        {
            PlayerLoop.Current.Post(() => SendMessageTo(objectName, methodName, arg));
            return true;
        }
        var target = Find(objectName);
        if (target is null)
        {
            EngineLog.Warning($"SendMessage {methodName}: no scene object named '{objectName}'.");
            return false;
        }
        return target.SendMessage(methodName, arg);
    }

    private static MethodInfo? FindReceiver(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var withText = t.GetMethod(name, flags | BindingFlags.DeclaredOnly, [typeof(string)]);
            if (withText is not null)
                return withText;
            var withNone = t.GetMethod(name, flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (withNone is not null)
                return withNone;
        }
        return null;
    }
}

using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Norvik.Engine;
using Norvik.Lua;
using norviksdk;

namespace Norvik;

#pragma warning disable IDE1006 // the field names are part of the script-facing surface

/// <summary>
/// The platform event dispatcher: the listener on the scene object "NorvikSDKEventHandler" that the
/// native SDK answers by name. Each answer is logged, adds the login funnel's analytics where it
/// belongs, and raises one event to the scripts' subscribed functions (or logs that none is there).
/// </summary>
[LuaExposed]
public sealed partial class NorvikSDKEventHandler : NorvikSDKListener
{
    public const string ObjectName = "NorvikSDKEventHandler";

    private static NorvikSDKEventHandler? _instance;
    private static SceneObject? _handlerObject;

    private readonly Delegate?[] _events = new Delegate?[Enum.GetValues<PlatformEvent>().Length];

    /// <summary>The soft keyboard height the native side last reported.</summary>
    public string keyboardHeight = "0";

    /// <summary>The live dispatcher; a new scene object carries a new one when there is none (or it was destroyed).</summary>
    public static NorvikSDKEventHandler Instance
    {
        get
        {
            if (_instance is { IsDestroyed: false } && _handlerObject is { IsDestroyed: false })
                return _instance;
            _handlerObject = new SceneObject(ObjectName);
            _instance = _handlerObject.AddComponent<NorvikSDKEventHandler>();
            Log.Info("NorvikSDKEventHandle 实例化");
            return _instance;
        }
    }

    /// <summary>Removes every script callback from every event, releasing the scripts' functions.</summary>
    public void UnRegisterAllDelegate()
    {
        Array.Clear(_events);
        LuaModule.Instance._luaEnv.Subscriptions.RemoveAll(this);
    }

    /// <summary>Drops every subscription and the dispatcher's scene object; the next <see cref="Instance"/> builds a fresh one.</summary>
    public static void Dispose()
    {
        _instance?.UnRegisterAllDelegate();
        if (_handlerObject is { IsDestroyed: false })
            SceneObject.DestroyImmediate(_handlerObject);
        _instance = null;
        _handlerObject = null;
    }

    public void SetKeyboardHeight(string data) => keyboardHeight = data;

    public string GetKeyboardHeight()
    {
        Log.Info("GetKeyboardHeight: " + keyboardHeight);
        return keyboardHeight;
    }

    public static string GetStoreChannel() => InitSdk.storeChannel;

    /// <summary>
    /// The generic entry: a JSON object whose "event_name" names a public handler taking one text,
    /// which is then called with the whole text.
    /// </summary>
    public override void NorNativeBack(string result)
    {
        Log.Info(result);
        string? name = EventName(result);
        if (name == null)
        {
            Log.Error("NorNativeBack: not a JSON object with a text \"event_name\": " + result);
            return;
        }
        Log.Info("=======NorNativeBack=======SDK回调方法名：========>" + name);
        // Itself would only receive the same text again, without end.
        if (name == nameof(NorNativeBack))
        {
            Log.Error("NorNativeBack: \"event_name\" names NorNativeBack itself");
            return;
        }
        var handler = GetType().GetMethod(name, BindingFlags.Public | BindingFlags.Instance, [typeof(string)]);
        handler?.Invoke(this, [result]);
    }

    private static string? EventName(string text)
    {
        try
        {
            return JsonNode.Parse(text) is JsonObject json && json["event_name"] is JsonValue value && value.GetValueKind() == JsonValueKind.String
                ? value.GetValue<string>()
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static void Header(string text) => Log.Info("=================SDK EventHandler:" + text + "===================");

    private bool HasSubscriber(PlatformEvent e) => Volatile.Read(ref _events[(int)e]) != null;

    /// <summary>Raises a text event, or logs the registration line when nothing subscribed.</summary>
    private void Raise(PlatformEvent e, string argument, string? whenNone)
    {
        if (Volatile.Read(ref _events[(int)e]) is Action<string> callbacks)
            callbacks(argument);
        else if (whenNone != null)
            Log.Warning(whenNone);
    }

    private void Raise(PlatformEvent e, string whenNone)
    {
        if (Volatile.Read(ref _events[(int)e]) is Action callbacks)
            callbacks();
        else
            Log.Warning(whenNone);
    }

    private void Subscribe(PlatformEvent e, Delegate? callback) => Replace(e, old => Delegate.Combine(old, callback));

    private void Unsubscribe(PlatformEvent e, Delegate? callback) => Replace(e, old => Delegate.Remove(old, callback));

    private void Replace(PlatformEvent e, Func<Delegate?, Delegate?> change)
    {
        ref var slot = ref _events[(int)e];
        Delegate? old;
        do
        {
            old = Volatile.Read(ref slot);
        }
        while (Interlocked.CompareExchange(ref slot, change(old), old) != old);
    }
}

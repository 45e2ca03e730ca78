using Norvik.Engine;
using Norvik.Lua;

namespace norviksdk;

#pragma warning disable IDE1006, CA2211 // the SDK's own names

/// <summary>The mainland-China SDK's component: a singleton with nothing behind it on this platform.</summary>
[LuaExposed]
public sealed class NorvikSDKChina : Component
{
    public static NorvikSDKChina? instance;

    public static NorvikSDKChina getInstance() => LiveOrNew(ref instance, nameof(NorvikSDKChina));

    internal static T LiveOrNew<T>(ref T? live, string name) where T : Component, new()
    {
        if (live is { IsDestroyed: false })
            return live;
        live = new SceneObject(name).AddComponent<T>();
        return live;
    }
}

/// <summary>The platform layer of the mainland-China SDK: a singleton with nothing behind it on this platform.</summary>
public sealed class NorvikSDKImpChina : Component
{
    public static NorvikSDKImpChina? instance;

    public static NorvikSDKImpChina getInstance() => NorvikSDKChina.LiveOrNew(ref instance, nameof(NorvikSDKImpChina));
}

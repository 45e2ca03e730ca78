using Norvik.Engine;
using Norvik.Lua;
using Norvik.Pending;

namespace Norvik;

/// <summary>The game component that Main attaches once content is ready: it brings up the script world and runs "Init".</summary>
[LuaExposed]
public sealed class KSGame : Component
{
    public static KSGame? Instance { get; private set; }

    public override void Awake()
    {
        Instance = this;
        SceneObject.DontDestroyOnLoad();
        var host = LuaModule.Instance;
        SpriteAtlasRequests.Register();
        ResMgr.PreloadManifest();
        LuaState.Release(host.CallScript("Init"));
        Log.Warning("重新初始化 init");
    }
}

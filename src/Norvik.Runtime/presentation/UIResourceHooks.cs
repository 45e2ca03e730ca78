using Norvik.Engine.UI;

namespace Norvik;

/// <summary>Connects the UI caches to the bundle manager and engine textures to the toolkit; called once at start-up.</summary>
public static class UIResourceHooks
{
    public static void Install()
    {
        EngineTextures.Register();
        ResourceHooks.ClearUiCaches = () =>
        {
            TelaExtend.CleaCache();
            CustomResLoader.Clean();
        };
    }
}

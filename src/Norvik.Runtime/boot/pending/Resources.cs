namespace Norvik.Pending;

/// <summary>The UI toolkit's image loader of the game: holds no script table yet.</summary>
public static class CustomGLoader
{
    public static void DisposeLuaTable()
    {
    }
}

/// <summary>The engine's sprite-atlas requests, answered from "atlas/" + name once bundles load assets.</summary>
public static class SpriteAtlasRequests
{
    public static void Register()
    {
    }
}

namespace Norvik.Pending;

/// <summary>The engine's sprite-atlas requests, answered from "atlas/" + name once bundles load assets.</summary>
public static class SpriteAtlasRequests
{
    public static void Register()
    {
    }
}

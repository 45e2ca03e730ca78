using Norvik.Engine;

namespace Norvik.Player;

/// <summary>
/// The boot hook: what the player puts into the first scene before the first frame. Today a small
/// living scene; the boot controller takes this place.
/// </summary>
public static class PlayerBoot
{
    public static void Boot(EngineHost host) => DemoScene.Create();
}

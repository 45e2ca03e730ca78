namespace Norvik;

/// <summary>What happened to the game-server connection.</summary>
public enum ConnEvent
{
    Connected = 0,
    Disconnected = 1,
}

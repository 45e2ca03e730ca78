namespace Norvik.Engine.Assets;

/// <summary>An animation state machine kept as its authored data until an animator reads it.</summary>
public sealed class AnimatorController(string name, byte[] data)
{
    public string Name { get; } = name;
    public byte[] Data { get; } = data;
}

namespace Norvik.Engine.Assets;

/// <summary>An animation kept as its authored data until an animation player reads it.</summary>
public sealed class AnimationClip(string name, byte[] data)
{
    public string Name { get; } = name;
    public byte[] Data { get; } = data;
}

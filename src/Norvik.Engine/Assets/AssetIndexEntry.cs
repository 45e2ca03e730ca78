namespace Norvik.Engine.Assets;

/// <summary>One asset of a container's index; <see cref="DataOffset"/> counts from the header start.</summary>
public readonly record struct AssetIndexEntry(string Name, AssetType Type, uint DataOffset, uint DataLength);

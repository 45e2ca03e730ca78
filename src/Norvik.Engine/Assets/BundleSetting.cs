namespace Norvik.Engine.Assets;

/// <summary>One packing rule. <see cref="Ignores"/> matters to the packer only.</summary>
public sealed record BundleSetting
{
    public string Dir { get; init; } = "";
    public string[] Ignores { get; init; } = [];
    public BundlePackStrategy Strategy { get; init; }
    public string SingleNameStrip { get; init; } = "";
    public bool UsedMD5Name { get; init; }
}
